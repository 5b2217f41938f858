using System.Numerics;

namespace Trackvale.Engine;

/// <summary>Where a ray or line cast met a collider. A missed cast leaves it all zeros.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray met the collider's surface.</summary>
    public Vector3 Point;
    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance;
    /// <summary>The collider hit (null for a miss).</summary>
    public Collider Collider;

    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
}
