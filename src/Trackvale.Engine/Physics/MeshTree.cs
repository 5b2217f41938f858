using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trackvale.Engine;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in the mesh's own space, built once per mesh
/// version and shared by every collider using that mesh. Answers the nearest ray crossing and
/// whether any triangle meets a box or a sphere.
/// </summary>
internal sealed class MeshTree
{
    private const int LeafSize = 4;
    private const int MaxDepth = 60;

    private struct Node
    {
        public Vector3 Min;
        /// <summary>Leaf: first triangle; inner node: index of the first of its two children.</summary>
        public int Start;
        public Vector3 Max;
        /// <summary>Triangles in a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    private static readonly ConditionalWeakTable<Mesh, MeshTree> Cache = new();

    private Node[] _nodes = [];
    private int _nodeCount;
    /// <summary>A triangle as its first corner and the two edges from it.</summary>
    private struct Triangle
    {
        public Vector3 A, E1, E2;
    }

    /// <summary>The triangles in leaf order.</summary>
    private Triangle[] _triangles = [];

    public int Version { get; private set; }
    public int TriangleCount => _triangles.Length;
    public Vector3 Min => _nodeCount > 0 ? _nodes[0].Min : Vector3.Zero;
    public Vector3 Max => _nodeCount > 0 ? _nodes[0].Max : Vector3.Zero;

    /// <summary>The tree of a mesh, rebuilt when the mesh changed since it was built.</summary>
    public static MeshTree For(Mesh mesh)
    {
        if (!Cache.TryGetValue(mesh, out var tree))
        {
            tree = new MeshTree();
            tree.Build(mesh);
            Cache.AddOrUpdate(mesh, tree);
        }
        else if (tree.Version != mesh.Version) tree.Build(mesh);
        return tree;
    }

    private void Build(Mesh mesh)
    {
        Version = mesh.Version;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var n = tris.Length / 3;
        var order = new int[n];
        var centroids = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            centroids[i] = (verts[tris[i * 3]] + verts[tris[i * 3 + 1]] + verts[tris[i * 3 + 2]]) / 3f;
        }
        _nodes = new Node[Math.Max(1, 2 * n)];
        _nodeCount = 0;
        if (n == 0)
        {
            _triangles = [];
            return;
        }
        var keys = new float[n];
        _nodeCount = 1;
        Split(0, 0, n, order, centroids, keys, verts, tris, 0);
        _triangles = new Triangle[n];
        for (var i = 0; i < n; i++)
        {
            var t = order[i] * 3;
            var a = verts[tris[t]];
            _triangles[i] = new Triangle { A = a, E1 = verts[tris[t + 1]] - a, E2 = verts[tris[t + 2]] - a };
        }
    }

    private void Split(int node, int start, int count, int[] order, Vector3[] centroids, float[] keys, Vector3[] verts, int[] tris, int depth)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = min;
        var cmax = max;
        for (var i = start; i < start + count; i++)
        {
            var t = order[i] * 3;
            for (var k = 0; k < 3; k++)
            {
                var v = verts[tris[t + k]];
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            cmin = Vector3.Min(cmin, centroids[order[i]]);
            cmax = Vector3.Max(cmax, centroids[order[i]]);
        }
        _nodes[node].Min = min;
        _nodes[node].Max = max;
        var spread = cmax - cmin;
        if (count <= LeafSize || depth >= MaxDepth || spread == Vector3.Zero)
        {
            _nodes[node].Start = start;
            _nodes[node].Count = count;
            return;
        }
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (var i = start; i < start + count; i++)
        {
            var c = centroids[order[i]];
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }
        Array.Sort(keys, order, start, count);
        var half = count / 2;
        var left = _nodeCount;
        _nodeCount += 2;
        _nodes[node].Start = left;
        _nodes[node].Count = 0;
        Split(left, start, half, order, centroids, keys, verts, tris, depth + 1);
        Split(left + 1, start + half, count - half, order, centroids, keys, verts, tris, depth + 1);
    }

