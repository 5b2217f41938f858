using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// What the car's two collision sensors share: the run and the car they report to, the switch of their own
/// collider, and the crash itself (the partner sensor off, so one crash is not counted twice; the run's
/// whole energy; the game-over menu at the next frame step).
/// </summary>
public abstract class PlayerColliderSensor : Behaviour
{
    public InGameScriptCS? hInGameScriptCS;
    public ControllerScriptCS? hControllerScriptCS;
    /// <summary>A crash happened and the game-over menu is still to be shown.</summary>
    public bool collid;

    protected override void OnStart()
    {
        var player = SceneLookup.Required("Player");
        hInGameScriptCS = player.GetBehaviour<InGameScriptCS>();
        hControllerScriptCS = player.GetBehaviour<ControllerScriptCS>();
        FindPartner();
    }

    /// <summary>Looks up the other sensor, which a crash on this one switches off.</summary>
    protected abstract void FindPartner();

    public void activateCollider() => SceneObject.GetRequired<Collider>().Enabled = true;
    public void deactivateCollider() => SceneObject.GetRequired<Collider>().Enabled = false;
    public bool isColliderActive() => SceneObject.GetRequired<Collider>().Enabled;

    /// <summary>How the run's cause names this sensor.</summary>
    protected abstract string Side { get; }

    protected void Crash(PlayerColliderSensor? partner, Collider other)
    {
        partner!.deactivateCollider();
        hInGameScriptCS!.collidedWithObstacle();
        hInGameScriptCS.NoteHit(Side, other.SceneObject);
        collid = true;
    }

    /// <summary>With the plain menus the game-over menu comes at once; the toolkit menus wait for the death scene.</summary>
    protected override void OnFrameStep()
    {
        if (!collid) return;
        MenuScriptCS.instance?.ShowMenu((int)MenuScriptCS.MenuIDs.GameOverMenu);
        collid = false;
    }
}

/// <summary>
/// The car's nose sensor on "PlayerFrontCollider": a contact crashes the car and switches the flank sensor
/// off. Trigger contacts with the player's own missiles (anything named with "missile") are ignored.
/// </summary>
public class PlayerFrontColliderScriptCS : PlayerColliderSensor
{
    public PlayerSidesColliderScriptCS? hPlayerSidesColliderScriptCS;

    protected override string Side => "the car's nose";

    protected override void FindPartner() =>
        hPlayerSidesColliderScriptCS = SceneObject.Find("PlayerSidesCollider")?.GetBehaviour<PlayerSidesColliderScriptCS>();

    protected override void OnCollisionEnter(Collider other) => Crash(hPlayerSidesColliderScriptCS, other);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name.Contains("missile", StringComparison.Ordinal)) return;
        Crash(hPlayerSidesColliderScriptCS, other);
    }
}

/// <summary>
/// The car's flank sensor on "PlayerSidesCollider": a solid contact crashes the car and switches the
/// nose sensor off.
/// </summary>
public class PlayerSidesColliderScriptCS : PlayerColliderSensor
{
    public PlayerFrontColliderScriptCS? hPlayerFrontColliderScriptCS;

    protected override string Side => "the car's flank";

    protected override void FindPartner() =>
        hPlayerFrontColliderScriptCS = SceneObject.Find("PlayerFrontCollider")?.GetBehaviour<PlayerFrontColliderScriptCS>();

    protected override void OnCollisionEnter(Collider other) => Crash(hPlayerFrontColliderScriptCS, other);
}
