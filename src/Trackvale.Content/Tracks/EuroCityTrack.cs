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
        Music = MusicTheme.EuroCity,
        Designs = Designs,
        Roadside = CityRoadside.Instance,
        StartStretchSeed = 10,
        Scenery = theme => FarScenery.Build(theme, seed: 5),
        PaintLoadingPicture = LoadingPictures.Postcard,
        Elements = Elements(),
    };

    /// <summary>Coins: enough that one is only taken again for the road once the car has passed it (a patch holds at most 40, and seven are ahead).</summary>
    public const int CoinFrequency = 280;

    /// <summary>
    /// City traffic: taxis and saloons in the city's colours and white vans in single-lane groups, a yellow
    /// lorry alone across a lane, and an oncoming blue pickup that only a missile stops; fuel cans, kiosks
    /// and special coins.
    /// </summary>
    /// <summary>Family cars and taxis in city colours: yellow, silver, navy, green and black.</summary>
    private static readonly Color[] CarPaints =
        [new(0.95f, 0.78f, 0.12f), new(0.72f, 0.74f, 0.77f), new(0.14f, 0.2f, 0.42f), new(0.2f, 0.4f, 0.28f), new(0.1f, 0.1f, 0.12f)];

    private static TrackElements Elements()
    {
        var explosion = TrafficEffects.Explosion();
        return new TrackElements(
            [
                TrafficCars.Driving(TrafficCars.Hatchback, CarPaints,
                    ElementType.SingleLaneObstacle, 4, explosion),
                TrafficCars.Driving(TrafficCars.Van, [new Color(0.92f, 0.92f, 0.9f)], ElementType.SingleLaneObstacle, 2, explosion, cargo: new Color(0.95f, 0.95f, 0.93f)),
                TrafficCars.Driving(TrafficCars.Lorry, [new Color(0.95f, 0.72f, 0.1f)], ElementType.MultiLaneObstacle, 2, explosion, cargo: new Color(0.3f, 0.45f, 0.7f)),
                TrafficCars.Sensing(TrafficCars.Pickup, new Color(0.15f, 0.35f, 0.8f), ElementType.MultiLaneObstacle, 1, explosion, cargo: new Color(0.55f, 0.4f, 0.25f)),
            ],
            [Pickups.FuelCan(3), Pickups.Kiosk(3), Pickups.SpecialCoin(3)],
            Pickups.Coin(CoinFrequency),
            explosion);
    }
}
