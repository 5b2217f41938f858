namespace Trackvale.Engine;

// The clock. Times add up in double precision, so hours of play stay exact to the frame; the game reads them as
// float seconds, which tell one frame from the next for the first 2^17 s (about 36 hours) of game time.
public sealed partial class Runtime
{
    /// <summary>Game time beyond which float seconds can no longer tell frames at 60 per second apart.</summary>
    public const double LongestGameTime = 131072.0;

    private double _gameTime, _frameGameTime, _physicsTime, _unscaledTime, _sceneLoadTime;

    public float FrameTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started (the physics step's own time inside a physics step).</summary>
    public float GameTime => (float)_gameTime;

    /// <summary><see cref="GameTime"/> in double precision, for hosts that count long runs.</summary>
    public double PreciseGameTime => _gameTime;

    public float UnscaledTime => (float)_unscaledTime;
    public float UnscaledFrameTime { get; private set; }
    public float SceneLoadTime => (float)_sceneLoadTime;
    public float TimeSinceSceneLoad => (float)(_gameTime - _sceneLoadTime);
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = -1;
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }
}
