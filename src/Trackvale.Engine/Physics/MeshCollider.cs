namespace Trackvale.Engine;

/// <summary>Any triangle mesh in the object's local space (road surfaces, ground).</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
}
