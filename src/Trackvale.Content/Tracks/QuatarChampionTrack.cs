using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Quatar Champion": a championship circuit at nightfall. Floodlit dark tarmac with chequered kerbs between
/// bannered barriers, grandstands full of fans and glass towers lit floor by floor under a deep blue dusk, fast
/// bends, a chicane, a crest by the towers and a service trench to jump.
/// </summary>
internal static class QuatarChampionTrack
{
    public static readonly TrackPalette Palette = new()
    {
        Asphalt = new(0.17f, 0.17f, 0.19f),
        LaneMarking = new(0.92f, 0.92f, 0.92f),
        EdgeLine = new(0.95f, 0.95f, 0.95f),
        Kerb = new(0.95f, 0.95f, 0.95f),
        KerbAlternate = new(0.62f, 0.05f, 0.2f),
        Kerbs = KerbPattern.Chequered,
        KerbWidth = 4f,
        Verge = new(0.16f, 0.5f, 0.26f),
        Ground = new(0.4f, 0.34f, 0.27f),
        PitWall = new(0.5f, 0.5f, 0.53f),
        Buildings = [new(0.12f, 0.18f, 0.3f), new(0.1f, 0.26f, 0.3f), new(0.24f, 0.18f, 0.14f)],
        Window = new(1f, 0.86f, 0.55f),
        Roof = new(0.5f, 0.04f, 0.18f),
        Foliage = new(0.15f, 0.35f, 0.2f),
        Trunk = new(0.35f, 0.25f, 0.15f),
        Pole = new(0.5f, 0.52f, 0.56f),
        Lamp = new(1f, 0.98f, 0.9f),
        Sign = new(0.5f, 0.04f, 0.18f),
        Warning = new(1f, 0.48f, 0.05f),
        Skyline = new(0.1f, 0.12f, 0.22f),
        Hills = new(0.22f, 0.15f, 0.22f),
    };

