/*
 * Builds the candy backdrop in two forms: a 3D mesh for the far horizon and pixels painted
 * straight onto a postcard. Build hands Make to FarScenery.BuildOnce as the callback that
 * generates the mesh from a name and seed, and Make adds scoops, giant lollipops and two castles
 * to one MeshBuilder. The two postcard methods work alone on the painter they are given, taking
 * their colours from the same Scoops and Lollies tables, so a palette change shows in both forms.
 */
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Lollipop Town's far horizon: round candy hills like scoops of ice cream with frosted tops, giant lollipops
/// standing up between them, and a sugar castle with pink turrets, kept abreast of the player.
/// </summary>
internal static class CandyScenery
{
    private static readonly Color Frosting = new(1f, 0.97f, 0.98f);
    private static readonly Color[] Scoops =
        [new(1f, 0.72f, 0.82f), new(0.72f, 0.92f, 0.8f), new(0.85f, 0.76f, 1f), new(1f, 0.9f, 0.65f), new(0.7f, 0.85f, 1f)];
    private static readonly (Color, Color)[] Lollies =
        [(new(1f, 0.35f, 0.55f), Frosting), (new(0.55f, 0.4f, 0.95f), new(1f, 0.75f, 0.9f)), (new(0.35f, 0.8f, 0.6f), new(1f, 0.95f, 0.6f))];

    public static SceneObject Build(TrackTheme theme, int seed) => FarScenery.BuildOnce(theme, seed, Make);

    private static Mesh Make(string name, int seed)
    {
        // One generator feeds every draw below in sequence, so adding, removing or reordering a
        // draw changes all the scenery generated after it for the same seed.
        var random = new Random(seed);
        var m = new MeshBuilder();
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // a near row of small scoops and a far row of big ones, each with a frosted cap
            for (var row = 0; row < 2; row++)
                for (var x = -1800f; x < 7200f; x += (row == 0 ? 260f : 420f) + random.NextSingle() * 240f)
                {
                    var distance = row == 0 ? 700f + random.NextSingle() * 250f : 1500f + random.NextSingle() * 400f;
                    var radius = row == 0 ? 90f + random.NextSingle() * 90f : 260f + random.NextSingle() * 240f;
                    var height = radius * (0.55f + random.NextSingle() * 0.35f);
                    var colour = Scoops[random.Next(Scoops.Length)];
                    // Of the three bands, 0 and 1 shade the scoop's colour by 0.94 and 0.99, and
                    // band 2 is the frosted cap. A different band count needs the cap test changed
                    // too.
                    PropShapes.Dome(m, new Vector3(x, -10f, side * distance), radius, height, 3, 8, band => band == 2 ? Frosting : colour * (0.94f + 0.05f * band));
                }
            // giant lollipops on the near hills
            for (var x = -1500f; x < 7000f; x += 500f + random.NextSingle() * 500f)
            {
                var distance = 620f + random.NextSingle() * 200f;
                var stick = 90f + random.NextSingle() * 80f;
                var radius = 40f + random.NextSingle() * 25f;
                var foot = new Vector3(x, -5f, side * distance);
                m.Box(foot + Vector3.UnitY * (stick / 2f), new Vector3(5f, stick, 5f), Frosting);
                var (a, b) = Lollies[random.Next(Lollies.Length)];
                // The centre is one radius above the stick's top, so the rim just meets it.
                // Halving the sector number pairs neighbouring sectors, and adding the ring swaps
                // the colours from one ring to the next.
                PropShapes.Disc(m, foot + Vector3.UnitY * (stick + radius), new Vector3(-1f, 0f, -side * 0.3f), radius, 8f, 2, 8,
                    (ring, sector) => (ring + sector / 2) % 2 == 0 ? a : b, a);
            }
        }
        // The castles have fixed places and use no random draws; their z lies between the centre
        // distances of the near and far scoop rows.
        SugarCastle(m, new Vector3(2600f, -5f, 1250f));
        SugarCastle(m, new Vector3(5200f, -5f, -1350f));