    /// <summary>
    /// The nearest triangle crossed by a ray (in this mesh's space) before <paramref name="maxT"/>:
    /// its ray parameter and its face normal (not normalised). Both faces of a triangle count.
    /// </summary>
    [SkipLocalsInit]
    public bool Raycast(Vector3 origin, Vector3 direction, float maxT, out float hitT, out Vector3 normal)
    {
        hitT = maxT;
        normal = default;
        if (_nodeCount == 0) return false;
        var inv = Geometry.SafeInverse(direction);
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        var sp = 0;
        var hitIndex = -1;
        if (!Geometry.RayBox(origin, inv, _nodes[0].Min, _nodes[0].Max, hitT, out _)) return false;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref _nodes[stack[--sp]];
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    ref var tri = ref _triangles[i];
                    if (Geometry.RayTriangle(origin, direction, tri.A, tri.E1, tri.E2, hitT, out var t))
                    {
                        hitT = t;
                        hitIndex = i;
                    }
                }
                continue;
            }
            var l = node.Start;
            var r = l + 1;
            var hitL = Geometry.RayBox(origin, inv, _nodes[l].Min, _nodes[l].Max, hitT, out var tl);
            var hitR = Geometry.RayBox(origin, inv, _nodes[r].Min, _nodes[r].Max, hitT, out var tr);
            // push the farther child first so the nearer one is searched first and shortens the ray
            if (hitL && hitR)
            {
                if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = r; }
            }
            else if (hitL) stack[sp++] = l;
            else if (hitR) stack[sp++] = r;
        }
        if (hitIndex < 0) return false;
        normal = Vector3.Cross(_triangles[hitIndex].E1, _triangles[hitIndex].E2);
        return true;
    }

    /// <summary>Whether any triangle, placed in the world by <paramref name="localToWorld"/>, meets a world box.</summary>
    public bool Overlaps(in Matrix4x4 localToWorld, Vector3 queryMin, Vector3 queryMax, in OrientedBox box) =>
        Overlaps(localToWorld, queryMin, queryMax, box, default, -1f);

    /// <summary>Whether any triangle, placed in the world by <paramref name="localToWorld"/>, meets a world sphere.</summary>
    public bool Overlaps(in Matrix4x4 localToWorld, Vector3 queryMin, Vector3 queryMax, Vector3 center, float radius) =>
        Overlaps(localToWorld, queryMin, queryMax, default, center, radius);

    /// <param name="queryMin">Box in this mesh's space around the other shape; only triangles near it are tested.</param>
    /// <param name="radius">Negative: test against <paramref name="box"/>; otherwise against the sphere.</param>
    [SkipLocalsInit]
    private bool Overlaps(in Matrix4x4 m, Vector3 queryMin, Vector3 queryMax, in OrientedBox box, Vector3 center, float radius)
    {
        if (_nodeCount == 0) return false;
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref _nodes[stack[--sp]];
            if (node.Min.X > queryMax.X || node.Max.X < queryMin.X
                || node.Min.Y > queryMax.Y || node.Max.Y < queryMin.Y
                || node.Min.Z > queryMax.Z || node.Max.Z < queryMin.Z) continue;
            if (node.Count == 0)
            {
                stack[sp++] = node.Start;
                stack[sp++] = node.Start + 1;
                continue;
            }
            for (var i = node.Start; i < node.Start + node.Count; i++)
            {
                ref var tri = ref _triangles[i];
                var a = Vector3.Transform(tri.A, m);
                var b = Vector3.Transform(tri.A + tri.E1, m);
                var c = Vector3.Transform(tri.A + tri.E2, m);
                var hit = radius < 0f ? Geometry.TriangleOverlapsBox(a, b, c, box) : Geometry.TriangleOverlapsSphere(a, b, c, center, radius);
                if (hit) return true;
            }
        }
        return false;
    }
}
