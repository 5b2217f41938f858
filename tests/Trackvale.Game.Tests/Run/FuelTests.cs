using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Run;

/// <summary>An empty tank in Euro City: the car stops on a bend and refuels, and the run goes on.</summary>
public class FuelTests
{
    /// <summary>
    /// Euro City with its traffic cleared, driven by the autopilot (over the canal) until the car is well into
    /// a bend; then the autopilot lets go and nobody steers.
    /// </summary>
    private static HeadlessHost OnABend(float across)
    {
        var host = new HeadlessHost(GameContent.RegisterScenes, seed: 5);
        var input = host.Runtime.System<InputSystem>();
        var hands = input.Source;
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        Assert.True(host.StepUntil(() => SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>() is { m_IsGameRunning: true }, 5f));
        var car = host.Car();
        Assert.True(host.StepUntil(() =>
        {
            ClearTraffic(keep: null);
            // far enough into its patch for a car behind it to be on the same one (the patch before is moved on)
            var ring = car.hPatchesRandomizerCS;
            var intoPatch = car.Transform.Position.X - ring.GetStartAbsPositionX(ring.m_CurrentPatchIndex);
            return MathF.Abs(car.tCurrentAngle) > 12f && car.Transform.Position.X > 3000f && intoPatch > 300f;
        }, 120f), $"the road has no bend (x {car.Transform.Position.X}, energy {host.Run().CurrentEnergy})");
        input.Source = hands;
        host.Input.Tilt(Vector3.Zero);
        // where across the road it stands (a bend carries the two edges differently)
        car.fCurrentStrafePosition = across;
        host.PhysicsSteps(2);
        return host;
    }

    private static IEnumerable<SceneObject> Traffic()
    {
        var generator = SceneObject.Find("Player")!.GetRequired<ElementsGeneratorCS>();
        for (var i = 0; i < generator.iObstacleCount; i++)
            foreach (var car in generator.elements[i].tPrefabHandle)
                yield return car;
    }

    /// <summary>Every traffic car back in its pool but <paramref name="keep"/>, so only the car the test places is on the road.</summary>
    private static void ClearTraffic(SceneObject? keep)
    {
        foreach (var car in Traffic())
            if (car != keep && car.ActiveSelf) car.SetActive(false);
    }

    /// <summary>Steps frames while the car's place along the road, its mileage and the score are watched: none may go back.</summary>
    private static void WatchNothingGoesBack(HeadlessHost host, float seconds, SceneObject? keep, Action? eachFrame = null)
    {
        var car = host.Car();
        var run = host.Run();
        var (x, mileage, score) = (car.Transform.Position.X, car.fCurrentMileage, run.iLevelScore);
        var until = host.Runtime.GameTime + seconds;
        while (host.Runtime.GameTime < until)
        {
            host.StepFrame();
            ClearTraffic(keep);
            eachFrame?.Invoke();
            var now = (car.Transform.Position.X, car.fCurrentMileage, run.iLevelScore);
            Assert.True(now.X >= x, $"the car rolled back from x {x} to {now.X} at {host.Runtime.GameTime:0.00} s");
            Assert.True(now.fCurrentMileage >= mileage, $"the distance fell from {mileage} to {now.fCurrentMileage}");
            Assert.True(now.iLevelScore >= score, $"the score fell from {score} to {now.iLevelScore}");
            (x, mileage, score) = now;
        }
    }

    public static TheoryData<float> Across => new() { -1f, 0f, 1f };

    [Theory, MemberData(nameof(Across))]
    public void A_car_that_runs_dry_on_a_bend_stops_there_is_not_run_into_by_the_car_behind_and_drives_on_after_refuelling(float across)
    {
        using var host = OnABend(across);
        var car = host.Car();
        var run = host.Run();
        // the tank runs dry here: the car eases to a stop
        car.m_FuelTankVolume = 0.001f;
        host.StepFrame();
        Assert.True(car.m_FlashFuelWarning);

        // a van comes up in the car's lane from behind, faster than a car standing still
        var follower = Traffic().First(o => o.GetBehaviour<AI_Move>() != null);
        var lane = (int)MathF.Round(-car.fCurrentStrafePosition);
        follower.GetRequired<AI_Move>().m_Lane = lane;
        follower.Transform.Position = car.Transform.Position - new Vector3(250f, 0f, 0f);
        follower.SetActive(true);

        var closest = float.PositiveInfinity;
        WatchNothingGoesBack(host, 3f, keep: follower, eachFrame: () =>
        {
            if (follower.ActiveSelf) closest = MathF.Min(closest, car.Transform.Position.X - follower.Transform.Position.X);
        });
        Assert.Equal(100, run.CurrentEnergy);
        Assert.True(closest < 40f, $"the van never came up behind the car (closest {closest})");
        Assert.False(car.m_FlashFuelWarning);

        var refuelledAt = car.Transform.Position.X;
        WatchNothingGoesBack(host, 3f, keep: follower);
        Assert.True(car.Transform.Position.X > refuelledAt + 300f, "the car did not drive on after refuelling");
        Assert.Equal(100, run.CurrentEnergy);
        Assert.True(run.m_IsGameRunning);
        Assert.Equal(RunEnd.None, host.Runtime.System<RunOutcome>().End);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Theory, MemberData(nameof(Across))]
    public void A_car_stopped_by_a_crash_on_a_bend_stays_where_it_stopped_and_its_score_stands(float across)
    {
        using var host = OnABend(across);
        host.Run().collidedWithObstacle();
        host.PhysicsSteps(1); // the step that stops it
        var stoppedAt = host.Car().Transform.Position.X;
        WatchNothingGoesBack(host, 2f, keep: null);
        Assert.Equal(stoppedAt, host.Car().Transform.Position.X, 2);
        Assert.Equal(RunEnd.Crash, host.Runtime.System<RunOutcome>().End);
    }
}
