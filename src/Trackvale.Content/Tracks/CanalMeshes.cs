using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// A canal across the road where a patch has its pit: stone quay walls under both edges with a pale coping,
/// dark green water a little way down that runs on far to both sides, and railings along both quays
/// beside the road (the carriageway itself is open: the car jumps it). It stays between the two edges in x,
/// so its bounds are the gap's.
/// </summary>
internal static class CanalMeshes
{
    /// <summary>How far down the water lies.</summary>
    public const float WaterDepth = 14f;
    /// <summary>How far the canal runs on beside the road, each way.</summary>
    public const float Reach = 900f;

    private static readonly Color Stone = new(0.58f, 0.55f, 0.5f);
    private static readonly Color StoneDark = new(0.36f, 0.34f, 0.31f);
    private static readonly Color Coping = new(0.82f, 0.8f, 0.74f);
    private static readonly Color Water = new(0.12f, 0.3f, 0.34f);
    private static readonly Color Ripple = new(0.3f, 0.5f, 0.55f);
    private static readonly Color Rail = new(0.12f, 0.14f, 0.16f);

    public static Mesh Build(string name, RoadFrame near, RoadFrame far, float depth)
    {
        var m = new MeshBuilder();
        // quay walls: the near one faces forward (toward the far bank), the far one back toward the car
        Wall(m, near, 1f, depth);
        Wall(m, far, -1f, depth);

        // the water between the quays, and a few lighter ripples on it
        m.Quad(near.Point(-Reach, -WaterDepth), near.Point(Reach, -WaterDepth), far.Point(Reach, -WaterDepth), far.Point(-Reach, -WaterDepth), Water);
        var width = Vector3.Distance(near.Centre with { Y = 0f }, far.Centre with { Y = 0f });
        for (var i = 0; i < 14; i++)
        {
            var across = -Reach + 60f + i * 127f;
            var at = 0.2f + 0.6f * ((i * 37) % 10) / 10f;
            var f = Lerp(near, far, at);
            m.Quad(f.Point(across, -WaterDepth + 0.05f, -1.2f), f.Point(across + 40f, -WaterDepth + 0.05f, -1.2f),
                f.Point(across + 40f, -WaterDepth + 0.05f, 1.2f), f.Point(across, -WaterDepth + 0.05f, 1.2f), Ripple);
        }
        // a floor far down, so a look into the gap never shows the sky
        m.Quad(near.Point(-Reach, -depth), near.Point(Reach, -depth), far.Point(Reach, -depth), far.Point(-Reach, -depth), StoneDark * 0.5f);

        // railings along both quays, beside the carriageway only
        foreach (var (edge, inward) in new[] { (near, 1f), (far, -1f) })
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                Railing(m, edge, inward, side);
        return m.Build(name + " canal");
    }

    private static RoadFrame Lerp(RoadFrame a, RoadFrame b, float t) =>
        new(Vector3.Lerp(a.Centre, b.Centre, t), a.Along, a.Side);

    /// <summary>A quay wall across the whole canal at an edge, from its coping down into the water and below.</summary>
    private static void Wall(MeshBuilder m, RoadFrame f, float facing, float depth)
    {
        var back = 0f;
        Face(m, f, back, 0f, -WaterDepth, facing, Stone);
        Face(m, f, back, -WaterDepth, -depth, facing, StoneDark);
        // courses of darker stone every few units
        for (var y = -3f; y > -WaterDepth; y -= 3.5f)
            Face(m, f, back + facing * 0.02f, y, y - 0.25f, facing, StoneDark);
        // the coping: a pale stone lip along the top, just inside the gap
        var inside = facing * 0.9f;
        if (facing > 0) m.Quad(f.Point(-Reach, 0.3f, back), f.Point(Reach, 0.3f, back), f.Point(Reach, 0.3f, inside), f.Point(-Reach, 0.3f, inside), Coping);
        else m.Quad(f.Point(-Reach, 0.3f, inside), f.Point(Reach, 0.3f, inside), f.Point(Reach, 0.3f, back), f.Point(-Reach, 0.3f, back), Coping);
        Face(m, f, inside, 0.3f, -0.5f, facing, Coping);
    }

    /// <summary>A vertical face across the canal at <paramref name="ahead"/> along the road from the edge, between two heights, facing along ±the road.</summary>
    private static void Face(MeshBuilder m, RoadFrame f, float ahead, float top, float bottom, float facing, Color color) =>
        RoadsideKit.FaceAcross(m, f, ahead, -Reach, Reach, top, bottom, facing, color);

    /// <summary>Posts and two rails on one quay, on one side of the road, from the pavement out along the canal.</summary>
    private static void Railing(MeshBuilder m, RoadFrame edge, float inward, float side)
    {
        var ahead = inward * 0.5f;
        RoadsideKit.PitRailing(m, edge, ahead, side, 260f, 6f,
            across => m.Box(edge.Point(across, 1.6f, ahead), new Vector3(0.35f, 3.2f, 0.35f), Rail, edge.Rotation),
            1.5f, 3.1f, new Vector2(0.2f, 0.2f), Rail);
    }
}
