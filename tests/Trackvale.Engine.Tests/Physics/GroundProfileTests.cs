/*
 * Holds ground profiles, which answer a height from an x relative to their root, to what a real
 * downward raycast finds on the same ground. Patch builds a root with a ground child and a roof on
 * another layer, GroundProfile.Build reads it for one layer mask and z, and TryHeightAt is then
 * compared with Ray or with known heights. A profile may decline near edges and over holes, but a
 * height it does give must match the ray. Each test opens an empty scene before it creates
 * objects.
 */
using System.Numerics;
using static Trackvale.Engine.Tests.Physics.Shapes;

namespace Trackvale.Engine.Tests.Physics;

public class GroundProfileTests
{
    private const int Ground = 9;
    private const float Tolerance = 0.01f;

    /// <summary>
    /// Covers y = 100 down to y = -100 at a world x and z, on layer 9 alone. Null means no ground,
    /// which callers must keep apart from a height of 0.
    /// </summary>
    private static float? Ray(float x, float z = 0f) =>
        Engine.Physics.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, out var hit, 200f, 1 << Ground) ? hit.Point.Y : null;

    /// <summary>A root object with its ground as a child (a road patch's shape), placed at <paramref name="at"/>.</summary>
    private static SceneObject Patch(string name, Mesh ground, Vector3 at, Vector3 childOffset = default)
    {
        var root = new SceneObject(name);
        var child = new SceneObject("Road", root.Transform, Ground);
        child.Transform.LocalPosition = childOffset;
        child.AddBehaviour<MeshCollider>().Mesh = ground;
        // scenery on another layer is not ground
        var roof = new SceneObject("Roof", root.Transform, 0);
        // The roof hangs 30 above the root and covers the whole ground, so a lookup that ignored
        // the layer mask would answer about 30 instead of the ground's height.
        roof.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        roof.AddBehaviour<MeshCollider>().Mesh = Plane(500f);
        root.Transform.Position = at;
        return root;
    }

    /// <summary>Two flat slabs along x, the second 1.5 higher, with a 6-unit hole between them.</summary>
    private static Mesh SlabsWithAHole()
    {
        var b = new MeshBuilder();
        // Planes are centred on the given point, so this slab spans x 0 to 20 and the next one 26
        // to 46.
        b.Plane(new Vector3(10f, 0f, 0f), 20f, 30f, Color.White);
        b.Plane(new Vector3(36f, 1.5f, 0f), 20f, 30f, Color.White);
        return b.Build("slabs");
    }

    public static TheoryData<string, Func<Mesh>, Vector3, Vector3> Grounds => new()
    {
        { "hills", () => Hills(40, 80f, 30f), new Vector3(200f, 0f, 0f), default },
        { "hills under a raised root, the road a little aside", () => Hills(40, 80f, 30f), new Vector3(-50f, 3f, 0f), new Vector3(4f, -1f, 2.5f) },
        { "slabs with a step and a hole", SlabsWithAHole, new Vector3(1000.5f, 0f, 0f), default },
    };

    [Theory, MemberData(nameof(Grounds))]
    public void Where_a_profile_answers_it_gives_the_rays_height_and_it_answers_nearly_everywhere_on_the_ground(
        string ground, Func<Mesh> mesh, Vector3 at, Vector3 childOffset)
    {
        using var host = EmptyScene();
        var root = Patch(ground, mesh(), at, childOffset);
        // Ray probes at world z = 0, which is -at.Z seen from the root; profile and ray must cut
        // the ground along the same line to be comparable.
        var profile = GroundProfile.Build(root, 1 << Ground, -at.Z)!;
        Assert.NotNull(profile);

        void Compare(string when)
        {
            // Read on each call, because the root has moved by the second one.
            var x0 = root.Transform.Position.X;
            int onGround = 0, answered = 0;
            // A step of 0.0731 does not divide the hills' 2-unit cells, so probes land at shifting
            // places inside them; the margins also try x values off the ground.
            for (var local = profile.Start - 2f; local <= profile.End + 2f; local += 0.0731f)
            {
                var ray = Ray(x0 + local);
                if (ray != null) onGround++;
                if (!profile.TryHeightAt(local, out var h)) continue;
                answered++;
                Assert.True(ray != null, $"{ground}, {when}: the profile answers {h} at local x {local}, where the ray finds no ground");
                // Profile heights are relative to the root, so its Y is added first: 3 for the
                // raised hills.
                Assert.True(MathF.Abs(h + root.Transform.Position.Y - ray!.Value) <= Tolerance,
                    $"{ground}, {when}: at local x {local:0.000} the profile gives {h + root.Transform.Position.Y:0.0000}, the ray {ray:0.0000}");
            }
            // Without this count a profile that declined everywhere would pass.
            Assert.True(answered > 0.9 * onGround, $"{ground}, {when}: answered {answered} of {onGround} probes on the ground");
        }

        Compare("where it was built");
        // The profile is kept, not rebuilt, so its answers must not depend on the root's world x.
        root.Transform.Position += new Vector3(321.25f, 0f, 0f); // recycled further along the road
        Compare("moved along x");
    }

    [Fact]
    public void Edges_steps_and_holes_are_left_to_the_ray()
    {
        using var host = EmptyScene();
        var root = Patch("slabs", SlabsWithAHole(), Vector3.Zero);
        var profile = GroundProfile.Build(root, 1 << Ground)!;

        Assert.False(profile.TryHeightAt(23f, out _), "inside the hole");
        Assert.False(profile.TryHeightAt(20.1f, out _), "at the first slab's far edge");
        Assert.False(profile.TryHeightAt(-0.5f, out _), "before the ground begins");
        Assert.False(profile.TryHeightAt(46.5f, out _), "after it ends");
        Assert.True(profile.TryHeightAt(10f, out var low));
        Assert.True(profile.TryHeightAt(36f, out var high));
        Assert.Equal(0f, low, 4);
        Assert.Equal(1.5f, high, 4);
    }

    [Fact]
    public void Fetching_samples_ahead_is_safe_anywhere_and_changes_no_answer()
    {
        using var host = EmptyScene();
        var profile = GroundProfile.Build(Patch("slabs", SlabsWithAHole(), Vector3.Zero), 1 << Ground)!;
        var probes = new[] { 10f, 23f, 36f, 46.5f };
        // ToArray runs the queries now; a lazy sequence would be evaluated after the prefetches
        // and compare nothing.
        var before = probes.Select(x => (profile.TryHeightAt(x, out var h), h)).ToArray();
        foreach (var x in new[] { float.NaN, float.NegativeInfinity, -1f, profile.Start, 23f, profile.End, profile.End + 0.1f, float.PositiveInfinity, float.MaxValue })
            profile.Prefetch(x);
        Assert.Equal(before, probes.Select(x => (profile.TryHeightAt(x, out var h), h)).ToArray());
    }

    [Fact]
    public void A_root_without_ground_at_that_z_has_no_profile_and_roots_sharing_a_mesh_share_one()
    {
        using var host = EmptyScene();
        var hills = Hills(10, 40f, 30f);
        var a = Patch("a", hills, Vector3.Zero);
        var b = Patch("b", hills, new Vector3(40f, 0f, 0f));

        // These hills reach from z = -15 to 15, so a cut at z = 40 meets no triangle; the next
        // line asks for layer 3, which holds no object.
        Assert.Null(GroundProfile.Build(a, 1 << Ground, z: 40f));
        Assert.Null(GroundProfile.Build(a, 1 << 3));
        var shared = GroundProfile.Build(a, 1 << Ground);
        Assert.Same(shared, GroundProfile.Build(b, 1 << Ground));

        // an edited mesh is profiled afresh
        var v = hills.Vertices;
        // The heights are edited in place in the mesh's array, and MarkChanged must follow to
        // announce it.
        for (var i = 0; i < v.Length; i++) v[i].Y += 2f;
        hills.MarkChanged();
        var raised = GroundProfile.Build(a, 1 << Ground)!;
        Assert.NotSame(shared, raised);
        Assert.True(raised.TryHeightAt(20f, out var h));
        // The earlier profile keeps its old heights: about 0.441 at x = 20, against 2.441 in the
        // new one.
        Assert.True(shared!.TryHeightAt(20f, out var before));
        Assert.Equal(before + 2f, h, 3);
    }
}
