using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Trackvale.Engine;

/// <summary>
/// The height of the ground under an object along its x axis, at one z, from its own mesh colliders: what a ray
/// cast straight down at that x and z would hit first (the highest surface), sampled every <see cref="Step"/>
/// and interpolated between samples. Built once for an object, in its own frame, so it stays true while the
/// object only moves (a road patch recycled to the far end of the road). Where the ground ends, has a hole, a
/// step or a sharp crease between two samples, the profile does not answer and the caller casts the ray.
/// </summary>
public sealed class GroundProfile
{
    /// <summary>How far a cell's middle may lie from the line between its two samples and still be interpolated.</summary>
    public const float CellTolerance = 0.004f;

    private readonly int _count;
    // per cell its two samples side by side, read together; NaN where the ground is not one straight piece there
    private readonly Cell[] _cells;

    private readonly struct Cell(float from, float to)
    {
        public readonly float From = from, To = to;
    }

    /// <summary>Local x of the first sample.</summary>
    public float Start { get; }
    /// <summary>Distance between two samples.</summary>
    public float Step { get; }
    /// <summary>Local x of the last sample.</summary>
    public float End { get; }
    /// <summary>Number of samples.</summary>
    public int Count => _count;

    private GroundProfile(float start, float step, float[] heights, bool[] straight)
    {
        Start = start;
        Step = step;
        _count = heights.Length;
        End = Start + Step * (_count - 1);
        _cells = new Cell[straight.Length];
        for (var i = 0; i < straight.Length; i++)
            _cells[i] = straight[i] ? new Cell(heights[i], heights[i + 1]) : new Cell(float.NaN, float.NaN);
    }

    /// <summary>
    /// The ground height at local x, when the profile can give it as the ray would: false outside the profile,
    /// where there is no ground, and in a cell whose ground is not one straight piece.
    /// </summary>
    public bool TryHeightAt(float localX, out float height)
    {
        height = 0f;
        var f = (localX - Start) / Step;
        if (!(f >= 0f) || f > _count - 1) return false;
        var i = (int)f;
        if (i == _count - 1) i--;
        if ((uint)i >= (uint)_cells.Length) return false;
        var cell = _cells[i];
        if (float.IsNaN(cell.From)) return false;
        var t = f - i;
        height = cell.From + (cell.To - cell.From) * t;
        return true;
    }

