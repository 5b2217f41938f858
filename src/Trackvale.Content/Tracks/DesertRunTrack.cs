using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Desert Run": a hot afternoon in the desert, the far mesas swimming in the heat haze. The road runs between
/// dunes, cacti and telegraph poles, winds through canyons of banded red rock, climbs a mesa's foot and leaps a
/// ravine.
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

    public static readonly TrackPalette Palette = new()
    {
        Asphalt = new(0.28f, 0.25f, 0.23f),
        LaneMarking = new(0.95f, 0.9f, 0.75f),
        EdgeLine = new(0.95f, 0.78f, 0.2f),
        Kerb = new(0.8f, 0.72f, 0.6f),
        KerbAlternate = new(0.62f, 0.35f, 0.22f),
        Verge = new(0.78f, 0.6f, 0.4f),
        Ground = new(0.88f, 0.64f, 0.38f),
        // the rock of the canyon walls and the ravine
        PitWall = new(0.7f, 0.33f, 0.2f),
        Buildings = [new(0.8f, 0.6f, 0.42f)],
        Window = new(0.3f, 0.25f, 0.2f),
        Roof = new(0.55f, 0.35f, 0.22f),
        Foliage = new(0.3f, 0.5f, 0.25f),
        Trunk = new(0.42f, 0.3f, 0.2f),
        Pole = new(0.4f, 0.32f, 0.25f),
        Lamp = new(1f, 0.9f, 0.65f),
        Sign = new(0.55f, 0.3f, 0.15f),
        Warning = new(0.98f, 0.75f, 0.1f),
        // the mesas and the light bands of the canyon walls
        Skyline = new(0.68f, 0.36f, 0.22f),
        Hills = new(0.92f, 0.7f, 0.45f),
    };

    /// <summary>
    /// The patches in ring order, each 3000 long from z = 0 to z = 0: a long straight, canyon bends both ways and a
    /// canyon S, a climb over a mesa's foot, rolling dunes, and the ravine to jump.
    /// </summary>
    public static readonly RoadPatchDesign[] Designs =
    [
        new("Long Straight", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 41 },
        new("Canyon Left", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1200, 90), (1800, 90), (2550, 0), (2850, 0), (3000, 0))) { Seed = 42 },
        new("Mesa Climb", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 43, Height = RoadPatchDesign.Humps(55f, 1) },
        new("Ravine Jump", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 44, Pit = (42, 46) },
        new("Canyon S", RoadPatchDesign.Points((0, 0), (150, 0), (400, 0), (1000, -100), (1500, 0), (2000, 100), (2600, 0), (2850, 0), (3000, 0))) { Seed = 45 },
        new("Dune Rollers", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 46, Height = RoadPatchDesign.Humps(16f, 2) },
        new("Canyon Right", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1200, -85), (1800, -85), (2550, 0), (2850, 0), (3000, 0))) { Seed = 47, Height = RoadPatchDesign.Humps(15f, 1) },
    ];

    /// <summary>Desert traffic in dusty paint: sand, rust, olive and faded red cars with roof boxes, tan vans, a tanker-orange lorry, a ranger's green pickup.</summary>
    public static readonly TrafficSkin Traffic = new()
    {
        CarPaints = [new(0.82f, 0.7f, 0.5f), new(0.6f, 0.3f, 0.18f), new(0.45f, 0.48f, 0.3f), new(0.72f, 0.25f, 0.2f), new(0.35f, 0.32f, 0.3f)],
        CarRoofLoad = new(0.3f, 0.28f, 0.26f),
        VanPaint = new(0.78f, 0.68f, 0.52f),
        VanCargo = new(0.7f, 0.6f, 0.45f),
        LorryPaint = new(0.9f, 0.45f, 0.12f),
        LorryCargo = new(0.85f, 0.85f, 0.82f),
        PickupPaint = new(0.25f, 0.4f, 0.25f),
        PickupCargo = new(0.5f, 0.38f, 0.25f),
    };

    public static TrackTheme Create() => new()
    {
        Name = "Desert Run",
        Palette = Palette,
        SkyTop = new(0.42f, 0.58f, 0.82f),
        SkyBottom = new(0.98f, 0.86f, 0.66f),
        // heat haze: a warm, pale fog that starts close
        FogColor = new(0.98f, 0.84f, 0.62f),
        FogStart = 350f,
        FogEnd = 3000f,
        Ambient = new(0.55f, 0.48f, 0.42f),
        SunColor = new(1f, 0.92f, 0.75f),
        SunIntensity = 1.15f,
        SunDirection = Vector3.Normalize(new Vector3(0.2f, -1f, 0.5f)),
        Music = Tune,
        Designs = Designs,
        Roadside = DesertRoadside.Instance,
        PitScenery = RavinePit.Instance,
        StartStretchSeed = 40,
        Scenery = theme => FarScenery.Build(theme, seed: 9, FarLandscapes.Dunes, FarLandscapes.Mesas),
        PaintLoadingPicture = LoadingPictures.Postcard,
        Postcard = [PostcardLayers.Mesas, PostcardLayers.Haze, PostcardLayers.Cacti],
        Elements = Traffic.Elements(),
    };
}
