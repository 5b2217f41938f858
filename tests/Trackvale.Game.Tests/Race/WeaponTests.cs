using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Race;

public class WeaponTests
{
    private static List<missile> Missiles() => SceneObject.FindAll<missile>();

    [Fact]
    public void A_missile_starts_20_ahead_and_2_5_up_flies_10000_a_second_along_the_controller_and_is_gone_after_1_5_s()
    {
        using var host = RunFixtures.Race().Launch();
        var race = check.instance!;
        var from = race.Transform.Position;
        race._missiledown();
        var m = Assert.Single(Missiles());
        Assert.True(race.shootm);
        Assert.Equal(from + check.MissileOffset, m.Transform.Position);
        Assert.Equal(race.Transform.Forward, m.m_Direction);
        Assert.Equal(1f, m.m_Direction.X, 3);
        var start = m.Transform.Position;
        for (var f = 0; f < 60; f++) host.StepFrame();
        Assert.Equal(10000f, m.Transform.Position.X - start.X, 1.0);
        host.StepSeconds(0.6f);
        Assert.Empty(Missiles());
        race._missileup();
        Assert.False(race.shootm);
    }

    [Fact]
    public void Two_presses_fire_two_missiles_and_a_press_while_paused_fires_none()
    {
        using var host = RunFixtures.Race().Launch();
        var race = check.instance!;
        race._missiledown();
        race._missileup();
        host.StepSeconds(0.5f);
        race._missiledown();
        Assert.Equal(2, Missiles().Count);
        Assert.Equal(2, host.Runtime.System<RunOutcome>().MissilesFired);

        host.Run().pauseGame();
        host.StepFrames(2);
        race._missileup();
        race._missiledown();
        Assert.False(race.shootm);
        Assert.Equal(2, Missiles().Count);
        race._boosterDown();
        Assert.False(race.boosterIsActive);
    }

    [Fact]
    public void The_key_F_fires_through_the_missile_button()
    {
        using var host = RunFixtures.Race().Launch();
        host.Input.PressKey(Key.F);
        host.StepFrames(2);
        Assert.Single(Missiles());
    }

    [Fact]
    public void A_missile_blows_up_the_traffic_in_its_lane()
    {
        using var host = TrafficFixtures.Race();
        host.Launch();
        var g = host.Generator();
        for (var k = 0; k < g.iObstacleCount; k++)
            foreach (var c in g.elements[k].tPrefabHandle) c.SetActive(false);
        var car = g.elements[0].tPrefabHandle[0];
        var player = SceneObject.Find("Player")!.Transform.Position;
        car.SetActive(true);
        car.Transform.Position = new Vector3(player.X + 300f, 0f, player.Z);
        car.GetRequired<AI_Move>().m_Lane = 0;
        check.instance!._missiledown();
        host.StepFrames(3);
        Assert.False(car.ActiveSelf);
        Assert.Equal(1, host.Runtime.System<RunOutcome>().CarsDestroyed);
        host.StepSeconds(0.3f);
        Assert.Empty(Missiles());
    }

    private static (nos nitro, Button button) Nitro()
    {
        var o = SceneObject.Find("Button_Nitro")!;
        return (o.GetRequired<nos>(), o.GetRequired<Button>());
    }

    [Fact]
    public void Nitro_burns_5_s_with_the_button_locked_then_the_button_and_its_label_come_back()
    {
        using var host = RunFixtures.Race().Launch();
        var (nitro, button) = Nitro();
        var car = host.Car();
        nitro.nosOn();
        Assert.True(car.isNitrousOn);
        Assert.False(button.Interactable);
        Assert.False(nitro.m_nosText!.SceneObject.ActiveSelf);
        host.StepSeconds(4.9f);
        Assert.True(car.isNitrousOn);
        button.Tap(); // refused: the button is locked
        host.StepSeconds(0.2f);
        Assert.False(car.isNitrousOn);
        Assert.True(button.Interactable);
        Assert.True(nitro.m_nosText.SceneObject.ActiveSelf);
        Assert.False(nitro.m_boostText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Nitro_pressed_while_paused_changes_nothing()
    {
        using var host = RunFixtures.Race().Launch();
        host.Run().pauseGame();
        host.StepFrames(2);
        var (nitro, button) = Nitro();
        nitro.nosOn();
        Assert.False(host.Car().isNitrousOn);
        Assert.True(button.Interactable);
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.35f, true)]
    [InlineData(0.15f, true)]
    [InlineData(0.05f, false)]
    public void The_boost_label_shows_in_odd_tenths_of_the_time_left(float left, bool shown)
    {
        using var host = RunFixtures.Race().Launch();
        var (nitro, _) = Nitro();
        nitro.nosOn();
        host.StepFrame();
        nitro.m_BoostTimer = left + host.FrameTime;
        host.StepFrame();
        Assert.Equal(shown, nitro.m_boostText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_key_N_burns_nitro_through_its_button()
    {
        using var host = RunFixtures.Race().Launch();
        host.Input.PressKey(Key.N);
        host.StepFrames(2);
        Assert.True(host.Car().isNitrousOn);
        Assert.False(Nitro().button.Interactable);
    }
}
