using Trackvale.Engine;
using static Trackvale.Content.Dsp;

namespace Trackvale.Content;

/// <summary>
/// Writes and plays the music loops: each theme has its tempo, scale, chords, lead instrument, bass line and beat;
/// the chords turn every four bars and the tune is composed from a seed in four-bar phrases (A A' B A), the same every run.
/// Note tails wrap round to the start, so every loop is seamless.
/// </summary>
internal static class Songwriter
{
    private enum Lead { ElectricPiano, SuperSaw, SteelDrum, Pluck, Bell, Brass }
    private enum Bass { Round, Offbeat, Bouncy, Drone, Driving }

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];
    private static readonly int[] PhrygianDominant = [0, 1, 4, 5, 7, 8, 10];

    private sealed record Theme(
        int Bpm, int Bars, int Root, int[] Scale, int[] Chords, Lead Lead, Bass Bass,
        string LeadRhythm, string Kick, string Snare, string Hat, string Extra, bool Pad, float Swing, uint Seed);

    private static Theme For(MusicTheme theme) => theme switch
    {
        MusicTheme.Menu => new(100, 8, 60, Major, [0, 5, 3, 4], Lead.ElectricPiano, Bass.Round,
            "x..x..x.x...x.x.", "x.......x.......", "....x.......x...", "..x...x...x...x.", "", true, 0f, 101),
        MusicTheme.EuroCity => new(128, 16, 57, Minor, [0, 5, 2, 6], Lead.SuperSaw, Bass.Offbeat,
            "x.xx.x.xx.x.x.x.", "x...x...x...x...", "....x.......x...", "..x...x...x...x.", "x.x.x.x.x.x.x.x.", true, 0f, 202),
        MusicTheme.BeachRace => new(112, 12, 65, Major, [0, 3, 4, 0], Lead.SteelDrum, Bass.Bouncy,
            "x..x..x...x.x...", "x.....x...x.....", "....x.......x...", "", "xxxxxxxxxxxxxxxx", false, 0.14f, 303),
        MusicTheme.DesertRun => new(96, 8, 52, PhrygianDominant, [0, 1, 6, 0], Lead.Pluck, Bass.Drone,
            "x.xx..x.x.xxx...", "x.....x...x.....", "...x....x..x.x..", "", "..x...x...x...x.", false, 0.06f, 404),
        MusicTheme.LollipopTown => new(140, 16, 72, Major, [0, 3, 4, 0], Lead.Bell, Bass.Bouncy,
            "x.x.x...x.x.xx..", "x.......x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "", false, 0f, 505),
        MusicTheme.QuatarChampion => new(150, 16, 62, HarmonicMinor, [0, 5, 3, 4], Lead.Brass, Bass.Driving,
            "x...x.x.x..xx.x.", "x.....x.x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x.", "", true, 0f, 606),
        _ => throw new ArgumentOutOfRangeException(nameof(theme)),
    };

    public static AudioClip Make(MusicTheme theme)
    {
        var th = For(theme);
        var song = new Song(th);
        song.Write();
        return new AudioClip("music " + theme, song.Finish(), 1, Rate);
    }

    private sealed class Song(Theme th)
    {
        private readonly float[] _lead = new float[LoopFrames(th)];
        private readonly float[] _bass = new float[LoopFrames(th)];
        private readonly float[] _drums = new float[LoopFrames(th)];
        private readonly float[] _pad = new float[LoopFrames(th)];
        private readonly float _step = 60f / th.Bpm / 4f; // a sixteenth note in seconds
        private Noise _rng = new(th.Seed);
        private Noise _hiss = new(th.Seed * 7 + 1);

        private static int LoopFrames(Theme t) => Frames(t.Bars * 4 * 60f / t.Bpm);

        private int StepFrame(int bar, int step)
        {
            var t = (bar * 16 + step) * _step;
            if (step % 2 == 1) t += th.Swing * _step;
            return Frames(t);
        }

        /// <summary>The MIDI note of a scale degree (any integer, octaves wrap) above the root.</summary>
        private int Degree(int d)
        {
            var n = th.Scale.Length;
            var oct = (int)Math.Floor(d / (double)n);
            return th.Root + 12 * oct + th.Scale[d - oct * n];
        }

        public void Write()
        {
            WriteMelody();
            for (var bar = 0; bar < th.Bars; bar++)
            {
                var chord = th.Chords[bar % th.Chords.Length];
                WriteBass(bar, chord);
                WriteDrums(bar);
                if (th.Pad) WritePad(bar, chord);
            }
        }

        public float[] Finish()
        {
            var n = _lead.Length;
            var mix = new float[n];
            var lp = new OnePole();
            var (lead, bass, drums, pad) = th.Lead switch
            {
                Lead.SuperSaw => (0.30f, 0.42f, 0.55f, 0.14f),
                Lead.Brass => (0.32f, 0.40f, 0.55f, 0.12f),
                Lead.Pluck => (0.45f, 0.40f, 0.50f, 0.12f),
                _ => (0.40f, 0.40f, 0.45f, 0.12f),
            };
            for (var i = 0; i < n; i++) mix[i] = lead * _lead[i] + bass * _bass[i] + drums * _drums[i] + pad * _pad[i];
            // warm the top a little; run the filter over the loop twice so its start state matches the end
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < n; i++)
                {
                    var y = lp.LowPass(mix[i], 7500f);
                    if (pass == 1) mix[i] = y;
                }
            Normalize(mix, 1.1f);
            for (var i = 0; i < n; i++) mix[i] = SoftClip(mix[i]) * 0.85f;
            return mix;
        }

        // ---- tune ----

        private void WriteMelody()
        {
            // four-bar phrases: A, A with a new ending, B, A (eight-bar themes play A A')
            var a = Phrase(4, 0);
            var b = Phrase(4, 0);
            var aEnd = Phrase(1, 3, endOnRoot: true);
            var plan = new List<List<(int step, int degree, int length)>>();
            for (var p = 0; p * 4 < th.Bars; p++)
            {
                var kind = (p % 4) switch { 0 => a, 1 => a, 2 => b, _ => a };
                var phrase = new List<(int, int, int)>(kind);
                if (p % 4 == 1 || p * 4 + 4 >= th.Bars)
                {
                    phrase.RemoveAll(n => n.Item1 >= 48);
                    foreach (var (s, d, l) in aEnd) phrase.Add((s + 48, d, l));
                }
                plan.Add(phrase);
            }
            for (var p = 0; p < plan.Count; p++)
                foreach (var (s, d, l) in plan[p])
                {
                    var bar = p * 4 + s / 16;
                    if (bar >= th.Bars) continue;
                    var start = StepFrame(bar, s % 16);
                    var note = Degree(d) + (th.Lead is Lead.Bell ? 0 : 12);
                    PlayLead(Midi(note), start, l * _step, 0.8f + 0.2f * _rng.Unit());
                }
        }

        /// <summary>A phrase of <paramref name="bars"/> bars starting on bar <paramref name="firstBar"/> of the chord list.</summary>
        private List<(int step, int degree, int length)> Phrase(int bars, int firstBar, bool endOnRoot = false)
        {
            var notes = new List<(int, int, int)>();
            var onsets = new List<int>();
            for (var bar = 0; bar < bars; bar++)
                for (var s = 0; s < 16; s++)
                    if (th.LeadRhythm[s] == 'x' && !(s > 0 && _rng.Unit() < 0.12f)) onsets.Add(bar * 16 + s);
            var degree = 4 + (int)(_rng.Unit() * 3f);
            for (var k = 0; k < onsets.Count; k++)
            {
                var s = onsets[k];
                var next = k + 1 < onsets.Count ? onsets[k + 1] : bars * 16;
                var chord = th.Chords[(firstBar + s / 16) % th.Chords.Length];
                var strong = s % 8 == 0;
                if (strong || _rng.Unit() < 0.3f)
                {
                    // a chord tone near the last note
                    var best = degree;
                    var bestCost = int.MaxValue;
                    for (var c = chord - 7; c <= chord + 14; c++)
                    {
                        if (((c - chord) % 7 + 7) % 7 is not (0 or 2 or 4)) continue;
                        var cost = Math.Abs(c - degree) * 4 + (int)(_rng.Unit() * 6f);
                        if (cost < bestCost) { bestCost = cost; best = c; }
                    }
                    degree = best;
                }
                else
                {
                    var r = _rng.Unit();
                    degree += r < 0.35f ? 1 : r < 0.7f ? -1 : r < 0.85f ? 2 : -2;
                }
                degree = Math.Clamp(degree, 0, 11);
                var last = k == onsets.Count - 1;
                if (last && endOnRoot) degree = chord % 7 == 0 ? 7 : 7 + (chord > 3 ? chord - 7 : chord);
                notes.Add((s, degree, Math.Clamp(next - s, 1, 6)));
            }
            return notes;
        }

        // ---- parts ----

        private void WriteBass(int bar, int chord)
        {
            var root = Degree(chord) - 24;
            while (root < 33) root += 12;
            var fifth = Degree(chord + 4) - 24;
            while (fifth < root) fifth += 12;
            switch (th.Bass)
            {
                case Bass.Round:
                    foreach (var s in new[] { 0, 4, 6, 8, 12 }) PlayBass(Midi(s == 6 ? fifth : root), StepFrame(bar, s), _step * 2f, s == 0 ? 1f : 0.8f, false);
                    break;
                case Bass.Offbeat:
                    for (var s = 0; s < 16; s += 2) PlayBass(Midi(s % 4 == 2 ? root + 12 : root), StepFrame(bar, s), _step * 1.6f, s % 4 == 2 ? 1f : 0.55f, true);
                    break;
                case Bass.Bouncy:
                    foreach (var (s, n) in new[] { (0, root), (3, root + 12), (6, fifth), (8, root), (11, root + 12), (14, fifth) })
                        PlayBass(Midi(n), StepFrame(bar, s), _step * 1.8f, 0.9f, false);
                    break;
                case Bass.Drone:
                    PlayDrone(Midi(Degree(0) - 12), StepFrame(bar, 0), 16 * _step);
                    foreach (var s in new[] { 0, 6, 10 }) PlayPluck(_bass, Midi(root), StepFrame(bar, s), 0.9f, 0.996f);
                    break;
                case Bass.Driving:
                    for (var s = 0; s < 16; s += 2) PlayBass(Midi(s == 14 ? fifth : root), StepFrame(bar, s), _step * 1.7f, s % 4 == 0 ? 1f : 0.75f, true);
                    break;
            }
        }

        private void WritePad(int bar, int chord)
        {
            var start = StepFrame(bar, 0);
            for (var k = 0; k < 3; k++)
            {
                var n = Degree(chord + 2 * k);
                while (n > th.Root + 7) n -= 12;
                PlayPad(Midi(n), start, 16 * _step);
            }
        }

        private void WriteDrums(int bar)
        {
            for (var s = 0; s < 16; s++)
            {
                var at = StepFrame(bar, s);
                if (Hit(th.Kick, s)) Kick(at);
                if (Hit(th.Snare, s)) Snare(at);
                if (Hit(th.Hat, s)) Hat(at, s % 4 == 2 ? 0.55f : 0.35f, 0.03f);
                if (Hit(th.Extra, s))
                {
                    switch (th.Lead)
                    {
                        case Lead.Pluck: Tom(at, s % 8 == 2 ? 330f : 240f); break;
                        case Lead.SteelDrum: Hat(at, s % 2 == 0 ? 0.3f : 0.18f, 0.05f); break;
                        default: Hat(at, 0.18f, 0.015f); break;
                    }
                }
            }
            if (th.Lead == Lead.Brass && bar % 4 == 0) Cymbal(StepFrame(bar, 0));
            // a fill into each fourth bar
            if (bar % 4 == 3) for (var s = 12; s < 16; s++) Snare(StepFrame(bar, s), 0.35f + 0.12f * (s - 12));
        }

        private static bool Hit(string pattern, int step) => pattern.Length == 16 && pattern[step] == 'x';

        // ---- instruments ----

        private void Add(float[] buf, int at, int i, float v) => buf[(at + i) % buf.Length] += v;

        private void PlayLead(float f, int at, float length, float vel)
        {
            switch (th.Lead)
            {
                case Lead.Pluck: PlayPluck(_lead, f, at, vel, 0.9985f); return;
                case Lead.ElectricPiano:
                {
                    var n = Frames(length + 0.8f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        var env = Adsr(t, 0.004f, 0.6f, 0.35f, 0.5f, length);
                        var index = 1.6f * MathF.Exp(-t / 0.15f) + 0.25f;
                        var m = MathF.Sin(Tau * f * t);
                        var v = MathF.Sin(Tau * f * t + index * m) + 0.15f * MathF.Sin(Tau * f * 4f * t) * MathF.Exp(-t / 0.05f);
                        Add(_lead, at, i, v * env * vel);
                    }
                    return;
                }
                case Lead.SuperSaw:
                {
                    var n = Frames(length + 0.25f);
                    var svf = new Svf();
                    double p1 = 0, p2 = 0.3, p3 = 0.6;
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        var inc = f / Rate;
                        p1 += inc; p2 += inc * 1.007; p3 += inc * 0.993;
                        var v = Saw(p1, inc) + Saw(p2, inc) * 0.7f + Saw(p3, inc) * 0.7f;
                        svf.Run(v, 900f + 4000f * MathF.Exp(-t / 0.12f), 1.4f);
                        Add(_lead, at, i, svf.Low * 0.5f * Adsr(t, 0.005f, 0.15f, 0.6f, 0.2f, length) * vel);
                    }
                    return;
                }
                case Lead.SteelDrum:
                {
                    var n = Frames(0.9f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        var bend = 1f + 0.015f * MathF.Exp(-t / 0.02f);
                        var v = MathF.Sin(Tau * f * bend * t) + 0.5f * MathF.Sin(Tau * f * 2.01f * t) * MathF.Exp(-t / 0.15f)
                              + 0.3f * MathF.Sin(Tau * f * 3.02f * t) * MathF.Exp(-t / 0.08f);
                        Add(_lead, at, i, v * Perc(t, 0.003f, 0.3f) * 0.8f * vel);
                    }
                    return;
                }
                case Lead.Bell:
                {
                    var n = Frames(1.2f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        var v = MathF.Sin(Tau * f * t) * Perc(t, 0.002f, 0.45f)
                              + 0.45f * MathF.Sin(Tau * f * 2.76f * t) * Perc(t, 0.001f, 0.12f)
                              + 0.2f * MathF.Sin(Tau * f * 5.4f * t) * Perc(t, 0.001f, 0.05f);
                        Add(_lead, at, i, v * 0.8f * vel);
                    }
                    return;
                }
                case Lead.Brass:
                {
                    var n = Frames(length + 0.2f);
                    var svf = new Svf();
                    double p = 0, p2 = 0.5;
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        var vib = 1f + 0.006f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1f, t / 0.25f);
                        var inc = f * vib / Rate;
                        p += inc; p2 += inc * 1.003;
                        var env = Adsr(t, 0.03f, 0.1f, 0.85f, 0.15f, length);
                        svf.Run(Saw(p, inc) + 0.6f * Saw(p2, inc), 600f + 3200f * env, 1.1f);
                        Add(_lead, at, i, svf.Low * env * 0.6f * vel);
                    }
                    return;
                }
            }
        }

        private void PlayBass(float f, int at, float length, float vel, bool saw)
        {
            var n = Frames(length + 0.08f);
            var svf = new Svf();
            double p = 0;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                var inc = f / Rate;
                p += inc;
                var env = Adsr(t, 0.004f, 0.12f, 0.7f, 0.06f, length);
                float v;
                if (saw)
                {
                    svf.Run(Saw(p, inc), 250f + 1400f * MathF.Exp(-t / 0.06f), 1.6f);
                    v = svf.Low;
                }
                else v = Sine(p) * 0.85f + Triangle(p) * 0.25f;
                Add(_bass, at, i, v * env * vel);
            }
        }

        private void PlayDrone(float f, int at, float length)
        {
            var n = Frames(length);
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                var swell = MathF.Sin(MathF.PI * t / length);
                var v = MathF.Sin(Tau * f * t) * 0.5f + MathF.Sin(Tau * f * 1.5f * t) * 0.25f + MathF.Sin(Tau * f * 2.003f * t) * 0.12f;
                Add(_pad, at, i, v * swell * 0.9f);
            }
        }

        private void PlayPad(float f, int at, float length)
        {
            var n = Frames(length + 0.3f);
            var lp = new OnePole();
            double p1 = 0, p2 = 0.25;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                var inc = f / Rate;
                p1 += inc * 0.996; p2 += inc * 1.004;
                var env = Adsr(t, 0.25f, 0.3f, 0.8f, 0.3f, length);
                Add(_pad, at, i, lp.LowPass(Saw(p1, inc) + Saw(p2, inc), 1400f) * env * 0.35f);
            }
        }

        /// <summary>A plucked string: a burst of noise in a tuned, damped delay line.</summary>
        private void PlayPluck(float[] buf, float f, int at, float vel, float sustain)
        {
            var period = Math.Max(2, (int)MathF.Round(Rate / f));
            var line = new float[period];
            for (var i = 0; i < period; i++) line[i] = _hiss.Next();
            var n = Frames(1.4f);
            var k = 0;
            var prev = 0f;
            for (var i = 0; i < n; i++)
            {
                var cur = line[k];
                var next = line[(k + 1) % period];
                line[k] = (cur + next) * 0.5f * sustain;
                var v = cur * 0.7f + prev * 0.3f;
                prev = cur;
                k = (k + 1) % period;
                var fade = i > n - 400 ? (n - i) / 400f : 1f;
                Add(buf, at, i, v * vel * fade);
            }
        }

        private void Kick(int at)
        {
            var n = Frames(0.35f);
            double p = 0;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                p += (48f + 110f * MathF.Exp(-t / 0.03f)) / Rate;
                Add(_drums, at, i, Sine(p) * Perc(t, 0.001f, 0.12f) + (i < 40 ? _hiss.Next() * 0.2f * (1f - i / 40f) : 0f));
            }
        }

        private void Snare(int at, float vel = 0.8f)
        {
            var n = Frames(0.22f);
            var svf = new Svf();
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                svf.Run(_hiss.Next(), 3500f, 0.8f);
                var body = MathF.Sin(Tau * 185f * t) * Perc(t, 0.001f, 0.04f);
                Add(_drums, at, i, (svf.Band * 1.4f * Perc(t, 0.001f, 0.07f) + body * 0.6f) * vel);
            }
        }

        private void Hat(int at, float vel, float decay)
        {
            var n = Frames(decay * 6f);
            var hp = new OnePole();
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                Add(_drums, at, i, hp.HighPass(_hiss.Next(), 6000f) * Perc(t, 0.0005f, decay) * vel);
            }
        }

        private void Cymbal(int at)
        {
            var n = Frames(1.2f);
            var hp = new OnePole();
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                Add(_drums, at, i, hp.HighPass(_hiss.Next(), 4500f) * Perc(t, 0.001f, 0.35f) * 0.35f);
            }
        }

        private void Tom(int at, float f)
        {
            var n = Frames(0.3f);
            double p = 0;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Rate;
                p += f * (1f + 0.5f * MathF.Exp(-t / 0.02f)) / Rate;
                Add(_drums, at, i, Sine(p) * Perc(t, 0.001f, 0.09f) * 0.7f);
            }
        }
    }
}