    /// <summary>
    /// The laps' patches in ring order, each 3000 long, starting and ending on z = 0 heading along +x; bends keep a
    /// straight lead-in and lead-out so the joins have no kink.
    /// </summary>
    public static readonly RoadPatchDesign[] Designs =
    [
        new("Main Straight", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 31 },
        new("Turn One", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1150, -115), (1850, -115), (2550, 0), (2850, 0), (3000, 0))) { Seed = 32 },
        new("Desert Esses", RoadPatchDesign.Points((0, 0), (150, 0), (400, 0), (1000, 105), (1500, 0), (2000, -105), (2600, 0), (2850, 0), (3000, 0))) { Seed = 33 },
        new("Trench Leap", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 34, Pit = (36, 40) },
        new("Tower Hill", RoadPatchDesign.Points((0, 0), (150, 0), (500, 0), (1200, 70), (1800, 70), (2500, 0), (2850, 0), (3000, 0))) { Seed = 35, Height = RoadPatchDesign.Humps(38f, 1) },
        new("Back Straight", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 36, Height = RoadPatchDesign.Humps(10f, 2) },
        new("Floodlight Chicane", RoadPatchDesign.Points((0, 0), (150, 0), (650, 0), (1150, 45), (1700, -45), (2200, 0), (2850, 0), (3000, 0))) { Seed = 37 },
    ];

    public static TrackTheme Create() => new()
    {
        Name = "Quatar Champion",
        Palette = Palette,
        SkyTop = new(0.03f, 0.04f, 0.14f),
        SkyBottom = new(0.62f, 0.3f, 0.36f),
        FogColor = new(0.2f, 0.13f, 0.24f),
        FogStart = 450f,
        FogEnd = 3000f,
        Ambient = new(0.26f, 0.26f, 0.36f),
        // the floodlights: cool white from high up
        SunColor = new(0.92f, 0.94f, 1f),
        SunIntensity = 0.85f,
        SunDirection = Vector3.Normalize(new Vector3(0.2f, -1f, -0.35f)),
        Music = Tune,
        Designs = Designs,
        PitScenery = ServiceTrenchPit.Instance,
        Roadside = CircuitRoadside.Instance,
        StartStretchSeed = 30,
        Scenery = theme => CircuitScenery.Build(theme, seed: 39),
        PaintLoadingPicture = LoadingPictures.Postcard,
        Postcard = [CircuitScenery.PostcardSkyline, CircuitScenery.PostcardStands],
        Elements = Traffic.Elements(),
    };

    /// <summary>
    /// Race traffic: touring cars in team liveries (maroon, white, black, gold, teal, orange), white medical vans with
    /// a red cross band, a black team transporter with a maroon box and an oncoming orange marshals' pickup with tyres; coins that glow under the floodlights.
    /// </summary>
    public static readonly TrafficSkin Traffic = new()
    {
        CarPaints = [new(0.55f, 0.04f, 0.18f), new(0.93f, 0.93f, 0.93f), new(0.08f, 0.08f, 0.1f), new(0.9f, 0.68f, 0.15f), new(0.05f, 0.55f, 0.6f), new(1f, 0.45f, 0.05f)],
        CarRoofLoad = new(0.95f, 0.95f, 0.95f),
        VanPaint = new(0.95f, 0.95f, 0.95f),
        VanCargo = new(0.9f, 0.15f, 0.12f),
        LorryPaint = new(0.12f, 0.12f, 0.14f),
        LorryCargo = new(0.55f, 0.04f, 0.18f),
        PickupPaint = new(1f, 0.48f, 0.05f),
        PickupCargo = new(0.08f, 0.08f, 0.09f),
        // under the night light the coins glow brighter, to read as the bright gold they are in daylight
        CoinGlow = new(0.64f, 0.54f, 0.16f),
    };

    private static readonly TuneSection ThemeA = new("theme", 8)
    {
        Chords = [0, 5, 3, 4], LeadRhythm = "x...x.x.x..xx.x.", Kick = "x.....x.x.x.....", Snare = Tunes.Backbeat, Hat = Tunes.EighthHats, Pad = true, Phrase = 1,
    };

    private static readonly TuneSection ThemeB = new("fanfare", 8)
    {
        Chords = [3, 4, 0, 0], LeadRhythm = "x.x.x.x.x..xx.x.", Kick = Tunes.FourOnTheFloor, Snare = Tunes.Backbeat, Hat = Tunes.SixteenthHats,
        Pad = true, Phrase = 2,
    };

    /// <summary>
    /// A night-race anthem in harmonic minor: engines on the grid (pad and a driving bass), the lights going out in a
    /// drum build, a brass theme and fanfare, a quiet pit stop, and a final lap a tone higher to the chequered flag;
    /// about a minute and a half before it repeats.
    /// </summary>
    public static readonly Tune Tune = new("Quatar Champion", 148, 62, TuneScale.HarmonicMinor, LeadVoice.Brass, BassLine.Driving)
    {
        Seed = 616,
        Sections =
        [
            new("grid", 8) { Chords = [0, 0, 5, 4], Kick = Tunes.FourOnTheFloor, Hat = Tunes.EighthHats, Pad = true, Level = 0.8f },
            new("lights out", 4) { Chords = [4], Kick = Tunes.EighthHats, Snare = "....x.......x.x.", Hat = Tunes.SixteenthHats, Pad = true },
            ThemeA, ThemeB,
            new("pit stop", 4) { Chords = [5, 4], LeadRhythm = "x.......x...x...", Hat = Tunes.OffbeatHats, Bass = false, Pad = true, Fills = false, Level = 0.75f, Phrase = 3 },
            ThemeA with { Chords = [0, 3, 5, 4] }, ThemeB with { Name = "final lap", Transpose = 2 },
            new("chequered flag", 4) { Chords = [0, 4], LeadRhythm = "x...x...x...x...", Kick = Tunes.FourOnTheFloor, Snare = Tunes.EighthHats, Hat = Tunes.SixteenthHats, Pad = true, Phrase = 4 },
        ],
    };
}
