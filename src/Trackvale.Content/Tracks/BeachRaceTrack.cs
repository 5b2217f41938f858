using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Beach Race": a coast road between the sea and the dunes. Its road is still being laid: until it has
/// patches the track choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class BeachRaceTrack
{
    private static readonly TuneSection Verse = new("verse", 8)
    {
        Chords = [0, 3, 4, 0], LeadRhythm = "x..x..x...x.x...", Kick = "x.....x...x.....", Snare = Tunes.Backbeat, Extra = Tunes.SixteenthHats,
    };

    private static readonly TuneSection Chorus = new("chorus", 8)
    {
        Chords = [3, 4, 0, 5], LeadRhythm = "x.xx..x.x.x..x..", Kick = "x.....x...x.....", Snare = Tunes.Backbeat, Hat = Tunes.OffbeatHats,
        Extra = Tunes.SixteenthHats, Pad = true, Phrase = 1,
    };

    /// <summary>A swung steel-drum calypso over a bouncy bass; over a minute before it repeats.</summary>
    public static readonly Tune Tune = new("Beach Race", 112, 65, TuneScale.Major, LeadVoice.SteelDrum, BassLine.Bouncy)
    {
        Swing = 0.14f,
        Seed = 303,
        Sections =
        [
            new("intro", 4) { Chords = [0, 3, 4, 0], Extra = Tunes.SixteenthHats, Kick = "x.....x...x.....", Level = 0.85f },
            Verse, Chorus, Verse with { Chords = [0, 5, 3, 4] }, Chorus with { Bars = 4 },
        ],
    };

    public static TrackTheme Create() => new()
    {
        Name = "Beach Race",
        SkyTop = new Color(0.2f, 0.6f, 0.95f),
        SkyBottom = new Color(0.75f, 0.92f, 1f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.93f, 0.84f, 0.58f), Skyline = new Color(0.1f, 0.55f, 0.7f), Hills = new Color(0.25f, 0.65f, 0.55f),
            Kerb = Color.White,
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
        Music = Tune,
    };
}
