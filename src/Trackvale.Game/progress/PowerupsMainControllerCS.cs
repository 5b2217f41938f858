using System.Collections;
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>What a collectible is: a fuel can, a coin, a kiosk or a special coin.</summary>
public enum EPowerUps
{
    /// <summary>Timed; tops the fuel tank up by 25 when picked up.</summary>
    Fuel = 0,
    /// <summary>A coin; not timed.</summary>
    Currency = 1,
    /// <summary>Timed; nothing more.</summary>
    Kiosk = 2,
    /// <summary>A special coin; timed.</summary>
    SpecialCoin = 3,
}

/// <summary>
/// The pick-ups' side of a run, on "Player": handles each collection, runs the timed power-ups and their
/// meter on the HUD, and owns the durations the shop can lengthen.
/// </summary>
public class PowerupsMainControllerCS : Behaviour
{
    /// <summary>Where the plain meter shows, and where it goes when hidden (height in the HUD's own space).</summary>
    public const float MeterShownY = -88.6f;
    public const float MeterHiddenY = 1000f;
    public const float DefaultDuration = 10f;
    public const float UpgradeSeconds = 3f;

    public Transform tPlayer = null!;
    /// <summary>Catch threshold handed to every collectible: compared with the squared distance.</summary>
    public float fCurrencyRadius = 200f;
    public int iPowerupCount = 4;
    public bool[] bPowerupStatus = new bool[4];
    public float[] fPowerupStartTime = new float[4];
    public float[] fPowerupTotalDuration = [DefaultDuration, DefaultDuration, DefaultDuration, DefaultDuration];

    public InGameScriptCS hInGameScriptCS = null!;
    public SoundManagerCS hSoundManagerCS = null!;
    public ControllerScriptCS hControllerScriptCS = null!;
    public MissionsControllerCS hMissionsControllerCS = null!;
    public GlobalAchievementControllerCS hGlobalAchievementControllerCS = null!;
    public PlayerFrontColliderScriptCS hPlayerFrontColliderScriptCS = null!;
    public PlayerSidesColliderScriptCS hPlayerSidesColliderScriptCS = null!;

    /// <summary>The plain HUD's meter and its bar.</summary>
    public Transform? tHUDPUMeter, tHUDPUMeterBar;
    /// <summary>The toolkit HUD's meter.</summary>
    public Slider? uisHUDPUMeter;
    /// <summary>Fraction of the current power-up still to run.</summary>
    public float iBarLength;

    private static readonly WaitSeconds FlashStep = new(0.1f);

    protected override void OnStart()
    {
        tPlayer = Transform;
        iPowerupCount = Enum.GetValues<EPowerUps>().Length;
        bPowerupStatus = new bool[iPowerupCount];
        fPowerupStartTime = new float[iPowerupCount];
        fPowerupTotalDuration = new float[iPowerupCount];

        hInGameScriptCS = SceneObject.GetRequired<InGameScriptCS>();
        hControllerScriptCS = SceneObject.GetRequired<ControllerScriptCS>();
        hMissionsControllerCS = SceneObject.GetRequired<MissionsControllerCS>();
        hGlobalAchievementControllerCS = SceneObject.GetRequired<GlobalAchievementControllerCS>();
        hSoundManagerCS = SceneLookup.Required("SoundManager").GetRequired<SoundManagerCS>();
        hPlayerFrontColliderScriptCS = SceneLookup.Required("PlayerFrontCollider").GetRequired<PlayerFrontColliderScriptCS>();
        hPlayerSidesColliderScriptCS = SceneLookup.Required("PlayerSidesCollider").GetRequired<PlayerSidesColliderScriptCS>();

        if (hInGameScriptCS.isCustomMenuEnabled())
        {
            tHUDPUMeter = SceneLookup.Required("HUDMainGroup/HUDPUMeter").Transform;
            tHUDPUMeterBar = SceneLookup.Required("HUDMainGroup/HUDPUMeter/HUD_PU_Meter_Bar_Parent").Transform;
            tHUDPUMeter.LocalPosition -= new Vector3(0f, 100f, 0f);
        }
        else
        {
            uisHUDPUMeter = SceneLookup.Required("UI Root (2D)/Camera/Anchor/HUDGroup/PowerupMeter/Progress Bar").GetRequired<Slider>();
            uisHUDPUMeter.Transform.LocalPosition = new Vector3(0f, NGUIHUDScript.HiddenHeight, 0f);
        }

        for (var i = 0; i < iPowerupCount; i++)
        {
            bPowerupStatus[i] = false;
            fPowerupTotalDuration[i] = DefaultDuration;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!hInGameScriptCS.isGamePaused())
        {
            for (var i = 0; i < iPowerupCount; i++)
            {
                if (!bPowerupStatus[i]) continue;
                var elapsed = Time.GameTime - fPowerupStartTime[i];
                PowerupHUDVisual(elapsed, fPowerupTotalDuration[i]);
                if (elapsed >= fPowerupTotalDuration[i]) deactivatePowerup(i);
            }
        }
        else
        {
            // a pause does not use up a power-up's time
            for (var i = 0; i < iPowerupCount; i++)
                if (bPowerupStatus[i]) fPowerupStartTime[i] += Time.FrameTime;
        }
    }

