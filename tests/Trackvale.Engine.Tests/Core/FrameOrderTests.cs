/*
 * Pins down the order of work inside one frame and how the clocks behave around it. Each stepping
 * test builds a small scene, loads it, steps the host and reads back either the shared trace or
 * the time values. Loading alone wakes and enables behaviours; their start waits for the first
 * stepped frame, so tests step before they expect it. Physics runs in fixed steps of 0.02 s taken
 * out of the frame time, with the remainder carried to the next frame. The last test needs no host
 * and only compares the order constants.
 */
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class PhaseProbe : Behaviour
    {
        /// <summary>
        /// Has no default: the builder must assign it before the first frame, when OnStart writes
        /// to it.
        /// </summary>
        public Trace Trace = null!;
        protected internal override void OnPhysicsStep() => Trace.Add($"physics dt={Time.FrameTime:0.00}");
        protected internal override void OnFrameStep() => Trace.Add("frame");
        protected internal override void OnLateStep() => Trace.Add("late");
        protected internal override void OnStart()
        {
            Trace.Add("start");
            // Both routines run up to their first yield here and log nothing yet. They resume
            // later in this same frame, which is why the first frame already shows "routine" and
            // "end-of-frame".
            StartRoutine(EndOfFrame());
            StartRoutine(NextFrame());
        }

        private System.Collections.IEnumerator EndOfFrame()
        {
            while (true) { yield return WaitForEndOfFrame.Instance; Trace.Add("end-of-frame"); }
        }

        private System.Collections.IEnumerator NextFrame()
        {
            while (true) { yield return null; Trace.Add("routine"); }
        }
    }

    [Fact]
    public void One_frame_runs_starts_physics_frame_routines_late_render_and_end_of_frame_in_order()
    {
        var trace = new Trace();
        using var host = TestScenes.Host(("s", () =>
        {
            var o = new SceneObject("probe");
            o.AddBehaviour<PhaseProbe>().Trace = trace;
        }));
        host.LoadScene("s");
        host.RenderHook = () => trace.Add("render");
        host.FrameTime = 0.05f; // two and a half physics steps
        host.StepFrame();

        Assert.Equal(new[]
        {
            "start", "physics dt=0.02", "physics dt=0.02", "frame", "routine", "late", "render", "end-of-frame",
        }, trace.Lines);

        trace.Clear();
        host.StepFrame(); // 0.01 carried over + 0.05 = three steps
        Assert.Equal(3, trace.Lines.Count(l => l.StartsWith("physics")));
    }

    [Fact]
    public void Lifecycle_wake_enable_start_disable_destroy_and_pause_notifications()
    {
        var trace = new Trace();
        SceneObject? obj = null;
        using var host = TestScenes.Host(("s", () =>
        {
            obj = new SceneObject("a");
            obj.AddBehaviour<Recorder>().Trace = trace;
        }));
        host.LoadScene("s");
        // No start line yet: that hook comes with the first stepped frame, so it is the third
        // entry, index 2, below.
        Assert.Equal(new[] { "r.wake", "r.enable" }, trace.Lines);

        host.StepFrame();
        Assert.Equal("r.start", trace.Lines[2]);
        Assert.Contains("r.frame", trace.Lines);

        trace.Clear();
        host.Runtime.NotifyApplicationPause(true);
        host.Runtime.NotifyApplicationPause(true); // repeated notice is not sent twice
        host.Runtime.NotifyApplicationPause(false);
        Assert.Equal(new[] { "r.pause(True)", "r.pause(False)" }, trace.Lines);

        trace.Clear();
        obj!.SetActive(false);
        host.StepFrame();
        // The exact match also proves that an inactive object gets no physics, frame or late step.
        Assert.Equal(new[] { "r.disable" }, trace.Lines);

        trace.Clear();
        obj.SetActive(true);
        // The destroy is requested while the object is active again, but it is carried out during
        // the next frame, so the enable line comes first and the destroy line closes the list.
        SceneObject.Destroy(obj);
        host.StepFrame();
        Assert.Equal("r.enable", trace.Lines[0]);
        Assert.Equal("r.destroy", trace.Lines[^1]);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Frame_time_is_capped_and_time_scale_zero_stops_physics_but_not_frames()
    {
        var trace = new Trace();
        using var host = TestScenes.Host(("s", () => new SceneObject("p").AddBehaviour<Recorder>().Trace = trace));
        host.LoadScene("s");
        host.FrameTime = 2f; // a stall
        host.StepFrame();
        Assert.Equal(5, trace.Lines.Count(l => l == "r.physics")); // 0.1 s cap = 5 steps
        Assert.Equal(0.1f, host.Runtime.GameTime, 4);

        trace.Clear();
        host.FrameTime = 1f / 60f;
        host.Runtime.TimeScale = 0f;
        var before = host.Runtime.GameTime;
        host.StepFrames(10);
        Assert.DoesNotContain("r.physics", trace.Lines);
        Assert.Equal(10, trace.Lines.Count(l => l == "r.frame"));
        Assert.Equal(before, host.Runtime.GameTime);
        // Ten frames of 1/60 s add about 0.167 s of unscaled time. The bound asks for nine of them
        // on top of the first 0.1 s, which leaves one frame of slack for float error.
        Assert.True(host.Runtime.UnscaledTime > 0.1f + 9f / 60f);
    }

    [Fact]
    public void Time_since_scene_load_restarts_with_each_load()
    {
        using var host = TestScenes.Host(("a", () => new SceneObject("x")), ("b", () => new SceneObject("y")));
        host.LoadScene("a");
        host.StepSeconds(1f);
        // Only requests the load, which happens at the end of the next frame. The new scene's
        // clock has therefore gained nothing when it is read after that step.
        Scenes.Load("b");
        host.StepFrame();
        Assert.Equal("b", Scenes.ActiveName);
        Assert.True(Time.TimeSinceSceneLoad < 0.001f);
        host.StepSeconds(0.5f);
        Assert.InRange(Time.TimeSinceSceneLoad, 0.49f, 0.52f);
        // Game time runs on across the load: about 1 s in "a" plus 0.5 s in "b".
        Assert.True(Time.GameTime > 1.4f);
    }

    [Fact]
    public void The_named_orders_step_input_first_and_effects_last_and_draw_the_overlays_on_top()
    {
        int[] systems =
        {
            FrameOrder.Systems.Input, FrameOrder.Systems.LiveCamera, FrameOrder.Systems.Physics,
            FrameOrder.Systems.UI, FrameOrder.Systems.ImmediateGui, FrameOrder.Systems.Audio, FrameOrder.Systems.Effects,
        };
        int[] passes = { FrameOrder.Passes.Scene, FrameOrder.Passes.UI, FrameOrder.Passes.ImmediateGui, FrameOrder.Passes.Overlays };
        // Sorting and dropping duplicates must leave the list as it was, so the values have to
        // rise strictly. Two equal orders would shorten the left side and fail.
        Assert.Equal(systems.Distinct().Order(), systems);
        Assert.Equal(passes.Distinct().Order(), passes);
        // Animation must fall strictly between physics and audio; its place relative to the two
        // GUI systems is left open.
        Assert.InRange(FrameOrder.Systems.Animation, FrameOrder.Systems.Physics + 1, FrameOrder.Systems.Audio - 1);
        Assert.Equal(FrameOrder.Systems.Input, new InputSystem().Order);
        Assert.Equal(FrameOrder.Systems.Effects, new EffectsSystem().Order);
    }
}
