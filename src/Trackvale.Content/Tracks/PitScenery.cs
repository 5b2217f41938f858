using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// What a track shows where a patch has its pit (a canal, a stretch of open water under a broken bridge, a ravine):
/// the walls and whatever lies below, between the take-off edge <c>near</c> and the landing edge <c>far</c>. It is
/// drawn only: the gap has no ground, so a car that does not clear it falls. Stay between the two edges along the
/// road, so the gap's bounds are the pit's.
/// </summary>
public interface IPitScenery
{
    Mesh Build(string name, RoadFrame near, RoadFrame far, float depth, TrackPalette palette);
}

/// <summary>Euro City's canal: stone quays, green water and railings (see <see cref="CanalMeshes"/>).</summary>
internal sealed class CanalPit : IPitScenery
{
    public static readonly CanalPit Instance = new();

    public Mesh Build(string name, RoadFrame near, RoadFrame far, float depth, TrackPalette palette) => CanalMeshes.Build(name, near, far, depth);
}
