using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trackvale.Engine;

/// <summary>An oriented box in world space: centre, unit axes and half extents along them.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 Axis0, Axis1, Axis2;
    public Vector3 Half;

    public readonly Vector3 Axis(int i) => i == 0 ? Axis0 : i == 1 ? Axis1 : Axis2;

    /// <summary>A point in the box's own frame (origin at the centre, along its axes).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, Axis0), Vector3.Dot(d, Axis1), Vector3.Dot(d, Axis2));
    }
}

/// <summary>Intersection and overlap tests shared by the colliders.</summary>
internal static class Geometry
{
    /// <summary>Direction components smaller than this are nudged to it before slab tests, so no 0 * infinity appears.</summary>
    private const float TinyDirection = 1e-20f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 SafeInverse(Vector3 d) => new(1f / Nudge(d.X), 1f / Nudge(d.Y), 1f / Nudge(d.Z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Nudge(float v) => MathF.Abs(v) >= TinyDirection ? v : (v < 0f ? -TinyDirection : TinyDirection);

    /// <summary>Parameter interval of a ray (origin, inverse direction) inside a box; false when the ray misses it within [0, maxT].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayBox(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxT, out float tEnter)
    {
        // scalar compares: cheaper here than the NaN-aware vector and MathF minimum and maximum
        var a = (min.X - origin.X) * inverseDirection.X;
        var b = (max.X - origin.X) * inverseDirection.X;
        float lo = a < b ? a : b, hi = a < b ? b : a;
        a = (min.Y - origin.Y) * inverseDirection.Y;
        b = (max.Y - origin.Y) * inverseDirection.Y;
        if (a > b) (a, b) = (b, a);
        if (a > lo) lo = a;
        if (b < hi) hi = b;
        a = (min.Z - origin.Z) * inverseDirection.Z;
        b = (max.Z - origin.Z) * inverseDirection.Z;
        if (a > b) (a, b) = (b, a);
        if (a > lo) lo = a;
        if (b < hi) hi = b;
        tEnter = lo;
        return lo <= hi && hi >= 0f && lo <= maxT;
    }

    /// <summary>
    /// Where a ray from outside enters a box, with the axis (0, 1, 2) of the face it crosses.
    /// A ray that starts inside the box does not hit it.
    /// </summary>
    public static bool RayEntersBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float t, out int axis)
    {
        var inv = SafeInverse(direction);
        var t1 = (min - origin) * inv;
        var t2 = (max - origin) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        axis = 0;
        t = lo.X;
        if (lo.Y > t) { t = lo.Y; axis = 1; }
        if (lo.Z > t) { t = lo.Z; axis = 2; }
        var tExit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return t <= tExit && t >= 0f;
    }

    /// <summary>Distance along a unit ray to where it enters a sphere; a ray starting inside does not hit it.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float t)
    {
        t = 0f;
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c > 0f && b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Both faces of a triangle (a, a + e1, a + e2); the ray parameter of the crossing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 e1, Vector3 e2, float maxT, out float t)
    {
        t = 0f;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-20f) return false;
        var inv = 1f / det;
        var s = origin - a;
        // a hair of slack on the edges: a ray through the edge two triangles share must hit one of them
        const float edgeSlack = 1e-5f;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -edgeSlack || u > 1f + edgeSlack) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < -edgeSlack || u + v > 1f + edgeSlack) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>World-space box around a local box (centre, half size) placed by a matrix.</summary>
    public static void TransformBounds(in Matrix4x4 m, Vector3 localCenter, Vector3 localHalf, out Vector3 min, out Vector3 max)
    {
        var c = Vector3.Transform(localCenter, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * localHalf.X + MathF.Abs(m.M21) * localHalf.Y + MathF.Abs(m.M31) * localHalf.Z,
            MathF.Abs(m.M12) * localHalf.X + MathF.Abs(m.M22) * localHalf.Y + MathF.Abs(m.M32) * localHalf.Z,
            MathF.Abs(m.M13) * localHalf.X + MathF.Abs(m.M23) * localHalf.Y + MathF.Abs(m.M33) * localHalf.Z);
        min = c - e;
        max = c + e;
    }

    public static bool SpheresOverlap(Vector3 c1, float r1, Vector3 c2, float r2)
    {
        var r = r1 + r2;
        return Vector3.DistanceSquared(c1, c2) <= r * r;
    }

    public static bool SphereOverlapsBox(Vector3 center, float radius, in OrientedBox box)
    {
        var p = box.ToLocal(center);
        var q = Vector3.Clamp(p, -box.Half, box.Half);
        return Vector3.DistanceSquared(p, q) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes and the nine edge cross axes).</summary>
    public static bool BoxesOverlap(in OrientedBox a, in OrientedBox b)
    {
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            r[i * 3 + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
            ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
        }
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.Axis0), Vector3.Dot(d, a.Axis1), Vector3.Dot(d, a.Axis2) };
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };

        for (var i = 0; i < 3; i++)
            if (MathF.Abs(t[i]) > ea[i] + eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2]) return false;
        for (var j = 0; j < 3; j++)
        {
            var tb = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tb) > ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j] + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Separating-axis test of a triangle against an oriented box.</summary>
    public static bool TriangleOverlapsBox(Vector3 a, Vector3 b, Vector3 c, in OrientedBox box)
    {
        var v0 = box.ToLocal(a);
        var v1 = box.ToLocal(b);
        var v2 = box.ToLocal(c);
        var e = box.Half;
        if (Min3(v0.X, v1.X, v2.X) > e.X || Max3(v0.X, v1.X, v2.X) < -e.X) return false;
        if (Min3(v0.Y, v1.Y, v2.Y) > e.Y || Max3(v0.Y, v1.Y, v2.Y) < -e.Y) return false;
        if (Min3(v0.Z, v1.Z, v2.Z) > e.Z || Max3(v0.Z, v1.Z, v2.Z) < -e.Z) return false;
        var f0 = v1 - v0;
        var f1 = v2 - v1;
        var f2 = v0 - v2;
        var n = Vector3.Cross(f0, -f2);
        if (MathF.Abs(Vector3.Dot(n, v0)) > Vector3.Dot(e, Vector3.Abs(n))) return false;
        return EdgeAxes(f0, v0, v1, v2, e) && EdgeAxes(f1, v0, v1, v2, e) && EdgeAxes(f2, v0, v1, v2, e);
    }

    /// <summary>The three axes crossing one triangle edge with the box's axes.</summary>
    private static bool EdgeAxes(Vector3 f, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 e) =>
        SeparatesNot(new Vector3(0, -f.Z, f.Y), v0, v1, v2, e)
        && SeparatesNot(new Vector3(f.Z, 0, -f.X), v0, v1, v2, e)
        && SeparatesNot(new Vector3(-f.Y, f.X, 0), v0, v1, v2, e);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SeparatesNot(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 e)
    {
        var p0 = Vector3.Dot(v0, axis);
        var p1 = Vector3.Dot(v1, axis);
        var p2 = Vector3.Dot(v2, axis);
        var r = Vector3.Dot(e, Vector3.Abs(axis));
        return !(Min3(p0, p1, p2) > r || Max3(p0, p1, p2) < -r);
    }

    public static bool TriangleOverlapsSphere(Vector3 a, Vector3 b, Vector3 c, Vector3 center, float radius) =>
        Vector3.DistanceSquared(ClosestPointOnTriangle(center, a, b, c), center) <= radius * radius;

    /// <summary>The point of triangle abc nearest to p (by the triangle's Voronoi regions).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Min3(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Max3(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
}
