using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// The gap in Beach Race's bridge: the deck broken off at both edges (concrete faces and the deck's underside),
/// piers standing in the water under each edge, and the sea far down between them with a few white crests.
/// </summary>
internal sealed class BridgePit : IPitScenery
{
    public static readonly BridgePit Instance = new();

    public const float WaterDepth = 6f;
    private const float DeckThickness = 2.6f;
    private const float Reach = 900f;

    private static readonly Color Concrete = new(0.86f, 0.86f, 0.84f);
    private static readonly Color Shadow = new(0.45f, 0.46f, 0.48f);

    public Mesh Build(string name, RoadFrame near, RoadFrame far, float depth, TrackPalette palette)
    {
        var m = new MeshBuilder();
        var half = RoadMeshes.PavementOuter + 1f;
        foreach (var (edge, facing) in new[] { (near, 1f), (far, -1f) })
        {
            // the broken deck's face toward the gap and its underside a little way back
            var a = edge.Point(-half, 0.3f);
            var b = edge.Point(half, 0.3f);
            var c = edge.Point(half, -DeckThickness);
            var d = edge.Point(-half, -DeckThickness);
            if (facing > 0) m.Quad(a, b, c, d, Concrete);
            else m.Quad(b, a, d, c, Concrete);
            m.Box(edge.Point(0f, -DeckThickness - 0.2f, -facing * 6f), new Vector3(12f, 0.4f, 2f * half), Shadow, edge.Rotation);
            // a pier under the edge, from the water up to the deck
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                m.Box(edge.Point(side * (half - 6f), -(DeckThickness + WaterDepth) / 2f - 0.5f, -facing * 4f), new Vector3(5f, WaterDepth + 1f, 5f), Concrete * 0.85f, edge.Rotation);
        }
        m.Quad(near.Point(-Reach, -WaterDepth), near.Point(Reach, -WaterDepth), far.Point(Reach, -WaterDepth), far.Point(-Reach, -WaterDepth), BeachRoadside.Water * 0.85f);
        for (var i = 0; i < 12; i++)
        {
            var across = -Reach + 80f + i * 150f;
            var at = 0.25f + 0.5f * ((i * 37) % 10) / 10f;
            var f = new RoadFrame(Vector3.Lerp(near.Centre, far.Centre, at), near.Along, near.Side);
            m.Quad(f.Point(across, -WaterDepth + 0.05f, -1f), f.Point(across + 30f, -WaterDepth + 0.05f, -1f),
                f.Point(across + 30f, -WaterDepth + 0.05f, 1f), f.Point(across, -WaterDepth + 0.05f, 1f), BeachRoadside.Foam);
        }
        return m.Build(name + " bridge gap");
    }
}
