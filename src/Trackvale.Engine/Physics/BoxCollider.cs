using System.Numerics;

namespace Trackvale.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    private OrientedBox _worldBox;
    /// <summary>The placement changed since the box was last worked out: it is worked out again when a contact asks.</summary>
    private bool _boxStale;

    /// <summary>The box placed in the world, worked out when first asked after the placement changed.</summary>
    internal OrientedBox WorldBox
    {
        get
        {
            if (_boxStale)
            {
                _worldBox = ToWorldBox(LocalToWorld, _center, Vector3.Abs(_size) * 0.5f);
                _boxStale = false;
            }
            return _worldBox;
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    public Vector3 Center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set => Reshape(ref _size, value);
    }

    private protected override void UpdateShape()
    {
        var half = Vector3.Abs(_size) * 0.5f;
        Geometry.TransformBounds(LocalToWorld, _center, half, out WorldMin, out WorldMax);
        _boxStale = true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        distance = 0f;
        if (!Invertible) return false;
        // in the object's local space the box is axis-aligned; an unnormalised direction keeps world distances
        var o = Vector3.Transform(origin, WorldToLocal);
        var d = Vector3.TransformNormal(direction, WorldToLocal);
        var half = Vector3.Abs(_size) * 0.5f;
        if (!Geometry.RayEntersBox(o, d, _center - half, _center + half, out distance, out var axis) || distance > maxDistance) return false;
        var local = axis switch
        {
            0 => new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f),
            _ => new Vector3(0f, 0f, d.Z > 0f ? -1f : 1f),
        };
        normal = NormalToWorld(local);
        return true;
    }
}
