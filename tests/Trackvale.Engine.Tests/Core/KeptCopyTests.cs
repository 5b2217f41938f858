using System.Numerics;

namespace Trackvale.Engine.Tests.Core;

/// <summary>
/// A renewable template's copies outlive a scene load, without their behaviours, and the next build takes them
/// renewed: each must be what a new copy is, and the scene between must not see them.
/// </summary>
public class KeptCopyTests
{
    /// <summary>Writes its life into a shared log, with the value its builder gave it.</summary>
    private sealed class Marker : Behaviour
    {
        public static readonly List<string> Log = new();
        public int Value;
        protected internal override void OnWake() => Log.Add($"wake {Value}");
        protected internal override void OnStart() => Log.Add($"start {Value}");
        protected internal override void OnDisable() => Log.Add($"disable {Value}");
        protected internal override void OnDestroy() => Log.Add($"destroy {Value}");
    }

    private static Template Pickup(Func<SceneObject, bool>? refuse = null) => new("pickup", () =>
    {
        var o = new SceneObject("pickup");
        o.AddBehaviour<Marker>().Value = 7;
        new SceneObject("look", o.Transform).AddComponent(new MeshRenderer(new Mesh("look")));
        return o;
    }, kept =>
    {
        if (refuse?.Invoke(kept) == true || kept.Transform.ChildCount != 1) return false;
        Template.ResetAsBuilt(kept, "pickup");
        kept.AddBehaviour<Marker>().Value = 7;
        Template.ResetAsBuilt(kept.Transform.GetChild(0).SceneObject, "look");
        return true;
    });

    /// <summary>A "race" that makes two copies under a group, and a "menu" that makes none.</summary>
    private static (HeadlessHost host, List<SceneObject> made) Host(Template template)
    {
        var made = new List<SceneObject>();
        var host = TestScenes.Host(
            ("race", () =>
            {
                var group = new SceneObject("group");
                made.Add(template.Instantiate(new Vector3(1f, 2f, 3f), Quaternion.Identity, group.Transform));
                made.Add(template.Instantiate(new Vector3(4f, 5f, 6f), Quaternion.Identity, group.Transform));
            }),
            ("menu", () => new SceneObject("title")));
        Marker.Log.Clear();
        host.LoadScene("race");
        host.StepFrame();
        return (host, made);
    }

