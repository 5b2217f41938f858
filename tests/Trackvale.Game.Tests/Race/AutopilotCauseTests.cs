using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Race;

/// <summary>What the autopilot says about a crash it could not have driven out of.</summary>
public class AutopilotCauseTests
{
    /// <summary>
    /// Three cars standing across all three lanes just ahead, and the missile button locked: no lane can be
    /// reached and no missile comes. The run's cause says what was hit and that there was no way out.
    /// </summary>
    [Fact]
    public void A_crash_with_every_lane_blocked_and_no_missile_to_fire_is_called_unavoidable_in_the_run_s_cause()
    {
        using var host = TrafficFixtures.Race();
        Content.Autopilot.Attach(host.Runtime);
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, 3f));
        host.StepSeconds(0.5f);
        var missileButton = SceneObject.FindAll<Engine.UI.Button>().Single(b => b.SceneObject.Name == "Button_Missile");
        missileButton.Interactable = false; // no missile to fire
        var pool = host.Generator().elements[0].tPrefabHandle;
        foreach (var element in host.Generator().elements.Take(host.Generator().iObstacleCount))
            foreach (var c in element.tPrefabHandle) c.SetActive(false);
        var carX = host.Car().Transform.Position.X;
        for (var lane = -1; lane <= 1; lane++)
        {
            var wall = pool[lane + 1];
            wall.Transform.Position = new Vector3(carX + 260f, 0f, 16f * lane);
            wall.SetActive(true);
            wall.GetRequired<AI_Move>().m_Speed = 0f; // standing
        }

        var outcome = host.Runtime.System<RunOutcome>();
        Assert.True(host.StepUntil(() => outcome.Runs[0].Closed, 5f), "the car never met the cars across the road");
        var run = outcome.Runs[0];
        Assert.Equal(RunEnd.Crash, run.End);
        Assert.Contains("hit 'car_hatchback'", run.Cause);
        Assert.EndsWith("; " + Content.Autopilot.NoWayOut, run.Cause);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
