/*
 * Checks three separate things: that a throwing behaviour or routine harms only itself, that the
 * scene graph finds, places, copies and destroys objects correctly, and that the number helpers
 * round, clamp and draw as expected. The guard tests put a failing behaviour beside a healthy
 * Recorder, then compare the failure count, the log and the healthy one's trace. The graph tests
 * mostly load a scene and then create objects directly in the running host, since SceneObject's
 * static lookups work on the current runtime. The number tests need no host.
 */
using System.Numerics;
using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Core;

public class GuardTests
{
    private sealed class Faulty : Behaviour
    {
        public int Before, After;
        protected internal override void OnFrameStep()
        {
            // Raised before the throw, so it counts attempts while After counts completed steps.
            // Frame 1 makes Before 1 and throws; frame 2 makes it 2 and gets through, leaving
            // After at 1.
            Before++;
            if (Before % 2 == 1) throw new InvalidOperationException("boom");
            After++;
        }
    }

    [Fact]
    public void A_failing_frame_step_is_logged_with_its_path_and_the_frame_goes_on()
    {
        var trace = new Trace();
        Faulty? faulty = null;
        using var host = TestScenes.Host(("s", () =>
        {
            var root = new SceneObject("Root");
            faulty = new SceneObject("Bad", root.Transform).AddBehaviour<Faulty>();
            new SceneObject("Good").AddBehaviour<Recorder>().Trace = trace;
        }));
        host.LoadScene("s");
        using var log = Log.Capture();
        // Read after the load, so the comparison below counts only failures from the stepped
        // frames.
        var failures = host.Runtime.GuardedFailures;
        host.StepFrames(2);

        Assert.Equal(2, faulty!.Before); // state changed before the failure stays
        Assert.Equal(1, faulty.After);
        Assert.Equal(failures + 1, host.Runtime.GuardedFailures);
        Assert.True(log.Contains("Root/Bad", LogLevel.Error));
        Assert.True(log.Contains("boom", LogLevel.Error));
        // The healthy object is created after the failing one, yet it gets its frame and late
        // steps in both frames, including the one with the exception.
        Assert.Equal(2, trace.Lines.Count(l => l == "r.frame"));
        Assert.Equal(2, trace.Lines.Count(l => l == "r.late"));
    }

    private sealed class ThrowingRoutine : Behaviour
    {
        public int Steps;
        protected internal override void OnStart() => StartRoutine(Run());
        /// <summary>
        /// The first part runs inside OnStart. The null wait resumes later in the same frame,
        /// raises Steps to 2 and throws. The routine is not resumed after that, so four frames
        /// still give two steps and one failure.
        /// </summary>
        private System.Collections.IEnumerator Run()
        {
            Steps++;
            yield return null;
            Steps++;
            throw new FormatException("bad number");
        }
    }

    [Fact]
    public void A_failing_routine_step_ends_that_routine_only()
    {
        ThrowingRoutine? r = null;
        var trace = new Trace();
        using var host = TestScenes.Host(("s", () =>
        {
            r = new SceneObject("R").AddBehaviour<ThrowingRoutine>();
            new SceneObject("Other").AddBehaviour<Recorder>().Trace = trace;
        }));
        host.LoadScene("s");
        var failures = host.Runtime.GuardedFailures;
        host.StepFrames(4);
        Assert.Equal(2, r!.Steps);
        Assert.Equal(failures + 1, host.Runtime.GuardedFailures);
        Assert.Equal(4, trace.Lines.Count(l => l == "r.frame"));
    }
}

public class SceneGraphTests
{
    private sealed class Marker : Behaviour { public int Value; }

