/*
 * Exercises the physics queries Raycast, Linecast and RayReaches against boxes, spheres and meshes
 * whose hits can be worked out by hand or by a slower check. Each test opens an empty scene,
 * places colliders through the Shapes builders, casts, and compares the hit's point, normal,
 * distance or object. Several tests move, resize or edit a collider between casts without stepping
 * a frame, so they also require queries to reflect the current state. The two random tests use
 * fixed seeds, which makes a failing ray repeatable.
 */
using System.Numerics;
using static Trackvale.Engine.Tests.Physics.Shapes;

namespace Trackvale.Engine.Tests.Physics;

public class RaycastTests
{
    private const float Tol = 1e-4f;

    /// <summary>
    /// Compares by distance between the points, so the tolerance bounds the combined error of the
    /// three components.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("box", 1f)]
    [InlineData("sphere", 1f)]
    [InlineData("mesh", 0f)]
    public void A_downward_ray_reports_point_normal_distance_and_object(string shape, float top)
    {
        using var host = EmptyScene();
        // Each shape is centred on the origin, so its top is half its height: 1 for the 2-unit box
        // and the sphere of radius 1, 0 for the flat plane. From y = 10 the expected distances are
        // therefore 9, 9 and 10.
        Collider target = shape switch
        {
            "box" => Box("Target", Vector3.Zero, new Vector3(2f)),
            "sphere" => Sphere("Target", Vector3.Zero, 1f),
            _ => MeshShape("Target", Plane(4f), Vector3.Zero),
        };

        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));

        Near(new Vector3(0, top, 0), hit.Point);
        Near(Vector3.UnitY, hit.Normal);
        Assert.Equal(10f - top, hit.Distance, 4);
        Assert.Same(target, hit.Collider);
        Assert.Same(target.SceneObject, hit.SceneObject);
        Assert.Same(target.Transform, hit.Transform);
    }

    /// <summary>
    /// A null point marks a row where the ray must miss; its normal is then a filler that is not
    /// compared. In the tilted row the box's top corner stands at 0.7071 and the face falls at 45
    /// degrees, which gives y = 0.2071 at x = 0.5. The two standing-plane hits expect opposite
    /// normals, since a mesh is hit from both sides and the normal faces the ray's origin.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3?, Vector3> PlacedShapes => new()
    {
        // a 2-unit box stretched 3x along its x, then turned 90 degrees about y: its x now runs along world z
        { "turned box, side", new Vector3(0, 0, 10), -Vector3.UnitZ, new Vector3(0, 0, 3), Vector3.UnitZ },
        { "turned box, end", new Vector3(10, 0, 0), -Vector3.UnitX, new Vector3(1, 0, 0), Vector3.UnitX },
        { "turned box, past the end", new Vector3(10, 0, 3.5f), -Vector3.UnitX, null, default },
        // a unit box turned 45 degrees about z: a ray down at x = 0.5 meets the upper right face
        { "tilted box", new Vector3(0.5f, 10, 0), -Vector3.UnitY, new Vector3(0.5f, MathF.Sqrt(0.5f) - 0.5f, 0), Vector3.Normalize(new Vector3(1, 1, 0)) },
        // a sphere of radius 0.5 scaled (1, 4, 2) is a sphere of radius 2
        { "scaled sphere", new Vector3(10, 0, 0), -Vector3.UnitX, new Vector3(2, 0, 0), Vector3.UnitX },
        // a flat 2x2 plane scaled (2, 1, 3) and stood up by 90 degrees about x: it spans x in [-2, 2], y in [-3, 3] at z = 0
        { "standing plane", new Vector3(1.5f, 2.5f, -10), Vector3.UnitZ, new Vector3(1.5f, 2.5f, 0), -Vector3.UnitZ },
        { "standing plane, far side", new Vector3(1.5f, 2.5f, 10), -Vector3.UnitZ, new Vector3(1.5f, 2.5f, 0), Vector3.UnitZ },
        { "standing plane, beside it", new Vector3(2.5f, 0, -10), Vector3.UnitZ, null, default },
    };

    [Theory]
    [MemberData(nameof(PlacedShapes))]
    public void Rays_follow_the_rotation_and_scale_of_the_object(string shape, Vector3 origin, Vector3 direction, Vector3? point, Vector3 normal)
    {
        using var host = EmptyScene();
        // The row's name selects the setup, so it is more than a label: a name that matches none
        // of the branches is tested against the standing plane.
        if (shape.StartsWith("turned box"))
        {
            var box = Box("Box", Vector3.Zero, new Vector3(2f));
            box.Transform.LocalScale = new Vector3(3, 1, 1);
            box.Transform.EulerAngles = new Vector3(0, 90, 0);
        }
        else if (shape == "tilted box")
        {
            var box = Box("Box", Vector3.Zero, Vector3.One);
            box.Transform.EulerAngles = new Vector3(0, 0, 45);
        }
        else if (shape == "scaled sphere")
        {
            var sphere = Sphere("Sphere", Vector3.Zero, 0.5f);
            sphere.Transform.LocalScale = new Vector3(1, 4, 2);
        }
        else
        {
            var plane = MeshShape("Plane", Plane(2f), Vector3.Zero);
            plane.Transform.LocalScale = new Vector3(2, 1, 3);
            plane.Transform.EulerAngles = new Vector3(90, 0, 0);
        }

        var hitSomething = Engine.Physics.Raycast(origin, direction, out var hit);

        // Hit or miss is settled first, as the hit's details have expected values only when there
        // is a point.
        Assert.Equal(point.HasValue, hitSomething);
        if (point is not { } p) return;
        Near(p, hit.Point);
        Near(normal, hit.Normal);
        // For the side of the turned box this is 10 - 3 = 7, so the distance must be in world
        // units despite the object's scale.
        Assert.Equal(Vector3.Distance(origin, p), hit.Distance, 3);
    }

    [Theory]
    [InlineData("hit", true)]
    [InlineData("pointing away", false)]
    [InlineData("distance just short", false)]
    [InlineData("distance just enough", true)]
    [InlineData("other layers only", false)]
    [InlineData("its layer among others", true)]
    [InlineData("starts inside the box", false)]
    [InlineData("collider disabled", false)]
    [InlineData("object inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("collider destroyed", false)]
    [InlineData("no direction", false)]
    public void Rays_see_only_enabled_colliders_on_active_objects_in_the_mask_and_in_reach(string situation, bool hits)
    {
        using var host = EmptyScene();
        var parent = new SceneObject("Parent");
        var box = Box("Box", new Vector3(0, 0, 0), new Vector3(2f), layer: 9, parent: parent.Transform);
        // The defaults describe a plain hit: the box's top is at y = 1, so the ray meets it after
        // 9 units. Each case below changes one thing, and "hit" matches no case and keeps them
        // all.
        var origin = new Vector3(0, 10, 0);
        var direction = -Vector3.UnitY;
        var reach = float.PositiveInfinity;
        var mask = Engine.Physics.AllLayers;
        switch (situation)
        {
            case "pointing away": direction = Vector3.UnitY; break;
            // The surface is 9 units away, so 8.99 ends just above it and 9.01 just inside.
            case "distance just short": reach = 8.99f; break;
            case "distance just enough": reach = 9.01f; break;
            // Sets every layer bit except the box's own.
            case "other layers only": mask = ~(1 << 9); break;
            case "its layer among others": mask = (1 << 9) | (1 << 3); break;
            // The box fills y from -1 to 1, so this ray starts within it, and leaving through the
            // bottom face must not count as a hit.
            case "starts inside the box": origin = new Vector3(0, 0.5f, 0); break;
            case "collider disabled": box.Enabled = false; break;
            case "object inactive": box.SceneObject.SetActive(false); break;
            // The box itself stays active here; it must be skipped because its parent is not.
            case "parent inactive": parent.SetActive(false); break;
            // A frame is stepped after Destroy, so the row tests the state once that frame has
            // run, not the moment of the call.
            case "collider destroyed": SceneObject.Destroy(box); host.StepFrame(); break;
            case "no direction": direction = Vector3.Zero; break;
        }

        Assert.Equal(hits, Engine.Physics.Raycast(origin, direction, out var hit, reach, mask));
        // A miss must leave no collider in the out value, so callers can't pick up a stale one.
        if (!hits) Assert.Null(hit.Collider);
    }

    [Fact]
    public void The_nearest_collider_wins_and_a_mask_can_skip_it()
    {
        using var host = EmptyScene();
        // Along the x axis the surfaces are met at 1.5 (trigger), 4.5 (near box) and 19 (sphere),
        // so dropping layers from the mask uncovers them one after another.
        Box("Near", new Vector3(5, 0, 0), Vector3.One, layer: 1);
        Sphere("Far", new Vector3(20, 0, 0), 1f, layer: 2);
        var trigger = Box("Trigger", new Vector3(2, 0, 0), Vector3.One, layer: 3, trigger: true);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(Engine.Physics.Raycast(ray, out var first));
        Assert.Same(trigger, first.Collider); // triggers are hit like solid colliders
        Assert.True(Engine.Physics.Raycast(ray, out var solid, layerMask: (1 << 1) | (1 << 2)));
        Assert.Equal("Near", solid.SceneObject.Name);
        Assert.True(Engine.Physics.Raycast(ray, out var far, layerMask: 1 << 2));
        Assert.Equal("Far", far.SceneObject.Name);
        Near(new Vector3(19, 0, 0), far.Point);
        // One unit of reach ends before the trigger's face at 1.5, the nearest surface.
        Assert.False(Engine.Physics.Raycast(ray, 1f));
    }

    [Theory]
    [InlineData(20f, -100f, true, 1f)]   // the car's ground line, from above down through the road
    [InlineData(20f, 1.5f, false, 0f)]   // ends above the box
    [InlineData(-100f, 20f, true, -1f)]  // from below: the bottom face is met first
    [InlineData(0.5f, 0.5f, false, 0f)]  // a line of no length
    public void Line_casts_cover_the_segment_from_start_to_end(float fromY, float toY, bool hits, float pointY)
    {
        using var host = EmptyScene();
        // The box fills y from -1 to 1. A segment from 20 to 1.5 stops half a unit above it, and
        // one from 0.5 to 0.5 lies inside but has no length to cross a face.
        Box("Ground", Vector3.Zero, new Vector3(2f), layer: 9);

        Assert.Equal(hits, Engine.Physics.Linecast(new Vector3(0, fromY, 0), new Vector3(0, toY, 0), out var hit, 1 << 9));
        if (hits) Near(new Vector3(0, pointY, 0), hit.Point);
    }

    [Fact]
    public void Casts_see_where_objects_are_now()
    {
        using var host = EmptyScene();
        var box = Box("Box", Vector3.Zero, Vector3.One);
        var down = -Vector3.UnitY;
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), down, out _));

        // No frame is stepped between this move and the casts, so they must read the new position
        // themselves: nothing is left at x = 0 and the box is found at x = 100.
        box.Transform.Position = new Vector3(100, 0, 0);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), down, out _));
        Assert.True(Engine.Physics.Raycast(new Vector3(100, 5, 0), down, out _));

        // Growing the height to 4 about the same centre lifts the top from 0.5 to 2.
        box.Size = new Vector3(1, 4, 1);
        Assert.True(Engine.Physics.Raycast(new Vector3(100, 5, 0), down, out var tall));
        Assert.Equal(2f, tall.Point.Y, 4);

        // a collider on a child follows its parent, also after re-parenting
        var car = new SceneObject("Car");
        var sensor = Box("Sensor", new Vector3(0, 0, 0), Vector3.One, parent: car.Transform);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), down, out _));
        var carrier = new SceneObject("Carrier");
        carrier.Transform.Position = new Vector3(-50, 0, 0);
        car.Transform.SetParent(carrier.Transform);
        // Set after SetParent, so the car's local position is known whatever re-parenting did to
        // it. With the carrier at x = -50 the sensor ends up at (-50, 0, 30).
        car.Transform.LocalPosition = new Vector3(0, 0, 30);
        Assert.True(Engine.Physics.Raycast(new Vector3(-50, 5, 30), down, out var moved));
        Assert.Same(sensor, moved.Collider);
        // The sensor is a unit box, so its lower corner lies 0.5 below its centre on each axis;
        // its bounds must follow the parents too.
        Assert.Equal(new Vector3(-50.5f, -0.5f, 29.5f), sensor.BoundsMin);
    }

    [Fact]
    public void Mesh_rays_find_the_same_triangle_as_checking_every_one()
    {
        using var host = EmptyScene();
        var mesh = Hills(32, 64f, 20f);
        var ground = MeshShape("Ground", mesh, new Vector3(10, 0, 0), layer: 9);
        // Rotation and uneven scale are combined so that errors in carrying the ray into mesh
        // space, or the normal back out, would show.
        ground.Transform.EulerAngles = new Vector3(0, 30, 5);
        ground.Transform.LocalScale = new Vector3(1.5f, 2f, 1f);
        // Taken once the pose is complete; an earlier copy would make the slow check test a
        // differently placed mesh.
        var toWorld = ground.Transform.LocalToWorld;
        var random = new Random(7);

        for (var i = 0; i < 300; i++)
        {
            var origin = new Vector3(random.NextSingle() * 120 - 30, random.NextSingle() * 30 - 5, random.NextSingle() * 120 - 60);
            // Normalised because BruteForce returns a multiple of the direction, which equals a
            // distance only for unit length. Y is drawn from -0.7 to 0.3, so more rays go down
            // than up, yet some can meet the ground from below.
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.7f, random.NextSingle() - 0.5f));
            var expected = BruteForce(mesh, toWorld, origin, direction);
            // The reach of 200 matches the cutoff inside BruteForce; the two must change together
            // or distant hits would disagree.
            var hit = Engine.Physics.Raycast(origin, direction, out var h, 200f);
            Assert.Equal(expected.HasValue, hit);
            if (expected is { } t)
            {
                Assert.Equal(t, h.Distance, 2);
                // The normal must face against the ray whichever side is hit, and stay at unit
                // length despite the scale.
                Assert.True(Vector3.Dot(h.Normal, direction) <= 0f);
                Assert.Equal(1f, h.Normal.Length(), 4);
            }
        }
    }

    /// <summary>
    /// Tests the triangles one by one in world space and returns the smallest ray parameter, or
    /// null if none is crossed within 200. It shares no search with the physics code, which makes
    /// it an independent reference.
    /// </summary>
    private static float? BruteForce(Mesh mesh, Matrix4x4 toWorld, Vector3 origin, Vector3 direction)
    {
        float? best = null;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[tris[i]], toWorld);
            var b = Vector3.Transform(mesh.Vertices[tris[i + 1]], toWorld);
            var c = Vector3.Transform(mesh.Vertices[tris[i + 2]], toWorld);
            // plane crossing, then inside-the-triangle by edge sides
            var n = Vector3.Cross(b - a, c - a);
            var den = Vector3.Dot(n, direction);
            // A ray nearly parallel to the plane would divide by almost zero, so the triangle is
            // passed over.
            if (MathF.Abs(den) < 1e-9f) continue;
            // Solves for where the ray meets the plane. With n = (0, 1, 0), a at height 0 and a
            // ray down from y = 10, this is -10 / -1 = 10. The length of n cancels out, so it need
            // not be normalised.
            var t = Vector3.Dot(n, a - origin) / den;
            if (t < 0 || t > 200f) continue;
            var p = origin + direction * t;
            // Each product is positive when p lies on the inner side of that edge. As n comes from
            // the same vertex order, the signs hold for either winding, and a point exactly on an
            // edge gives 0 and counts as inside.
            var s1 = Vector3.Dot(Vector3.Cross(b - a, p - a), n);
            var s2 = Vector3.Dot(Vector3.Cross(c - b, p - b), n);
            var s3 = Vector3.Dot(Vector3.Cross(a - c, p - c), n);
            if (s1 < 0 || s2 < 0 || s3 < 0) continue;
            if (best == null || t < best) best = t;
        }
        return best;
    }

    [Fact]
    public void A_ray_that_does_not_reach_an_object_never_ends_on_it_and_one_that_ends_on_it_reaches_it()
    {
        using var host = EmptyScene();
        var button = new SceneObject("Button", null, 5);
        button.Transform.Position = new Vector3(0, 2, 0);
        button.Transform.EulerAngles = new Vector3(0, 30, 10);
        // The button carries two colliders, the sphere overlapping the box's end, so reaching
        // either one has to count as reaching the object.
        var face = button.AddBehaviour<BoxCollider>();
        face.Size = new Vector3(3, 1, 0.5f);
        var edge = button.AddBehaviour<SphereCollider>();
        edge.Center = new Vector3(2, 0, 0);
        edge.Radius = 0.6f;
        // Stands between the rays' start at z = -12 and the button at z = 0, so that some rays
        // which would reach the button are stopped first.
        Box("Blocker", new Vector3(0, 2, -3), new Vector3(1.5f, 1.5f, 0.5f));
        MeshShape("Ground", Hills(16, 40f, 20f), new Vector3(-20, -3, 0), layer: 9);
        var random = new Random(11);
        int reached = 0, endedOnIt = 0;
        for (var i = 0; i < 2000; i++)
        {
            var origin = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 10 - 2, -12);
            // aimed near the button, so some rays end on it, some are stopped by the blocker and some pass by
            var direction = new Vector3(random.NextSingle() * 7 - 3.5f, 2 + random.NextSingle() * 3 - 1.5f, 0) - origin;
            var ray = new Ray(origin, direction);
            // Eleven units from z = -12 can get no further than z = -1, so every third ray ends
            // before the plane of the button's centre.
            var maxDistance = i % 3 == 0 ? 11f : float.PositiveInfinity;
            // Every fifth ray leaves out layer 5, the button's own, so its cast can't end on the
            // button.
            var mask = i % 5 == 0 ? ~(1 << 5) : Engine.Physics.AllLayers;
            var reaches = Engine.Physics.RayReaches(button, ray, maxDistance, mask);
            var endsOnIt = Engine.Physics.Raycast(ray, out var hit, maxDistance, mask) && hit.SceneObject == button;
            // The rule runs one way: ending on the button implies reaching it, while a ray may
            // reach it and still end on something nearer.
            if (endsOnIt) Assert.True(reaches, $"ray {i} ends on the button but does not reach it");
            if (reaches) reached++;
            if (endsOnIt) endedOnIt++;
            if (!reaches || endsOnIt) continue;
            // it reaches the button, so something nearer (the blocker) or a mask stopped the cast short of it
            Assert.True(mask != Engine.Physics.AllLayers || Engine.Physics.Raycast(ray, out var nearer, maxDistance) && nearer.SceneObject != button, $"ray {i}");
        }
        // At least 50 rays must end on the button and at least 20 more must reach it without
        // ending there; otherwise the loop would have proved little.
        Assert.InRange(endedOnIt, 50, reached - 20); // both kinds of ray were tried: ending on it, and blocked before it
        // With both colliders off, even a ray straight through the button's centre must not reach
        // it.
        edge.Enabled = false;
        face.Enabled = false;
        Assert.False(Engine.Physics.RayReaches(button, new Ray(new Vector3(0, 2, -12), Vector3.UnitZ)));
    }

    [Fact]
    public void An_edited_mesh_is_seen_by_the_next_cast()
    {
        using var host = EmptyScene();
        var mesh = Plane(10f);
        MeshShape("Road", mesh, Vector3.Zero, layer: 9);
        // Cast before the edit on purpose: anything kept from the mesh by this query would be out
        // of date afterwards and show up below.
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var before, 100f, 1 << 9));
        Assert.Equal(0f, before.Point.Y, 4);

        var raised = mesh.Vertices;
        for (var i = 0; i < raised.Length; i++) raised[i].Y = 3f;
        // Comes after the vertices are written, since the edits are made in place and this call
        // announces them.
        mesh.MarkChanged();
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var after, 100f, 1 << 9));
        Assert.Equal(3f, after.Point.Y, 4);
        // and edited again after that cast
        for (var i = 0; i < raised.Length; i++) raised[i].Y = 1.5f;
        mesh.MarkChanged();
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var again, 100f, 1 << 9));
        Assert.Equal(1.5f, again.Point.Y, 4);

        // rays cast at road height sample along a hilly ground, as traffic cars do
        var hills = MeshShape("Hills", Hills(40, 200f, 30f), new Vector3(500, 0, 0), layer: 9);
        // The cells are 5 units long, so these x values fall on grid vertices, where the mesh has
        // exactly the height of the formula. At 535 that is 2 sin(10.5) + 1, about -0.76. Between
        // vertices the flat triangles would stray from the curve. The value 500 also tries the
        // mesh's very edge.
        foreach (var x in new[] { 500f, 535f, 610f, 695f })
        {
            Assert.True(Engine.Physics.Raycast(new Vector3(x, 100, 0), -Vector3.UnitY, out var road, 200f, 1 << 9));
            Assert.Equal(Height(x - 500f, 0f), road.Point.Y, 1);
            Assert.Same(hills, road.Collider);
        }
    }
}
