/*
 * Synthesizes the game's sound effects from arithmetic alone and hands them out as audio clips.
 * Make picks a recipe, which fills a float buffer sample by sample from oscillators, noise and
 * envelopes, then sets its level and treats its ends. Oscillator phases count cycles, not radians,
 * and are mostly running sums. Those sums and the filters carry state from one sample to the next,
 * so samples must be computed in order and each filter object must serve one signal. That state is
 * local to a call, so recipes share nothing and can run in any order.
 */
using Trackvale.Engine;
using static Trackvale.Content.Dsp;

namespace Trackvale.Content;

/// <summary>The recipes of the sound effects.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Runs the recipe anew on each call and keeps no result, so a caller that plays a sound often
    /// should hold on to the clip. The clip is named after the enum member, so renaming a member
    /// renames its clip. A new GameSound needs an arm here or it throws.
    /// </summary>
    public static AudioClip Make(GameSound sound)
    {
        var samples = sound switch
        {
            GameSound.EngineHum => EngineHum(),
            GameSound.Coin => Coin(),
            GameSound.Fuel => Fuel(),
            GameSound.PowerUp => PowerUp(),
            GameSound.Jump => Jump(),
            GameSound.Land => Land(),
            GameSound.Whoosh => Whoosh(),
            GameSound.Crash => Crash(),
            GameSound.Missile => Missile(),
            GameSound.Nitro => Nitro(),
            GameSound.Click => Click(),
            GameSound.Siren => Siren(),
            GameSound.TyreSqueal => TyreSqueal(),
            _ => throw new ArgumentOutOfRangeException(nameof(sound)),
        };
        return new AudioClip(sound.ToString(), samples, 1, Rate);
    }

    /// <summary>A one-second loop of a low four-stroke burble: firing pulses, their harmonics and a little rumble.</summary>
    private static float[] EngineHum()
    {
        const float f0 = 45f; // 45 firing cycles a second: the loop closes on a whole cycle
        var loop = Frames(1f);
        // The buffer runs this much past the loop, so that CrossfadeLoop has sound from beyond the
        // end to blend over the seam.
        var fade = Frames(0.15f);
        var x = new float[loop + fade];
        var noise = new Noise(11);
        var rumble = new OnePole();
        var tone = new OnePole();
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var ph = f0 * t;
            // uneven pulse train: each cycle two firings of different strength
            var pulse = 0f;
            // Harmonic h is weighted 1/h, the even ones a further 0.8. The second sine runs at
            // half the phase: its odd terms change sign from one cycle to the next, which makes
            // neighbouring firings differ.
            for (var h = 1; h <= 12; h++)
                pulse += MathF.Sin(Tau * h * ph) / h * (h % 2 == 0 ? 0.8f : 1f) + 0.35f * MathF.Sin(Tau * h * ph * 0.5f) / (h * h);
            // Both wobbles run at a whole number of hertz (5 and 11), so they come back to their
            // starting point after the one-second loop. A rate such as 5.5 would not.
            var wobble = 1f + 0.12f * MathF.Sin(Tau * 5f * t) + 0.06f * MathF.Sin(Tau * 11f * t);
            var n = rumble.LowPass(noise.Next(), 180f) * 2.5f;
            x[i] = tone.LowPass(pulse * wobble, 900f) + n * 0.4f;
        }
        // No Declick here, unlike the one-shot sounds: a fade at the ends would be heard at every
        // repeat.
        return Normalize(CrossfadeLoop(x, loop, fade), 0.7f);
    }

    /// <summary>Two bright notes, the second ringing out.</summary>
    private static float[] Coin()
    {
        var x = new float[Frames(0.42f)];
        double ph = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var second = t >= 0.075f;
            var f = second ? Midi(88) : Midi(83); // E6 after B5
            var inc = f / Rate;
            // Summing the steps keeps the wave continuous when the note changes at 0.075 s;
            // computing f * t instead would make the phase jump there.
            ph += inc;
            // The second note's time is counted from its own start, so its envelope has an attack
            // of its own instead of joining one already decaying.
            var env = second ? Perc(t - 0.075f, 0.003f, 0.12f) : Perc(t, 0.002f, 0.2f);
            var v = 0.6f * Square(ph, inc, 0.5f) + 0.5f * Sine(ph * 2);
            x[i] = v * env;
        }
        return Declick(Normalize(LowPass(x, 6000f), 0.8f));
    }

    /// <summary>A quick rising run of bubbly notes: the tank filling.</summary>
    private static float[] Fuel()
    {
        var x = new float[Frames(0.55f)];
        int[] notes = [60, 64, 67, 72, 76];
        const float step = 0.075f;
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Frames(n * step);
            double ph = 0;
            // Each note runs on to the end of the buffer and is added to what is there, so its
            // tail rings under the later notes. The last starts at 4 * 0.075 = 0.3 s, which leaves
            // it 0.25 s; more notes or a longer step need a longer buffer.
            for (var i = start; i < x.Length; i++)
            {
                var t = (i - start) / (float)Rate;
                // The pitch starts 25% sharp and is about 9% sharp after 15 ms.
                var f = Midi(notes[n]) * (1f + 0.25f * MathF.Exp(-t / 0.015f)); // a little blip down into each note
                ph += f / Rate;
                x[i] += (Triangle(ph) + 0.3f * Sine(ph * 3)) * Perc(t, 0.003f, n == notes.Length - 1 ? 0.12f : 0.05f);
            }
        }
        return Declick(Normalize(x, 0.8f));
    }

    /// <summary>A shimmering arpeggio sweeping up two octaves.</summary>
    private static float[] PowerUp()
    {
        var x = new float[Frames(0.8f)];
        int[] arp = [0, 4, 7, 12, 16, 19, 24];
        double ph = 0;
        var lp = new OnePole();
        var dc = new OnePole();
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            // One arpeggio step every 0.05 s: at 0.12 s, 0.12 / 0.05 = 2.4 gives step 2. From 0.3
            // s on the minimum holds the last note, and keeps the index inside the array for the
            // rest of the 0.8 s.
            var k = Math.Min(arp.Length - 1, (int)(t / 0.05f));
            var f = Midi(67 + arp[k]) * (1f + 0.01f * MathF.Sin(Tau * 7f * t));
            var inc = f / Rate;
            ph += inc;
            var env = Adsr(t, 0.01f, 0.1f, 0.7f, 0.4f, 0.38f);
            // The saw runs 0.5% sharp of the square, so the two drift in and out of phase; that
            // slow beating is the shimmer.
            var v = Square(ph, inc, 0.25f) * 0.5f + Saw(ph * 1.005, inc) * 0.3f;
            // The low-pass opens from 2500 Hz to 4900 Hz over the sound. The 40 Hz high-pass takes
            // out any constant offset before the envelope, which would otherwise shape it into a
            // thump.
            x[i] = dc.HighPass(lp.LowPass(v, 2500f + 3000f * t), 40f) * env;
        }
        return Declick(Normalize(x, 0.75f));
    }

    /// <summary>A springy upward swoop with a breath of air.</summary>
    private static float[] Jump()
    {
        var x = new float[Frames(0.32f)];
        double ph = 0;
        var noise = new Noise(5);
        var svf = new Svf();
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            // Two octaves up in 0.22 s: 180 Hz at the start, 360 Hz at 0.11 s, 720 Hz at 0.22 s,
            // then held.
            var f = 180f * MathF.Pow(4f, MathF.Min(1f, t / 0.22f));
            var inc = f / Rate;
            ph += inc;
            var env = Perc(t, 0.01f, 0.12f);
            // Run advances the filter by one sample and Band is read from it afterwards, so it
            // must come first and just once per sample.
            svf.Run(noise.Next(), 800f + 3000f * t, 1.2f);
            x[i] = (Triangle(ph) * 0.8f + Square(ph, inc, 0.3f) * 0.15f) * env + svf.Band * 0.25f * env;
        }
        return Declick(Normalize(x, 0.75f));
    }

    /// <summary>A soft heavy thud of tyres meeting the road.</summary>
    private static float[] Land()
    {
        var x = new float[Frames(0.35f)];
        double ph = 0;
        var noise = new Noise(7);
        var lp = new OnePole();
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            // The pitch drops from 125 Hz toward 45 Hz, and is near 74 Hz after 40 ms; the quick
            // fall gives the thud its weight.
            var f = 45f + 80f * MathF.Exp(-t / 0.04f);
            ph += f / Rate;
            var body = Sine(ph) * Perc(t, 0.002f, 0.09f);
            var grit = lp.LowPass(noise.Next(), 900f) * Perc(t, 0.001f, 0.03f) * 1.5f;
            x[i] = body + grit;
        }
        return Declick(Normalize(x, 0.85f));
    }

    /// <summary>Air rushing past: band-passed noise sweeping up and back down.</summary>
    private static float[] Whoosh()
    {
        var x = new float[Frames(0.5f)];
        var noise = new Noise(13);
        var svf = new Svf();
        for (var i = 0; i < x.Length; i++)
        {
            // Here t is progress from 0 to 1, not seconds. The 0.5 must match the buffer's length
            // above.
            var t = i / 0.5f / Rate;
            var centre = 350f + 2200f * MathF.Sin(MathF.PI * t);
            svf.Run(noise.Next(), centre, 2f);
            // Past t = 1 the sine would turn negative, and a negative number to the power 1.5 is
            // NaN.
            var env = MathF.Pow(MathF.Sin(MathF.PI * t), 1.5f);
            x[i] = svf.Band * env;
        }
        return Declick(Normalize(x, 0.7f));
    }

    /// <summary>A boom with a falling roar and crackle: a crash or a car blowing up.</summary>
    private static float[] Crash()
    {
        var x = new float[Frames(1.8f)];
        var noise = new Noise(17);
        var crackle = new Noise(19);
        var svf = new Svf();
        var lp = new OnePole();
        double ph = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var cutoff = 200f + 4500f * MathF.Exp(-t / 0.18f);
            svf.Run(noise.Next(), cutoff, 0.8f);
            var roar = svf.Low * Perc(t, 0.002f, 0.45f) * 1.4f;
            ph += (38f + 70f * MathF.Exp(-t / 0.08f)) / Rate;
            var boom = Sine(ph) * Perc(t, 0.001f, 0.25f);
            var c = crackle.Unit();
            // The threshold climbs from 0.9945 toward 0.9965, so pops get rarer as the crash dies
            // down. A pop takes a second number from the generator; with a generator of its own,
            // the crackle leaves the roar's noise unchanged.
            var pops = c > 0.9965f - 0.002f * MathF.Exp(-t / 0.4f) ? crackle.Next() * Perc(t, 0.001f, 0.5f) : 0f;
            var metal = Sine(t * 1370f) * 0.12f * Perc(t, 0.001f, 0.06f) + Sine(t * 2210f) * 0.08f * Perc(t, 0.001f, 0.09f);
            // The metal partials join after the 7000 Hz low-pass, so it does not dull them, but
            // before the soft clip, which takes in the whole mix.
            x[i] = SoftClip(lp.LowPass(roar + boom * 1.1f + pops * 1.2f, 7000f) * 1.6f + metal);
        }
        return Declick(Normalize(x, 0.9f), 0.001f, 0.08f);
    }

    /// <summary>The launch: a sharp ignition, then a rocket's hiss rushing away.</summary>
    private static float[] Missile()
    {
        var x = new float[Frames(1.0f)];
        var noise = new Noise(23);
        var svf = new Svf();
        var lp = new OnePole();
        double ph = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            svf.Run(noise.Next(), 1200f + 3500f * MathF.Exp(-t / 0.35f), 1.5f);
            var hiss = (svf.Band * 0.8f + svf.High * 0.25f) * Adsr(t, 0.02f, 0.2f, 0.6f, 0.6f, 0.35f);
            var f = 900f * MathF.Exp(-t / 0.5f) + 120f;
            var inc = f / Rate;
            ph += inc;
            var whine = Saw(ph, inc) * 0.25f * Perc(t, 0.01f, 0.3f);
            // This takes a second number per sample from the generator that feeds the hiss, so
            // adding or removing a draw changes the hiss too.
            var thump = lp.LowPass(noise.Next(), 300f) * 3f * Perc(t, 0.001f, 0.05f);
            x[i] = hiss + whine + thump;
        }
        return Declick(Normalize(x, 0.8f), 0.001f, 0.05f);
    }

    /// <summary>Nitro: a pressurised burst of gas over a deep rising surge.</summary>
    private static float[] Nitro()
    {
        var x = new float[Frames(1.3f)];
        var noise = new Noise(29);
        var svf = new Svf();
        double ph = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            svf.Run(noise.Next(), 600f + 5000f * MathF.Min(1f, t / 0.25f), 0.9f);
            var gas = svf.High * 0.5f + svf.Band * 0.5f;
            var env = Adsr(t, 0.015f, 0.3f, 0.55f, 0.7f, 0.55f);
            var f = 55f + 75f * MathF.Min(1f, t / 0.9f);
            var inc = f / Rate;
            ph += inc;
            // The sine at half the phase lies an octave below the saw, 27.5 Hz rising to 65 Hz
            // while the saw goes from 55 Hz to 130 Hz.
            var surge = (Saw(ph, inc) * 0.4f + Sine(ph * 0.5) * 0.6f) * Adsr(t, 0.08f, 0.4f, 0.7f, 0.5f, 0.75f);
            x[i] = gas * env + surge * 0.45f;
        }
        // The low-pass follows Normalize here, so 0.8 is the level going into the filter, not that
        // of the finished sound.
        return Declick(LowPass(Normalize(x, 0.8f), 8000f), 0.002f, 0.05f);
    }

    /// <summary>A short, clean tick for menu buttons.</summary>
    private static float[] Click()
    {
        var x = new float[Frames(0.06f)];
        var noise = new Noise(31);
        var hp = new OnePole();
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            // The sine's frequency is fixed, so its phase can be taken straight from t without a
            // running sum. The high-passed noise lasts only a few milliseconds and sharpens the
            // onset.
            x[i] = Sine(t * 1650f) * Perc(t, 0.0005f, 0.012f) + hp.HighPass(noise.Next(), 3000f) * 0.3f * Perc(t, 0.0002f, 0.003f);
        }
        return Declick(Normalize(x, 0.7f), 0.0005f, 0.01f);
    }

    /// <summary>A two-second loop of a police wail rising and falling.</summary>
    private static float[] Siren()
    {
        var loop = Frames(2f);
        var fade = Frames(0.1f);
        var x = new float[loop + fade];
        double ph = 0;
        var lp = new OnePole();
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var sweep = 0.5f - 0.5f * MathF.Cos(Tau * 0.5f * t); // one rise and fall per loop
            // Runs from 620 Hz up to 1200 Hz at 1 s and back at 2 s. The average of 910 Hz makes
            // 1820 whole cycles in the loop, so phase as well as pitch meet at the seam; keep that
            // when changing the range or the length.
            var f = 620f + 580f * sweep;
            var inc = f / Rate;
            ph += inc;
            x[i] = lp.LowPass(Square(ph, inc, 0.5f) * 0.5f + Triangle(ph) * 0.5f, 2600f);
        }
        return Normalize(CrossfadeLoop(x, loop, fade), 0.6f);
    }

    /// <summary>Rubber squealing on tarmac: a jittery resonant whine over hiss, dying away.</summary>
    private static float[] TyreSqueal()
    {
        var x = new float[Frames(1.1f)];
        var noise = new Noise(37);
        var jitter = new Noise(41);
        var svf = new Svf();
        var drift = new OnePole();
        double ph = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            // The 12 Hz low-pass turns the noise into a slow drift but leaves little of its
            // strength, hence the factor 8.
            var wob = drift.LowPass(jitter.Next(), 12f) * 8f;
            // A wob of 1 raises the pitch by 42 Hz. Apart from the drift it sinks 120 Hz a second,
            // from 1050 Hz to 918 Hz at the end.
            var f = 1050f * (1f + 0.04f * wob) - 120f * t;
            var inc = f / Rate;
            ph += inc;
            // The noise band is centred on the octave of the whine, where the second sine also
            // sits, so the hiss follows the pitch as it wavers.
            svf.Run(noise.Next(), f * 2f, 6f);
            var env = Adsr(t, 0.04f, 0.2f, 0.8f, 0.5f, 0.6f);
            x[i] = (Square(ph, inc, 0.4f) * 0.25f + Sine(ph * 2) * 0.2f + svf.Band * 0.5f) * env;
        }
        return Declick(Normalize(x, 0.7f));
    }

    /// <summary>
    /// Filters in place: the caller's array is overwritten and returned. The filter starts fresh on
    /// each call.
    /// </summary>
    private static float[] LowPass(float[] x, float cutoff)
    {
        var lp = new OnePole();
        for (var i = 0; i < x.Length; i++) x[i] = lp.LowPass(x[i], cutoff);
        return x;
    }
}
