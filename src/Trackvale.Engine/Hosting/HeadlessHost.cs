namespace Trackvale.Engine;

/// <summary>
/// Runs a runtime without a window on a simulated clock: tests and the --headless program step it
/// frame by frame. Each frame is <see cref="FrameTime"/> seconds (1/60 unless told otherwise).
/// </summary>
public sealed class HeadlessHost : FrameHost, IDisposable
{
    private readonly string? _ownedDataDir;

    /// <summary>Scripted input the runtime reads at the start of each frame: taps, strokes, keys, tilt, text.</summary>
    public ScriptedInput Input { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;

    /// <param name="dataDirectory">Where preferences and the log live; a fresh temporary folder (removed on dispose) when null.</param>
    /// <param name="registerScenes">Fills the build list.</param>
    /// <param name="preferences">The preference store; by default the one in the data folder.</param>
    /// <param name="createDataDirectory">False: <paramref name="dataDirectory"/> is another's folder, read as it is and never made again.</param>
    public HeadlessHost(Action<SceneList>? registerScenes = null, string? dataDirectory = null, int seed = 0, PreferenceStore? preferences = null,
        bool createDataDirectory = true)
        : base(new Runtime(dataDirectory ?? NewTemporaryFolder(), seed, preferences, createDataDirectory || dataDirectory == null), registerScenes)
    {
        if (dataDirectory == null) _ownedDataDir = Runtime.DataDirectory;
        Runtime.System<InputSystem>().Source = Input;
    }

    private static string NewTemporaryFolder() =>
        Path.Combine(Path.GetTempPath(), "trackvale-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Builds a scene at once by name (exact or ignoring case) and makes it active.</summary>
    public HeadlessHost LoadScene(string name)
    {
        var i = Runtime.Scenes.Resolve(name);
        if (i < 0) throw new ArgumentException($"scene '{name}' is not in the build list");
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadNow(Runtime, i);
        return this;
    }

    public HeadlessHost LoadScene(int index)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadNow(Runtime, index);
        return this;
    }

    public void StepFrame() => StepFrame(FrameTime);

    public void StepFrames(int n)
    {
        for (var i = 0; i < n; i++) StepFrame();
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of game time have passed (at least one frame).</summary>
    public void StepSeconds(float seconds)
    {
        var end = Runtime.PreciseGameTime + seconds - 1e-5;
        var guard = 0;
        do
        {
            StepFrame();
            // with time scale 0 game time stands still: fall back to real (unscaled) frames
            if (Runtime.TimeScale <= 0f && ++guard * FrameTime >= seconds) break;
        } while (Runtime.PreciseGameTime < end);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxSeconds"/> of frames passed first.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Preferences.WaitForWrites(); // the game's last background save lands before its folder may go
        Runtime.ReleaseCurrent();
        if (_ownedDataDir != null)
        {
            try { Directory.Delete(_ownedDataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
