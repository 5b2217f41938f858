using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The pursuer on "Enemy". For now it only holds the state the car writes (2 chasing from launch,
/// 4 at the crash) and the time of the last stumble; it does not move yet.
/// </summary>
public class EnemyControllerCS : Behaviour
{
    /// <summary>0 idle, 1 falling back, 2 closing in, 3 holding close, 4 crash, 5 swerving off, 6 stopped.</summary>
    public int iEnemyState;
    /// <summary>Game time of the last stumble.</summary>
    public float fStumbleStartTime;
}
