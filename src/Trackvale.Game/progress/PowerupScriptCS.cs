using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// One collectible on the road (coin, special coin, fuel can or kiosk): hides itself and reports the
/// pick-up once the car comes close, and hides itself once the car has gone by.
/// </summary>
public class PowerupScriptCS : Behaviour
{
    /// <summary>Squared distances: the car came near (200 units), then went far again (300 units).</summary>
    public const float NearSquared = 40000f;
    public const float FarSquared = 90000f;
    /// <summary>Degrees a second that fuel cans and special coins turn.</summary>
    public const float SpinSpeed = 160f;

    public EPowerUps powerupType;
    /// <summary>Relative weight for the elements generator.</summary>
    public int frequency;
    public Transform tPlayer = null!;
    /// <summary>0 waiting on the road, 1 collected.</summary>
    public int PUState;
    public float StartTime;
    public InGameScriptCS hInGameScriptCS = null!;
    public PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    public Vector3 v3StartPosition;
    /// <summary>The car has come within 200 units.</summary>
    public bool bDestroyWhenFarFlag;
    public Vector3 v3DistanceVector;
    public float fCatchRadius = 200f;
    public Vector3 v3CurrencyLerpPosition;

    // a coin's renderers, gathered once so hiding and showing them allocates nothing
    private List<Renderer>? _renderers;

    protected override void OnStart()
    {
        var player = SceneLookup.Required("Player");
        tPlayer = player.Transform;
        hInGameScriptCS = player.GetRequired<InGameScriptCS>();
        hPowerupsMainControllerCS = player.GetRequired<PowerupsMainControllerCS>();
    }

    /// <summary>Makes the collectible ready on the road again (the generator calls it each time it places it).</summary>
    public void initPowerupScript()
    {
        PUState = 0;
        bDestroyWhenFarFlag = false;
        Transform.LocalScale = Vector3.One;
        StartTime = 0f;
        v3DistanceVector = Vector3.Zero;
        toggleMeshRenderer(true);
    }

    /// <summary>Shows or hides a coin's renderers (other kinds are left alone).</summary>
    public void toggleMeshRenderer(bool bState)
    {
        if (powerupType != EPowerUps.Currency) return;
        _renderers ??= SceneObject.GetBehavioursInChildren<Renderer>(includeInactive: true);
        foreach (var r in _renderers) r.Enabled = bState;
    }

    protected override void OnPhysicsStep()
    {
        // the controller is looked up at start; a collectible placed before its first start waits for it
        if (hPowerupsMainControllerCS == null) return;

        v3DistanceVector = Transform.Position - tPlayer.Position;
        var q = v3DistanceVector.LengthSquared();
        if (q < NearSquared) bDestroyWhenFarFlag = true;
        if (bDestroyWhenFarFlag && q > FarSquared)
        {
            SceneObject.SetActive(false);
            return;
        }

        fCatchRadius = hPowerupsMainControllerCS.fCurrencyRadius;
        if (q < fCatchRadius)
        {
            PUState = 1;
            StartTime = Time.GameTime;
            SceneObject.SetActive(false);
            hPowerupsMainControllerCS.collectedPowerup(powerupType);
            switch (powerupType)
            {
                case EPowerUps.Fuel: hInGameScriptCS.incrementLevelScore(2); break;
                case EPowerUps.Currency: hInGameScriptCS.alterCurrencyCount(1); hInGameScriptCS.incrementLevelScore(1); break;
                case EPowerUps.Kiosk: hInGameScriptCS.incrementLevelScore(5); break;
                case EPowerUps.SpecialCoin: hInGameScriptCS.alterSpecialCoinCount(1); hInGameScriptCS.incrementLevelScore(20); break;
                default: hInGameScriptCS.incrementLevelScore(0); break;
            }
            return;
        }

        if (powerupType is EPowerUps.Fuel or EPowerUps.SpecialCoin)
            Transform.Rotate(Vector3.UnitY, SpinSpeed * Time.FrameTime);
    }
}
