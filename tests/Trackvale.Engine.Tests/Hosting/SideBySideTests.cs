/*
 * Runs two hosts on two threads, each with its own width, fog and frame time, and checks after
 * each frame that the static entry points still show that thread's own values. Run returns null on
 * success or a description of the first mismatch.
 */
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Hosting;

public class SideBySideTests
{
    private sealed class Clock : Behaviour
    {
        public float Seen;
        protected internal override void OnFrameStep() => Seen += Time.FrameTime;
    }

    [Fact]
    public void Runtimes_stepped_on_two_threads_at_once_keep_their_own_clock_screen_look_sleep_timeout_and_cameras()
    {
        // Both threads finish their setup before either steps, so neither can run through its
        // frames before the other has set its values.
        using var start = new Barrier(2);
        string? Run(int width, float frameTime, bool fog)
        {
            using var host = new HeadlessHost(s => s.Register("s", () =>
            {
                new SceneObject("clock").AddBehaviour<Clock>();
                new SceneObject("cam") { Tag = "MainCamera" }.AddBehaviour<Camera>();
            })) { FrameTime = frameTime };
            host.LoadScene("s");
            Screen.Width = width;
            RenderSettings.Fog = fog;
            App.SleepTimeout = width;
            var camera = Camera.Main;
            start.SignalAndWait();
            for (var i = 0; i < 300; i++)
            {
                host.StepFrame();
                // Reported by return value because an exception escaping a plain thread would end
                // the test process.
                if (Screen.Width != width || RenderSettings.Fog != fog || App.SleepTimeout != width || Camera.Main != camera || Runtime.Current != host.Runtime)
                    return $"frame {i}: saw another runtime's state";
            }
            var seen = SceneObject.FindFirst<Clock>()!.Seen;
            // 300 frames come to 5 s at 1/60 and 10 s at 1/30, so frames counted from the other
            // runtime would show.
            return MathF.Abs(seen - 300 * frameTime) < 1e-3f ? null : $"clock ran {seen} s";
        }

        var results = new string?[2];
        var threads = new[]
        {
            new Thread(() => results[0] = Run(800, 1f / 60f, true)),
            new Thread(() => results[1] = Run(1920, 1f / 30f, false)),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(new string?[] { null, null }, results);
    }
}
