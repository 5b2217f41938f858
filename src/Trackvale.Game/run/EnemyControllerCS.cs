using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The pursuer on "Enemy". For now it only holds the state the car writes (2 chasing from launch,
/// 4 at the crash) and the time of the last stumble; it does not move yet.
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

    /// <summary>One of <see cref="EnemyState"/>.</summary>
    public int iEnemyState;
    /// <summary>Game time of the last stumble.</summary>
    public float fStumbleStartTime;

    /// <summary>The chase begins.</summary>
    public void launchEnemy() => iEnemyState = EnemyState.ClosingIn;

    /// <summary>The car crashed.</summary>
    public void playDeathAnimation() => iEnemyState = EnemyState.Crash;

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
