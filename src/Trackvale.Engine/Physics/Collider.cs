using System.Numerics;

namespace Trackvale.Engine;

internal enum ShapeKind { Box, Sphere, Mesh }

/// <summary>
/// Base of the physics shapes attached to scene objects. A collider follows its object's transform
/// (position, rotation and scale). Disabled colliders, and colliders on inactive objects, take part
/// in neither ray casts nor contacts; one that comes back starts its contacts afresh.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private SceneObject? _owner;

    internal PhysicsWorld? World;
    /// <summary>Names this collider in contact pairs; renewed whenever it leaves the simulation, so its old pairs are forgotten.</summary>
    internal int PairId;
    /// <summary>Position in the world's list sorted by the lower x of the bounds.</summary>
    internal int SortIndex = -1;
    /// <summary>Waiting in the world's list of colliders whose placement must be recomputed.</summary>
    internal bool PlacementDirty;
    /// <summary>Wider along x than the world's sweep treats as a local collider.</summary>
    internal bool IsWide;
    /// <summary>The next collider on the same transform.</summary>
    internal Collider? NextOnTransform;

    internal Matrix4x4 LocalToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _invertible = true;
    /// <summary>The placement changed since the inverse was taken: it is taken again when a ray or a mesh asks.</summary>
    private bool _inverseStale;

    /// <summary>The inverse of <see cref="LocalToWorld"/>, taken when first asked after the placement changed.</summary>
    internal ref readonly Matrix4x4 WorldToLocal
    {
        get
        {
            if (_inverseStale) TakeInverse();
            return ref _worldToLocal;
        }
    }

    /// <summary>False when the placement squashes the shape flat (a zero scale): rays then pass it.</summary>
    internal bool Invertible
    {
        get
        {
            if (_inverseStale) TakeInverse();
            return _invertible;
        }
    }

    private void TakeInverse()
    {
        _invertible = Matrix4x4.Invert(LocalToWorld, out _worldToLocal);
        _inverseStale = false;
    }
    internal Vector3 WorldMin, WorldMax;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Triggers report overlaps; solid colliders report touches.</summary>
    public bool IsTrigger { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) World?.Forget(this);
        }
    }

    /// <summary>Enabled, attached and on an active object.</summary>
    internal bool IsLive => _enabled && _owner is { ActiveInHierarchy: true, IsDestroyed: false };

    internal int Layer => _owner!.Layer;

    /// <summary>Corner of the world-space box around the collider with the smallest coordinates.</summary>
    public Vector3 BoundsMin
    {
        get { World?.Flush(); return WorldMin; }
    }

    /// <summary>Corner of the world-space box around the collider with the largest coordinates.</summary>
    public Vector3 BoundsMax
    {
        get { World?.Flush(); return WorldMax; }
    }

    protected internal override void OnAttached()
    {
        _owner = SceneObject;
        var t = _owner.Transform;
        NextOnTransform = t.FirstCollider;
        t.FirstCollider = this;
        _owner.Runtime.System<PhysicsWorld>().Add(this);
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy) World?.Forget(this);
    }

    protected internal override void OnDetached()
    {
        if (_owner == null) return;
        var t = _owner.Transform;
        if (t.FirstCollider == this) t.FirstCollider = NextOnTransform;
        else
        {
            for (var c = t.FirstCollider; c != null; c = c.NextOnTransform)
                if (c.NextOnTransform == this) { c.NextOnTransform = NextOnTransform; break; }
        }
        NextOnTransform = null;
        World?.Remove(this);
    }

    /// <summary>Sets a field of the shape and has the placement recomputed.</summary>
    private protected void Reshape<T>(ref T field, T value)
    {
        field = value;
        PlacementChanged();
    }

    /// <summary>The transform or the shape changed: the world recomputes the placement before its next query.</summary>
    internal void PlacementChanged()
    {
        if (PlacementDirty || World == null) return;
        PlacementDirty = true;
        World.MarkDirty(this);
    }

    /// <summary>Recomputes the cached world placement and bounds from the transform and the shape.</summary>
    internal void UpdatePlacement()
    {
        LocalToWorld = _owner!.Transform.LocalToWorld;
        _inverseStale = true;
        UpdateShape();
    }

    /// <summary>Sets <see cref="WorldMin"/>, <see cref="WorldMax"/> and the shape's own world data from <see cref="LocalToWorld"/>.</summary>
    private protected abstract void UpdateShape();

    /// <summary>
    /// The ray parameter (world distance along the unit <paramref name="direction"/>) where the ray
    /// enters this shape, if below <paramref name="maxDistance"/>, and the world normal there.
    /// </summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>A local surface normal carried into the world (inverse transpose), as a unit vector.</summary>
    private protected Vector3 NormalToWorld(Vector3 local)
    {
        var n = Vector3.TransformNormal(local, Matrix4x4.Transpose(WorldToLocal));
        var len = n.Length();
        return len > 0f ? n / len : Vector3.UnitY;
    }

    /// <summary>The box of the shape's local axes placed in the world (rotation and scale, no shear).</summary>
    private protected static OrientedBox ToWorldBox(in Matrix4x4 m, Vector3 localCenter, Vector3 localHalf)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        float l0 = r0.Length(), l1 = r1.Length(), l2 = r2.Length();
        return new OrientedBox
        {
            Center = Vector3.Transform(localCenter, m),
            Axis0 = l0 > 0f ? r0 / l0 : Vector3.UnitX,
            Axis1 = l1 > 0f ? r1 / l1 : Vector3.UnitY,
            Axis2 = l2 > 0f ? r2 / l2 : Vector3.UnitZ,
            Half = Vector3.Abs(localHalf) * new Vector3(l0, l1, l2),
        };
    }
}
