using System.Diagnostics;

namespace Trackvale.Engine;

/// <summary>What a <see cref="FrameMeter"/> measured over a run; a figure of nothing measured is null, never 0.</summary>
/// <param name="PlayFrames">Frames of play: every frame but a scene build's (the frame it was built in and the new scene's first).</param>
/// <param name="SimMsMedian">Simulation time of the frames of play; null when there were none.</param>
/// <param name="RenderMsMedian">Null when nothing was drawn (headless).</param>
/// <param name="AllocBytesPerFrame">Bytes allocated on the game's thread per frame of play after the warm-up; null when no such frame ran.</param>
/// <param name="FrameMsMedian">Whole frames, start to start (simulation, drawing, present and whatever waits between); null before the second frame.</param>
/// <param name="PresentMsMedian">Time spent handing the picture to the window and waiting for the frame cap; null without a window.</param>
/// <param name="Fps">Frames per second over the measured frames; null before the second frame.</param>
/// <param name="Builds">Every scene build seen, in order, with its own time and bytes.</param>
public readonly record struct FrameFigures(
    long Frames, double WallSeconds, double? SimMsMedian, double? SimMsP99, double? RenderMsMedian,
    double? AllocBytesPerFrame, int Gc0, int Gc1, int Gc2,
    double? FrameMsMedian = null, double? FrameMsP95 = null, double? FrameMsP99 = null, double? PresentMsMedian = null, double? Fps = null,
    long PlayFrames = 0, IReadOnlyList<SceneBuildFigures>? Builds = null);

/// <summary>
/// One scene build as the meter saw it: the build itself (<paramref name="BuildMs"/>, <paramref name="BuildBytes"/>)
/// and the new scene's first frame, where its behaviours start (null until that frame has run).
/// </summary>
/// <param name="Frame">The meter's frame count when the build happened (0: before the first frame).</param>
public readonly record struct SceneBuildFigures(string Scene, long Frame, double GameSeconds, double BuildMs, long BuildBytes,
    double? FirstFrameMs, long? FirstFrameBytes);