    [Fact]
    public void A_reload_ends_the_old_behaviours_as_a_destroy_does_and_renews_the_same_objects_with_new_behaviours_placed_as_asked()
    {
        var (host, made) = Host(Pickup());
        using var _ = host;
        var first = made.ToArray();
        var oldMarkers = first.Select(o => o.GetRequired<Marker>()).ToArray();
        // moved, turned, scaled and switched off during the run: none of it may reach the next run
        first[0].Transform.LocalScale = new Vector3(3f);
        first[0].Transform.GetChild(0).LocalPosition = new Vector3(9f, 9f, 9f);
        first[1].SetActive(false);
        Marker.Log.Clear();

        host.Runtime.Scenes.Load("race");
        host.StepFrame();
        host.StepFrame();

        // the old behaviours end as a teardown ends them (the last made first; the one still running disabled), the new ones wake and start
        Assert.Equal(new[] { "destroy 7", "disable 7", "destroy 7", "wake 7", "wake 7", "start 7", "start 7" }, Marker.Log);
        Assert.Equal(2, host.Runtime.CopiesRenewed);
        Assert.Equal(first, made.Skip(2)); // the same objects, in the order they were first made
        Assert.All(oldMarkers, m => Assert.True(m.IsDestroyed));
        foreach (var o in made.Skip(2))
        {
            Assert.False(o.IsDestroyed);
            Assert.True(o.ActiveInHierarchy);
            Assert.Equal("group", o.Transform.Parent!.SceneObject.Name);
            Assert.Equal(Vector3.One, o.Transform.LocalScale);
            Assert.Equal(Vector3.Zero, o.Transform.GetChild(0).LocalPosition);
            Assert.DoesNotContain(o.GetRequired<Marker>(), oldMarkers);
            Assert.Single(o.Components.OfType<Marker>());
        }
        Assert.Equal(new[] { new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f) }, made.Skip(2).Select(o => o.Transform.Position));
        // listed, found and drawn once each, as new copies are
        Assert.Equal(2, host.Runtime.FindAll<Marker>(includeInactive: true).Count);
        Assert.Equal(2, Renderer.All.Count(r => r.SceneObject.Name == "look"));
        Assert.Same(made[2].Transform.GetChild(0).SceneObject, SceneObject.Find("look"));
    }

    [Fact]
    public void Between_the_loads_a_kept_copy_is_out_of_the_scene_not_found_not_drawn_and_not_stepped()
    {
        var (host, made) = Host(Pickup());
        using var _ = host;

        host.Runtime.Scenes.Load("menu");
        host.StepFrames(3);

        Assert.Equal(2, host.Runtime.KeptCopyCount);
        Assert.Null(SceneObject.Find("pickup"));
        Assert.Null(SceneObject.Find("look"));
        Assert.Null(SceneObject.Find("group"));
        Assert.Empty(Renderer.All);
        Assert.Empty(host.Runtime.FindAll<Marker>(includeInactive: true));
        Assert.Single(host.Runtime.AllObjects());
        Assert.All(made, o => Assert.Empty(o.Components.OfType<Behaviour>()));

        // the race again takes them back
        host.Runtime.Scenes.Load("race");
        host.StepFrame();
        Assert.Equal(0, host.Runtime.KeptCopyCount);
        Assert.Equal(2, host.Runtime.CopiesRenewed);
    }

    public static TheoryData<string, bool, bool> NotRenewed => new()
    {
        // what happens, whether copies are kept, whether the renewal accepts the kept tree
        { "keeping is switched off", false, true },
        { "the renewal refuses the kept tree", true, false },
    };

    [Theory, MemberData(nameof(NotRenewed))]
    public void A_copy_not_renewed_is_built_new_and_the_old_one_is_gone(string what, bool keep, bool accept)
    {
        var (host, made) = Host(Pickup(refuse: _ => !accept));
        using var _ = host;
        host.Runtime.KeepCopiesAcrossLoads = keep;

        host.Runtime.Scenes.Load("race");
        host.StepFrame();

        Assert.True(made.Take(2).All(o => o.IsDestroyed), what);
        Assert.DoesNotContain(made[2], made.Take(2));
        Assert.Equal(0, host.Runtime.CopiesRenewed);
        Assert.Equal(0, host.Runtime.KeptCopyCount);
        Assert.Equal(2, Renderer.All.Count(r => r.SceneObject.Name == "look"));
        Assert.Equal(2, host.Runtime.FindAll<Marker>(includeInactive: true).Count);
    }

    [Fact]
    public void Destroying_a_copy_during_play_destroys_it_only_a_load_keeps_copies()
    {
        var (host, made) = Host(Pickup());
        using var _ = host;

        SceneObject.Destroy(made[0]);
        host.StepFrame();

        Assert.True(made[0].IsDestroyed);
        Assert.Equal(0, host.Runtime.KeptCopyCount);
        host.Runtime.Scenes.Load("menu");
        host.StepFrame();
        Assert.Equal(1, host.Runtime.KeptCopyCount);
    }

    [Fact]
    public void A_copy_is_numbered_among_its_templates_copies_in_its_own_scene_and_runtime()
    {
        var numbers = new List<(string how, int number)>();
        var template = new Template("car", (int number) =>
        {
            numbers.Add(("built", number));
            return new SceneObject("car");
        }, (kept, number) =>
        {
            numbers.Add(("renewed", number));
            Template.ResetAsBuilt(kept, "car");
            return true;
        });
        var (host, _) = Host(template);
        using var _host = host;
        // another game beside this one, which makes copies of the same template in between
        var (beside, _) = Host(template);
        using var _beside = beside;
        host.Runtime.MakeCurrent();
        template.Instantiate();

        host.Runtime.Scenes.Load("race");
        host.StepFrame();
        host.Runtime.KeepCopiesAcrossLoads = false;
        host.Runtime.Scenes.Load("race");
        host.StepFrame();

        Assert.Equal(new[]
        {
            ("built", 0), ("built", 1), // the first scene
            ("built", 0), ("built", 1), // the game beside it
            ("built", 2), // one more in the first scene
            ("renewed", 0), ("renewed", 1), // its reload renews two of the three kept copies
            ("built", 0), ("built", 1), // and a reload keeping nothing builds afresh
        }, numbers);
    }
}
