using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// Builds low-poly meshes from boxes, quads, cylinders and other meshes, each with a placement and a
/// vertex colour, flat-shaded (faces do not share vertices). <c>new MeshBuilder().Box(...).Cylinder(...).Build("car")</c>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    /// <summary>A quad a-b-c-d (counter-clockwise seen from the front, so its normal is (b-a)x(c-a)... taken from the winding).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        var i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (var k = 0; k < 4; k++) { _n.Add(normal); _c.Add(color); }
        _uv.Add(new(0, 0)); _uv.Add(new(1, 0)); _uv.Add(new(1, 1)); _uv.Add(new(0, 1));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var normal = Vector3.Cross(b - a, c - a);
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        var i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        for (var k = 0; k < 3; k++) { _n.Add(normal); _c.Add(color); }
        _uv.Add(new(0, 0)); _uv.Add(new(1, 0)); _uv.Add(new(0.5f, 1));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        return this;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred at <paramref name="center"/>, optionally rotated about its centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        // Outward normals with the winding used by Quad: (b-a)x(c-a).
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);     // top (+y)
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // bottom (-y)
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // +x
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -x
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +z
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // -z
        return this;
    }

    /// <summary>A cylinder along <paramref name="axis"/> (unit vector) with flat caps.</summary>
    public MeshBuilder Cylinder(Vector3 center, Vector3 axis, float radius, float length, Color color, int sides = 10)
    {
        axis = Vector3.Normalize(axis);
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var up = Vector3.Cross(side, axis);
        var a = center - axis * (length * 0.5f);
        var b = center + axis * (length * 0.5f);
        for (var i = 0; i < sides; i++)
        {
            var t0 = i * MathF.Tau / sides;
            var t1 = (i + 1) * MathF.Tau / sides;
            var r0 = (side * MathF.Cos(t0) + up * MathF.Sin(t0)) * radius;
            var r1 = (side * MathF.Cos(t1) + up * MathF.Sin(t1)) * radius;
            Quad(a + r0, a + r1, b + r1, b + r0, color);
            Triangle(b, b + r0, b + r1, color);
            Triangle(a, a + r1, a + r0, color);
        }
        return this;
    }

    /// <summary>A flat quad in the x-z plane facing +y.</summary>
    public MeshBuilder Plane(Vector3 center, float sizeX, float sizeZ, Color color)
    {
        var hx = sizeX * 0.5f;
        var hz = sizeZ * 0.5f;
        return Quad(center + new Vector3(-hx, 0, -hz), center + new Vector3(-hx, 0, hz), center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz), color);
    }

    /// <summary>Appends another mesh placed by <paramref name="placement"/>, tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 placement, Color? tint = null)
    {
        var i0 = _v.Count;
        var normalMatrix = placement;
        normalMatrix.Translation = Vector3.Zero;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[i], placement));
            var n = mesh.Normals != null ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(mesh.UVs != null ? mesh.UVs[i] : Vector2.Zero);
            var c = mesh.Colors != null ? mesh.Colors[i] : Color.White;
            _c.Add(tint is { } t ? c * t : c);
        }
        foreach (var t in mesh.Triangles) _t.Add(i0 + t);
        return this;
    }

    public Mesh Build(string name) =>
        new(name, _v.ToArray(), _t.ToArray(), _n.ToArray(), _uv.ToArray(), _c.ToArray());
}
