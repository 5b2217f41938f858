using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// A low-poly car built from meshes, facing its local +z with +y up and the origin on the ground under the
/// middle of the car; about 1.9 wide, 1.5 high and 4.3 long (scale the root for bigger roads). Children:
/// "Body" (its material colour is the paint, so <see cref="SetBodyColor"/> repaints it), "Cabin" (the glass house),
/// "Trim", the wheels "WheelFL", "WheelFR", "WheelRL", "WheelRR" (pivot at the hub, rolling about local x),
/// the lamps "HeadlightL", "HeadlightR", "BrakeLightL", "BrakeLightR" and a soft "Shadow" on the ground.
/// </summary>
public static class CarModel
{
    public const float WheelRadius = 0.36f;

    private static readonly Color Glass = new(0.2f, 0.26f, 0.34f);
    private static readonly Color Tyre = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Hub = new(0.72f, 0.74f, 0.78f);
    private static readonly Color TrimColor = new(0.13f, 0.13f, 0.15f);
    private static Mesh? _wheel, _lamp, _shadow;

    /// <summary>Builds a car in the current scene, painted <paramref name="body"/>, of <paramref name="shape"/> (the saloon by default).</summary>
    public static SceneObject Build(Color body, string name = "Car", Transform? parent = null, CarShape? shape = null)
    {
        shape ??= CarShape.Saloon;
        var root = new SceneObject(name, parent);
        Part(root, "Body", shape.Body, new Material(body, name: "car paint"));
        Part(root, "Cabin", shape.Cabin, new Material(Color.White, name: "car glass"));
        Part(root, "Trim", shape.Trim, new Material(Color.White, name: "car trim"));

        var wheel = WheelMesh();
        var tyre = new Material(Color.White, name: "car wheel");
        Part(root, "WheelFL", wheel, tyre, new Vector3(-0.86f, WheelRadius, 1.38f));
        Part(root, "WheelFR", wheel, tyre, new Vector3(0.86f, WheelRadius, 1.38f), mirror: true);
        Part(root, "WheelRL", wheel, tyre, new Vector3(-0.86f, WheelRadius, -1.32f));
        Part(root, "WheelRR", wheel, tyre, new Vector3(0.86f, WheelRadius, -1.32f), mirror: true);

        var lamp = LampMesh();
        var head = new Material(new Color(1f, 0.97f, 0.85f), name: "headlight") { Lit = false };
        var brake = new Material(new Color(0.85f, 0.05f, 0.05f), name: "brake light") { Emission = new Color(0.3f, 0, 0) };
        Part(root, "HeadlightL", lamp, head, new Vector3(-0.62f, 0.68f, 2.16f));
        Part(root, "HeadlightR", lamp, head, new Vector3(0.62f, 0.68f, 2.16f));
        Part(root, "BrakeLightL", lamp, brake, new Vector3(-0.64f, 0.8f, -2.16f));
        Part(root, "BrakeLightR", lamp, brake, new Vector3(0.64f, 0.8f, -2.16f));

        var shadow = new Material(Color.White, lit: false, name: "car shadow") { Transparent = true };
        Part(root, "Shadow", _shadow ??= ShadowMesh(), shadow);
        return root;
    }

    /// <summary>Gives a car made by <see cref="Build"/> another shape (its body, glass house and trim), keeping its paint.</summary>
    public static void SetShape(SceneObject car, CarShape shape)
    {
        foreach (var (part, mesh) in new[] { ("Body", shape.Body), ("Cabin", shape.Cabin), ("Trim", shape.Trim) })
            if (car.Transform.Find(part)?.SceneObject.GetBehaviour<MeshRenderer>() is { } r) r.Mesh = mesh;
    }

    /// <summary>Repaints a car made by <see cref="Build"/>.</summary>
    public static void SetBodyColor(SceneObject car, Color body)
    {
        if (car.Transform.Find("Body")?.SceneObject.GetBehaviour<MeshRenderer>() is { } r) r.Material.Color = body;
    }