        return m.Build(name);
    }

    /// <summary>The postcard's horizon: round candy hills in pastel colours with frosted tops.</summary>
    public static void PostcardHills(PostcardPainter p)
    {
        for (var cx = -20; cx < p.Width + 40; cx += p.Random.Next(35, 70))
        {
            var r = p.Random.Next(22, 48);
            var colour = Scoops[p.Random.Next(Scoops.Length)];
            for (var x = cx - r; x <= cx + r; x++)
            {
                // A circle's half-height squashed to 0.7: with r = 40 the middle column is 28 high
                // and the end columns 0. The top three pixels of each column are frosted, so the
                // icing follows the curve.
                var top = (int)(MathF.Sqrt(r * r - (x - cx) * (x - cx)) * 0.7f);
                for (var y = 0; y < top; y++) p.Set(x, p.Horizon + y, y > top - 4 ? Frosting : colour);
            }
        }
    }

    /// <summary>Lollipops beside the road on the postcard, big near the bottom and smaller toward the horizon.</summary>
    public static void PostcardLollipops(PostcardPainter p)
    {
        for (var k = 0; k < 6; k++)
        {
            var y0 = 8 + k * 11;
            // Shrinks with height up the picture: with a horizon of 100, y0 = 8 gives 0.92, a
            // stick of 39 and r = 14, while y0 = 63 gives 0.37, 19 and 7.
            var scale = 1f - (float)y0 / p.Horizon;
            var stick = (int)(36 * scale) + 6;
            var r = (int)(12 * scale) + 3;
            foreach (var side in (ReadOnlySpan<int>)[-1, 1])
            {
                // Adding r keeps the head's inner edge about 6 pixels clear of the road's edge at
                // the foot's row, whatever its size.
                var x0 = (int)(p.Width / 2f + side * (p.RoadHalfWidth(y0) + r + 6));
                var (a, b) = Lollies[(k + (side > 0 ? 1 : 0)) % Lollies.Length];
                p.Fill(x0 - 1, y0, x0 + 1, y0 + stick, Frosting, besideRoadOnly: true);
                var cy = y0 + stick + r;
                for (var y = cy - r; y <= cy + r; y++)
                    for (var x = x0 - r; x <= x0 + r; x++)
                    {
                        var dx = x - x0;
                        var dy = y - cy;
                        var d = MathF.Sqrt(dx * dx + dy * dy);
                        if (d > r) continue;
                        // The angle spans 0 to 6 and the radius adds up to 3, bending six wedges
                        // into a spiral. Six is even, so the colours still match where Atan2 jumps
                        // from π to -π.
                        var swirl = (int)(d / r * 3f + (MathF.Atan2(dy, dx) + MathF.PI) / MathF.Tau * 6f) % 2 == 0;
                        p.Set(x, y, swirl ? a : b);
                    }
            }
        }
    }

    /// <summary>A castle of sugar: a keep and four round towers with pink pointed roofs and white battlements.</summary>
    private static void SugarCastle(MeshBuilder m, Vector3 foot)
    {
        var wall = new Color(1f, 0.88f, 0.93f);
        var roof = new Color(1f, 0.45f, 0.7f);
        m.Box(foot + new Vector3(0f, 70f, 0f), new Vector3(220f, 140f, 120f), wall);
        // Spans heights 120 to 180, sunk 20 into the keep below, and the roof cone starts at its
        // top.
        m.Box(foot + new Vector3(0f, 150f, 0f), new Vector3(90f, 60f, 70f), wall);
        PropShapes.Cone(m, foot + new Vector3(0f, 180f, 0f), 60f, 110f, roof, 8);
        foreach (var (dx, dz) in new[] { (-110f, -60f), (110f, -60f), (-110f, 60f), (110f, 60f) })
        {
            // Centred on the keep's corners, each tower stacks without gaps: shaft 0 to 190,
            // collar 190 to 198, then the roof.
            var at = foot + new Vector3(dx, 0f, dz);
            m.Cylinder(at + Vector3.UnitY * 95f, Vector3.UnitY, 26f, 190f, wall * 0.96f, 10);
            m.Cylinder(at + Vector3.UnitY * 194f, Vector3.UnitY, 30f, 8f, Frosting, 10);
            PropShapes.Cone(m, at + Vector3.UnitY * 198f, 32f, 90f, roof, 10);
        }
    }
}
