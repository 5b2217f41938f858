using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Quatar Champion's pit: a floodlit service trench across the circuit. Concrete walls with yellow and black
/// hazard bands and a chequered lip drop to a service road far below, its centre line and lane lights glowing;
/// steel guard rails run along both lips beside the road (the carriageway itself is open: the car jumps it).
/// It stays between the two edges in x, so its bounds are the gap's.
/// </summary>
internal sealed class ServiceTrenchPit : IPitScenery
{
    public static readonly ServiceTrenchPit Instance = new();

    /// <summary>How far down the service road lies.</summary>
    public const float FloorDepth = 30f;
    /// <summary>How far the trench runs on beside the road, each way.</summary>
    public const float Reach = 900f;

    private static readonly Color Concrete = new(0.55f, 0.55f, 0.58f);
    private static readonly Color ConcreteDark = new(0.3f, 0.3f, 0.33f);
    private static readonly Color Hazard = new(0.98f, 0.78f, 0.08f);
    private static readonly Color Black = new(0.06f, 0.06f, 0.07f);
    private static readonly Color White = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Tarmac = new(0.14f, 0.14f, 0.16f);
    private static readonly Color LaneLight = new(0.55f, 0.85f, 1f);
    private static readonly Color Rail = new(0.7f, 0.72f, 0.76f);

    public Mesh Build(string name, RoadFrame near, RoadFrame far, float depth, TrackPalette palette)
    {
        var m = new MeshBuilder();
        TrenchWall(m, near, 1f, depth);
        TrenchWall(m, far, -1f, depth);

        // the service road: tarmac, a dashed centre line and two rows of lane lights
        var floor = -FloorDepth;
        m.Quad(near.Point(-Reach, floor), near.Point(Reach, floor), far.Point(Reach, floor), far.Point(-Reach, floor), Tarmac);
        var middle = Lerp(near, far, 0.5f);
        for (var across = -Reach; across < Reach; across += 30f)
        {
            m.Quad(middle.Point(across, floor + 0.05f, -0.5f), middle.Point(across + 14f, floor + 0.05f, -0.5f),
                middle.Point(across + 14f, floor + 0.05f, 0.5f), middle.Point(across, floor + 0.05f, 0.5f), White);
            foreach (var at in (ReadOnlySpan<float>)[0.15f, 0.85f])
                m.Box(Lerp(near, far, at).Point(across + 7f, floor + 0.3f), new Vector3(1.2f, 0.6f, 1.2f), LaneLight);
        }
        m.Quad(near.Point(-Reach, -depth), near.Point(Reach, -depth), far.Point(Reach, -depth), far.Point(-Reach, -depth), Black);

        foreach (var (edge, inward) in new[] { (near, 1f), (far, -1f) })
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                GuardRail(m, edge, inward, side);
        return m.Build(name + " service trench");
    }

    private static RoadFrame Lerp(RoadFrame a, RoadFrame b, float t) => new(Vector3.Lerp(a.Centre, b.Centre, t), a.Along, a.Side);

    /// <summary>A trench wall across the whole gap at an edge: a chequered lip, a hazard band, concrete down to the service road, a lit strip along it.</summary>
    private static void TrenchWall(MeshBuilder m, RoadFrame f, float facing, float depth)
    {
        // the chequered lip, two rows of squares, and the hazard band under it, patterned where the car can see them
        const float square = 2f;
        const float patterned = 160f;
        Face(m, f, 0f, -Reach, Reach, 0f, -2f * square, facing, White);
        Face(m, f, 0f, -Reach, Reach, -2f * square, -2f * square - 2.5f, facing, Hazard);
        for (var across = -patterned; across < patterned; across += square)
            for (var row = 0; row < 2; row++)
                if (((int)((across + patterned) / square) + row) % 2 == 0)
                    Face(m, f, facing * 0.02f, across, across + square, -row * square, -(row + 1) * square, facing, Black);
        for (var across = -patterned; across < patterned; across += 6f)
            Face(m, f, facing * 0.03f, across, across + 3f, -2f * square, -2f * square - 2.5f, facing, Black);
        Face(m, f, 0f, -Reach, Reach, -2f * square - 2.5f, -FloorDepth, facing, Concrete);
        Face(m, f, facing * 0.03f, -Reach, Reach, -FloorDepth + 6f, -FloorDepth + 5.4f, facing, LaneLight);
        Face(m, f, 0f, -Reach, Reach, -FloorDepth, -depth, facing, ConcreteDark);
    }

    /// <summary>A vertical face across the gap from <paramref name="from"/> to <paramref name="to"/> (across the road), between two heights, facing along ±the road.</summary>
    private static void Face(MeshBuilder m, RoadFrame f, float ahead, float from, float to, float top, float bottom, float facing, Color color) =>
        RoadsideKit.FaceAcross(m, f, ahead, from, to, top, bottom, facing, color);

    /// <summary>Steel posts and two rails along one lip, on one side of the road, out along the trench.</summary>
    private static void GuardRail(MeshBuilder m, RoadFrame edge, float inward, float side)
    {
        var ahead = inward * 0.6f;
        RoadsideKit.PitRailing(m, edge, ahead, side, 200f, 10f,
            across => m.Box(edge.Point(across, 1.5f, ahead), new Vector3(0.4f, 3f, 0.4f), Rail, edge.Rotation),
            1.2f, 2.8f, new Vector2(0.3f, 0.5f), Rail);
    }
}
