namespace Trackvale.Engine;

/// <summary>The clock of the current runtime.</summary>
public static class Time
{
    /// <summary>Seconds of scaled time this frame; the physics step (0.02) inside a physics step.</summary>
    public static float FrameTime => Runtime.Current.FrameTime;
    /// <summary>The physics step, 0.02 s.</summary>
    public static float PhysicsStepTime => Runtime.PhysicsStep;
    /// <summary>Scaled seconds since the program started.</summary>
    public static float GameTime => Runtime.Current.GameTime;
    public static float TimeSinceSceneLoad => Runtime.Current.TimeSinceSceneLoad;
    public static float UnscaledTime => Runtime.Current.UnscaledTime;
    public static float UnscaledFrameTime => Runtime.Current.UnscaledFrameTime;
    public static long FrameCount => Runtime.Current.FrameCount;

    public static float TimeScale
    {
        get => Runtime.Current.TimeScale;
        set => Runtime.Current.TimeScale = value < 0f ? 0f : value;
    }

    public static int TargetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }
}

/// <summary>Application-level switches of the current runtime.</summary>
public static class App
{
    public static void Quit() => Runtime.Current.RequestQuit();
    /// <summary>The game never runs inside an editor.</summary>
    public static bool IsEditor => false;
    /// <summary>The desktop program is not the phone build.</summary>
    public static bool IsAndroid => false;
    public static string Platform => OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";
    /// <summary>Screen sleep timeout; −1 keeps the screen awake. Recorded for the desktop host.</summary>
    public static int SleepTimeout { get => Runtime.Current.SleepTimeout; set => Runtime.Current.SleepTimeout = value; }
    public static string DataDirectory => Runtime.Current.DataDirectory;
}
