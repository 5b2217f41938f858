using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Desert Run's ravine: sheer walls of banded red rock falling away under both edges of the road, broken rock
/// lips beside the road, and far down a dark floor with a thread of water.
/// </summary>
internal sealed class RavinePit : IPitScenery
{
    public static readonly RavinePit Instance = new();

    private const float Reach = 900f;
    private const float Floor = 120f;

    private static readonly Color Dark = new(0.25f, 0.13f, 0.08f);
    private static readonly Color Stream = new(0.2f, 0.35f, 0.4f);

    public Mesh Build(string name, RoadFrame near, RoadFrame far, float depth, TrackPalette palette)
    {
        var m = new MeshBuilder();
        var floor = MathF.Min(Floor, depth);
        foreach (var (edge, facing) in new[] { (near, 1f), (far, -1f) })
        {
            // bands of rock, darker with depth
            for (var band = 0; band < 6; band++)
            {
                var top = -band * floor / 6f;
                var bottom = top - floor / 6f;
                var colour = Color.Lerp(palette.PitWall, Dark, band / 6f) * (band % 2 == 0 ? 1f : 0.9f);
                var a = edge.Point(-Reach, top);
                var b = edge.Point(Reach, top);
                var c = edge.Point(Reach, bottom);
                var d = edge.Point(-Reach, bottom);
                if (facing > 0) m.Quad(a, b, c, d, colour);
                else m.Quad(b, a, d, c, colour);
            }
            // broken rock along the lip beside the road
            for (var across = RoadMeshes.PavementOuter + 4f; across < 110f; across += 14f)
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var size = new Vector3(6f + (across * 7f % 5f), 3f + (across * 13f % 7f), 9f);
                    m.Box(edge.Point(side * across, size.Y / 2f - 1f, -facing * 4f), size, palette.PitWall * 1.1f, edge.Rotation);
                }
        }
        m.Quad(near.Point(-Reach, -floor), near.Point(Reach, -floor), far.Point(Reach, -floor), far.Point(-Reach, -floor), Dark);
        var middle = new RoadFrame(Vector3.Lerp(near.Centre, far.Centre, 0.5f), near.Along, near.Side);
        m.Quad(middle.Point(-Reach, -floor + 0.2f, -4f), middle.Point(Reach, -floor + 0.2f, -4f), middle.Point(Reach, -floor + 0.2f, 4f), middle.Point(-Reach, -floor + 0.2f, 4f), Stream);
        return m.Build(name + " ravine");
    }
}
