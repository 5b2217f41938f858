using Trackvale.Engine;

namespace Trackvale.Content.Tests.Race;

/// <summary>Which layers of a race scene touch: traffic, missiles and the car's sensors, and nothing of the road.</summary>
public class RaceLayerTests
{
    public static TheoryData<int, int, bool> Pairs => new()
    {
        { RaceLayers.Traffic, RaceLayers.PlayerSensors, true },
        { RaceLayers.Traffic, RaceLayers.Traffic, true },
        { RaceLayers.Missile, RaceLayers.Traffic, true },
        { RaceLayers.Missile, RaceLayers.MissileSensors, true },
        { RaceLayers.PlayerSensors, RaceLayers.Missile, true },
        { RaceLayers.RaceController, 0, true },
        { RaceLayers.Ground, RaceLayers.Traffic, false },
        { RaceLayers.Ground, RaceLayers.Ground, false },
        { RaceLayers.PlayerSensors, RaceLayers.PlayerSensors, false },
        { RaceLayers.PlayerCar, RaceLayers.Traffic, false },
        { RaceLayers.Hud, RaceLayers.Hud, false },
        { 0, 0, false },
        { RaceLayers.Traffic, 20, false }, // a layer of the race and one it does not use
        { 20, 21, true }, // two it does not use touch, as in a new world
        { 31, 31, true },
    };

    [Theory, MemberData(nameof(Pairs))]
    public void A_race_scene_lets_exactly_its_touching_layers_touch_both_ways(int a, int b, bool touch)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene("Euro City");
        Physics.IgnoreLayerCollision(a, b, touch); // the opposite first: the race's build sets every pair
        host.Runtime.Scenes.Load("Euro City");
        host.StepFrame();

        Assert.Equal(!touch, Physics.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!touch, Physics.GetIgnoreLayerCollision(b, a));
    }
}
