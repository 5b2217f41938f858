using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Lollipop Town's pit: a chocolate river across the road between banks of layered wafer with a frosting lip,
/// its dark surface swirled with milk chocolate and dotted with floating marshmallows, candy-cane posts and pink
/// rails along both banks beside the road (the carriageway itself is open: the car jumps it). It stays between the
/// two edges in x, so its bounds are the gap's.
/// </summary>
internal sealed class ChocolateRiverPit : IPitScenery
{
    public static readonly ChocolateRiverPit Instance = new();

    /// <summary>How far down the chocolate lies.</summary>
    public const float SurfaceDepth = 12f;
    /// <summary>How far the river runs on beside the road, each way.</summary>
    public const float Reach = 900f;

    private static readonly Color Wafer = new(0.86f, 0.66f, 0.4f);
    private static readonly Color WaferDark = new(0.66f, 0.46f, 0.25f);
    private static readonly Color Frosting = new(1f, 0.72f, 0.85f);
    private static readonly Color DarkChocolate = new(0.3f, 0.15f, 0.07f);
    private static readonly Color MilkChocolate = new(0.52f, 0.3f, 0.15f);
    private static readonly Color Marshmallow = new(1f, 0.95f, 0.96f);
    private static readonly Color PinkMallow = new(1f, 0.75f, 0.85f);
    private static readonly Color CaneRed = new(0.92f, 0.12f, 0.22f);
    private static readonly Color Rail = new(1f, 0.55f, 0.78f);

    public Mesh Build(string name, RoadFrame near, RoadFrame far, float depth, TrackPalette palette)
    {
        var m = new MeshBuilder();
        Bank(m, near, 1f, depth);
        Bank(m, far, -1f, depth);

        m.Quad(near.Point(-Reach, -SurfaceDepth), near.Point(Reach, -SurfaceDepth), far.Point(Reach, -SurfaceDepth), far.Point(-Reach, -SurfaceDepth), DarkChocolate);
        // swirls of milk chocolate drifting across, and marshmallows bobbing on it
        for (var i = 0; i < 18; i++)
        {
            var across = -Reach + 40f + i * 100f;
            var at = 0.15f + 0.7f * ((i * 53) % 11) / 11f;
            var f = Lerp(near, far, at);
            var lift = -SurfaceDepth + 0.05f;
            m.Quad(f.Point(across, lift, -2f), f.Point(across + 30f, lift, -1f), f.Point(across + 34f, lift, 1.5f), f.Point(across + 4f, lift, 0.5f), MilkChocolate);
            var mallow = Lerp(near, far, 1f - at);
            m.Box(mallow.Point(across + 50f, -SurfaceDepth + 1f), new Vector3(3.2f, 2.8f, 3.2f), i % 3 == 0 ? PinkMallow : Marshmallow,
                mallow.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f));
        }
        m.Quad(near.Point(-Reach, -depth), near.Point(Reach, -depth), far.Point(Reach, -depth), far.Point(-Reach, -depth), DarkChocolate * 0.5f);

        foreach (var (edge, inward) in new[] { (near, 1f), (far, -1f) })
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                Railing(m, edge, inward, side);
        return m.Build(name + " chocolate river");
    }

    private static RoadFrame Lerp(RoadFrame a, RoadFrame b, float t) => new(Vector3.Lerp(a.Centre, b.Centre, t), a.Along, a.Side);

    /// <summary>A bank across the whole river at an edge: layers of wafer down into the chocolate and a frosting lip on top.</summary>
    private static void Bank(MeshBuilder m, RoadFrame f, float facing, float depth)
    {
        Face(m, f, 0f, 0f, -SurfaceDepth, facing, Wafer);
        Face(m, f, 0f, -SurfaceDepth, -depth, facing, DarkChocolate * 0.7f);
        // the cream between the wafer sheets
        for (var y = -2.5f; y > -SurfaceDepth; y -= 3f)
            Face(m, f, facing * 0.02f, y, y - 0.6f, facing, WaferDark);
        var inside = facing * 1.2f;
        if (facing > 0) m.Quad(f.Point(-Reach, 0.35f, 0f), f.Point(Reach, 0.35f, 0f), f.Point(Reach, 0.35f, inside), f.Point(-Reach, 0.35f, inside), Frosting);
        else m.Quad(f.Point(-Reach, 0.35f, inside), f.Point(Reach, 0.35f, inside), f.Point(Reach, 0.35f, 0f), f.Point(-Reach, 0.35f, 0f), Frosting);
        Face(m, f, inside, 0.35f, -1.6f, facing, Frosting);
    }

    private static void Face(MeshBuilder m, RoadFrame f, float ahead, float top, float bottom, float facing, Color color) =>
        RoadsideKit.FaceAcross(m, f, ahead, -Reach, Reach, top, bottom, facing, color);

    /// <summary>Candy-cane posts with two pink rails on one bank, on one side of the road, out along the river.</summary>
    private static void Railing(MeshBuilder m, RoadFrame edge, float inward, float side)
    {
        var ahead = inward * 0.6f;
        RoadsideKit.PitRailing(m, edge, ahead, side, 180f, 10f,
            across => PropShapes.StripedPole(m, edge.Point(across, 0f, ahead), 0.3f, 3.6f, 3, CaneRed, Marshmallow, 5),
            1.6f, 3.2f, new Vector2(0.25f, 0.25f), Rail);
    }
}
