using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> in the object's local space; the radius
/// grows with the largest of the object's scale factors, so the shape stays a sphere.
/// </summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    internal Vector3 WorldCenter;
    internal float WorldRadius;

    internal override ShapeKind Kind => ShapeKind.Sphere;

    public Vector3 Center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    private protected override void UpdateShape()
    {
        var m = LocalToWorld;
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        WorldCenter = Vector3.Transform(_center, m);
        WorldRadius = MathF.Abs(_radius) * scale;
        WorldMin = WorldCenter - new Vector3(WorldRadius);
        WorldMax = WorldCenter + new Vector3(WorldRadius);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        if (!Geometry.RaySphere(origin, direction, WorldCenter, WorldRadius, out distance) || distance > maxDistance) return false;
        var n = origin + direction * distance - WorldCenter;
        normal = WorldRadius > 0f ? n / WorldRadius : -direction;
        return true;
    }
}
