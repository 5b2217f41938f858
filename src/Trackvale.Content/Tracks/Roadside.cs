using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>A stretch's roadside: the buildings, trees, poles and signs in one mesh and the lamp heads (lit) in another.</summary>
public sealed record PropMeshSet(Mesh Props, Mesh Lamps)
{
    /// <summary>Splits the meshes into runs for drawing (see <see cref="RoadMeshes.DrawRunReach"/>).</summary>
    public PropMeshSet InRuns()
    {
        Props.SplitIntoRuns(RoadMeshes.DrawRunReach);
        Lamps.SplitIntoRuns(RoadMeshes.DrawRunReach);
        return this;
    }
}

/// <summary>
/// What stands beside the road on one kind of track (a city's houses and street lights, a beach's palms,
/// a circuit's grandstands): it dresses both sides of a patch, and of the start stretch, from the patch's
/// design and the track's palette. A layout comes from the design's seed, so a patch always looks the same.
/// </summary>
public interface IRoadside
{
    /// <summary>
    /// The roadside along <paramref name="storedPath"/> (a patch's stored path, patch frame). With
    /// <paramref name="buildingsEndBy"/> nothing tall reaches past that distance along the road (a stretch
    /// that ends where another's buildings begin).
    /// </summary>
    PropMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, float? buildingsEndBy = null);
}
