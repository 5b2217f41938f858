/*
 * Checks kerb painting by building a small road mesh for each pattern and reading the vertex
 * colours back at chosen points. Road makes the mesh, TopAt finds the triangle over a point at
 * kerb height, and the theory compares its colour with the one expected for that cell.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Content.Tests.Tracks;

/// <summary>How a track paints its kerbs: a colour a road segment, short stripes or chequers, as wide as it says.</summary>
public class KerbTests
{
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Verge = new(0f, 0f, 1f);
    /// <summary>
    /// 37.5 units: one of the 80 segments of a 3000-unit patch.
    /// </summary>
    private const float Segment = 3000f / 80f;

    /// <summary>The solid road of a straight patch whose kerbs are painted <paramref name="pattern"/>, <paramref name="width"/> wide.</summary>
    private static Mesh Road(KerbPattern pattern, float width)
    {
        var theme = new TrackTheme
        {
            Name = "Kerb Test",
            Palette = new TrackPalette { Kerb = White, KerbAlternate = Red, Verge = Verge, Kerbs = pattern, KerbWidth = width },
            Designs = [.. "ABC".Select(c => new RoadPatchDesign($"Straight {c}", RoadPatchDesign.Points((0, 0), (1500, 0), (3000, 0))))],
        };
        using var host = new HeadlessHost();
        return theme.Patches[0].Instantiate().Transform.Find("Road")!.SceneObject.GetRequired<MeshRenderer>().Mesh!;
    }

    /// <summary>The colour of the road's top face at kerb height over (x, z).</summary>
    private static Color TopAt(Mesh mesh, float x, float z)
    {
        var p = new Vector2(x, z);
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            // Triangles with a corner off y = 0.25 are skipped, which leaves out the carriageway
            // and the upright faces. The colour is read from the first corner, so it stands for
            // the whole triangle.
            if (MathF.Abs(a.Y - 0.25f) > 1e-3f || MathF.Abs(b.Y - 0.25f) > 1e-3f || MathF.Abs(c.Y - 0.25f) > 1e-3f) continue;
            if (Inside(p, new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z))) return mesh.Colors![mesh.Triangles[t]];
        }
        throw new Xunit.Sdk.XunitException($"no top face at kerb height over ({x}, {z})");
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var (d1, d2, d3) = (Cross(a, b, p), Cross(b, c, p), Cross(c, a, p));
        // A point is outside when the three edge products have mixed signs. This works for either
        // winding, and a point on an edge counts as inside.
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    public static TheoryData<KerbPattern, float, int, int> Patterns => new()
    {
        // pattern, width, cells a road segment along, rows across
        { KerbPattern.Segments, 1f, 1, 1 },
        { KerbPattern.ShortStripes, 2.5f, 4, 1 },
        { KerbPattern.Chequered, 4f, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Kerb_cells_alternate_along_the_road_and_across_it_and_the_pavement_begins_where_they_end(KerbPattern pattern, float width, int along, int rows)
    {
        var road = Road(pattern, width);
        // Four cells a segment are 9.375 units long; a width of 4 in two rows makes rows of 2.
        var cell = Segment / along;
        var row = width / rows;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Covers two segments, so that the pattern with one cell a segment still shows both
            // colours.
            for (var k = 0; k < 2 * along; k++)
                for (var r = 0; r < rows; r++)
                {
                    var expected = (k + r) % 2 == 0 ? White : Red;
                    // Samples cell centres, counting outwards from the kerb's inner edge at 24. In
                    // the chequered case k = 1, r = 0 is x = 14.06, z = 25 and must be red.
                    Assert.Equal(expected, TopAt(road, (k + 0.5f) * cell, side * (24f + (r + 0.5f) * row)));
                }
            // Just 0.3 beyond the kerb's outer edge the colour must already be the verge's, so a
            // kerb painted too wide fails.
            Assert.Equal(Verge, TopAt(road, cell / 2f, side * (24f + width + 0.3f)));
        }
    }
}
