using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Quatar Champion": a racing circuit at dusk. Its road is still being laid: until it has patches the track
/// choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class QuatarChampionTrack
{
    private static readonly TuneSection Verse = new("verse", 8)
    {
        Chords = [0, 5, 3, 4], LeadRhythm = "x...x.x.x..xx.x.", Kick = "x.....x.x.x.....", Snare = Tunes.Backbeat, Hat = Tunes.EighthHats, Pad = true,
    };

    private static readonly TuneSection Chorus = new("chorus", 8)
    {
        Chords = [3, 4, 0, 0], LeadRhythm = "x.x.x.x.x..xx.x.", Kick = Tunes.FourOnTheFloor, Snare = Tunes.Backbeat, Hat = Tunes.SixteenthHats,
        Pad = true, Phrase = 1,
    };

    /// <summary>A fast harmonic-minor brass fanfare over a driving bass; a little over a minute before it repeats.</summary>
    public static readonly Tune Tune = new("Quatar Champion", 150, 62, TuneScale.HarmonicMinor, LeadVoice.Brass, BassLine.Driving)
    {
        Seed = 606,
        Sections =
        [
            new("intro", 4) { Chords = [0, 5, 3, 4], Kick = Tunes.FourOnTheFloor, Hat = Tunes.EighthHats, Pad = true, Level = 0.85f },
            Verse, Chorus, new("break", 4) { Chords = [3, 4], Pad = true, Fills = false, Level = 0.8f }, Verse, Chorus with { Transpose = 1 },
        ],
    };

    public static TrackTheme Create() => new()
    {
        Name = "Quatar Champion",
        SkyTop = new Color(0.05f, 0.07f, 0.2f),
        SkyBottom = new Color(0.45f, 0.3f, 0.45f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.6f, 0.5f, 0.35f), Skyline = new Color(0.12f, 0.12f, 0.22f), Hills = new Color(0.3f, 0.25f, 0.3f),
            Kerb = new Color(0.9f, 0.1f, 0.2f),
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
        Music = Tune,
    };
}
