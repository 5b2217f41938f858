using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Round low-poly shapes the roadside and the far scenery are made of beside boxes and cylinders: a flat disc
/// with a swirl or rings, a cone, a dome and a striped pole, all flat-shaded like the rest.
/// </summary>
internal static class PropShapes
{
    /// <summary>Two unit vectors across <paramref name="normal"/>, the first level when it can be.</summary>
    private static (Vector3 right, Vector3 up) Across(Vector3 normal)
    {
        var right = MathF.Abs(normal.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)) : Vector3.UnitX;
        return (right, Vector3.Cross(normal, right));
    }

    /// <summary>
    /// A round sweet on edge: its face toward <paramref name="facing"/> in <paramref name="rings"/> rings of
    /// <paramref name="sectors"/> cells, each cell coloured by <paramref name="colour"/>(ring, sector), a plain back
    /// in <paramref name="back"/> and a rim <paramref name="thickness"/> deep.
    /// </summary>
    public static void Disc(MeshBuilder m, Vector3 centre, Vector3 facing, float radius, float thickness, int rings, int sectors,
        Func<int, int, Color> colour, Color back)
    {
        var n = Vector3.Normalize(facing);
        var (right, up) = Across(n);
        var front = centre + n * (thickness / 2f);
        var rear = centre - n * (thickness / 2f);
        Vector3 At(Vector3 plane, float r, int s)
        {
            var a = s * MathF.Tau / sectors;
            return plane + (right * MathF.Cos(a) + up * MathF.Sin(a)) * r;
        }
        for (var s = 0; s < sectors; s++)
        {
            // the front face, ring by ring, wound to face along n
            for (var ring = 0; ring < rings; ring++)
            {
                var r0 = radius * ring / rings;
                var r1 = radius * (ring + 1) / rings;
                var c = colour(ring, s);
                if (ring == 0) m.Triangle(front, At(front, r1, s), At(front, r1, s + 1), c);
                else m.Quad(At(front, r0, s), At(front, r1, s), At(front, r1, s + 1), At(front, r0, s + 1), c);
            }
            m.Triangle(rear, At(rear, radius, s + 1), At(rear, radius, s), back);
            m.Quad(At(rear, radius, s), At(rear, radius, s + 1), At(front, radius, s + 1), At(front, radius, s), back);
        }
    }

    /// <summary>A cone standing on <paramref name="foot"/> (its base centre), pointing up.</summary>
    public static void Cone(MeshBuilder m, Vector3 foot, float radius, float height, Color colour, int sides = 8)
    {
        var tip = foot + Vector3.UnitY * height;
        for (var s = 0; s < sides; s++)
        {
            var a0 = s * MathF.Tau / sides;
            var a1 = (s + 1) * MathF.Tau / sides;
            var p0 = foot + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = foot + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            m.Triangle(p0, tip, p1, colour);
        }
    }

    /// <summary>
    /// A dome on <paramref name="foot"/> (the centre of its round base): <paramref name="bands"/> bands up to the top,
    /// each coloured by <paramref name="colour"/>(band), squashed to <paramref name="height"/>.
    /// </summary>
    public static void Dome(MeshBuilder m, Vector3 foot, float radius, float height, int bands, int sides, Func<int, Color> colour)
    {
        Vector3 P(int band, int s)
        {
            var polar = band * MathF.PI / 2f / bands;
            var a = s * MathF.Tau / sides;
            var r = MathF.Cos(polar) * radius;
            return foot + new Vector3(MathF.Cos(a) * r, MathF.Sin(polar) * height, MathF.Sin(a) * r);
        }
        for (var band = 0; band < bands; band++)
            for (var s = 0; s < sides; s++)
            {
                if (band == bands - 1) m.Triangle(P(band, s), P(band + 1, s), P(band, s + 1), colour(band));
                else m.Quad(P(band, s), P(band + 1, s), P(band + 1, s + 1), P(band, s + 1), colour(band));
            }
    }

    /// <summary>An upright pole of <paramref name="stripes"/> bands alternating between two colours: one tube with a cap on top, no faces between the bands.</summary>
    public static void StripedPole(MeshBuilder m, Vector3 foot, float radius, float height, int stripes, Color a, Color b, int sides = 6)
    {
        var band = height / stripes;
        Vector3 P(int s, float y)
        {
            var angle = s * MathF.Tau / sides;
            return foot + new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
        }
        for (var i = 0; i < stripes; i++)
            for (var s = 0; s < sides; s++)
                m.Quad(P(s, i * band), P(s, (i + 1) * band), P(s + 1, (i + 1) * band), P(s + 1, i * band), i % 2 == 0 ? a : b);
        var top = foot + Vector3.UnitY * height;
        for (var s = 0; s < sides; s++) m.Triangle(top, P(s + 1, height), P(s, height), (stripes - 1) % 2 == 0 ? a : b);
    }

    /// <summary>An upright rectangle centred on <paramref name="centre"/> facing <paramref name="outward"/> (level, across it).</summary>
    public static void Panel(MeshBuilder m, Vector3 centre, Vector3 outward, float halfWidth, float halfHeight, Color colour)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)) * halfWidth;
        var up = Vector3.UnitY * halfHeight;
        m.Quad(centre - right - up, centre + right - up, centre + right + up, centre - right + up, colour);
    }
}
