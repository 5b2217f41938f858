/*
 * Covers a pool of ready-built copies of a template: how they wait, how they are taken, how they
 * come back and how the pool grows. Scene creates the pool while its scene is being built and
 * steps one frame, and the tests then take copies and advance game time. Each copy asks for its
 * own destruction one second after it is switched on, and the pool turns that request into a
 * return to its free copies.
 */
using System.Numerics;

namespace Trackvale.Engine.Tests.Core;

public class TemplatePoolTests
{
    /// <summary>Counts its wakes and switch-ons, and ends its own copy after a second, as a short-lived effect does.</summary>
    private sealed class Shortlived : Behaviour
    {
        /// <summary>
        /// Across reuse Wakes stays at 1 while Enables rises with each take, so the pair tells a
        /// reused copy from a newly built one.
        /// </summary>
        public int Wakes, Enables;
        protected internal override void OnWake() => Wakes++;
        protected internal override void OnEnable()
        {
            Enables++;
            // Set at every switch-on, so each use starts a timer of its own. One left from an
            // earlier use must not end a later one.
            SceneObject.Destroy(SceneObject, 1f);
        }
    }

    private static readonly Template Spark = new("spark", () =>
    {
        var o = new SceneObject("spark");
        o.AddBehaviour<Shortlived>();
        new SceneObject("tip", o.Transform);
        return o;
    });

    private static (HeadlessHost host, TemplatePool pool) Scene(int copies)
    {
        // Filled in by the scene's build function, which LoadScene runs, so it is set before the
        // return below.
        TemplatePool? pool = null;
        var host = TestScenes.Host(("pool", () => pool = TemplatePool.Create("Sparks", Spark, copies)));
        host.LoadScene("pool");
        host.StepFrame();
        return (host, pool!);
    }

    [Fact]
    public void Copies_wait_switched_off_and_unwoken_until_taken_then_are_placed_and_woken()
    {
        var (host, pool) = Scene(3);
        using var _ = host;
        Assert.Equal(3, pool.FreeCount);
        Assert.All(pool.Transform.Children, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.All(pool.Transform.Children, t => Assert.Equal(0, t.SceneObject.GetRequired<Shortlived>().Wakes));

        var copy = pool.Take(new Vector3(5f, 6f, 7f), Quaternion.Identity);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(5f, 6f, 7f), copy.Transform.Position);
        Assert.Equal(1, copy.GetRequired<Shortlived>().Wakes);
        Assert.Equal(2, pool.FreeCount);
        Assert.True(pool.IsOut(copy));
    }

    /// <summary>
    /// A delay below zero means that the test destroys nothing and leaves the copy to its own
    /// one-second timer. The last row destroys just the child, which must still bring back the
    /// whole copy.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, SceneObject>, float> Ends => new()
    {
        { "its own timer", copy => copy, -1f },
        { "the copy destroyed now", copy => copy, 0f },
        { "a part of it destroyed after a delay", copy => copy.Transform.Find("tip")!.SceneObject, 0.25f },
    };

    [Theory, MemberData(nameof(Ends))]
    public void Destroying_a_copy_or_a_part_hands_the_whole_copy_back_and_its_old_timers_do_not_reach_its_next_use(
        string end, Func<SceneObject, SceneObject> target, float delay)
    {
        var (host, pool) = Scene(1);
        using var _ = host;
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        if (delay >= 0f) SceneObject.Destroy(target(copy), delay);
        // Steps 0.05 s past the expected end: 1.05 s for the copy's own timer, 0.05 s for the
        // immediate case and 0.3 s for the delayed one.
        host.StepSeconds(delay >= 0f ? delay + 0.05f : 1.05f);

        Assert.False(copy.IsDestroyed, end);
        Assert.False(copy.ActiveSelf, end);
        Assert.NotNull(copy.Transform.Find("tip"));
        Assert.Equal(1, pool.FreeCount);

        // taken again: a full second of its own, whatever was left of the first one's
        var again = pool.Take(Vector3.One, Quaternion.Identity);
        Assert.Same(copy, again);
        Assert.Equal(2, again.GetRequired<Shortlived>().Enables);
        Assert.Equal(1, again.GetRequired<Shortlived>().Wakes);
        // In the 0.25 s case the copy is taken again after about 0.3 s, so the first use's timer
        // would fall due some 0.7 s into the second. Being active at 0.9 s shows that it was
        // dropped, and 1.1 s in total is past the new timer.
        host.StepSeconds(0.9f);
        Assert.True(again.ActiveSelf, $"{end}: the copy's second use ended early");
        host.StepSeconds(0.2f);
        Assert.False(again.ActiveSelf, $"{end}: the copy's second use did not end after its second");
    }

    [Fact]
    public void An_empty_pool_builds_one_more_and_counts_it()
    {
        var (host, pool) = Scene(1);
        using var _ = host;
        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        var b = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        // Grown counts the copy built beyond the one asked for. That copy joins the pool for good,
        // so both are free after their second has passed.
        Assert.Equal(1, pool.Grown);
        Assert.Equal(2, pool.Count);
        host.StepSeconds(1.1f);
        Assert.Equal(2, pool.FreeCount);
    }
}
