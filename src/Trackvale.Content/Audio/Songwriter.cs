/*
 * Turns a tune into one mono audio clip. Make checks the tune, builds a Song, calls Write once and
 * then Finish, and that order matters because Write only adds notes into four loop-length buffers
 * that Finish mixes down. Write walks the sections and sets _section first, since the melody,
 * bass, drum and pad writers and Degree read it instead of taking it as an argument. Those writers
 * turn bars and steps into frames and pitches, then hand them to the instrument methods, which
 * render each note through Add. Two seeded generators feed the composing and the noise, so the
 * order of the calls that draw from them is part of the result.
 */
using Trackvale.Engine;
using static Trackvale.Content.Dsp;

namespace Trackvale.Content;

/// <summary>
/// Writes a <see cref="Tune"/> out as samples: section by section, each with its chords (one a bar), its melody
/// (composed from the tune's seed and the section's phrase number in four-bar phrases, A A' B A), bass line,
/// drums and pad, the same every run. Note tails wrap round to the start, so every loop is seamless.
/// </summary>
internal static class Songwriter
{
    /// <summary>
    /// Each table lists semitones above the root for one octave. Degree would take a table of
    /// another length, but Phrase counts chord tones modulo 7, so a scale needs exactly seven
    /// entries.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];
    private static readonly int[] PhrygianDominant = [0, 1, 4, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];

    private static int[] Steps(TuneScale scale) => scale switch
    {
        TuneScale.Major => Major,
        TuneScale.Minor => Minor,
        TuneScale.HarmonicMinor => HarmonicMinor,
        TuneScale.PhrygianDominant => PhrygianDominant,
        TuneScale.Dorian => Dorian,
        _ => Mixolydian,
    };

    public static AudioClip Make(Tune tune)
    {
        // This check has to come before the constructor, because Song's field initialisers already
        // read Sections[0] and divide by Bpm.
        if (tune.Sections.Count == 0 || tune.Bars <= 0 || tune.Bpm <= 0)
            throw new ArgumentException($"{tune} has no bars to play");
        var song = new Song(tune);
        song.Write();
        return new AudioClip("music " + tune.Name, song.Finish(), 1, Rate);
    }

    /// <summary>
    /// Holds the working state of a single rendering. The buffers only accumulate, so a second
    /// Write on the same instance would lay every note down again on top of the first.
    /// </summary>
    private sealed class Song(Tune th)
    {
        /// <summary>
        /// The four buffers have the same length, so an index means the same moment in each and
        /// Finish can mix them sample by sample. Parts stay separate until then because their
        /// balance depends on the lead voice.
        /// </summary>
        private readonly float[] _lead = new float[LoopFrames(th)];
        private readonly float[] _bass = new float[LoopFrames(th)];
        private readonly float[] _drums = new float[LoopFrames(th)];
        private readonly float[] _pad = new float[LoopFrames(th)];
        private readonly int[] _scale = Steps(th.Scale);
        private readonly float _step = 60f / th.Bpm / 4f; // a sixteenth note in seconds
        private Noise _rng = new(th.Seed);
        /// <summary>
        /// Noise for drums and plucked strings has its own generator, so adding or removing a hit
        /// doesn't shift the draws that choose the melody's notes.
        /// </summary>
        private Noise _hiss = new(th.Seed * 7 + 1);
        /// <summary>The section being written: its transposition and patterns.</summary>
        private TuneSection _section = th.Sections[0];

        private static int LoopFrames(Tune t) => Frames(t.Seconds);

        /// <summary>
        /// Counts from the start of the loop rather than adding up step lengths, so rounding to
        /// frames doesn't build up over the bars. Swing delays the odd steps only: at 120 BPM a
        /// step is 0.125 s, so bar 1 step 3 falls at 19 * 0.125 = 2.375 s, and a Swing of 0.2 moves
        /// it to 2.4 s.
        /// </summary>
        private int StepFrame(int bar, int step)
        {
            var t = (bar * 16 + step) * _step;
            if (step % 2 == 1) t += th.Swing * _step;
            return Frames(t);
        }

        /// <summary>The MIDI note of a scale degree (any integer, octaves wrap) above the root, in the section's key.</summary>
        private int Degree(int d)
        {
            // Rounding down, not towards zero, keeps the table index in range for negative
            // degrees. In Major, degree -1 gives octave -1 and index 6, so -12 + 11 = one semitone
            // below the root; degree 9 gives octave 1 and index 2, so 16 above it.
            var n = _scale.Length;
            var oct = (int)Math.Floor(d / (double)n);
            return th.Root + _section.Transpose + 12 * oct + _scale[d - oct * n];
        }

