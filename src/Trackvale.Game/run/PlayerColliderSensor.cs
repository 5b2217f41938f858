using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The car's nose sensor on "PlayerFrontCollider": a contact crashes the car (the run's whole energy) and
/// switches the flank sensor off so one crash is not counted twice. Trigger contacts with the player's
/// own missiles (anything named with "missile") are ignored.
/// </summary>
public class PlayerFrontColliderScriptCS : Behaviour
{
    public InGameScriptCS? hInGameScriptCS;
    public PlayerSidesColliderScriptCS? hPlayerSidesColliderScriptCS;
    public ControllerScriptCS? hControllerScriptCS;
    /// <summary>A crash happened and the game-over menu is still to be shown.</summary>
    public bool collid;

    protected override void OnStart()
    {
        var player = SceneLookup.Required("Player");
        hInGameScriptCS = player.GetBehaviour<InGameScriptCS>();
        hControllerScriptCS = player.GetBehaviour<ControllerScriptCS>();
        hPlayerSidesColliderScriptCS = SceneObject.Find("PlayerSidesCollider")?.GetBehaviour<PlayerSidesColliderScriptCS>();
    }

    public void activateCollider() => SensorSwitch.Set(this, true);
    public void deactivateCollider() => SensorSwitch.Set(this, false);
    public bool isColliderActive() => SensorSwitch.Get(this);

    protected override void OnCollisionEnter(Collider other) => Crash();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name.Contains("missile", StringComparison.Ordinal)) return;
        Crash();
    }

    private void Crash()
    {
        hPlayerSidesColliderScriptCS!.deactivateCollider();
        hInGameScriptCS!.collidedWithObstacle();
        collid = true;
    }

    protected override void OnFrameStep() => SensorSwitch.ShowGameOver(ref collid);
}

/// <summary>
/// The car's flank sensor on "PlayerSidesCollider": a solid contact crashes the car and switches the
/// nose sensor off.
/// </summary>
public class PlayerSidesColliderScriptCS : Behaviour
{
    public InGameScriptCS? hInGameScriptCS;
    public PlayerFrontColliderScriptCS? hPlayerFrontColliderScriptCS;
    public ControllerScriptCS? hControllerScriptCS;
    /// <summary>A crash happened and the game-over menu is still to be shown.</summary>
    public bool collid;

    protected override void OnStart()
    {
        var player = SceneLookup.Required("Player");
        hInGameScriptCS = player.GetBehaviour<InGameScriptCS>();
        hControllerScriptCS = player.GetBehaviour<ControllerScriptCS>();
        hPlayerFrontColliderScriptCS = SceneObject.Find("PlayerFrontCollider")?.GetBehaviour<PlayerFrontColliderScriptCS>();
    }

    public void activateCollider() => SensorSwitch.Set(this, true);
    public void deactivateCollider() => SensorSwitch.Set(this, false);
    public bool isColliderActive() => SensorSwitch.Get(this);

    protected override void OnCollisionEnter(Collider other)
    {
        hPlayerFrontColliderScriptCS!.deactivateCollider();
        hInGameScriptCS!.collidedWithObstacle();
        collid = true;
    }

    protected override void OnFrameStep() => SensorSwitch.ShowGameOver(ref collid);
}

/// <summary>What the two sensors share: switching their own collider, and the game-over hand-over after a crash.</summary>
internal static class SensorSwitch
{
    public static void Set(Behaviour sensor, bool on) => sensor.SceneObject.GetRequired<Collider>().Enabled = on;
    public static bool Get(Behaviour sensor) => sensor.SceneObject.GetRequired<Collider>().Enabled;

    /// <summary>With the plain menus the game-over menu comes at once; the toolkit menus wait for the death scene.</summary>
    public static void ShowGameOver(ref bool collid)
    {
        if (!collid) return;
        MenuScriptCS.instance?.ShowMenu(2);
        collid = false;
    }
}
