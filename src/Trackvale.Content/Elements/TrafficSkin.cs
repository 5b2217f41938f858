using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// How a track dresses its traffic: the same kinds of car with the same behaviours everywhere (family cars and
/// vans in single-lane groups, a lorry alone across a lane, an oncoming pickup that only a missile stops), in the
/// paints and loads of the place. <see cref="Elements"/> makes a track's whole road set from it: the traffic, the
/// fuel cans, kiosks and special coins, and the coins.
/// </summary>
public sealed record TrafficSkin
{
    /// <summary>The family cars' paints, taken in turn.</summary>
    public required Color[] CarPaints { get; init; }
    /// <summary>A load on the family cars' roofs (a surfboard by the sea), or none.</summary>
    public Color? CarRoofLoad { get; init; }
    public Color VanPaint { get; init; } = new(0.92f, 0.92f, 0.9f);
    public Color VanCargo { get; init; } = new(0.95f, 0.95f, 0.93f);
    public Color LorryPaint { get; init; } = new(0.95f, 0.72f, 0.1f);
    public Color LorryCargo { get; init; } = new(0.3f, 0.45f, 0.7f);
    public Color PickupPaint { get; init; } = new(0.15f, 0.35f, 0.8f);
    public Color PickupCargo { get; init; } = new(0.55f, 0.4f, 0.25f);

    /// <summary>
    /// The light coins give of themselves, on top of the track's light: enough on a night track that they read as
    /// bright gold as they do in daylight (see <see cref="Pickups.CoinGlow"/>).
    /// </summary>
    public Color CoinGlow { get; init; } = Pickups.CoinGlow;

    /// <summary>Coins: enough that one is only taken again for the road once the car has passed it (a patch holds at most 40, and seven are ahead).</summary>
    public const int CoinFrequency = 280;

    /// <summary>The road set of a track in this dress; each call makes fresh templates.</summary>
    public TrackElements Elements()
    {
        var explosion = TrafficEffects.Explosion();
        return new TrackElements(
            [
                TrafficCars.Driving(TrafficCars.Hatchback, CarPaints, ElementType.SingleLaneObstacle, 4, explosion, roof: CarRoofLoad),
                TrafficCars.Driving(TrafficCars.Van, [VanPaint], ElementType.SingleLaneObstacle, 2, explosion, cargo: VanCargo),
                TrafficCars.Driving(TrafficCars.Lorry, [LorryPaint], ElementType.MultiLaneObstacle, 2, explosion, cargo: LorryCargo),
                TrafficCars.Sensing(TrafficCars.Pickup, PickupPaint, ElementType.MultiLaneObstacle, 1, explosion, cargo: PickupCargo),
            ],
            [Pickups.FuelCan(3), Pickups.Kiosk(3), Pickups.SpecialCoin(3)],
            Pickups.Coin(CoinFrequency, CoinGlow),
            explosion);
    }
}