        public void Write()
        {
            // Bar number in the whole tune where the current section starts. Placement in the
            // buffers uses this absolute count, while chords, fills and cymbals go by k, which
            // restarts with each section.
            var first = 0;
            foreach (var section in th.Sections)
            {
                _section = section;
                // Phrase reads steps 0 to 15 of the rhythm without a check of its own, so a
                // pattern of another length must be kept out here; such a section simply has no
                // melody.
                if (section.LeadRhythm.Length == 16) WriteMelody(first);
                for (var k = 0; k < section.Bars; k++)
                {
                    var bar = first + k;
                    // A chord list shorter than the section repeats: four chords over eight bars
                    // play twice. The list needs at least one entry, as the remainder by zero
                    // would throw.
                    var chord = section.Chords[k % section.Chords.Length];
                    if (section.Bass) WriteBass(bar, chord);
                    WriteDrums(bar, k);
                    if (section.Pad) WritePad(bar, chord);
                }
                first += section.Bars;
            }
        }

        public float[] Finish()
        {
            var n = _lead.Length;
            var mix = new float[n];
            var lp = new OnePole();
            var (lead, bass, drums, pad) = th.Lead switch
            {
                LeadVoice.SuperSaw => (0.30f, 0.42f, 0.55f, 0.14f),
                LeadVoice.Brass => (0.32f, 0.40f, 0.55f, 0.12f),
                LeadVoice.Pluck => (0.45f, 0.40f, 0.50f, 0.12f),
                _ => (0.40f, 0.40f, 0.45f, 0.12f),
            };
            var gain = SectionGain(n);
            // The gain goes by position in the loop, not by note, so a tail that rings past a join
            // takes on the level of the section it rings into.
            for (var i = 0; i < n; i++) mix[i] = (lead * _lead[i] + bass * _bass[i] + drums * _drums[i] + pad * _pad[i]) * gain[i];
            // warm the top a little; run the filter over the loop twice so its start state matches the end
            for (var pass = 0; pass < 2; pass++)
                for (var i = 0; i < n; i++)
                {
                    // The first pass drops its output and leaves mix as it was, so the second pass
                    // reads unfiltered input. Storing in both passes would filter the loop twice.
                    var y = lp.LowPass(mix[i], 7500f);
                    if (pass == 1) mix[i] = y;
                }
            Normalize(mix, 1.1f);
            for (var i = 0; i < n; i++) mix[i] = SoftClip(mix[i]) * 0.85f;
            return mix;
        }

        /// <summary>Each section's level, eased over a twentieth of a second at the joins (the last into the first too).</summary>
        private float[] SectionGain(int n)
        {
            var gain = new float[n];
            var bar = 0;
            foreach (var section in th.Sections)
            {
                var from = StepFrame(bar, 0);
                bar += section.Bars;
                // The last section runs to the end of the buffer, so a frame gained or lost in
                // rounding can't leave silent samples at the end or index past it.
                var to = bar >= th.Bars ? n : StepFrame(bar, 0);
                for (var i = from; i < to; i++) gain[i] = section.Level;
            }
            // a moving average over a twentieth of a second, wrapping round the loop (from running sums)
            var ramp = Math.Min(Frames(0.05f), n / 2);
            var sums = new double[n + 2 * ramp + 1];
            // sums[j] totals the first j values of the gain extended by ramp samples at both ends;
            // the double remainder turns negative indices into positions at the loop's end. With n
            // = 4 and ramp = 1 the extended order is 3, 0, 1, 2, 3, 0, and eased[0] = (sums[3] -
            // sums[0]) / 3 averages gains 3, 0 and 1.
            for (var i = 0; i < n + 2 * ramp; i++) sums[i + 1] = sums[i] + gain[((i - ramp) % n + n) % n];
            var eased = new float[n];
            for (var i = 0; i < n; i++) eased[i] = (float)((sums[i + 2 * ramp + 1] - sums[i]) / (2 * ramp + 1));
            return eased;
        }

        // ---- tune ----

