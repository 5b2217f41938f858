/*
 * Drives a headless race through the player's missile and nitro controls and checks what each does
 * over game time. The tests launch a host, press through check.instance, the nos component or a
 * key, step frames, then read flags or count missiles. A missile counts as flying while
 * SceneObject.FindAll finds it, so a copy back in the pool drops out of the count. Flight fires
 * one missile and follows it until none is left, and the pool test repeats it with CarAhead
 * placing a target on chosen rounds.
 */
using System.Numerics;
using Trackvale.Content;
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
        // Sixty frames make one second, so the missile should have covered 10000 units. The
        // further 0.6 s brings its age to 1.6 s, just past its 1.5 s life.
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
        // Half a second is well inside the 1.5 s life, so the first missile is still flying when
        // the second starts and both are counted.
        host.StepSeconds(0.5f);
        race._missiledown();
        Assert.Equal(2, Missiles().Count);
        Assert.Equal(2, host.Runtime.System<RunOutcome>().MissilesFired);

        host.Run().pauseGame();
        host.StepFrames(2);
        // shootm is still true from the second press. It has to be released first, or the false
        // below could not show that the paused press was ignored.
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
        // Goes in as a key press instead of a call to _missiledown, so the path from key to button
        // is covered too.
        host.Input.PressKey(Key.F);
        host.StepFrames(2);
        Assert.Single(Missiles());
    }

    [Fact]
    public void A_missile_blows_up_the_traffic_in_its_lane()
    {
        using var host = TrafficFixtures.Race();
        host.Launch();
        var car = CarAhead(host);
        check.instance!._missiledown();
        // The missile starts 20 ahead and covers about 167 units a frame: 187 after one frame, 353
        // after two. The car at 300 is therefore reached on the second frame, and the third is
        // slack.
        host.StepFrames(3);
        Assert.False(car.ActiveSelf);
        Assert.Equal(1, host.Runtime.System<RunOutcome>().CarsDestroyed);
        host.StepSeconds(0.3f);
        Assert.Empty(Missiles());
    }

    /// <summary>A car of the traffic alone on the road, 300 ahead of the player in the missile's lane.</summary>
    private static SceneObject CarAhead(HeadlessHost host)
    {
        // Every pooled car is switched off first, so the one placed below is the only target and a
        // rise in CarsDestroyed can come from no other car.
        var g = host.Generator();
        for (var k = 0; k < g.iObstacleCount; k++)
            foreach (var c in g.elements[k].tPrefabHandle) c.SetActive(false);
        var car = g.elements[0].tPrefabHandle[0];
        var player = SceneObject.Find("Player")!.Transform.Position;
        car.SetActive(true);
        car.Transform.Position = new Vector3(player.X + 300f, 0f, player.Z);
        car.GetRequired<AI_Move>().m_Lane = 0;
        return car;
    }

    /// <summary>
    /// What one missile did: where it started against the controller, how far it flew in its first 10 frames,
    /// the frame it first blew up a car (or none) and how many frames it lasted.
    /// </summary>
    private static (Vector3 start, float flown, int? hitAt, int frames) Flight(HeadlessHost host, bool carAhead, out SceneObject copy)
    {
        if (carAhead) CarAhead(host);
        var race = check.instance!;
        var outcome = host.Runtime.System<RunOutcome>();
        // The count runs on across flights of the same host, so a hit is a rise above this value,
        // not a count of one.
        var destroyed = outcome.CarsDestroyed;
        var from = race.Transform.Position;
        race._missiledown();
        race._missileup();
        // Requires that no other missile is in the air when a flight begins. The loop below keeps
        // that true for the next call by stepping until none is left.
        var m = Assert.Single(Missiles());
        copy = m.SceneObject;
        var start = m.Transform.Position - from;
        var x0 = m.Transform.Position.X;
        var flown = 0f;
        int? hitAt = null;
        var frames = 0;
        // A missile lives about 90 frames. The cap of 600 makes one that never goes away end in a
        // failed assertion instead of an endless loop.
        while (Missiles().Count > 0 && frames < 600)
        {
            host.StepFrame();
            frames++;
            // Stays 0 when the missile is gone before its tenth frame, so the caller must not
            // compare it after an early hit.
            if (frames == 10) flown = m.Transform.Position.X - x0;
            if (hitAt == null && outcome.CarsDestroyed > destroyed) hitAt = frames;
        }
        return (start, flown, hitAt, frames);
    }

    /// <summary>
    /// The text only names the case in failure messages; the flag decides whether the first flight
    /// has a car to hit.
    /// </summary>
    public static TheoryData<string, bool> FirstFlights => new()
    {
        { "flew its whole life", false },
        { "hit a car", true },
    };

    [Theory, MemberData(nameof(FirstFlights))]
    public void A_missile_taken_again_from_the_pool_flies_as_a_new_one(string firstFlight, bool hitACar)
    {
        using var host = TrafficFixtures.Race();
        host.Launch();
        var pool = check.instance!.m_MissilePool!;
        Assert.Equal(RaceSceneBuilder.MissileCopies, pool.FreeCount);

        // The loop runs one flight more than the pool has copies. Since the pool never grows, at
        // least one copy must fly twice, whatever order the pool hands them out in.
        var flights = new List<(Vector3 start, float flown, int? hitAt, int frames)>();
        var copies = new List<SceneObject>();
        // the first flight, then the copy handed back is taken again, as many times as it comes round
        for (var i = 0; i <= RaceSceneBuilder.MissileCopies; i++)
        {
            // The first flight follows the theory's flag. After it, odd flights get a car and even
            // ones do not, so hits and misses alternate among the reused copies.
            flights.Add(Flight(host, carAhead: i == 0 ? hitACar : i % 2 == 1, out var copy));
            copies.Add(copy);
            Assert.Equal(RaceSceneBuilder.MissileCopies, pool.FreeCount);
        }

        Assert.Contains(copies[0], copies.Skip(1));
        Assert.Equal(0, pool.Grown);
        for (var i = 0; i < flights.Count; i++)
        {
            var (start, flown, hitAt, frames) = flights[i];
            var carAhead = i == 0 ? hitACar : i % 2 == 1;
            var what = $"after a first flight that {firstFlight}, flight {i}";
            Assert.Equal(check.MissileOffset, start);
            if (carAhead) Assert.True(hitAt is <= 2, $"{what}: the car 300 ahead was not blown up at once ({hitAt})");
            // Ten frames at 10000 a second make about 1667 units. The distance is judged only for
            // flights with no hit in those frames.
            if (hitAt is null or > 10) Assert.Equal(100000f / 60f, flown, 1.0);
            // gone after its own 1.5 s, or a quarter second after it hit, not on what was left of an earlier flight's time
            var expected = hitAt is { } h ? h + 15 : 90;
            // A hit on frame 2 should end the flight at 2 + 15 = 17 frames, and a miss at 1.5 × 60
            // = 90. One frame either way is allowed for rounding of the timers.
            Assert.True(Math.Abs(frames - expected) <= 1, $"{what}: lasted {frames} frames, expected {expected}");
        }
    }

    [Fact]
    public void Missiles_fired_faster_than_the_pool_holds_are_built_and_all_fly()
    {
        using var host = TrafficFixtures.Race();
        host.Launch();
        var race = check.instance!;
        var pool = race.m_MissilePool!;
        // No frame runs between the presses, so no copy can come back in time and the last three
        // missiles have to be built.
        for (var i = 0; i < RaceSceneBuilder.MissileCopies + 3; i++) race._missiledown();
        Assert.Equal(RaceSceneBuilder.MissileCopies + 3, Missiles().Count);
        Assert.Equal(3, pool.Grown);
        host.StepSeconds(1.6f);
        Assert.Empty(Missiles());
        // The three built missiles join the pool when they end, so it finishes larger than it
        // began.
        Assert.Equal(RaceSceneBuilder.MissileCopies + 3, pool.FreeCount);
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
        // Were this tap accepted, the burn would start over and still be on at 5.1 s, where the
        // next check expects it to be off.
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

    /// <summary>
    /// The time left is read in whole tenths: 0.35 gives 3 and 0.15 gives 1, both odd, so the label
    /// shows; 0.25 gives 2 and 0.05 gives 0, so it is hidden. Values in the middle of a tenth keep
    /// float error from tipping them into the next.
    /// </summary>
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
        // The next frame takes its own time off the timer before the label is set, so one frame is
        // added to arrive at exactly the time under test.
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
