namespace Trackvale.Engine;

/// <summary>
/// Drives one runtime frame by frame, headless or in a window: every frame goes through <see cref="StepFrame(float)"/>,
/// which measures it, and calls <see cref="RenderHook"/> inside the frame where the picture is drawn.
/// </summary>
public class FrameHost
{
    public Runtime Runtime { get; }

    /// <summary>Frame times and allocations of the frames stepped so far.</summary>
    public FrameMeter Meter { get; } = new();

    /// <summary>Called inside every frame where the picture is drawn (the window's passes; GUI passes of tests).</summary>
    public Action? RenderHook { get; set; }

    /// <param name="registerScenes">Fills the build list.</param>
    public FrameHost(Runtime runtime, Action<SceneList>? registerScenes = null)
    {
        Runtime = runtime;
        registerScenes?.Invoke(runtime.Scenes);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of real time.</summary>
    public void StepFrame(float deltaTime) => Meter.Step(Runtime, deltaTime, RenderHook);
}