    /// <summary>
    /// Asks the processor to bring the samples around local x into its cache, for a read of them a little later
    /// (a car asks where it is heading before it works out the rest of its step). Changes nothing else.
    /// </summary>
    public unsafe void Prefetch(float localX)
    {
        // most profiles of the road lie elsewhere: no division for those
        if (!Sse.IsSupported || !(localX >= Start && localX <= End)) return;
        var f = (localX - Start) / Step;
        if (!(f >= 0f) || f > _count - 1) return;
        var i = Math.Min((int)f, _cells.Length - 1);
        Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_cells), i)));
    }

    private static readonly ConditionalWeakTable<Mesh, List<(int version, float z, float step, GroundProfile? profile)>> ByMesh = new();

    /// <summary>
    /// The profile of the mesh colliders on <paramref name="layerMask"/> under <paramref name="root"/> (active ones),
    /// in the root's frame, at local <paramref name="z"/>; null when none of them reaches that z. A root whose one
    /// collider sits at its origin shares the profile of its mesh with every other such root.
    /// </summary>
    public static GroundProfile? Build(SceneObject root, int layerMask, float z = 0f, float step = 0.25f)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), "the step between samples must be positive");
        var colliders = root.GetBehavioursInChildren<MeshCollider>();
        colliders.RemoveAll(c => c.Mesh == null || !c.Enabled || (layerMask & (1 << c.SceneObject.Layer)) == 0);
        if (colliders.Count == 0) return null;
        var toRoot = root.Transform.WorldToLocal;
        var pieces = new List<(Mesh mesh, Matrix4x4 toRoot)>(colliders.Count);
        foreach (var c in colliders) pieces.Add((c.Mesh!, c.Transform.LocalToWorld * toRoot));
        if (pieces.Count == 1 && pieces[0].toRoot.IsIdentity) return Shared(pieces[0].mesh, z, step);
        return FromMeshes(pieces, z, step);
    }

    /// <summary>
    /// Works out now, on any thread, the profile that <see cref="Build"/> gives a root whose one ground collider uses
    /// <paramref name="mesh"/> at its origin, and keeps it for them: the first such root laid then only looks it up.
    /// </summary>
    public static GroundProfile? Prepare(Mesh mesh, float z = 0f, float step = 0.25f)
    {
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), "the step between samples must be positive");
        return Shared(mesh, z, step);
    }

    private static GroundProfile? Shared(Mesh mesh, float z, float step)
    {
        var list = ByMesh.GetOrCreateValue(mesh);
        lock (list)
        {
            foreach (var e in list)
                if (e.version == mesh.Version && e.z == z && e.step == step) return e.profile;
            var built = FromMeshes([(mesh, Matrix4x4.Identity)], z, step);
            list.RemoveAll(e => e.version != mesh.Version);
            list.Add((mesh.Version, z, step, built));
            return built;
        }
    }

    /// <summary>
    /// Cuts every triangle with the plane at z and keeps, at each sample and each cell's middle, the highest cut.
    /// </summary>
    private static GroundProfile? FromMeshes(List<(Mesh mesh, Matrix4x4 toRoot)> pieces, float z, float step)
    {
        var cuts = new List<(Vector2 a, Vector2 b)>();
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var (mesh, m) in pieces)
        {
            var v = mesh.Vertices;
            var tri = mesh.Triangles;
            for (var i = 0; i + 2 < tri.Length; i += 3)
            {
                if (!Cut(Vector3.Transform(v[tri[i]], m), Vector3.Transform(v[tri[i + 1]], m), Vector3.Transform(v[tri[i + 2]], m), z, out var a, out var b))
                    continue;
                cuts.Add((a, b));
                min = MathF.Min(min, MathF.Min(a.X, b.X));
                max = MathF.Max(max, MathF.Max(a.X, b.X));
            }
        }
        if (cuts.Count == 0) return null;
        var start = MathF.Floor(min / step) * step;
        var n = (int)MathF.Ceiling((max - start) / step) + 1;
        // samples every half step: the even ones are kept, the odd ones (cell middles) check the cells
        var half = step * 0.5f;
        var fine = new float[2 * n - 1];
        Array.Fill(fine, float.NaN);
        foreach (var (a, b) in cuts)
        {
            var (p, q) = a.X <= b.X ? (a, b) : (b, a);
            var first = Math.Max(0, (int)MathF.Ceiling((p.X - start) / half));
            var last = Math.Min(fine.Length - 1, (int)MathF.Floor((q.X - start) / half));
            for (var k = first; k <= last; k++)
            {
                var x = start + k * half;
                var y = q.X > p.X ? p.Y + (q.Y - p.Y) * ((x - p.X) / (q.X - p.X)) : MathF.Max(p.Y, q.Y);
                if (float.IsNaN(fine[k]) || y > fine[k]) fine[k] = y;
            }
        }
        var heights = new float[n];
        for (var i = 0; i < n; i++) heights[i] = fine[2 * i];
        var straight = new bool[Math.Max(1, n - 1)];
        for (var i = 0; i < n - 1; i++)
        {
            float y0 = fine[2 * i], ym = fine[2 * i + 1], y1 = fine[2 * i + 2];
            straight[i] = !float.IsNaN(y0) && !float.IsNaN(ym) && !float.IsNaN(y1) && MathF.Abs(ym - (y0 + y1) * 0.5f) <= CellTolerance;
        }
        return new GroundProfile(start, step, heights, straight);
    }

    /// <summary>Where a triangle crosses the plane at z: a segment in (x, y); false when it does not cross it (or lies in it).</summary>
    private static bool Cut(Vector3 p0, Vector3 p1, Vector3 p2, float z, out Vector2 a, out Vector2 b)
    {
        a = b = default;
        float d0 = p0.Z - z, d1 = p1.Z - z, d2 = p2.Z - z;
        if ((d0 > 0f && d1 > 0f && d2 > 0f) || (d0 < 0f && d1 < 0f && d2 < 0f)) return false;
        if (d0 == 0f && d1 == 0f && d2 == 0f) return false;
        Span<Vector2> hits = stackalloc Vector2[3];
        var n = 0;
        Edge(p0, d0, p1, d1, hits, ref n);
        Edge(p1, d1, p2, d2, hits, ref n);
        Edge(p2, d2, p0, d0, hits, ref n);
        if (n == 0) return false;
        a = hits[0];
        b = n > 1 ? hits[1] : hits[0];
        for (var i = 1; i < n; i++)
            if (Vector2.DistanceSquared(hits[i], a) > Vector2.DistanceSquared(b, a)) b = hits[i];
        return true;
    }

    private static void Edge(Vector3 p, float dp, Vector3 q, float dq, Span<Vector2> hits, ref int n)
    {
        if (dp == 0f) { Add(new Vector2(p.X, p.Y), hits, ref n); return; }
        if ((dp < 0f) == (dq < 0f) || dq == 0f) return;
        var t = dp / (dp - dq);
        Add(new Vector2(p.X + (q.X - p.X) * t, p.Y + (q.Y - p.Y) * t), hits, ref n);
    }

    private static void Add(Vector2 v, Span<Vector2> hits, ref int n)
    {
        for (var i = 0; i < n; i++) if (hits[i] == v) return;
        if (n < hits.Length) hits[n++] = v;
    }
}
