using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Lollipop Town": a candy town under a pastel sky. Its road is still being laid: until it has patches the
/// track choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class LollipopTownTrack
{
    private static readonly TuneSection Verse = new("verse", 8)
    {
        Chords = [0, 3, 4, 0], LeadRhythm = "x.x.x...x.x.xx..", Kick = "x.......x.x.....", Snare = Tunes.Backbeat, Hat = Tunes.EighthHats,
    };

    private static readonly TuneSection Chorus = new("chorus", 8)
    {
        Chords = [3, 4, 0, 5], LeadRhythm = "x.xxx.x.x.xxx.x.", Kick = Tunes.FourOnTheFloor, Snare = Tunes.Backbeat, Hat = Tunes.EighthHats,
        Pad = true, Phrase = 1,
    };

    /// <summary>A bouncy major-key tune of bells; a little over a minute before it repeats.</summary>
    public static readonly Tune Tune = new("Lollipop Town", 140, 72, TuneScale.Major, LeadVoice.Bell, BassLine.Bouncy)
    {
        Seed = 505,
        Sections =
        [
            new("intro", 4) { Chords = [0, 3, 4, 0], Hat = Tunes.EighthHats, Pad = true, Level = 0.85f },
            Verse, Chorus, Verse with { Chords = [0, 5, 3, 4] }, Chorus with { Transpose = 2 },
        ],
    };

    public static TrackTheme Create() => new()
    {
        Name = "Lollipop Town",
        SkyTop = new Color(0.75f, 0.55f, 0.95f),
        SkyBottom = new Color(1f, 0.82f, 0.92f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.55f, 0.9f, 0.6f), Skyline = new Color(0.95f, 0.45f, 0.7f), Hills = new Color(0.6f, 0.8f, 1f),
            Kerb = new Color(1f, 0.6f, 0.85f), Asphalt = new Color(0.38f, 0.3f, 0.42f),
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
        Music = Tune,
    };
}
