namespace Trackvale.Engine;

/// <summary>Base of the physics shapes attached to scene objects.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report overlaps; solid colliders report touches.</summary>
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
}
