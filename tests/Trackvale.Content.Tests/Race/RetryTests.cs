using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Race;

/// <summary>A retry reloads the race scene: it is built again from what the first build made.</summary>
public class RetryTests
{
    /// <summary>
    /// What a frame of a run shows: where the car is, its score, coins and mileage, the active scene's loads, and
    /// the road's elements (which are out, where they stand) folded into one number.
    /// </summary>
    private readonly record struct Frame(Vector3 Car, int Score, int Coins, float Mileage, int Loads, int Elements);

    /// <param name="whole">Every part of every element too (its parts' placement, switches, components and whether they draw).</param>
    private static int ElementsOnTheRoad(bool whole)
    {
        var hash = new HashCode();
        if (SceneObject.Find("PFHandlesGroup") is not { } pools) return 0;
        for (var i = 0; i < pools.Transform.ChildCount; i++)
        {
            var e = pools.Transform.GetChild(i);
            hash.Add(e.Position);
            hash.Add(e.Rotation);
            if (whole) Fold(ref hash, e);
            else
            {
                hash.Add(e.SceneObject.Name);
                hash.Add(e.SceneObject.ActiveSelf);
                hash.Add(e.LocalScale);
            }
        }
        return hash.ToHashCode();
    }

    private static void Fold(ref HashCode hash, Transform t)
    {
        var o = t.SceneObject;
        hash.Add(o.Name);
        hash.Add(o.ActiveSelf);
        hash.Add(o.Layer);
        hash.Add(o.Tag);
        hash.Add(t.LocalPosition);
        hash.Add(t.LocalRotation);
        hash.Add(t.LocalScale);
        foreach (var c in o.Components)
        {
            hash.Add(c.GetType());
            if (c is Renderer r) hash.Add(r.Enabled);
            if (c is Behaviour b) hash.Add(b.Enabled);
        }
        for (var i = 0; i < t.ChildCount; i++) Fold(ref hash, t.GetChild(i));
    }

    /// <summary>
    /// The autopilot on <paramref name="track"/> with a fixed seed: the first run crashes after two seconds of play
    /// (the way a sensor crashes it), the autopilot retries from the game-over menu, and the next runs are played for
    /// 25 seconds; every frame of the runs after the retry, the session's runs, and how many copies were renewed.
    /// </summary>
    private static (List<Frame> frames, string runs, int renewed) RetriedRun(string track, bool keepCopies)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 11);
        host.Runtime.KeepCopiesAcrossLoads = keepCopies;
        Autopilot.Attach(host.Runtime);
        host.LoadScene(track);
        Assert.True(host.StepUntil(() => Run() is { m_IsGameRunning: true }, 20f), "the autopilot never started the run");
        host.StepSeconds(2f);
        Run()!.collidedWithObstacle();
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.LoadCount == 2, 20f), "the autopilot never retried");

        var frames = new List<Frame>();
        var until = host.Runtime.PreciseGameTime + 25.0;
        while (host.Runtime.PreciseGameTime < until)
        {
            host.StepFrame();
            var car = SceneObject.Find("Player")?.GetBehaviour<ControllerScriptCS>();
            var run = Run();
            frames.Add(new Frame(car?.Transform.Position ?? default, run?.iLevelScore ?? -1, run?.iCurrencyCount ?? -1, car?.fCurrentMileage ?? -1f,
                host.Runtime.Scenes.LoadCount, ElementsOnTheRoad(whole: frames.Count % 10 == 0)));
        }
        var runs = string.Join("\n", host.Runtime.System<RunOutcome>().Runs.Select(r =>
            $"{r.Scene} {r.End} {r.Cause} {r.Score} {r.Distance} {r.Coins} {r.Missiles} {r.StartSeconds} {r.EndSeconds}"));
        // every copy kept at a load was taken back by the next build: nothing piles up from retry to retry
        Assert.Equal(0, host.Runtime.KeptCopyCount);
        return (frames, runs, host.Runtime.CopiesRenewed);
    }

    // found in this host's scene (the class-wide instance may still be a finished host's)
    private static InGameScriptCS? Run() => SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>();

    public static TheoryData<string> Tracks => new(TrackThemes.All.Where(t => t.HasRoad).Select(t => t.Name));

    [Theory, MemberData(nameof(Tracks))]
    public void A_run_after_a_retry_that_renews_the_kept_copies_plays_frame_for_frame_as_one_built_afresh(string track)
    {
        var renewed = RetriedRun(track, keepCopies: true);
        var fresh = RetriedRun(track, keepCopies: false);

        Assert.True(renewed.renewed > 0, "the retry renewed no copy: nothing was kept");
        Assert.Equal(0, fresh.renewed);
        Assert.Equal(fresh.frames.Count, renewed.frames.Count);
        for (var i = 0; i < fresh.frames.Count; i++)
            Assert.True(fresh.frames[i] == renewed.frames[i], $"frame {i} after the retry: built afresh {fresh.frames[i]}, renewed {renewed.frames[i]}");
        Assert.Equal(fresh.runs, renewed.runs);
        Assert.Contains(fresh.frames, f => f.Coins > 0); // the runs picked up coins: the renewed ones were in play
    }

    private static Mesh MeshOf(string path) =>
        (SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}'")).GetRequired<MeshRenderer>().Mesh!;

    public static TheoryData<string, string> Parts => new()
    {
        { "Euro City", "Euro City start/Road" },
        { "Euro City", "Euro City start/Roadside" },
        { "Euro City", "Euro City start/Start Gantry" },
        { "Euro City", "Euro City scenery/Skyline" },
        { "Lollipop Town", "Lollipop Town scenery/Skyline" },
        { "Quatar Champion", "Quatar Champion scenery/Skyline" },
    };

    [Theory, MemberData(nameof(Parts))]
    public void A_retry_builds_the_start_stretch_and_the_far_scenery_from_the_first_builds_meshes(string track, string part)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(track);
        host.StepFrame();
        var first = MeshOf(part);

        host.Runtime.Scenes.Load(track);
        host.StepFrames(2);

        Assert.Equal(2, host.Runtime.Scenes.LoadCount);
        Assert.Same(first, MeshOf(part));
    }
}
