using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Input;

namespace Trackvale.Tests.Run;

/// <summary>Euro City driven through the desktop mapping, as a person at the keyboard drives it.</summary>
internal sealed class KeyboardRace : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly DesktopInputMapper Mapper = new();

    public KeyboardRace(int width, int height)
    {
        Host = new HeadlessHost(scenes => scenes.Register(TrackThemes.EuroCity.SceneName, RaceSceneBuilder.For(TrackThemes.EuroCity)));
        Host.Runtime.System<InputSystem>().Source = Mapper;
        Mapper.Raw.WindowWidth = width;
        Mapper.Raw.WindowHeight = height;
        Host.LoadScene(TrackThemes.EuroCity.SceneName);
        Host.StepFrame();
    }

    public Transform Car => SceneObject.Find("Player")!.Transform;
    public InGameScriptCS Run => SceneObject.Find("Player")!.GetRequired<InGameScriptCS>();

    /// <summary>Holds the keys for the given seconds, then lets go of all of them.</summary>
    public void Hold(float seconds, params Key[] keys)
    {
        foreach (var k in keys) Mapper.Raw.KeysHeld.Add(k);
        Host.StepSeconds(seconds);
        Mapper.Raw.KeysHeld.Clear();
    }

    /// <summary>
    /// How far right of the road's centre line the car shows on screen, in pixels: the car's screen x less the
    /// screen x of the centre line a little ahead of it (the first patch runs straight along z = 0).
    /// </summary>
    public float ScreenOffsetFromCentreLine()
    {
        var camera = Camera.Main!;
        var car = Car.Position;
        return camera.WorldToScreenPoint(car).X - camera.WorldToScreenPoint(new Vector3(car.X + 40f, 0f, 0f)).X;
    }

    public void Dispose() => Host.Dispose();
}

public class SteeringTests
{
    [Theory]
    [InlineData(1280, 720, Key.Right, 1)]
    [InlineData(1280, 720, Key.D, 1)]
    [InlineData(1280, 720, Key.Left, -1)]
    [InlineData(1280, 720, Key.A, -1)]
    [InlineData(720, 1280, Key.Right, 1)]
    [InlineData(720, 1280, Key.Left, -1)]
    public void A_steering_key_moves_the_car_that_way_across_the_screen(int width, int height, Key key, int way)
    {
        using var race = new KeyboardRace(width, height);
        race.Hold(0.1f, Key.Enter);
        Assert.True(race.Run.m_IsGameRunning);
        race.Host.StepSeconds(0.5f);
        var before = race.ScreenOffsetFromCentreLine();
        Assert.Equal(0f, before, 1f);

        race.Hold(1.2f, key);
        var after = race.ScreenOffsetFromCentreLine();
        // well over to that side of the road (the road is three lanes wide, the car keeps to them)
        Assert.True(way * (after - before) > width / 20f, $"screen offset went from {before} to {after} holding {key}");
        // and the world agrees: the right of the road, looking along +x, is toward −z
        Assert.Equal(-way, MathF.Sign(race.Car.Position.Z));
    }

    [Fact]
    public void Letting_go_keeps_the_car_where_it_is_and_the_other_key_brings_it_back_across()
    {
        using var race = new KeyboardRace(1280, 720);
        race.Hold(0.1f, Key.Enter);
        race.Hold(1.2f, Key.Right);
        var right = race.ScreenOffsetFromCentreLine();
        race.Host.StepSeconds(0.5f);
        Assert.Equal(right, race.ScreenOffsetFromCentreLine(), 1f);

        race.Hold(2.4f, Key.Left);
        var left = race.ScreenOffsetFromCentreLine();
        Assert.True(left < 0f && right > 0f, $"right side {right}, left side {left}");
        Assert.Equal(right, -left, 2f);
    }
}
