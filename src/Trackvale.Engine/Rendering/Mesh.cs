using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// A triangle mesh: positions with optional normals, texture coordinates and vertex colours, and
/// an index list of triangles (three indices each). Shared by renderers and mesh colliders.
/// Changing the data bumps <see cref="Version"/> so a renderer re-uploads it once.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public string Name { get; set; }
    public Vector3[] Vertices { get => _vertices; set { _vertices = value; Changed(); } }
    public Vector3[]? Normals { get; set; }
    public Vector2[]? UVs { get; set; }
    public Color[]? Colors { get; set; }
    public int[] Triangles { get => _triangles; set { _triangles = value; Changed(); } }

    public int Version { get; private set; }

    private static int _edits;

    /// <summary>Counts the edits of every mesh (any thread): a physics world looks for edited meshes only after it moved on.</summary>
    internal static int Edits => Volatile.Read(ref _edits);
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int TriangleCount => _triangles.Length / 3;

    private MeshRun[]? _runs;
    private int _runsVersion;

    /// <summary>
    /// The mesh's triangles in runs of their own order, each within a small box, so a renderer can leave out the
    /// runs outside its view (see <see cref="SplitIntoRuns"/>); null when the mesh was not split or was changed since.
    /// </summary>
    public MeshRun[]? Runs => _runsVersion == Version ? _runs : null;

    public Mesh(string name = "mesh") => Name = name;

    /// <summary>
    /// Cuts the triangle list, in its order, into runs whose boxes measure at most <paramref name="reach"/> corner to
    /// corner (a triangle bigger than that is a run of its own), for drawing only part of a long mesh: a road patch is
    /// built along the road, so its runs are stretches of it. Where that leaves runs of a few triangles on average
    /// (big shapes), the reach is doubled, up to <see cref="WidestReach"/> times. The triangles themselves are left as
    /// they are (colliders and profiles see the same mesh). Keeps no runs where they would not help: one run, or short
    /// runs even at the widest reach (a mesh built in no order along anything). Safe on any thread before the mesh is shared.
    /// </summary>
    public void SplitIntoRuns(float reach)
    {
        MeshRun[]? runs = null;
        for (var wider = 1; wider <= WidestReach && runs == null; wider *= 2)
        {
            var list = RunsOf(reach * wider);
            if (list.Count <= 1) break;
            if (list.Count * MinimumRunAverage <= TriangleCount) runs = list.ToArray();
        }
        _runs = runs;
        _runsVersion = Version;
    }

    /// <summary>How many times wider than asked runs may be made to be worth their draws.</summary>
    public const int WidestReach = 8;

    private List<MeshRun> RunsOf(float reach)
    {
        var tris = _triangles;
        var verts = _vertices;
        var runs = new List<MeshRun>();
        var limit = reach * reach;
        int first = 0;
        Vector3 min = default, max = default;
        for (var t = 0; t * 3 < tris.Length; t++)
        {
            var a = verts[tris[t * 3]];
            var b = verts[tris[t * 3 + 1]];
            var c = verts[tris[t * 3 + 2]];
            var tmin = Vector3.Min(a, Vector3.Min(b, c));
            var tmax = Vector3.Max(a, Vector3.Max(b, c));
            if (t > first)
            {
                var umin = Vector3.Min(min, tmin);
                var umax = Vector3.Max(max, tmax);
                if ((umax - umin).LengthSquared() <= limit)
                {
                    (min, max) = (umin, umax);
                    continue;
                }
                runs.Add(new MeshRun(first, t - first, min, max));
                first = t;
            }
            (min, max) = (tmin, tmax);
        }
        if (tris.Length / 3 > first) runs.Add(new MeshRun(first, tris.Length / 3 - first, min, max));
        return runs;
    }

    /// <summary>Runs shorter than this on average are not worth a draw each.</summary>
    private const int MinimumRunAverage = 8;

    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Name = name;
        _vertices = vertices;
        _triangles = triangles;
        Normals = normals;
        UVs = uvs;
        Colors = colors;
        Validate();
        Changed();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed()
    {
        Bump();
        if (_vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }

    private void Bump()
    {
        Version++;
        Interlocked.Increment(ref _edits);
    }

    public void Validate()
    {
        if (_triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': index count {_triangles.Length} is not a multiple of 3");
        foreach (var i in _triangles)
            if (i < 0 || i >= _vertices.Length) throw new ArgumentException($"mesh '{Name}': index {i} is outside {_vertices.Length} vertices");
        if (Normals != null && Normals.Length != _vertices.Length) throw new ArgumentException($"mesh '{Name}': {Normals.Length} normals for {_vertices.Length} vertices");
        if (UVs != null && UVs.Length != _vertices.Length) throw new ArgumentException($"mesh '{Name}': {UVs.Length} UVs for {_vertices.Length} vertices");
        if (Colors != null && Colors.Length != _vertices.Length) throw new ArgumentException($"mesh '{Name}': {Colors.Length} colours for {_vertices.Length} vertices");
    }

    /// <summary>Flat-shading normals from the triangles (each vertex gets the normal of the last triangle using it).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var t = 0; t < _triangles.Length; t += 3)
        {
            var a = _vertices[_triangles[t]];
            var b = _vertices[_triangles[t + 1]];
            var c = _vertices[_triangles[t + 2]];
            var fn = Vector3.Cross(b - a, c - a);
            n[_triangles[t]] += fn;
            n[_triangles[t + 1]] += fn;
            n[_triangles[t + 2]] += fn;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Bump();
    }
}

/// <summary>
/// <see cref="Count"/> triangles of a mesh from triangle <see cref="First"/> on (in its triangle list), all within the
/// box from <see cref="BoundsMin"/> to <see cref="BoundsMax"/> (the mesh's own frame).
/// </summary>
public readonly record struct MeshRun(int First, int Count, Vector3 BoundsMin, Vector3 BoundsMax);
