/*
 * Runs a host for ten hours of game time, then checks that short frames, the scene clock and a
 * timed routine still keep their precision.
 */
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Hosting;

public class LongRunTests
{
    private sealed class Waiter : Behaviour
    {
        public float? ResumedAfter;
        protected internal override void OnStart() => StartRoutine(Wait());

        private System.Collections.IEnumerator Wait()
        {
            var from = Time.TimeSinceSceneLoad;
            yield return new WaitSeconds(0.5f);
            ResumedAfter = Time.TimeSinceSceneLoad - from;
        }
    }

    [Fact]
    public void After_ten_hours_of_play_the_clock_still_counts_every_frame_exactly()
    {
        using var host = new HeadlessHost(s =>
        {
            s.Register("empty", () => { });
            s.Register("later", () => new SceneObject("w").AddBehaviour<Waiter>());
        });
        host.LoadScene("empty");
        host.FrameTime = Runtime.MaxFrameTime;
        const int frames = 360_000; // ten hours at the longest frame
        host.StepFrames(frames);
        Assert.Equal(frames * (double)Runtime.MaxFrameTime, host.Runtime.PreciseGameTime, 6);

        host.LoadScene("later");
        host.FrameTime = 1f / 60f;
        var before = host.Runtime.GameTime;
        host.StepFrame();
        // Near 36,000 s a 32-bit float moves in steps of about 0.004 s, so adding up small frames
        // in one would drift.
        Assert.True(host.Runtime.GameTime > before, "a frame of 1/60 s no longer moved the clock");
        host.StepFrames(59);
        Assert.Equal(1f, host.Runtime.TimeSinceSceneLoad, 4);
        // A routine can resume only when a frame runs, so the half-second wait may overshoot by up
        // to one frame; the rest is rounding slack.
        Assert.Equal(0.5f, host.Runtime.FindFirst<Waiter>(false)!.ResumedAfter!.Value, 1 / 60f + 1e-4f);
    }
}
