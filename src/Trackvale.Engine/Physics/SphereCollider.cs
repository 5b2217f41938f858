using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="Center"/> in the object's local space; the radius
/// grows with the largest of the object's scale factors.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}
