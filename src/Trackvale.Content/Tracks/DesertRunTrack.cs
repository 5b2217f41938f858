using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Desert Run": a canyon road through dunes and mesas. Its road is still being laid: until it has patches the
/// track choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class DesertRunTrack
{
    private static readonly TuneSection Verse = new("verse", 8)
    {
        Chords = [0, 1, 6, 0], LeadRhythm = "x.xx..x.x.xxx...", Kick = "x.....x...x.....", Snare = "...x....x..x.x..", Extra = "..x...x...x...x.",
    };

    /// <summary>A slow phrygian tune of plucked strings over a drone and toms; seventy seconds before it repeats.</summary>
    public static readonly Tune Tune = new("Desert Run", 96, 52, TuneScale.PhrygianDominant, LeadVoice.Pluck, BassLine.Drone)
    {
        Swing = 0.06f,
        Seed = 404,
        Sections =
        [
            new("intro", 4) { Chords = [0, 1, 0, 6], Extra = "..x...x...x...x.", Fills = false, Level = 0.8f },
            Verse,
            new("dance", 8) { Chords = [0, 6, 5, 1], LeadRhythm = "x.x.xx.xx.x.x.x.", Kick = "x..x..x...x.....", Snare = "....x.......x...", Extra = "x.x.x.x.x.x.x.x.", Phrase = 1 },
            Verse with { Chords = [0, 1, 3, 0] }, 
        ],
    };

    public static TrackTheme Create() => new()
    {
        Name = "Desert Run",
        SkyTop = new Color(0.85f, 0.55f, 0.3f),
        SkyBottom = new Color(1f, 0.85f, 0.6f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.86f, 0.62f, 0.34f), Skyline = new Color(0.7f, 0.42f, 0.25f), Hills = new Color(0.78f, 0.52f, 0.3f),
            Asphalt = new Color(0.3f, 0.27f, 0.25f),
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
        Music = Tune,
    };
}