    [Fact]
    public void Templates_give_fresh_independent_copies_placed_under_a_parent()
    {
        using var host = TestScenes.Host(("s", () => { }));
        host.LoadScene("s");
        // The builder runs for each copy, so each gets its own child and its own Marker; the
        // changes made to one copy below must not show in the other.
        var template = new Template("Coin", () =>
        {
            var o = new SceneObject("Coin");
            new SceneObject("Mesh", o.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            o.AddBehaviour<Marker>();
            return o;
        });
        var parent = new SceneObject("Pool");
        parent.Transform.Position = new Vector3(100, 0, 0);
        // The position is in world space even with a parent: the copy stands at x = 10 although
        // the pool stands at x = 100, which makes its local x -90.
        var a = template.Instantiate(new Vector3(10, 0, 0), Quaternion.Identity, parent.Transform);
        var b = template.Instantiate(new Vector3(20, 0, 5), MathUtil.FromEuler(0, 90, 0), parent.Transform);

        a.GetBehaviour<Marker>()!.Value = 7;
        a.Transform.Find("Mesh")!.LocalPosition = new Vector3(0, 5, 0);
        Assert.Equal(0, b.GetBehaviour<Marker>()!.Value);
        Assert.Equal(new Vector3(0, 1, 0), b.Transform.Find("Mesh")!.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 0), a.Transform.Position);
        Assert.Same(parent.Transform, b.Transform.Parent);
        // The child sits one unit up, on the axis of the 90 degree yaw, so the turn does not move
        // it: (20, 0, 5) plus (0, 1, 0) gives (20, 1, 5).
        var meshWorld = b.Transform.Find("Mesh")!.Position;
        Assert.Equal(20f, meshWorld.X, 4);
        Assert.Equal(1f, meshWorld.Y, 4);
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Fact]
    public void Find_by_name_gives_the_first_active_object_of_that_name_in_creation_order_through_renames_and_destroys()
    {
        using var host = TestScenes.Host(("s", () => { }));
        host.LoadScene("s");
        var a = new SceneObject("Coin");
        var b = new SceneObject("Other");
        var c = new SceneObject("Coin");
        Assert.Same(a, SceneObject.Find("Coin"));

        a.SetActive(false);
        Assert.Same(c, SceneObject.Find("Coin"));
        // renamed to it, the earlier object comes first again
        b.Name = "Coin";
        // Creation order decides, not the time of the rename: b was made before c, so it wins
        // although c held the name first.
        Assert.Same(b, SceneObject.Find("Coin"));
        Assert.Null(SceneObject.Find("Other"));
        b.Name = "Renamed";
        Assert.Same(c, SceneObject.Find("Coin"));
        Assert.Same(b, SceneObject.Find("Renamed"));

        // destroyed objects leave the lists, and the others keep their order once the list is compacted
        SceneObject.Destroy(c);
        Assert.Null(SceneObject.Find("Coin")); // pending destruction hides it at once
        host.StepFrame();
        // Newest of the three objects left, so it must come after a, which has kept its place
        // while inactive.
        var d = new SceneObject("Coin");
        a.SetActive(true);
        Assert.Same(a, SceneObject.Find("Coin"));
        a.Name = "Gone";
        Assert.Same(d, SceneObject.Find("Coin"));
        d.Name = "Gone";
        // Both now bear this name, and a is the older.
        Assert.Same(a, SceneObject.Find("Gone"));
        // Left are a, b and d; c went with the stepped frame.
        Assert.Equal(3, host.Runtime.ObjectCount);
    }

