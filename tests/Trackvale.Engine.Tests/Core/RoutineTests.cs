/*
 * Tests when routines and timed calls begin, resume and end. Make builds a one-object scene, and
 * each test starts work on its RoutineOwner, steps the host and checks the counters or trace. A
 * routine runs to its first wait inside the starting call itself, so counts include that first
 * part before any frame passes. Stopping, deactivating, destroying and loading a scene are then
 * shown to end routines, each at its own moment.
 */
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Steps one frame before returning, so the owner has already started and the counts in the
    /// tests cover only their own frames. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost host, RoutineOwner owner, SceneObject obj) Make()
    {
        RoutineOwner? owner = null;
        SceneObject? obj = null;
        var host = TestScenes.Host(("s", () =>
        {
            obj = new SceneObject("owner");
            owner = obj.AddBehaviour<RoutineOwner>();
        }));
        host.LoadScene("s");
        host.StepFrame();
        return (host, owner!, obj!);
    }

    [Fact]
    public void A_scene_load_ends_the_old_scenes_routines_and_the_new_scene_runs_its_own()
    {
        var (host, owner, _) = Make();
        using var _h = host;
        var old = owner.StartRoutine("_ticker")!;
        host.StepFrames(2);

        host.Runtime.Scenes.Load("s");
        host.StepFrame(); // the old routine's last frame: the load comes at its end
        // Taken after the load has ended the old routine. The old owner is still referenced here,
        // so its counter can be checked for further ticks.
        var ticks = owner.Ticks;
        var fresh = SceneObject.Find("owner")!.GetRequired<RoutineOwner>();
        Assert.NotSame(owner, fresh);
        Assert.True(old.IsDone);
        Assert.Equal(0, host.Runtime.RoutineCount);
        fresh.StartRoutine("_ticker");
        host.StepFrames(3);

        Assert.Equal(ticks, owner.Ticks);
        // One tick from the start itself and three from the frames.
        Assert.Equal(4, fresh.Ticks);
        Assert.Equal(1, host.Runtime.RoutineCount);
    }

    [Fact]
    public void Every_wait_kind_resumes_at_its_point_in_the_frame()
    {
        var (host, owner, _) = Make();
        using var _h = host;
        owner.StartRoutine("_kinds");
        Assert.Equal(new[] { "kinds.begin" }, owner.Trace.Lines);
        host.StepFrame();
        // A single frame passes through three waits: the physics step, the null wait later in that
        // frame, then its end. The nested routine begins right there, and its own null wait is
        // what reaches into the next frame.
        Assert.Equal(new[] { "kinds.begin", "kinds.physics(in step=True)", "kinds.next-frame", "kinds.end-of-frame", "nested.begin" }, owner.Trace.Lines);
        host.StepFrame();
        // The outer routine continues in the same frame in which the nested one finishes, with no
        // extra frame between.
        Assert.Equal(new[] { "nested.end", "kinds.after-nested" }, owner.Trace.Lines.Skip(5));
    }

    [Fact]
    public void Waiting_seconds_counts_scaled_time_and_stands_still_at_time_scale_zero()
    {
        var (host, owner, _) = Make();
        using var _h = host;
        var start = host.Runtime.GameTime;
        owner.StartRoutine("_waitSeconds", 0.5f);
        host.Runtime.TimeScale = 0f;
        // However many frames pass, scaled time gains nothing, so the wait must still have its
        // full 0.5 s to go. The checks after it fall at about 0.45 s and 0.55 s, either side of
        // the end.
        host.StepFrames(120);
        Assert.DoesNotContain(owner.Trace.Lines, l => l.StartsWith("seconds.end"));
        host.Runtime.TimeScale = 1f;
        host.StepSeconds(0.45f);
        Assert.DoesNotContain(owner.Trace.Lines, l => l.StartsWith("seconds.end"));
        host.StepSeconds(0.1f);
        Assert.Contains(owner.Trace.Lines, l => l.StartsWith("seconds.end"));
        Assert.True(host.Runtime.GameTime - start < 0.6f);
    }

    [Fact]
    public void Routines_stop_by_name_all_at_once_and_when_the_object_is_deactivated_or_destroyed()
    {
        var (host, owner, obj) = Make();
        using var _h = host;
        owner.StartRoutine("_ticker");
        owner.StartRoutine("_ticker");
        host.StepFrames(3);
        Assert.Equal(2 + 2 * 3, owner.Ticks);

        // One call by name stops both running instances.
        owner.StopRoutine("_ticker");
        host.StepFrames(3);
        Assert.Equal(8, owner.Ticks);

        // This start alone makes the ninth tick; the stop comes before any frame can add another.
        owner.StartRoutine("_ticker");
        owner.StopAllRoutines();
        host.StepFrames(2);
        Assert.Equal(9, owner.Ticks);

        owner.StartRoutine("_ticker");
        obj.SetActive(false);
        obj.SetActive(true); // reactivation does not revive it
        host.StepFrames(2);
        Assert.Equal(10, owner.Ticks);

        // The eleventh tick is made here, the twelfth in the object's last frame.
        owner.StartRoutine("_ticker");
        SceneObject.Destroy(obj); // carried out at the end of the next frame, which still ticks once
        host.StepFrames(3);
        Assert.Equal(12, owner.Ticks);
        Assert.Equal(0, host.Runtime.RoutineCount);
    }

    [Fact]
    public void An_unknown_routine_name_is_logged_not_thrown()
    {
        var (host, owner, _) = Make();
        using var _h = host;
        using var log = Log.Capture();
        Assert.Null(owner.StartRoutine("_nope"));
        Assert.True(log.Contains("_nope", LogLevel.Error));
    }

    [Fact]
    public void Repeating_and_single_timed_calls()
    {
        var (host, owner, _) = Make();
        using var _h = host;
        // First call after 0.5 s, then one every 0.25 s. The checks at about 0.4, 0.6 and 1.1 s
        // stay clear of the due times, so frame length cannot tip a count.
        owner.RepeatCall(nameof(RoutineOwner.Ping), 0.5f, 0.25f);
        host.StepSeconds(0.4f);
        Assert.Equal(0, owner.Calls);
        host.StepSeconds(0.2f);
        Assert.Equal(1, owner.Calls); // 0.5
        host.StepSeconds(0.5f);
        Assert.Equal(3, owner.Calls); // 0.75, 1.0
        owner.CancelCalls(nameof(RoutineOwner.Ping));
        host.StepSeconds(1f);
        Assert.Equal(3, owner.Calls);

        owner.CallLater(nameof(RoutineOwner.Ping), 0.1f);
        Assert.True(owner.IsCallPending(nameof(RoutineOwner.Ping)));
        host.StepSeconds(1f);
        Assert.Equal(4, owner.Calls);
        // Without a name it asks about any pending call; the single call has run and is not
        // repeated.
        Assert.False(owner.IsCallPending());
    }

    [Fact]
    public void A_finished_routine_runs_again_on_the_same_object_and_a_running_one_is_left_alone()
    {
        var (host, owner, _) = Make();
        using var _h = host;
        // With nothing to reuse, a new routine object is made.
        var first = owner.RestartRoutine(null, owner._endOfFrameOnce("a"));
        host.StepFrame();
        Assert.True(first.IsDone);
        Assert.Equal(new[] { "once a" }, owner.Trace.Lines);

        var again = owner.RestartRoutine(first, owner._endOfFrameOnce("b"));
        Assert.Same(first, again);
        // still waiting: a second restart must not take it over
        var other = owner.RestartRoutine(again, owner._endOfFrameOnce("c"));
        Assert.NotSame(again, other);
        // Both run and finish in this frame, so again is done and can be reused next.
        host.StepFrame();
        Assert.Equal(new[] { "once a", "once b", "once c" }, owner.Trace.Lines);

        // one stopped from outside has not yet left the list: a fresh object runs instead
        var waiting = owner.RestartRoutine(again, owner._endOfFrameOnce("d"));
        // Stopped before its wait ended, so "once d" is never logged. Being stopped is not enough
        // for reuse: the restart must return a different object, and only "once e" follows.
        waiting.Stop();
        Assert.NotSame(waiting, owner.RestartRoutine(waiting, owner._endOfFrameOnce("e")));
        host.StepFrame();
        Assert.Equal(new[] { "once a", "once b", "once c", "once e" }, owner.Trace.Lines);
    }
}
