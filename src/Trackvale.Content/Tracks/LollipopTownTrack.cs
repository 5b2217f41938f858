using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Lollipop Town": a sweet-shop town under a pastel sky. Lilac roads with candy-striped kerbs wind between
/// cottages iced like cakes, cupcake houses and lollipop trees, over gumdrop hills, and jump a chocolate river.
/// </summary>
internal static class LollipopTownTrack
{
    public static readonly TrackPalette Palette = new()
    {
        Asphalt = new(0.42f, 0.36f, 0.5f),
        LaneMarking = new(1f, 0.97f, 0.98f),
        EdgeLine = new(1f, 0.5f, 0.75f),
        Kerb = new(1f, 0.97f, 0.98f),
        KerbAlternate = new(0.95f, 0.22f, 0.45f),
        Kerbs = KerbPattern.ShortStripes,
        KerbWidth = 2.5f,
        Verge = new(0.92f, 0.76f, 0.56f),
        Ground = new(0.55f, 0.88f, 0.64f),
        PitWall = new(0.36f, 0.2f, 0.12f),
        Buildings =
        [
            new(1f, 0.72f, 0.82f), new(0.68f, 0.94f, 0.82f), new(1f, 0.94f, 0.62f), new(0.82f, 0.72f, 1f),
            new(1f, 0.8f, 0.62f), new(0.68f, 0.86f, 1f), new(1f, 0.6f, 0.68f),
        ],
        Window = new(0.55f, 0.8f, 1f),
        Roof = new(0.95f, 0.35f, 0.6f),
        Foliage = new(0.95f, 0.15f, 0.3f),
        Trunk = new(1f, 0.98f, 0.96f),
        Pole = new(0.95f, 0.3f, 0.55f),
        Lamp = new(1f, 0.95f, 0.78f),
        Sign = new(0.55f, 0.35f, 0.9f),
        Warning = new(0.45f, 0.25f, 0.13f),
        Skyline = new(1f, 0.72f, 0.85f),
        Hills = new(0.85f, 0.76f, 1f),
    };