    [Fact]
    public void Find_by_path_skips_inactive_and_parenting_keeps_or_resets_world_placement()
    {
        using var host = TestScenes.Host(("s", () =>
        {
            var main = new SceneObject("HUDMainGroup");
            var group = new SceneObject("HUDGroup", main.Transform);
            new SceneObject("HUDPause", group.Transform);
        }));
        host.LoadScene("s");
        var pause = SceneObject.Find("HUDMainGroup/HUDGroup/HUDPause");
        Assert.NotNull(pause);
        Assert.Equal("HUDMainGroup/HUDGroup/HUDPause", pause!.Transform.Path);
        Assert.Same(pause, SceneObject.Find("HUDPause"));

        // Switching off the middle object changes only what its descendants count as in the
        // hierarchy. The child's own flag stays true, yet the path lookup no longer returns it.
        SceneObject.Find("HUDGroup")!.SetActive(false);
        Assert.False(pause.ActiveInHierarchy);
        Assert.True(pause.ActiveSelf);
        Assert.Null(SceneObject.Find("HUDMainGroup/HUDGroup/HUDPause"));

        var mover = new SceneObject("mover");
        mover.Transform.Position = new Vector3(1, 2, 3);
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        // Keeping the world place means solving for the local one through the holder's offset and
        // scale: (1 - 10) / 2 = -4.5.
        mover.Transform.SetParent(holder.Transform, keepWorld: true);
        Assert.Equal(1f, mover.Transform.Position.X, 4);
        Assert.Equal(-4.5f, mover.Transform.LocalPosition.X, 4);
        mover.Transform.SetParent(null, keepWorld: true);
        // Detached, the mover's local position is again its world position, (1, 2, 3). Without
        // keepWorld those local values are kept and read under the holder: 10 + 2 * 1 = 12.
        mover.Transform.SetParent(holder.Transform, keepWorld: false);
        Assert.Equal(12f, mover.Transform.Position.X, 4);
        mover.Name = "renamed";
        Assert.Same(mover, SceneObject.Find("holder/renamed"));
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right: forward +z turns to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]  // pitch up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = TestScenes.Host(("s", () => { }));
        host.LoadScene("s");
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var f = o.Transform.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
        // Angles are read back from the rotation, and the yaw must come out between 0 and 360, so
        // one set as -90 may not return negative.
        var e = o.Transform.EulerAngles;
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void Destroy_after_a_delay_and_behaviours_by_type_across_the_scene()
    {
        using var host = TestScenes.Host(("s", () =>
        {
            new SceneObject("a").AddBehaviour<Marker>();
            var off = new SceneObject("b");
            off.AddBehaviour<Marker>();
            off.SetActive(false);
        }));
        host.LoadScene("s");
        // The inactive object's marker is left out unless the caller asks for it.
        Assert.Single(SceneObject.FindAll<Marker>());
        Assert.Equal(2, SceneObject.FindAll<Marker>(includeInactive: true).Count);

        var a = SceneObject.Find("a")!;
        // The delay runs on stepped time: after 0.3 s the object is still there, after 0.6 s it is
        // gone.
        SceneObject.Destroy(a, 0.5f);
        host.StepSeconds(0.3f);
        Assert.False(a.IsDestroyed);
        host.StepSeconds(0.3f);
        Assert.True(a.IsDestroyed);
        Assert.Null(SceneObject.Find("a"));
    }
}

public class NumberTests
{
    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 3f, 10f)]
    public void Lerp_clamps_its_factor(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathUtil.Lerp(a, b, t), 5);

    /// <summary>
    /// The rows tell the rounding rules apart. Rounding halves up or away from zero would turn 2.5
    /// into 3, rounding them toward zero would turn 3.5 into 3, and plain truncation would turn 2.6
    /// into 2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Display_rounding_goes_half_to_even(float v, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(v));

    /// <summary>
    /// The negative row separates truncation from flooring, which would give -3.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    public void Conversions_truncate_toward_zero(float v, int expected) => Assert.Equal(expected, MathUtil.Truncate(v));

    [Fact]
    public void Random_ranges_and_seeding()
    {
        var a = new RandomNumbers(12);
        var b = new RandomNumbers(12);
        var sawMax = false;
        for (var i = 0; i < 2000; i++)
        {
            // For integers the upper bound is excluded: Range(0, 3) gives 0, 1 or 2. The float
            // range and Value below may reach both ends.
            var n = a.Range(0, 3);
            Assert.InRange(n, 0, 2);
            Assert.Equal(n, b.Range(0, 3));
            var f = a.Range(-16f, 16f);
            // The result is not needed, but the draw is. Both generators must make the same calls
            // in the same order, or the integer comparison in the next round would fail.
            b.Range(-16f, 16f);
            Assert.InRange(f, -16f, 16f);
            var v = a.Value;
            // Reading the property makes the draw; ToString only turns the read into a valid
            // statement.
            b.Value.ToString();
            Assert.InRange(v, 0f, 1f);
            if (v == 1f) sawMax = true;
        }
        Assert.Equal(5, a.Range(5, 5)); // an empty range gives its start
        _ = sawMax;
    }
}
