using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The pursuer on "Enemy": it follows the car along the road at a distance it eases in and out of by a small
/// state machine, plays the siren while it closes in, and swerves off with squealing tyres when the car crashes.
/// It never collides or decides anything itself: the car switches its state at the launch, at a stumble and at
/// the crash.
/// </summary>
public class EnemyControllerCS : Behaviour
{
    /// <summary>Values of <see cref="iEnemyState"/>.</summary>
    public static class EnemyState
    {
        /// <summary>Trails the car at its current distance.</summary>
        public const int Idle = 0;
        public const int FallingBack = 1;
        /// <summary>Closing in on the car, siren on.</summary>
        public const int ClosingIn = 2;
        public const int HoldingClose = 3;
        /// <summary>The car crashed: the pursuer starts swerving away.</summary>
        public const int Crash = 4;
        public const int SwervingOff = 5;
        /// <summary>Stopped, siren off.</summary>
        public const int Stopped = 6;
    }

    public Transform tEnemy = null!;
    public Transform tPlayer = null!;
    /// <summary>One of <see cref="EnemyState"/>.</summary>
    public int iEnemyState;
    public float fDeathRotation;
    /// <summary>Phase of the current closing-in or falling-back movement.</summary>
    public float fCosLerp;
    public InGameScriptCS hInGameScriptCS = null!;
    public ControllerScriptCS hControllerScriptCS = null!;
    public SoundManagerCS hSoundManagerCS = null!;
    /// <summary>Current distance behind the car along x (negative: ahead of it).</summary>
    public float fEnemyPosition;
    /// <summary>The chase distance: where <see cref="fEnemyPosition"/> goes while closing in.</summary>
    public float fEnemyPositionX = -5f;
    /// <summary>Height above the car.</summary>
    public float fEnemyPositionY;
    /// <summary>Game time of the last stumble.</summary>
    public float fStumbleStartTime;
    /// <summary>Seconds the pursuer stays close after closing in, counted from <see cref="fStumbleStartTime"/>.</summary>
    public float fChaseTime = 5f;

    protected override void OnStart()
    {
        var player = SceneLookup.Required("Player");
        tPlayer = player.Transform;
        tEnemy = Transform;
        hInGameScriptCS = player.GetRequired<InGameScriptCS>();
        hControllerScriptCS = player.GetRequired<ControllerScriptCS>();
        hSoundManagerCS = SceneLookup.Required("SoundManager").GetRequired<SoundManagerCS>();
    }

    protected override void OnPhysicsStep()
    {
        if (!hInGameScriptCS.m_IsGameRunning) return;

        var dt = Time.FrameTime;
        var e = tEnemy.Position;
        var p = tPlayer.Position;
        var car = hControllerScriptCS;

        e.X = MathUtil.Lerp(e.X, p.X - fEnemyPosition, dt * 10f);
        if (!(car.bInAir || car.bJumpFlag || car.bInJump || car.bDiveFlag))
            e.Y = MathUtil.Lerp(e.Y, p.Y + fEnemyPositionY, dt * 8f);

        if (iEnemyState is >= EnemyState.Idle and <= EnemyState.HoldingClose)
        {
            e.Z = MathUtil.Lerp(e.Z, p.Z, dt * 10f);
            tEnemy.Position = e;
            var angles = tEnemy.LocalEulerAngles;
            tEnemy.LocalEulerAngles = angles with { Y = -car.tCurrentAngle };
            FollowStep(dt);
            return;
        }

        switch (iEnemyState)
        {
            case EnemyState.Crash:
                tEnemy.Position = e;
                tEnemy.LocalEulerAngles = tEnemy.LocalEulerAngles with { Y = 350f };
                hSoundManagerCS.playSound(EnemySounds.TiresSqueal);
                iEnemyState = EnemyState.SwervingOff;
                break;
            case EnemyState.SwervingOff:
                fEnemyPosition = MathUtil.Lerp(fEnemyPosition, fEnemyPositionX + 20f, Time.PhysicsStepTime * 50f);
                e.Z = MathUtil.Lerp(e.Z, p.Z + 20f, dt * 10f);
                tEnemy.Position = e;
                var turned = MathUtil.Lerp(tEnemy.LocalEulerAngles, new Vector3(0f, 260f, 0f), dt * 10f);
                tEnemy.LocalEulerAngles = turned;
                if (turned.Y <= 261f) iEnemyState = EnemyState.Stopped;
                break;
            case EnemyState.Stopped:
                tEnemy.Position = e;
                hSoundManagerCS.stopSound(EnemySounds.Siren);
                break;
            default:
                tEnemy.Position = e;
                break;
        }
    }

    /// <summary>States 0 to 3 after the pursuer has followed the car: the chase's timing, each state in turn in one step.</summary>
    private void FollowStep(float dt)
    {
        if (iEnemyState == EnemyState.HoldingClose && (Time.GameTime - fStumbleStartTime) % 60f >= fChaseTime)
            iEnemyState = EnemyState.FallingBack;

        if (iEnemyState == EnemyState.ClosingIn)
        {
            hSoundManagerCS.playSound(EnemySounds.Siren);
            fCosLerp += dt * 0.25f;
            fEnemyPosition = MathUtil.Lerp(fEnemyPosition, fEnemyPositionX, MathF.Cos(fCosLerp));
            if (fCosLerp >= 1.5f)
            {
                fCosLerp = 0f;
                iEnemyState = EnemyState.HoldingClose;
            }
        }
        else if (iEnemyState == EnemyState.FallingBack)
        {
            fCosLerp += dt / 10f;
            fEnemyPosition = MathUtil.Lerp(fEnemyPosition, fEnemyPositionX + 45f, MathF.Cos(fCosLerp) / 1000f);
            if (fCosLerp >= 0.7f)
            {
                fCosLerp = 0f;
                iEnemyState = EnemyState.Idle;
                hSoundManagerCS.stopSound(EnemySounds.Siren);
            }
        }
    }

    /// <summary>The chase begins.</summary>
    public void launchEnemy() => iEnemyState = EnemyState.ClosingIn;

    /// <summary>The car crashed.</summary>
    public void playDeathAnimation() => iEnemyState = EnemyState.Crash;

    /// <summary>The pursuer falls back.</summary>
    public void hideEnemy() => iEnemyState = EnemyState.FallingBack;

    /// <summary>Closing in or holding close.</summary>
    public bool isEnemyActive() => iEnemyState is EnemyState.ClosingIn or EnemyState.HoldingClose;

    /// <summary>
    /// The car stumbled: while chasing the pursuer lets go and this returns true (the run ends); otherwise
    /// the chase begins from now and this returns false.
    /// </summary>
    public bool processStumble()
    {
        if (isEnemyActive())
        {
            iEnemyState = EnemyState.Idle;
            return true;
        }
        fStumbleStartTime = Time.GameTime;
        iEnemyState = EnemyState.ClosingIn;
        return false;
    }
}