    /// <summary>
    /// The patches in ring order, each 3000 long, starting and ending on z = 0 heading along +x; bends keep a
    /// straight lead-in and lead-out so the joins have no kink.
    /// </summary>
    public static readonly RoadPatchDesign[] Designs =
    [
        new("Sugar Street", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 21, Height = RoadPatchDesign.Humps(12f, 1) },
        new("Candy Cane Curve", RoadPatchDesign.Points((0, 0), (150, 0), (500, 0), (1100, 100), (1900, 100), (2500, 0), (2850, 0), (3000, 0))) { Seed = 22 },
        new("Gumdrop Hills", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 23, Height = RoadPatchDesign.Humps(30f, 3) },
        new("Chocolate River", RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0))) { Seed = 24, Pit = (44, 48) },
        new("Toffee Twist", RoadPatchDesign.Points((0, 0), (150, 0), (400, 0), (950, -105), (1500, 0), (2050, 105), (2600, 0), (2850, 0), (3000, 0))) { Seed = 25 },
        new("Marshmallow Rise", RoadPatchDesign.Points((0, 0), (150, 0), (450, 0), (1200, -90), (1800, -90), (2550, 0), (2850, 0), (3000, 0))) { Seed = 26, Height = RoadPatchDesign.Humps(40f, 1) },
        new("Lollipop Lane", RoadPatchDesign.Points((0, 0), (150, 0), (500, 0), (1150, 35), (1800, -35), (2400, 25), (2700, 0), (2850, 0), (3000, 0))) { Seed = 27, Height = RoadPatchDesign.Humps(15f, 2) },
    ];

    public static TrackTheme Create() => new()
    {
        Name = "Lollipop Town",
        Palette = Palette,
        SkyTop = new(0.62f, 0.7f, 1f),
        SkyBottom = new(1f, 0.84f, 0.93f),
        FogColor = new(1f, 0.86f, 0.94f),
        FogStart = 550f,
        FogEnd = 3200f,
        Ambient = new(0.6f, 0.55f, 0.62f),
        SunColor = new(1f, 0.95f, 0.93f),
        SunIntensity = 0.9f,
        Music = Tune,
        Designs = Designs,
        PitScenery = ChocolateRiverPit.Instance,
        Roadside = CandyRoadside.Instance,
        StartStretchSeed = 20,
        Scenery = theme => CandyScenery.Build(theme, seed: 29),
        PaintLoadingPicture = LoadingPictures.Postcard,
        Postcard = [CandyScenery.PostcardHills, CandyScenery.PostcardLollipops],
        Elements = Traffic.Elements(),
    };

    /// <summary>
    /// Sweet-shop traffic: bubblegum cars in strawberry, mint, lemon, lavender, sky blue and peach, pink ice-cream
    /// vans with cream boxes, a chocolate lorry with a strawberry load and an oncoming mint pickup full of gumdrops.
    /// </summary>
    public static readonly TrafficSkin Traffic = new()
    {
        CarPaints = [new(1f, 0.45f, 0.62f), new(0.45f, 0.88f, 0.7f), new(1f, 0.88f, 0.35f), new(0.7f, 0.55f, 0.95f), new(0.45f, 0.72f, 1f), new(1f, 0.66f, 0.45f)],
        VanPaint = new(1f, 0.7f, 0.82f),
        VanCargo = new(1f, 0.96f, 0.88f),
        LorryPaint = new(0.42f, 0.24f, 0.14f),
        LorryCargo = new(1f, 0.5f, 0.65f),
        PickupPaint = new(0.4f, 0.85f, 0.7f),
        PickupCargo = new(0.95f, 0.3f, 0.5f),
    };

    private static readonly TuneSection MusicBox = new("music box", 4)
    {
        Chords = [0, 4, 5, 3], LeadRhythm = "x...x...x.x.x...", Hat = Tunes.EighthHats, Bass = false, Pad = true, Fills = false, Level = 0.75f,
    };

    private static readonly TuneSection Verse = new("verse", 8)
    {
        Chords = [0, 3, 4, 0], LeadRhythm = "x.x.x...x.x.xx..", Kick = "x.......x.x.....", Snare = Tunes.Backbeat, Hat = Tunes.EighthHats, Phrase = 1,
    };

    private static readonly TuneSection Chorus = new("chorus", 8)
    {
        Chords = [3, 4, 0, 5], LeadRhythm = "x.xxx.x.x.xxx.x.", Kick = Tunes.FourOnTheFloor, Snare = Tunes.Backbeat, Hat = Tunes.EighthHats,
        Extra = Tunes.OffbeatHats, Pad = true, Phrase = 2,
    };

    /// <summary>
    /// A skipping major-key tune of bells over a bouncy bass: a music-box opening, verses, a chorus, a sugar-rush
    /// run of quavers, a hushed break and the chorus a tone higher; about a minute and a half before it repeats.
    /// </summary>
    public static readonly Tune Tune = new("Lollipop Town", 136, 72, TuneScale.Major, LeadVoice.Bell, BassLine.Bouncy)
    {
        Seed = 515,
        Swing = 0.08f,
        Sections =
        [
            MusicBox, Verse, Chorus, Verse with { Chords = [0, 5, 3, 4] },
            new("sugar rush", 8)
            {
                Chords = [5, 3, 0, 4], LeadRhythm = "x.x.x.x.x.x.x.x.", Kick = Tunes.FourOnTheFloor, Snare = "....x..x....x...", Hat = Tunes.SixteenthHats, Phrase = 3,
            },
            new("hush", 4) { Chords = [3, 4], LeadRhythm = "x.......x.......", Bass = false, Pad = true, Fills = false, Level = 0.7f, Phrase = 4 },
            Chorus with { Transpose = 2 }, MusicBox with { Name = "close" },
        ],
    };
}