        /// <summary>The melody of the current section, which starts on bar <paramref name="first"/>.</summary>
        private void WriteMelody(int first)
        {
            var bars = _section.Bars;
            // four-bar phrases: A, A with a new ending, B, A; the section's phrase number picks the tune
            _rng = new Noise(th.Seed * 7919u + (uint)_section.Phrase * 104729u + 1u);
            // These three calls share one generator, so swapping them changes the tunes. Both long
            // phrases are composed over chord positions 0 to 3, which match the bass and pad in
            // later phrases when the list has one, two or four chords.
            var a = Phrase(4, 0);
            var b = Phrase(4, 0);
            var aEnd = Phrase(1, 3, endOnRoot: true);
            for (var p = 0; p * 4 < bars; p++)
            {
                var kind = (p % 4) switch { 2 => b, _ => a };
                // A copy, because the new ending below removes and adds notes, and a and b are
                // used again for later phrases.
                var phrase = new List<(int step, int degree, int length)>(kind);
                // The phrase that reaches the section's end also gets the ending, whichever kind
                // it is: in a 12-bar section the third phrase is B with its last bar replaced.
                // Step 48 is the first step of a phrase's fourth bar.
                if (p % 4 == 1 || p * 4 + 4 >= bars)
                {
                    phrase.RemoveAll(n => n.step >= 48);
                    foreach (var (s, d, l) in aEnd) phrase.Add((s + 48, d, l));
                }
                foreach (var (s, d, l) in phrase)
                {
                    var bar = p * 4 + s / 16;
                    // A section whose length isn't a multiple of four cuts its last phrase short:
                    // with 6 bars, the notes for bars 6 and 7 are dropped so they don't sound over
                    // the next section.
                    if (bar >= bars) continue;
                    var start = StepFrame(first + bar, s % 16);
                    var note = Degree(d) + (th.Lead is LeadVoice.Bell ? 0 : 12);
                    PlayLead(Midi(note), start, l * _step, 0.8f + 0.2f * _rng.Unit());
                }
            }
        }

