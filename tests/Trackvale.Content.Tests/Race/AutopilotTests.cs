using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Race;

/// <summary>The autopilot driving Euro City through the player's own inputs.</summary>
public class AutopilotTests
{
    private static HeadlessHost EuroCity(out Autopilot pilot)
    {
        var host = new HeadlessHost(GameContent.RegisterScenes);
        pilot = Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        return host;
    }

    [Fact]
    public void It_drives_a_minute_of_Euro_City_without_a_crash_or_a_fall()
    {
        using var host = EuroCity(out var pilot);
        host.StepSeconds(60f);
        var run = host.Run();
        var car = host.Car();
        Assert.Equal(1, pilot.Launches);
        Assert.True(run.m_IsGameRunning);
        Assert.Equal(100, run.CurrentEnergy);
        Assert.False(SceneObject.Find("Player")!.GetRequired<PitsMainControllerCS>().isFallingInPit());
        // at least one lap of the seven patches, so the canal has been jumped
        Assert.True(car.Transform.Position.X > 7 * 3000f);
        Assert.True(pilot.Jumps >= 1);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>
    /// Seeds whose race the autopilot used to lose: to an oncoming pickup running straight on through a bend
    /// across the lanes, a car beside it while it moved across, traffic coming up behind the car stopped to
    /// refuel. Reading each car's own speed and heading, aiming its missiles, braking when every lane closes
    /// in, it finishes the whole timed race on each.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void It_finishes_the_timed_race_on_roads_it_used_to_crash_on(int seed) => FinishesTheTimedRace(TrackThemes.EuroCity.Name, null, seed);

    /// <summary>The first run of a fresh race scene on <paramref name="seed"/>, at the stored pace or <paramref name="pace"/>, reaches the finish.</summary>
    private static void FinishesTheTimedRace(string track, int? pace, int seed)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: seed);
        if (pace is int p) host.Runtime.Preferences.SetInt("Difficulty", p);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(track);
        var outcome = host.Runtime.System<RunOutcome>();
        Assert.True(host.StepUntil(() => outcome.Runs.Count > 0 && outcome.Runs[0].Closed, 420f), "the race did not end");
        var run = outcome.Runs[0];
        Assert.True(run.End == RunEnd.Finish, $"{track}, pace {pace?.ToString() ?? "as stored"}, seed {seed}: {RunOutcome.NameOf(run.End)}: {run.Cause}");
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>
    /// Races it used to lose to the oncoming pickup, which only a missile stops, running straight on where the road
    /// bends under it: read where it will be as the two pass, from how far the car really gets on round the bend,
    /// it is passed in another lane or missiled, and the whole timed race is finished.
    /// </summary>
    [Theory]
    [InlineData("Euro City", 0, 16)]
    [InlineData("Quatar Champion", 0, 22)]
    public void It_gets_past_the_oncoming_pickup_on_the_bends_that_used_to_end_its_race(string track, int pace, int seed) =>
        FinishesTheTimedRace(track, pace, seed);

    [Theory]
    [InlineData(700f)]
    [InlineData(360f)] // a jump planned without the fuel comes too late here
    [InlineData(250f)]
    [InlineData(120f)]
    [InlineData(40f)]
    public void It_clears_the_canal_when_the_tank_runs_dry_before_it(float unitsBefore)
    {
        using var host = EuroCity(out _);
        // all seven patches laid, one every quarter second
        host.StepSeconds(2f);
        host.Ghost(); // the jump is the point here, not the traffic
        var car = host.Car();
        var (near, far) = FirstGap(11000f, 20000f);
        Assert.True(host.StepUntil(() => car.Transform.Position.X >= near - unitsBefore, 40f));
        car.m_FuelTankVolume = 0.001f;
        Assert.True(host.StepUntil(() => car.Transform.Position.X > far + 100f, 30f));
        Assert.False(SceneObject.Find("Player")!.GetRequired<PitsMainControllerCS>().isFallingInPit());
        Assert.All([car.Transform.Position.X, car.Transform.Position.Y, car.fCurrentForwardSpeed], v => Assert.True(float.IsFinite(v)));
    }

    /// <summary>Where the road's ground first stops along z = 0 between two x, and where it starts again.</summary>
    private static (float near, float far) FirstGap(float from, float to)
    {
        var near = float.NaN;
        for (var x = from; x < to; x += 1f)
        {
            var ground = Physics.Linecast(new Vector3(x, 100f, 0f), new Vector3(x, -100f, 0f), out _, ControllerScriptCS.GroundLayerMask);
            if (!ground && float.IsNaN(near)) near = x;
            if (ground && !float.IsNaN(near)) return (near, x);
        }
        throw new InvalidOperationException("no gap in the road");
    }
}
