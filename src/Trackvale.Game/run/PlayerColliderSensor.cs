using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The car's nose sensor on "PlayerFrontCollider". For now it can be switched on and off;
/// contacts do not end the run yet.
/// </summary>
public class PlayerFrontColliderScriptCS : Behaviour
{
    public void activateCollider() => SensorSwitch.Set(this, true);
    public void deactivateCollider() => SensorSwitch.Set(this, false);
    public bool isColliderActive() => SensorSwitch.Get(this);
}

/// <summary>
/// The car's flank sensor on "PlayerSidesCollider". For now it can be switched on and off;
/// contacts do not end the run yet.
/// </summary>
public class PlayerSidesColliderScriptCS : Behaviour
{
    public void activateCollider() => SensorSwitch.Set(this, true);
    public void deactivateCollider() => SensorSwitch.Set(this, false);
    public bool isColliderActive() => SensorSwitch.Get(this);
}

/// <summary>Switches the collider on a sensor's own object.</summary>
internal static class SensorSwitch
{
    public static void Set(Behaviour sensor, bool on) => sensor.SceneObject.GetRequired<Collider>().Enabled = on;
    public static bool Get(Behaviour sensor) => sensor.SceneObject.GetRequired<Collider>().Enabled;
}