    private static void Part(SceneObject root, string name, Mesh mesh, Material material, Vector3 position = default, bool mirror = false)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = position;
        if (mirror) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        o.AddComponent(new MeshRenderer(mesh, material));
    }

    // The body is a side profile (z, y) pushed out sideways: lower hull up to the belt line, and the roof panel on the glass house.
    internal static Mesh BodyMesh(CarShape shape)
    {
        var b = Extrude(new MeshBuilder(), shape.Hull, 0.92f, Color.White, Color.White);
        Extrude(b, shape.Roof, 0.82f, Color.White, Color.White);
        shape.PaintedExtras?.Invoke(b);
        return b.Build("car body");
    }

    // The glass house above the belt line: windscreen, side windows and rear window, with dark pillars.
    internal static Mesh CabinMesh(CarShape shape)
    {
        var b = new MeshBuilder();
        Extrude(b, shape.Glass, 0.8f, Glass, Glass);
        var pillarY = (shape.Glass[0].Y + shape.Glass[1].Y) / 2f + 0.06f;
        var pillarH = MathF.Abs(shape.Glass[1].Y - shape.Glass[0].Y);
        b.Box(new Vector3(-0.8f, pillarY, -0.42f), new Vector3(0.04f, pillarH, 0.1f), TrimColor); // middle pillars
        b.Box(new Vector3(0.8f, pillarY, -0.42f), new Vector3(0.04f, pillarH, 0.1f), TrimColor);
        return b.Build("car cabin");
    }

    internal static Mesh TrimMesh(CarShape shape)
    {
        var b = new MeshBuilder();
        var lift = shape.Hull[0].Y - 0.3f;
        b.Box(new Vector3(0, 0.38f + lift, 2.2f), new Vector3(1.9f, 0.2f, 0.16f), TrimColor);   // front bumper
        b.Box(new Vector3(0, 0.38f + lift, -2.17f), new Vector3(1.9f, 0.2f, 0.16f), TrimColor); // rear bumper
        b.Box(new Vector3(0, 0.6f + lift, 2.19f), new Vector3(0.8f, 0.16f, 0.06f), new Color(0.05f, 0.05f, 0.06f)); // grille
        b.Box(new Vector3(0, 0.32f + lift, 0), new Vector3(1.7f, 0.1f, 3.6f), TrimColor);        // sills
        var belt = shape.Glass[0].Y + 0.08f;
        b.Box(new Vector3(-0.95f, belt, 0.92f), new Vector3(0.16f, 0.08f, 0.1f), TrimColor); // mirrors
        b.Box(new Vector3(0.95f, belt, 0.92f), new Vector3(0.16f, 0.08f, 0.1f), TrimColor);
        shape.TrimExtras?.Invoke(b);
        return b.Build("car trim");
    }

    // Tyre with a hub cap on its outer face (-x; the right-hand wheels are turned round).
    private static Mesh WheelMesh() => _wheel ??= new MeshBuilder()
        .Cylinder(Vector3.Zero, Vector3.UnitX, WheelRadius, 0.3f, Tyre, 12)
        .Cylinder(new Vector3(-0.14f, 0, 0), Vector3.UnitX, WheelRadius * 0.55f, 0.04f, Hub, 8)
        .Build("car wheel");

    private static Mesh LampMesh() => _lamp ??= new MeshBuilder().Box(Vector3.Zero, new Vector3(0.42f, 0.14f, 0.06f), Color.White).Build("car lamp");

    // a soft dark oval on the ground: dark in the middle, clear at the rim (vertex alpha)
    private static Mesh ShadowMesh()
    {
        const int sides = 20;
        var v = new Vector3[sides * 2 + 1];
        var c = new Color[v.Length];
        var tris = new List<int>();
        v[0] = new Vector3(0, 0.03f, 0);
        c[0] = new Color(0, 0, 0, 0.55f);
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            v[1 + i] = new Vector3(dir.X * 0.95f, 0.03f, dir.Z * 2.2f);
            c[1 + i] = new Color(0, 0, 0, 0.45f);
            v[1 + sides + i] = new Vector3(dir.X * 1.45f, 0.03f, dir.Z * 2.85f);
            c[1 + sides + i] = new Color(0, 0, 0, 0f);
        }
        for (var i = 0; i < sides; i++)
        {
            int i0 = 1 + i, i1 = 1 + (i + 1) % sides, o0 = i0 + sides, o1 = i1 + sides;
            // counter-clockwise seen from above: (b - a) x (c - a) points up
            tris.AddRange([0, i1, i0]);
            tris.AddRange([i0, i1, o1]);
            tris.AddRange([i0, o1, o0]);
        }
        var mesh = new Mesh("car shadow", v, tris.ToArray(), colors: c);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// A convex side profile of (z, y) points pushed out to ±<paramref name="halfWidth"/> in x. Faces point outward
    /// whatever the profile's turning direction; the sides get <paramref name="color"/>, the two caps <paramref name="capColor"/>.
    /// </summary>
    private static MeshBuilder Extrude(MeshBuilder b, Vector2[] profile, float halfWidth, Color color, Color capColor)
    {
        var centre = Vector2.Zero;
        foreach (var p in profile) centre += p;
        centre /= profile.Length;
        Vector3 L(Vector2 p) => new(-halfWidth, p.Y, p.X);
        Vector3 R(Vector2 p) => new(halfWidth, p.Y, p.X);
        var mid = new Vector3(0, centre.Y, centre.X);
        for (var i = 0; i < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[(i + 1) % profile.Length];
            var c = color;
            Vector3 a = L(p0), bb = L(p1), cc = R(p1), d = R(p0);
            var n = Vector3.Cross(bb - a, cc - a);
            if (Vector3.Dot(n, (a + cc) * 0.5f - mid) < 0) b.Quad(a, d, cc, bb, c);
            else b.Quad(a, bb, cc, d, c);
        }
        for (var i = 1; i + 1 < profile.Length; i++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Vector3 P(Vector2 p) => new(side * halfWidth, p.Y, p.X);
                Vector3 a = P(profile[0]), bb = P(profile[i]), cc = P(profile[i + 1]);
                var n = Vector3.Cross(bb - a, cc - a);
                if (n.X * side < 0) b.Triangle(a, cc, bb, capColor);
                else b.Triangle(a, bb, cc, capColor);
            }
        }
        return b;
    }
}
