namespace Trackvale.Content;

/// <summary>The scale a tune's melody, chords and bass are drawn from.</summary>
public enum TuneScale { Major, Minor, HarmonicMinor, PhrygianDominant, Dorian, Mixolydian }

/// <summary>The instrument that plays a tune's melody.</summary>
public enum LeadVoice { ElectricPiano, SuperSaw, SteelDrum, Pluck, Bell, Brass }

/// <summary>How a tune's bass line moves.</summary>
public enum BassLine { Round, Offbeat, Bouncy, Drone, Driving }

/// <summary>
/// One section of a tune (an intro, a verse, a chorus, a break), played for <paramref name="Bars"/> bars of four
/// beats. Drum patterns are sixteen steps, 'x' for a hit ("x...x...x...x..." is four on the floor); an empty
/// pattern leaves that drum out, an empty lead rhythm leaves the melody out. Sections with the same
/// <see cref="Phrase"/> play the same melody, so a chorus that comes back sounds like itself.
/// </summary>
public sealed record TuneSection(string Name, int Bars)
{
    /// <summary>The chord of each bar in turn, as scale degrees from 0 (the root); the list repeats through the section.</summary>
    public int[] Chords { get; init; } = [0, 5, 3, 4];
    /// <summary>Where melody notes may start in a bar (sixteen steps); empty: no melody.</summary>
    public string LeadRhythm { get; init; } = "";
    public string Kick { get; init; } = "";
    public string Snare { get; init; } = "";
    public string Hat { get; init; } = "";
    /// <summary>A fourth, tune-coloured percussion line (toms for a pluck, shakers for a steel drum, ticks otherwise).</summary>
    public string Extra { get; init; } = "";
    public bool Bass { get; init; } = true;
    public bool Pad { get; init; }
    /// <summary>A snare fill into every fourth bar.</summary>
    public bool Fills { get; init; } = true;
    /// <summary>Which melody this section plays; the same number, the same tune.</summary>
    public int Phrase { get; init; }
    /// <summary>Semitones up (a key change for a last chorus) or down.</summary>
    public int Transpose { get; init; }
    /// <summary>Loudness of the whole section (1 is full).</summary>
    public float Level { get; init; } = 1f;
}

/// <summary>
/// A tune for the game's synthesizer: tempo, key, instruments and its sections in playing order. It is written
/// once (and kept on disk, see <see cref="MusicCache"/>) and loops seamlessly back from its last section to its
/// first. A track's tune lives in its track file.
/// </summary>
public sealed record Tune(string Name, int Bpm, int Root, TuneScale Scale, LeadVoice Lead, BassLine Bass)
{
    /// <summary>How late every second sixteenth comes, as a share of a sixteenth.</summary>
    public float Swing { get; init; }
    /// <summary>Seed of the melodies: the same tune is the same every run.</summary>
    public uint Seed { get; init; } = 1;
    /// <summary>The sections in playing order; a section may appear more than once.</summary>
    public IReadOnlyList<TuneSection> Sections { get; init; } = [];

    public int Bars => Sections.Sum(s => s.Bars);

    /// <summary>How long the tune plays before it repeats.</summary>
    public float Seconds => Bars * 4f * 60f / Bpm;

    public override string ToString() => $"tune {Name}";
}
