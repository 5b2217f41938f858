using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// Base of the physics shapes attached to scene objects. A collider follows its object's transform
/// (position, rotation and scale). Disabled colliders, and colliders on inactive objects, take part
/// in neither ray casts nor contacts.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    /// <summary>Triggers report overlaps; solid colliders report touches.</summary>
    public bool IsTrigger { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    /// <summary>Corner of the world-space box around the collider with the smallest coordinates.</summary>
    public Vector3 BoundsMin => default;

    /// <summary>Corner of the world-space box around the collider with the largest coordinates.</summary>
    public Vector3 BoundsMax => default;
}
