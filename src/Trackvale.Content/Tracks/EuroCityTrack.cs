using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// "Euro City": a European city on a summer day. Boulevards between rows of town houses and office
/// blocks in plaster colours, bends both ways, an S-bend, hilly old-town streets and a canal cut to jump.
/// </summary>
internal static class EuroCityTrack
{
    public static readonly TrackPalette Palette = new()
    {
        Asphalt = new(0.24f, 0.24f, 0.26f),
        Verge = new(0.68f, 0.65f, 0.6f),
        Ground = new(0.42f, 0.55f, 0.32f),
        Kerb = new(0.88f, 0.88f, 0.86f),
        KerbAlternate = new(0.7f, 0.12f, 0.12f),
        Buildings =
        [
            new(0.91f, 0.84f, 0.7f), new(0.85f, 0.62f, 0.48f), new(0.72f, 0.74f, 0.78f), new(0.95f, 0.9f, 0.82f),
            new(0.62f, 0.42f, 0.36f), new(0.8f, 0.78f, 0.55f), new(0.55f, 0.6f, 0.68f), new(0.88f, 0.7f, 0.66f),
        ],
        Window = new(0.32f, 0.45f, 0.6f),
        Roof = new(0.55f, 0.27f, 0.2f),
        Foliage = new(0.22f, 0.48f, 0.2f),
        Trunk = new(0.38f, 0.26f, 0.15f),
        Pole = new(0.2f, 0.22f, 0.24f),
        Lamp = new(1f, 0.93f, 0.7f),
        Sign = new(0.1f, 0.32f, 0.7f),
        Warning = new(0.95f, 0.7f, 0.08f),
        PitWall = new(0.3f, 0.27f, 0.25f),
        Skyline = new(0.55f, 0.6f, 0.7f),
        Hills = new(0.45f, 0.58f, 0.5f),
    };

    /// <summary>
    /// The patches in ring order. Every patch is 3000 long and starts and ends on z = 0 heading along +x;
    /// bends keep a short straight lead-in and lead-out so the joins have no kink.
    /// </summary>
    public static readonly RoadPatchDesign[] Designs =
    [
        new("Boulevard", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 11 },
        new("Left Bend", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1200, 95), (1800, 95), (2550, 0), (2850, 0), (3000, 0))) { Seed = 12 },
        new("Hill Street", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 13, Height = RoadPatchDesign.Humps(45f, 1) },
        new("S-Bend", RoadPatchDesign.Points((0, 0), (150, 0), (400, 0), (1000, 110), (1500, 0), (2000, -110), (2600, 0), (2850, 0), (3000, 0))) { Seed = 14 },
        new("Canal Jump", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 15, Pit = (40, 44) },
        new("Right Bend", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1200, -95), (1800, -95), (2550, 0), (2850, 0), (3000, 0))) { Seed = 16 },
        new("Old Town", RoadPatchDesign.Points((0, 0), (150, 0), (500, 0), (1200, 60), (1800, -60), (2500, 0), (2850, 0), (3000, 0))) { Seed = 17, Height = RoadPatchDesign.Humps(22f, 2) },
    ];

    private static readonly TuneSection Intro = new("intro", 4)
    {
        Chords = [0, 5, 2, 6], Kick = Tunes.FourOnTheFloor, Hat = Tunes.OffbeatHats, Pad = true, Bass = false, Level = 0.85f,
    };

    private static readonly TuneSection Verse = new("verse", 8)
    {
        Chords = [0, 5, 2, 6], LeadRhythm = "x.xx.x.xx.x.x.x.", Kick = Tunes.FourOnTheFloor, Snare = Tunes.Backbeat,
        Hat = Tunes.OffbeatHats, Extra = Tunes.EighthHats, Pad = true,
    };

    private static readonly TuneSection Chorus = new("chorus", 8)
    {
        Chords = [5, 3, 0, 4], LeadRhythm = "x..x..x.x.x.x...", Kick = Tunes.FourOnTheFloor, Snare = Tunes.Backbeat,
        Hat = Tunes.SixteenthHats, Extra = Tunes.EighthHats, Pad = true, Phrase = 1,
    };

    /// <summary>
    /// A driving minor-key dance tune: super-saw lead over an offbeat bass, verses and a chorus that comes back a
    /// tone higher at the end, a quiet break in the middle; nearly two minutes before it repeats.
    /// </summary>
    public static readonly Tune Tune = new("Euro City", 128, 57, TuneScale.Minor, LeadVoice.SuperSaw, BassLine.Offbeat)
    {
        Seed = 202,
        Sections =
        [
            Intro, Verse, Verse, Chorus,
            new("break", 4) { Chords = [5, 3], Pad = true, Hat = Tunes.OffbeatHats, Fills = false, Level = 0.8f },
            Chorus, Verse with { Chords = [0, 6, 5, 4] }, Chorus with { Transpose = 2 }, Intro with { Name = "outro" },
        ],
    };

    public static TrackTheme Create() => new()
    {
        Name = "Euro City",
        Palette = Palette,
        SkyTop = new(0.3f, 0.52f, 0.86f),
        SkyBottom = new(0.78f, 0.86f, 0.95f),
        FogColor = new(0.78f, 0.84f, 0.92f),
        FogStart = 700f,
        FogEnd = 3800f,
        Ambient = new(0.48f, 0.48f, 0.52f),
        SunColor = new(1f, 0.96f, 0.88f),
        Music = Tune,
        Designs = Designs,
        Roadside = CityRoadside.Instance,
        StartStretchSeed = 10,
        Scenery = theme => FarScenery.Build(theme, seed: 5),
        PaintLoadingPicture = LoadingPictures.Postcard,
        Elements = Traffic.Elements(),
    };

    /// <summary>
    /// City traffic: taxis and family cars in yellow, silver, navy, green and black, white vans, a yellow lorry
    /// with a blue box and an oncoming blue pickup.
    /// </summary>
    public static readonly TrafficSkin Traffic = new()
    {
        CarPaints = [new(0.95f, 0.78f, 0.12f), new(0.72f, 0.74f, 0.77f), new(0.14f, 0.2f, 0.42f), new(0.2f, 0.4f, 0.28f), new(0.1f, 0.1f, 0.12f)],
    };
}
