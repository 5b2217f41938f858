using System.Numerics;
using System.Runtime.CompilerServices;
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
            // what a car looks like (its paint is its mesh), how solid it is, and how it drives
            if (c is MeshRenderer m)
            {
                hash.Add(RuntimeHelpers.GetHashCode(m.Mesh));
                hash.Add(RuntimeHelpers.GetHashCode(m.Material));
            }
            if (c is BoxCollider box)
            {
                hash.Add(box.Center);
                hash.Add(box.Size);
                hash.Add(box.IsTrigger);
                hash.Add(box.Enabled);
            }
            if (c is ObstacleScriptCS obstacle)
            {
                hash.Add(obstacle.frequency);
                hash.Add(obstacle.obstacleAreaType);
            }
            if (c is AI_Move drive)
            {
                hash.Add(drive.m_Speed);
                hash.Add(drive.m_Lane);
                hash.Add(drive.m_LevelSpeed);
                hash.Add(drive.explosion);
            }
            if (c is ai sensor) hash.Add(sensor.explosion);
        }
        for (var i = 0; i < t.ChildCount; i++) Fold(ref hash, t.GetChild(i));
    }

    /// <summary>
    /// The autopilot on <paramref name="track"/> with a fixed seed: the first run crashes after two seconds of play
    /// (the way a sensor crashes it), the autopilot retries from the game-over menu, and the next runs are played for
    /// 25 seconds; every frame of the runs after the retry, the session's runs, and how many copies were renewed.
    /// </summary>
    /// <returns>The frames, the runs, and at the retry: the copies renewed and the elements in the generator's pools.</returns>
    private static (List<Frame> frames, string runs, int renewed, int elements) RetriedRun(string track, bool keepCopies)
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
        int renewed = 0, elements = 0;
        var until = host.Runtime.PreciseGameTime + 25.0;
        while (host.Runtime.PreciseGameTime < until)
        {
            host.StepFrame();
            if (frames.Count == 0)
            {
                // the generator took its pools' copies as it started, in the first frame
                renewed = host.Runtime.CopiesRenewed;
                elements = SceneObject.Find("PFHandlesGroup")?.Transform.ChildCount ?? 0;
            }
            var car = SceneObject.Find("Player")?.GetBehaviour<ControllerScriptCS>();
            var run = Run();
            frames.Add(new Frame(car?.Transform.Position ?? default, run?.iLevelScore ?? -1, run?.iCurrencyCount ?? -1, car?.fCurrentMileage ?? -1f,
                host.Runtime.Scenes.LoadCount, ElementsOnTheRoad(whole: frames.Count % 10 == 0)));
        }
        var runs = string.Join("\n", host.Runtime.System<RunOutcome>().Runs.Select(r =>
            $"{r.Scene} {r.End} {r.Cause} {r.Score} {r.Distance} {r.Coins} {r.Missiles} {r.StartSeconds} {r.EndSeconds}"));
        // every copy kept at a load was taken back by the next build: nothing piles up from retry to retry
        Assert.Equal(0, host.Runtime.KeptCopyCount);
        return (frames, runs, renewed, elements);
    }

    // found in this host's scene (the class-wide instance may still be a finished host's)
    private static InGameScriptCS? Run() => SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>();

    public static TheoryData<string> Tracks => new(TrackThemes.All.Where(t => t.HasRoad).Select(t => t.Name));

    [Theory, MemberData(nameof(Tracks))]
    public void A_run_after_a_retry_that_renews_the_kept_copies_plays_frame_for_frame_as_one_built_afresh(string track)
    {
        var renewed = RetriedRun(track, keepCopies: true);
        var fresh = RetriedRun(track, keepCopies: false);

        // every element of the road (traffic, pick-ups and coins) was renewed, none refused and built again
        Assert.True(renewed.elements > 0, "no element pools after the retry");
        Assert.Equal(renewed.elements, renewed.renewed);
        Assert.Equal(renewed.elements, fresh.elements);
        Assert.Equal(0, fresh.renewed);
        Assert.Equal(fresh.frames.Count, renewed.frames.Count);
        for (var i = 0; i < fresh.frames.Count; i++)
            Assert.True(fresh.frames[i] == renewed.frames[i], $"frame {i} after the retry: built afresh {fresh.frames[i]}, renewed {renewed.frames[i]}");
        Assert.Equal(fresh.runs, renewed.runs);
        Assert.Contains(fresh.frames, f => f.Coins > 0); // the runs picked up coins: the renewed ones were in play
    }

    /// <summary>What play might do to a car: a part renamed or switched off, its box changed, a part lost or something added.</summary>
    public static TheoryData<string, string, bool> ChangedCars => new()
    {
        // car kind, what was done to it, whether the retry renews it (or lets it go and builds a new one)
        { "car_hatchback", "part renamed", true },
        { "car_hatchback", "part switched off", true },
        { "car_lorry", "box resized and switched off", true },
        { "car_pickup", "sensor made solid", true },
        { "car_hatchback", "part lost", false },
        { "car_van", "component added", false },
        { "car_van", "something under a part", false },
        { "car_pickup", "sensor lost", false },
    };

    private static void Change(SceneObject car, string what)
    {
        var body = car.Transform.GetChild(0).SceneObject;
        switch (what)
        {
            case "part renamed": body.Name = "Shell"; break;
            case "part switched off": body.SetActive(false); break;
            case "box resized and switched off":
                var box = car.GetRequired<BoxCollider>();
                box.Size *= 2f;
                box.Enabled = false;
                break;
            case "sensor made solid": car.Transform.GetChild(2).SceneObject.GetRequired<BoxCollider>().IsTrigger = false; break;
            case "part lost": SceneObject.Destroy(body); break;
            case "component added": car.AddComponent(new SphereCollider()); break;
            case "something under a part": _ = new SceneObject("sticker", body.Transform); break;
            case "sensor lost": SceneObject.Destroy(car.Transform.GetChild(2).SceneObject); break;
            default: throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    [Theory, MemberData(nameof(ChangedCars))]
    public void A_car_changed_in_play_is_renewed_into_a_new_one_or_let_go_and_built_again(string kind, string what, bool renewedBack)
    {
        int Elements(bool keepCopies, out SceneObject? changed, out int renewed, out int count)
        {
            using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 5);
            host.Runtime.KeepCopiesAcrossLoads = keepCopies;
            host.LoadScene("Euro City");
            host.StepFrame();
            var pools = SceneObject.Find("PFHandlesGroup")!.Transform;
            changed = null;
            for (var i = 0; i < pools.ChildCount && changed == null; i++)
                if (pools.GetChild(i).SceneObject.Name == kind) changed = pools.GetChild(i).SceneObject;
            Assert.NotNull(changed);
            if (keepCopies) Change(changed, what);
            host.StepFrame();
            host.Runtime.Scenes.Load("Euro City");
            host.StepFrames(2);
            pools = SceneObject.Find("PFHandlesGroup")!.Transform;
            var hash = new HashCode();
            Fold(ref hash, pools);
            renewed = host.Runtime.CopiesRenewed;
            count = pools.ChildCount;
            return hash.ToHashCode();
        }

        var fresh = Elements(keepCopies: false, out _, out _, out var freshCount);
        var kept = Elements(keepCopies: true, out var car, out var renewed, out var count);

        Assert.True(fresh == kept, $"the road's elements after a retry with a car's {what} differ from a new build's");
        Assert.Equal(freshCount, count);
        Assert.Equal(renewedBack ? count : count - 1, renewed);
        Assert.Equal(!renewedBack, car!.IsDestroyed);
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