    /// <summary>A collectible of this kind was picked up.</summary>
    public void collectedPowerup(EPowerUps index)
    {
        Handheld.Vibrate();
        hSoundManagerCS.playSound(PowerupSounds.CurrencyCollection);

        if (index == EPowerUps.Currency)
        {
            var race = check.instance ?? throw new MissingComponentException("the scene has no race controller");
            (race.pickupEffect ?? throw new MissingComponentException("the race controller has no pick-up effect")).SetActive(true);
            StartRoutine("_wait1");
            hInGameScriptCS.alterCurrencyCount(1);
            hMissionsControllerCS.incrementMissionCount(MissionTypes.Currency);
            hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementTypes.Currency);
        }
        else
        {
            // picking up a running power-up starts its whole duration again
            fPowerupStartTime[(int)index] = Time.GameTime;
            activatePowerUp(index);
            hMissionsControllerCS.incrementMissionCount(MissionTypes.Powerups);
            hGlobalAchievementControllerCS.incrementAchievementCount(GlobalAchievementTypes.Powerups);
        }
    }

    public void activatePowerUp(EPowerUps index)
    {
        if (hInGameScriptCS.isCustomMenuEnabled())
        {
            var p = tHUDPUMeter!.LocalPosition;
            tHUDPUMeter.LocalPosition = new Vector3(p.X, MeterShownY, p.Z);
        }
        else uisHUDPUMeter!.Transform.LocalPosition = Vector3.Zero;

        bPowerupStatus[(int)index] = true;

        if (index == EPowerUps.Fuel)
        {
            var car = ControllerScriptCS.instance ?? throw new MissingComponentException("the scene has no player car");
            car.m_FuelTankVolume = MathF.Min(car.m_FuelTankVolume + 25f, 100f);
        }
    }

    public void deactivatePowerup(int index)
    {
        if (hInGameScriptCS.isCustomMenuEnabled())
        {
            var p = tHUDPUMeter!.LocalPosition;
            tHUDPUMeter.LocalPosition = new Vector3(p.X, MeterHiddenY, p.Z);
        }
        else uisHUDPUMeter!.Transform.LocalPosition = new Vector3(0f, NGUIHUDScript.HiddenHeight, 0f);
        bPowerupStatus[index] = false;
    }

    /// <summary>Ends the fuel and coin power-ups (a death); kiosks and special coins run on.</summary>
    public void deactivateAllPowerups()
    {
        for (var i = 0; i < iPowerupCount - 2; i++)
            if (bPowerupStatus[i]) deactivatePowerup(i);
    }

    /// <summary>A shop upgrade: this power-up lasts three seconds longer from its next pick-up on.</summary>
    public void upgradePowerup(EPowerUps powerupIndex) => fPowerupTotalDuration[(int)powerupIndex] += UpgradeSeconds;

    public bool isPowerupActive()
    {
        foreach (var on in bPowerupStatus) if (on) return true;
        return false;
    }

    public bool isPowerupActive(EPowerUps ePUType) => bPowerupStatus[(int)ePUType];

    public float getCurrencyRadius() => fCurrencyRadius;

    /// <summary>The meter shows the part of <paramref name="fTotalTime"/> still to run after <paramref name="fCurrentTime"/>.</summary>
    public void PowerupHUDVisual(float fCurrentTime, float fTotalTime)
    {
        var plain = hInGameScriptCS.isCustomMenuEnabled();
        if (plain) iBarLength = tHUDPUMeterBar!.LocalScale.X;
        if (fCurrentTime <= 0f) return;
        iBarLength = (fTotalTime - fCurrentTime) / fTotalTime;
        if (plain)
        {
            var s = tHUDPUMeterBar!.LocalScale;
            tHUDPUMeterBar.LocalScale = new Vector3(iBarLength, s.Y, s.Z);
        }
        else uisHUDPUMeter!.Value = iBarLength;
    }

    /// <summary>The race controller's lamps 2 and 3 flash in turn, then the pick-up effect goes out.</summary>
    private IEnumerator _wait1()
    {
        var race = check.instance ?? throw new MissingComponentException("the scene has no race controller");
        yield return FlashStep;
        IndicatorLight.Set(race.o2, true);
        IndicatorLight.Set(race.o3, false);
        yield return FlashStep;
        IndicatorLight.Set(race.o2, false);
        IndicatorLight.Set(race.o3, true);
        yield return FlashStep;
        race.pickupEffect?.SetActive(false);
        IndicatorLight.Set(race.o2, false);
        IndicatorLight.Set(race.o3, false);
    }
}
