using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Beach Race": a coast road on a bright summer day, the sea on one side out to the horizon and the beach
/// beside it with huts, sunshades, palms and piers; white houses and dunes on the other side; a headland to
/// climb, bends round the bay and the harbour, and a bridge over an inlet with a gap to jump.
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

    public static readonly TrackPalette Palette = new()
    {
        Asphalt = new(0.3f, 0.3f, 0.32f),
        LaneMarking = new(0.97f, 0.97f, 0.95f),
        EdgeLine = new(0.97f, 0.97f, 0.95f),
        Kerb = new(0.97f, 0.97f, 0.95f),
        KerbAlternate = new(0.15f, 0.55f, 0.75f),
        Verge = new(0.78f, 0.76f, 0.72f),
        Ground = new(0.86f, 0.7f, 0.44f),
        PitWall = new(0.86f, 0.86f, 0.84f),
        // beach huts and sunshades: coral, turquoise, sunflower, lilac, mint, white
        Buildings = [new(0.95f, 0.45f, 0.4f), new(0.2f, 0.72f, 0.75f), new(0.98f, 0.8f, 0.25f), new(0.7f, 0.55f, 0.85f), new(0.55f, 0.88f, 0.65f), new(0.97f, 0.97f, 0.95f)],
        Window = new(0.2f, 0.45f, 0.75f),
        Roof = new(0.2f, 0.5f, 0.75f),
        Foliage = new(0.2f, 0.55f, 0.22f),
        Trunk = new(0.55f, 0.4f, 0.25f),
        Pole = new(0.85f, 0.85f, 0.82f),
        Lamp = new(1f, 0.95f, 0.75f),
        Sign = new(0.1f, 0.5f, 0.7f),
        Warning = new(0.98f, 0.55f, 0.1f),
        Skyline = new(0.75f, 0.8f, 0.85f),
        Hills = new(0.18f, 0.45f, 0.3f),
    };

    /// <summary>
    /// The patches in ring order, each 3000 long from z = 0 to z = 0: the seafront, a bay that bends away from the
    /// sea and back, a headland climb, the bridge with its gap, bends round the harbour, dune humps.
    /// </summary>
    public static readonly RoadPatchDesign[] Designs =
    [
        new("Seafront", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 31 },
        new("Bay Curve", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1200, 100), (1800, 100), (2550, 0), (2850, 0), (3000, 0))) { Seed = 32 },
        new("Headland Climb", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 33, Height = RoadPatchDesign.Humps(60f, 1) },
        new("Bridge Jump", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 34, Pit = (38, 42) },
        new("Harbour Bends", RoadPatchDesign.Points((0, 0), (150, 0), (400, 0), (1000, -90), (1500, 0), (2000, 90), (2600, 0), (2850, 0), (3000, 0))) { Seed = 35 },
        new("Dune Humps", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 36, Height = RoadPatchDesign.Humps(18f, 3) },
        new("Lighthouse Bend", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1200, -80), (1800, -80), (2550, 0), (2850, 0), (3000, 0))) { Seed = 37, Height = RoadPatchDesign.Humps(25f, 1) },
    ];

    /// <summary>Holiday traffic: beach buggies and cars in bright paint with surfboards on the roof, ice-cream vans, a surf-shop lorry, a lifeguard pickup.</summary>
    public static readonly TrafficSkin Traffic = new()
    {
        CarPaints = [new(0.98f, 0.5f, 0.2f), new(0.2f, 0.75f, 0.8f), new(0.98f, 0.85f, 0.3f), new(0.95f, 0.4f, 0.6f), new(0.97f, 0.97f, 0.95f)],
        CarRoofLoad = new(0.98f, 0.98f, 0.9f),
        VanPaint = new(0.98f, 0.75f, 0.85f),
        VanCargo = new(0.98f, 0.95f, 0.85f),
        LorryPaint = new(0.2f, 0.6f, 0.85f),
        LorryCargo = new(0.98f, 0.9f, 0.4f),
        PickupPaint = new(0.9f, 0.15f, 0.15f),
        PickupCargo = new(0.98f, 0.8f, 0.2f),
    };

    /// <summary>
    /// The far scenery's layers, made once: the scenery's mesh is made once per set of layers and shared by every later
    /// build, which finds it by these very layers (layers made anew for each build would make the mesh anew each time).
    /// </summary>
    private static readonly FarLayer[] SceneryLayers =
    [
        FarScenery.OnSide(BeachRoadside.SeaSide, FarLandscapes.Sea), FarScenery.OnSide(BeachRoadside.SeaSide, FarLandscapes.Islands),
        FarScenery.OnSide(-BeachRoadside.SeaSide, FarLandscapes.Headlands),
    ];

    public static TrackTheme Create() => new()
    {
        Name = "Beach Race",
        Palette = Palette,
        SkyTop = new(0.12f, 0.48f, 0.92f),
        SkyBottom = new(0.72f, 0.9f, 1f),
        FogColor = new(0.74f, 0.88f, 0.97f),
        FogStart = 900f,
        FogEnd = 4200f,
        Ambient = new(0.45f, 0.45f, 0.5f),
        SunColor = new(1f, 0.97f, 0.9f),
        SunIntensity = 0.9f,
        Music = Tune,
        Designs = Designs,
        Roadside = BeachRoadside.Instance,
        PitScenery = BridgePit.Instance,
        StartStretchSeed = 30,
        Scenery = theme => FarScenery.Build(theme, seed: 7, SceneryLayers),
        PaintLoadingPicture = LoadingPictures.Postcard,
        Postcard = [PostcardLayers.HeadlandsOnTheRight, PostcardLayers.SeaOnTheLeft, PostcardLayers.Huts, PostcardLayers.Palms],
        Elements = Traffic.Elements(),
    };
}
