using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// Any triangle mesh in the object's local space (road surfaces, ground). Rays hit both faces of a
/// triangle. Two mesh colliders never report a contact with each other.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _meshVersion;
    private MeshTree? _tree;

    internal override ShapeKind Kind => ShapeKind.Mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set => Reshape(ref _mesh, value);
    }

    /// <summary>The mesh's triangles were edited since the placement was last computed.</summary>
    internal bool MeshChanged => _mesh != null && _meshVersion != _mesh.Version;

    internal MeshTree? Tree => _tree;

    /// <summary>
    /// Builds the collision tree of <paramref name="mesh"/> now, on any thread, and keeps it for every collider that
    /// uses the mesh: the first of them placed then only looks it up.
    /// </summary>
    public static void Prepare(Mesh mesh) => MeshTree.For(mesh);

    private protected override void UpdateShape()
    {
        if (_mesh == null || _mesh.TriangleCount == 0)
        {
            _tree = null;
            _meshVersion = _mesh?.Version ?? 0;
            WorldMin = WorldMax = LocalToWorld.Translation;
            return;
        }
        _tree = MeshTree.For(_mesh);
        _meshVersion = _mesh.Version;
        var min = _tree.Min;
        var max = _tree.Max;
        Geometry.TransformBounds(LocalToWorld, (min + max) * 0.5f, (max - min) * 0.5f, out WorldMin, out WorldMax);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (_tree == null || !Invertible) return false;
        var o = Vector3.Transform(origin, WorldToLocal);
        var d = Vector3.TransformNormal(direction, WorldToLocal);
        if (!_tree.Raycast(o, d, maxDistance, out distance, out var local)) return false;
        normal = NormalToWorld(local);
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        return true;
    }

    /// <summary>Whether a world box or sphere meets any triangle.</summary>
    internal bool Overlaps(Collider other)
    {
        if (_tree == null || !Invertible) return false;
        // the other shape's world bounds, carried into the mesh's space, pick the triangles to test
        var c = (other.WorldMin + other.WorldMax) * 0.5f;
        var h = (other.WorldMax - other.WorldMin) * 0.5f;
        Geometry.TransformBounds(WorldToLocal, c, h, out var qMin, out var qMax);
        return other switch
        {
            BoxCollider b => _tree.Overlaps(LocalToWorld, qMin, qMax, b.WorldBox),
            SphereCollider s => _tree.Overlaps(LocalToWorld, qMin, qMax, s.WorldCenter, s.WorldRadius),
            _ => false,
        };
    }
}
