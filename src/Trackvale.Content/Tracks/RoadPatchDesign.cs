using System.Numerics;

namespace Trackvale.Content;

/// <summary>
/// One road patch as designed: its centre line through control points (patch frame: starting at x = 0
/// and heading along +x, ending at z = 0 heading along +x again so patches join), the height of the
/// ground along it, and an optional pit: a gap in the ground a jump clears.
/// </summary>
public sealed record RoadPatchDesign(string Name, Vector3[] ControlPoints)
{
    /// <summary>Ground height at a path parameter (0 at both ends so patches join).</summary>
    public Func<float, float> Height { get; init; } = static _ => 0f;

    /// <summary>Road segments per patch, the unit of <see cref="Pit"/>.</summary>
    public const int Segments = RoadMeshes.Segments;

    /// <summary>The stretch without ground, in road segments (of <see cref="RoadMeshes.Segments"/>), first inclusive, last exclusive.</summary>
    public (int first, int end)? Pit { get; init; }

    /// <summary>Seed of the roadside layout: each patch has its own, fixed at design time.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Control points from (x, z) pairs in the ground plane.</summary>
    public static Vector3[] Points(params (float x, float z)[] xz) => xz.Select(p => new Vector3(p.x, 0f, p.z)).ToArray();

    /// <summary>A hump of <paramref name="height"/> over the whole patch, repeated <paramref name="humps"/> times.</summary>
    public static Func<float, float> Humps(float height, int humps) => t =>
    {
        var s = MathF.Sin(MathF.PI * humps * t);
        return height * s * s;
    };
}