        /// <summary>A phrase of <paramref name="bars"/> bars starting on bar <paramref name="firstBar"/> of the section's chord list.</summary>
        private List<(int step, int degree, int length)> Phrase(int bars, int firstBar, bool endOnRoot = false)
        {
            var chords = _section.Chords;
            var notes = new List<(int, int, int)>();
            var onsets = new List<int>();
            for (var bar = 0; bar < bars; bar++)
                for (var s = 0; s < 16; s++)
                    if (_section.LeadRhythm[s] == 'x' && !(s > 0 && _rng.Unit() < 0.12f)) onsets.Add(bar * 16 + s);
            var degree = 4 + (int)(_rng.Unit() * 3f);
            for (var k = 0; k < onsets.Count; k++)
            {
                var s = onsets[k];
                var next = k + 1 < onsets.Count ? onsets[k + 1] : bars * 16;
                var chord = chords[(firstBar + s / 16) % chords.Length];
                var strong = s % 8 == 0;
                // Steps 0 and 8 of a bar land on a chord tone so the tune agrees with the harmony
                // there; the steps between mostly move freely.
                if (strong || _rng.Unit() < 0.3f)
                {
                    // a chord tone near the last note
                    var best = degree;
                    var bestCost = int.MaxValue;
                    // Scans the chord's root, third and fifth (offsets 0, 2 and 4 modulo 7) over
                    // three octaves. Distance costs 4 a degree plus a small random extra, so the
                    // nearest tone usually wins but not every time: from degree 5 over chord 0,
                    // tone 4 with extra 5 costs 9 and loses to tone 7 with extra 0, which costs 8.
                    // On a tie the lower tone stays.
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
                // Keeps the melody within 12 scale degrees. The clamped value is also where the
                // next note starts from, so the line can't wander off.
                degree = Math.Clamp(degree, 0, 11);
                var last = k == onsets.Count - 1;
                // Ends on the root of the chord under the last note, not of the key, in the octave
                // that keeps it between 4 and 10 for chords 0 to 6: chord 0 gives 7, chord 3 gives
                // 10, chord 4 gives 4.
                if (last && endOnRoot) degree = chord % 7 == 0 ? 7 : 7 + (chord > 3 ? chord - 7 : chord);
                // A note lasts until the next onset but at most six steps, so a gap of eight
                // leaves two steps for the release and a rest.
                notes.Add((s, degree, Math.Clamp(next - s, 1, 6)));
            }
            return notes;
        }

        // ---- parts ----

        private void WriteBass(int bar, int chord)
        {
            // Two octaves below the chord, then raised by octaves to at least MIDI 33 (55 Hz),
            // which keeps the note's name: 52 becomes 28, then 40.
            var root = Degree(chord) - 24;
            while (root < 33) root += 12;
            // The fifth is lifted with the root where needed, so it stays above the root and the
            // pattern doesn't jump downwards.
            var fifth = Degree(chord + 4) - 24;
            while (fifth < root) fifth += 12;
            switch (th.Bass)
            {
                case BassLine.Round:
                    foreach (var s in new[] { 0, 4, 6, 8, 12 }) PlayBass(Midi(s == 6 ? fifth : root), StepFrame(bar, s), _step * 2f, s == 0 ? 1f : 0.8f, false);
                    break;
                case BassLine.Offbeat:
                    for (var s = 0; s < 16; s += 2) PlayBass(Midi(s % 4 == 2 ? root + 12 : root), StepFrame(bar, s), _step * 1.6f, s % 4 == 2 ? 1f : 0.55f, true);
                    break;
                case BassLine.Bouncy:
                    // The onsets are 3, 3, 2, 3, 3 and 2 steps apart, which gives this line its
                    // syncopation.
                    foreach (var (s, n) in new[] { (0, root), (3, root + 12), (6, fifth), (8, root), (11, root + 12), (14, fifth) })
                        PlayBass(Midi(n), StepFrame(bar, s), _step * 1.8f, 0.9f, false);
                    break;
                case BassLine.Drone:
                    // The drone holds the key's root whatever the chord, and goes into the pad
                    // buffer, so it follows the pad's mix level and sounds even when the section
                    // has no pad. Only the plucks follow the chord.
                    PlayDrone(Midi(Degree(0) - 12), StepFrame(bar, 0), 16 * _step);
                    foreach (var s in new[] { 0, 6, 10 }) PlayPluck(_bass, Midi(root), StepFrame(bar, s), 0.9f, 0.996f);
                    break;
                case BassLine.Driving:
                    for (var s = 0; s < 16; s += 2) PlayBass(Midi(s == 14 ? fifth : root), StepFrame(bar, s), _step * 1.7f, s % 4 == 0 ? 1f : 0.75f, true);
                    break;
            }
        }

        private void WritePad(int bar, int chord)
        {
            var start = StepFrame(bar, 0);
            for (var k = 0; k < 3; k++)
            {
                // Tones more than 7 semitones above the section's root are folded down by octaves,
                // which keeps neighbouring chords close together. In Major on root 60, chord 4
                // gives 67, 71 and 74, which become 67, 59 and 62.
                var n = Degree(chord + 2 * k);
                while (n > th.Root + _section.Transpose + 7) n -= 12;
                PlayPad(Midi(n), start, 16 * _step);
            }
        }

        /// <summary>The drums of bar <paramref name="bar"/>, the <paramref name="inSection"/>-th of its section.</summary>
        private void WriteDrums(int bar, int inSection)
        {
            var sec = _section;
            for (var s = 0; s < 16; s++)
            {
                var at = StepFrame(bar, s);
                if (Hit(sec.Kick, s)) Kick(at);
                if (Hit(sec.Snare, s)) Snare(at);
                if (Hit(sec.Hat, s)) Hat(at, s % 4 == 2 ? 0.55f : 0.35f, 0.03f);
                if (Hit(sec.Extra, s))
                {
                    // The Extra pattern has no instrument of its own: the lead voice decides
                    // whether it plays toms, a shaker-like hat or a very short tick.
                    switch (th.Lead)
                    {
                        case LeadVoice.Pluck: Tom(at, s % 8 == 2 ? 330f : 240f); break;
                        case LeadVoice.SteelDrum: Hat(at, s % 2 == 0 ? 0.3f : 0.18f, 0.05f); break;
                        default: Hat(at, 0.18f, 0.015f); break;
                    }
                }
            }
            if (th.Lead == LeadVoice.Brass && inSection % 4 == 0 && sec.Kick.Length == 16) Cymbal(StepFrame(bar, 0));
            // a fill into each fourth bar
            if (sec.Fills && inSection % 4 == 3) for (var s = 12; s < 16; s++) Snare(StepFrame(bar, s), 0.35f + 0.12f * (s - 12));
        }

        /// <summary>
        /// A pattern that isn't 16 steps long counts as silent instead of failing on the index.
        /// </summary>
        private static bool Hit(string pattern, int step) => pattern.Length == 16 && pattern[step] == 'x';

        // ---- instruments ----

        private void Add(float[] buf, int at, int i, float v) => buf[(at + i) % buf.Length] += v;

        private void PlayLead(float f, int at, float length, float vel)
        {
            switch (th.Lead)
            {
                case LeadVoice.Pluck: PlayPluck(_lead, f, at, vel, 0.9985f); return;
                case LeadVoice.ElectricPiano:
                {
                    var n = Frames(length + 0.8f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        var env = Adsr(t, 0.004f, 0.6f, 0.35f, 0.5f, length);
                        // The modulation depth falls from 1.85 to 0.25 with a 0.15 s time
                        // constant, so each note starts bright and turns mellow.
                        var index = 1.6f * MathF.Exp(-t / 0.15f) + 0.25f;
                        var m = MathF.Sin(Tau * f * t);
                        var v = MathF.Sin(Tau * f * t + index * m) + 0.15f * MathF.Sin(Tau * f * 4f * t) * MathF.Exp(-t / 0.05f);
                        Add(_lead, at, i, v * env * vel);
                    }
                    return;
                }
                case LeadVoice.SuperSaw:
                {
                    var n = Frames(length + 0.25f);
                    var svf = new Svf();
                    // The three oscillators start at different phases so their jumps don't line up
                    // at the note's start, and the later two are detuned 0.7 percent up and down
                    // to thicken the sound.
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
                case LeadVoice.SteelDrum:
                {
                    // Length is not used for this voice: the note rings for a fixed time and may
                    // overlap the next, as the bell's does.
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
                case LeadVoice.Bell:
                {
                    var n = Frames(1.2f);
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        // The upper partials sit at ratios that aren't whole numbers and die away
                        // sooner than the base tone, which gives a metallic strike and then a
                        // plain ring.
                        var v = MathF.Sin(Tau * f * t) * Perc(t, 0.002f, 0.45f)
                              + 0.45f * MathF.Sin(Tau * f * 2.76f * t) * Perc(t, 0.001f, 0.12f)
                              + 0.2f * MathF.Sin(Tau * f * 5.4f * t) * Perc(t, 0.001f, 0.05f);
                        Add(_lead, at, i, v * 0.8f * vel);
                    }
                    return;
                }
                case LeadVoice.Brass:
                {
                    var n = Frames(length + 0.2f);
                    var svf = new Svf();
                    double p = 0, p2 = 0.5;
                    for (var i = 0; i < n; i++)
                    {
                        var t = i / (float)Rate;
                        // Vibrato of 0.6 percent at 5.5 Hz, faded in over the first quarter second
                        // so that short notes stay steady.
                        var vib = 1f + 0.006f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1f, t / 0.25f);
                        var inc = f * vib / Rate;
                        // With a changing pitch the phase must be summed sample by sample;
                        // multiplying the current frequency by t would make the vibrato wider the
                        // longer the note lasts.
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
                    // The cutoff drops from 1650 towards 250, so the saw bass has a sharp attack
                    // and a dull body that leaves room for the lead.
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
                // Half a sine over the note, zero at both ends, so the drones of successive bars
                // meet without a click.
                var swell = MathF.Sin(MathF.PI * t / length);
                var v = MathF.Sin(Tau * f * t) * 0.5f + MathF.Sin(Tau * f * 1.5f * t) * 0.25f + MathF.Sin(Tau * f * 2.003f * t) * 0.12f;
                Add(_pad, at, i, v * swell * 0.9f);
            }
        }

        private void PlayPad(float f, int at, float length)
        {
            // The extra 0.3 s rings into the next bar while that bar's chord is still fading in,
            // so the chords cross-fade.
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
            // The delay line's length sets the pitch, rounded to whole frames: at 22050 frames a
            // second, 440 Hz gives 50 cells and sounds at about 441 Hz. At least two cells are
            // needed for the averaging of neighbours.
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
                // Averaging neighbours takes off the highs first, and sustain takes a little more
                // energy each time round, so 0.996 dies away sooner than 0.9985.
                line[k] = (cur + next) * 0.5f * sustain;
                var v = cur * 0.7f + prev * 0.3f;
                prev = cur;
                k = (k + 1) % period;
                // The string may still be ringing when the note is cut off, so the last 400 frames
                // fade out to avoid a click.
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
                // The pitch falls from 158 Hz towards 48 Hz, summed into the phase as it changes;
                // the noise in the first 40 frames adds the click of the beater.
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
            // The rendered time grows with the decay, so a short tick costs few frames: 0.03 gives
            // 0.18 s.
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
                // Starts at one and a half times the given pitch and settles on it within about a
                // tenth of a second, like a struck drum skin.
                p += f * (1f + 0.5f * MathF.Exp(-t / 0.02f)) / Rate;
                Add(_drums, at, i, Sine(p) * Perc(t, 0.001f, 0.09f) * 0.7f);
            }
        }
    }
}
