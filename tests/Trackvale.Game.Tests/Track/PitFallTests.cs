/*
 * Tests what a fall into a pit does to the run: the energy drain as plain arithmetic, then the
 * whole course in the real Euro City scene. There the car drives unsteered until it falls, its
 * energy runs out, the run stops, and the outcome and score are recorded.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Track;

public class PitFallTests
{
    /// <summary>
    /// The tenth is cut to a whole number before time is applied: 55 gives 5, times 1.667
    /// hundredths is 8.33, so 8 and not 9. The minimum of one lets low energy still reach zero, but
    /// it applies only if both energy and elapsed time are above zero.
    /// </summary>
    [Theory]
    [InlineData(100, 1f / 60f, 16)]
    [InlineData(55, 1f / 60f, 8)]
    [InlineData(9, 1f / 60f, 1)]   // a tenth rounds to nothing: still at least one
    [InlineData(1, 0.1f, 1)]
    [InlineData(0, 1f / 60f, 0)]
    [InlineData(-3, 1f / 60f, 0)]
    [InlineData(100, 0f, 0)]       // no time passed, nothing drained
    public void The_drain_is_a_tenth_of_the_energy_per_hundredth_of_a_second_and_at_least_one(int energy, float dt, int expected) =>
        Assert.Equal(expected, PitsMainControllerCS.EnergyDrain(energy, dt));

    [Fact]
    public void Driving_into_the_canal_without_jumping_ends_the_run_with_a_pit_fall()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        host.Ghost(); // through the traffic, straight into the canal
        host.Input.PressKey(Key.Enter);
        var player = SceneObject.Find("Player")!;
        var pits = player.GetRequired<PitsMainControllerCS>();
        var run = player.GetRequired<InGameScriptCS>();
        Assert.False(pits.isFallingInPit());

        Assert.True(host.StepUntil(() => pits.isFallingInPit(), maxSeconds: 120f), "the car never reached the canal");
        // Read at the moment of the fall, so the 1.5 s limit below measures the drain alone and
        // not the drive there.
        var fellAt = host.Runtime.GameTime;
        Assert.True(host.StepUntil(() => run.getCurrentEnergy() <= 0, maxSeconds: 2f));
        Assert.True(host.Runtime.GameTime - fellAt < 1.5f);
        Assert.True(host.StepUntil(() => !run.m_IsGameRunning, maxSeconds: 3f), "the death scene did not end the run");
        host.StepFrames(3);
        Assert.True(pits.isFallingInPit()); // there is no way back within the scene
        Assert.Equal(RunEnd.Pit, host.Runtime.System<RunOutcome>().End);
        Assert.True(Prefs.HasKey("score"));
        // Single also fails if the same fall were listed twice.
        var listed = host.Runtime.System<RunOutcome>().Runs.Single();
        Assert.Equal(RunEnd.Pit, listed.End);
        Assert.Matches(@"^fell into the pit of patch '[^']+' \(slot \d\) at distance \d+\.\d", listed.Cause);
    }
}