/// <summary>
/// The one place frames are measured: the simulation and render time of each frame, the bytes the frame
/// allocated on the game's thread, garbage collections and wall time since the run started.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Frames before this are warm-up (patches load, code is compiled) and left out of the allocation figure.</summary>
    public const int WarmupFrames = 120;

    private readonly FrameSamples _simMs = new();
    private readonly FrameSamples _renderMs = new();
    private readonly FrameSamples _frameMs = new();
    private readonly FrameSamples _presentMs = new();
    private readonly Stopwatch _interval = new();
    private double _intervalSum;
    private readonly Stopwatch _wall = new();
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _draw = new();
    private readonly Stopwatch _present = new();
    private int _warmup, _gc0, _gc1, _gc2;
    private long _allocBytes, _allocFrames;
    private readonly List<SceneBuildFigures> _builds = new();
    private int _buildsSeen;      // the number of the last scene build recorded (kept across restarts)
    private bool _firstOfScene;   // the next frame is the first of a scene just built
    private Action? _render, _timedRender;

    public FrameMeter() => Restart();

    public long Frames { get; private set; }

    /// <summary>Frames of play so far (see <see cref="FrameFigures.PlayFrames"/>).</summary>
    public long PlayFrames { get; private set; }

    /// <summary>The last frame's simulation time (the frame without its rendering), milliseconds.</summary>
    public double LastSimMs { get; private set; }

    /// <summary>Bytes the last frame allocated on the game's thread.</summary>
    public long LastAllocBytes { get; private set; }

    /// <summary>Whether the last frame was a frame of play (not a scene build's).</summary>
    public bool LastWasPlay { get; private set; }

    /// <summary>The last frame's rendering time, milliseconds; 0 when nothing was drawn.</summary>
    public double LastRenderMs { get; private set; }

    /// <summary>The last whole frame, from the start of the one before to the start of this one, milliseconds.</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>The last frame's present time, milliseconds (see <see cref="BeginPresent"/>).</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>Starts over: the frames so far no longer count (a benchmark's warm-up, say).</summary>
    public void Restart(int warmupFrames = WarmupFrames)
    {
        _warmup = warmupFrames;
        _simMs.Clear();
        _renderMs.Clear();
        _frameMs.Clear();
        _presentMs.Clear();
        _interval.Reset();
        _intervalSum = 0;
        _allocBytes = _allocFrames = 0;
        Frames = PlayFrames = 0;
        _builds.Clear(); // a build just before still leaves its scene's first frame out of play
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _wall.Restart();
    }

    /// <summary>Runs one frame of the runtime and measures it; <paramref name="render"/> is timed apart.</summary>
    public void Step(Runtime runtime, float deltaTime, Action? render)
    {
        if (!ReferenceEquals(render, _render)) Wrap(render);
        if (_interval.IsRunning)
        {
            LastFrameMs = _interval.Elapsed.TotalMilliseconds;
            _frameMs.Add(LastFrameMs);
            _intervalSum += LastFrameMs;
        }
        _interval.Restart();
        // a scene built between frames (the host's first load): this frame is its first
        if (NoteBuild(runtime)) _firstOfScene = true;
        var firstOfScene = _firstOfScene;
        _firstOfScene = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _draw.Reset();
        _frame.Restart();
        runtime.RunFrame(deltaTime, _timedRender);
        _frame.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        LastAllocBytes = allocated;
        LastWasPlay = false;

        LastRenderMs = _draw.Elapsed.TotalMilliseconds;
        LastSimMs = _frame.Elapsed.TotalMilliseconds - LastRenderMs;
        if (render != null) _renderMs.Add(LastRenderMs);
        Frames++;
        if (firstOfScene && _builds.Count > 0)
            _builds[^1] = _builds[^1] with { FirstFrameMs = LastSimMs, FirstFrameBytes = allocated };
        if (NoteBuild(runtime))
        {
            // built at the end of this frame: the build and the new scene's first frame are reported apart
            _firstOfScene = true;
            return;
        }
        if (firstOfScene) return;
        LastWasPlay = true;
        PlayFrames++;
        _simMs.Add(LastSimMs);
        if (Frames > _warmup)
        {
            _allocBytes += allocated;
            _allocFrames++;
        }
    }

    /// <summary>Records the runtime's last scene build if it is new; true when it was.</summary>
    private bool NoteBuild(Runtime runtime)
    {
        if (runtime.Scenes.LastBuild is not { } b || b.Number <= _buildsSeen) return false;
        _buildsSeen = b.Number;
        _builds.Add(new SceneBuildFigures(b.Scene, Frames, runtime.PreciseGameTime, b.Ms, b.Bytes, null, null));
        return true;
    }

    /// <summary>The window is about to present the frame just stepped (swap, and wait out the frame cap).</summary>
    public void BeginPresent() => _present.Restart();

    /// <summary>The frame is presented: its present time counts from <see cref="BeginPresent"/>.</summary>
    public void EndPresent()
    {
        _present.Stop();
        LastPresentMs = _present.Elapsed.TotalMilliseconds;
        _presentMs.Add(LastPresentMs);
    }

    /// <summary>One timing wrapper per render hook, not per frame: measuring allocates nothing.</summary>
    private void Wrap(Action? render)
    {
        _render = render;
        _timedRender = render == null ? null : () =>
        {
            _draw.Start();
            try { render(); }
            finally { _draw.Stop(); }
        };
    }

    public FrameFigures Figures() => new(
        Frames,
        _wall.Elapsed.TotalSeconds,
        _simMs.Seen == 0 ? null : _simMs.Percentile(0.5),
        _simMs.Seen == 0 ? null : _simMs.Percentile(0.99),
        _renderMs.Seen == 0 ? null : _renderMs.Percentile(0.5),
        _allocFrames == 0 ? null : (double)_allocBytes / _allocFrames,
        GC.CollectionCount(0) - _gc0,
        GC.CollectionCount(1) - _gc1,
        GC.CollectionCount(2) - _gc2,
        _frameMs.Seen == 0 ? null : _frameMs.Percentile(0.5),
        _frameMs.Seen == 0 ? null : _frameMs.Percentile(0.95),
        _frameMs.Seen == 0 ? null : _frameMs.Percentile(0.99),
        _presentMs.Seen == 0 ? null : _presentMs.Percentile(0.5),
        _intervalSum > 0 ? _frameMs.Seen * 1000.0 / _intervalSum : null,
        PlayFrames,
        _builds.ToArray());
}
