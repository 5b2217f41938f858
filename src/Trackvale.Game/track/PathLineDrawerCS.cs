using System.Numerics;
using System.Runtime.CompilerServices;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The path carrier of a road patch. Its direct children are the patch's control points ("CP_01",
/// "CP_02", ... "CP_10", ...), laid along the middle of the road; <see cref="SetCPValues"/> turns them
/// into the stored path: a smooth centre line resampled at even arc-length spacing into 51 points and
/// padded with a phantom point at each end (53 points). The run only reads the stored path.
/// </summary>
public sealed class PathLineDrawerCS : Behaviour
{
    /// <summary>Points of the stored path: phantom, 51 centre-line points, phantom.</summary>
    public const int StoredPointCount = 53;

    /// <summary>Resampled centre-line points (start, 49 between, end).</summary>
    private const int ResampledCount = 51;

    /// <summary>The stored path, in the patch's own frame; every point has y = 0.</summary>
    public Vector3[] Parameterized_CPPositions = new Vector3[StoredPointCount];

    /// <summary>Arc length of the stored path. The run measures a patch by the x of its end instead.</summary>
    public float fPathLength = 3000f;

    /// <summary>Authoring operation: rebuilds the stored path from the control points.</summary>
    public void SetCPValues() => SetCurrentPatchCPs();

    /// <summary>Rebuilds <see cref="Parameterized_CPPositions"/> and <see cref="fPathLength"/> from the direct children.</summary>
    public void SetCurrentPatchCPs()
    {
        var children = Transform.Children.ToArray();
        SortCPsbyName(children, 0, children.Length);
        var points = new Vector3[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            var p = children[i].Position;
            points[i] = new Vector3(p.X, 0f, p.Z);
        }
        Parameterized_CPPositions = ParameterizeCPs(PathControlPointGenerator(points));
        fPathLength = PathLength(Parameterized_CPPositions);
    }

    /// <summary>
    /// Sorts the entries from <paramref name="startIndex"/> up to, not including, <paramref name="endIndex"/>
    /// by object name, in place. Entries sharing a name all resolve to the first of them.
    /// </summary>
    public static Transform[] SortCPsbyName(Transform[] CPs, int startIndex, int endIndex)
    {
        var scratch = new List<Transform>(endIndex - startIndex);
        var names = new List<string>(endIndex - startIndex);
        for (var i = startIndex; i < endIndex; i++)
        {
            scratch.Add(CPs[i]);
            names.Add(CPs[i].SceneObject.Name);
        }
        names.Sort(string.CompareOrdinal);
        var next = startIndex;
        foreach (var name in names)
            CPs[next++] = scratch.Find(t => t.SceneObject.Name == name)!;
        return CPs;
    }

    /// <summary>Adds a phantom point before the first and after the last point (copies across the ends for a closed loop).</summary>
    public static Vector3[] PathControlPointGenerator(Vector3[] path)
    {
        var n = path.Length;
        if (n < 2) throw new ArgumentException($"a path needs at least two points, got {n}", nameof(path));
        var pts = new Vector3[n + 2];
        Array.Copy(path, 0, pts, 1, n);
        pts[0] = pts[1] + (pts[1] - pts[2]);
        pts[n + 1] = pts[n] + (pts[n] - pts[n - 1]);
        if (Vector3.DistanceSquared(pts[1], pts[n]) < 1e-10f)
        {
            pts[0] = pts[n - 1];
            pts[n + 1] = pts[2];
        }
        return pts;
    }

    /// <summary>Steps of the resampling walk: t runs 0 .. 1 in steps of 0.000001.</summary>
    public const int WalkSteps = 1_000_000;

    private const int WalkChunk = 1 << 15;

    /// <summary>
    /// Resamples a padded path at even arc-length spacing into 51 points and pads the result (53 points): a walk
    /// along the spline in a million steps adds up the distance between neighbouring samples and takes the sample
    /// where the sum first reaches the spacing, then starts the sum again. The step lengths are measured in parallel
    /// chunks and only their running sum is taken in order, so the points are exactly those of a single walk.
    /// </summary>
    public static Vector3[] ParameterizeCPs(Vector3[] pts)
    {
        var spacing = PathLength(pts) / (ResampledCount - 1);
        var output = new Vector3[ResampledCount];
        output[0] = pts[1];
        var steps = System.Buffers.ArrayPool<float>.Shared.Rent(WalkSteps + 1);
        try
        {
            var chunks = (WalkSteps + WalkChunk) / WalkChunk;
            // compiled optimised at once: the walk runs once per template, too short for the JIT's later tiers to help
            Parallel.For(0, chunks, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (c) =>
            {
                var first = c * WalkChunk;
                var last = Math.Min(first + WalkChunk, WalkSteps + 1);
                var previous = first == 0 ? pts[1] : Interp(pts, (first - 1) / (float)WalkSteps);
                for (var k = first; k < last; k++)
                {
                    var p = Interp(pts, k / (float)WalkSteps);
                    steps[k] = Vector3.Distance(p, previous);
                    previous = p;
                }
            });
            var accumulated = 0f;
            var slot = 1;
            for (var k = 0; k <= WalkSteps; k++)
            {
                accumulated += steps[k];
                if (accumulated >= spacing)
                {
                    // a walk measured a little longer than the spacing estimate never writes past the last slot
                    if (slot < ResampledCount) output[slot++] = Interp(pts, k / (float)WalkSteps);
                    accumulated = 0f;
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(steps);
        }
        output[ResampledCount - 1] = pts[^2];
        return PathControlPointGenerator(output);
    }

    /// <summary>Arc length of a padded path, summed over 20 samples per point.</summary>
    public static float PathLength(Vector3[] pathPoints)
    {
        var k = 20 * pathPoints.Length;
        var length = 0f;
        var previous = Interp(pathPoints, 0f);
        for (var i = 1; i <= k; i++)
        {
            var p = Interp(pathPoints, i / (float)k);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    /// <summary>
    /// Uniform Catmull-Rom spline through a padded path: t = 0 is point 1, t = 1 the last but one point.
    /// t is clamped to [0, 2]; between 1 and 2 the last section's cubic continues past the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Interp(Vector3[] pts, float t)
    {
        t = t < 0f ? 0f : t > 2f ? 2f : t;
        var numSections = pts.Length - 3;
        var s = t * numSections;
        var currPt = Math.Min((int)MathF.Floor(s), pts.Length - 4);
        var u = s - currPt;
        var a = pts[currPt];
        var b = pts[currPt + 1];
        var c = pts[currPt + 2];
        var d = pts[currPt + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u)
                       + (2f * a - 5f * b + 4f * c - d) * (u * u)
                       + (-a + c) * u
                       + 2f * b);
    }
}
