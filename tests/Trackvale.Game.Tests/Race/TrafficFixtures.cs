using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Race;

/// <summary>Straight roads with a small set of elements: one single-lane car, one multi-lane car, one power-up and coins.</summary>
internal static class TrafficFixtures
{
    public static readonly Template Explosion = TrafficEffects.Explosion();

    public static TrackElements Elements(int carFrequency = 1, int coinFrequency = 40) => new(
        [
            TrafficCars.Driving(TrafficCars.Hatchback, [Color.White], ElementType.SingleLaneObstacle, carFrequency, Explosion),
            TrafficCars.Driving(TrafficCars.Lorry, [Color.White], ElementType.MultiLaneObstacle, carFrequency, Explosion),
        ],
        [Pickups.FuelCan(2)],
        Pickups.Coin(coinFrequency),
        Explosion);

    /// <summary>The patch ring alone (no car) on four straight patches, with the elements, started.</summary>
    public static HeadlessHost Ring(TrackElements? elements = null)
    {
        return TrackFixtures.RingHost(StraightRoad.Track("Traffic ring", StraightRoad.Bare, elements ?? Elements()));
    }

    public static readonly TrackTheme StraightWithTraffic = StraightRoad.Track("Test Traffic", StraightRoad.Solid.Patches, Elements(carFrequency: 3));

    /// <summary>The race scene on the straight road with traffic, started, not launched.</summary>
    public static HeadlessHost Race()
    {
        var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(StraightWithTraffic)));
        host.LoadScene("race");
        host.StepFrame();
        return host;
    }

    public static ElementsGeneratorCS Generator(this HeadlessHost _) => SceneObject.Find("Player")!.GetRequired<ElementsGeneratorCS>();

    /// <summary>Instances of kind <paramref name="kind"/> standing on the road (not waiting in the pool).</summary>
    public static int Placed(this ElementsGeneratorCS g, int kind) =>
        g.elements[kind].tPrefabHandle.Count(h => h.ActiveSelf && h.Transform.Position.X > ElementsGeneratorCS.PoolPosition.X + 1f);
}
