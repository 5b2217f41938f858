using System.Diagnostics;

namespace Trackvale.Engine;

/// <summary>What a <see cref="FrameMeter"/> measured over a run.</summary>
/// <param name="RenderMsMedian">Null when nothing was drawn (headless).</param>
/// <param name="FrameMsMedian">Whole frames, start to start (simulation, drawing, present and whatever waits between).</param>
/// <param name="PresentMsMedian">Time spent handing the picture to the window and waiting for the frame cap; null without a window.</param>
/// <param name="Fps">Frames per second over the measured frames (0 before the second frame).</param>
public readonly record struct FrameFigures(
    long Frames, double WallSeconds, double SimMsMedian, double SimMsP99, double? RenderMsMedian,
    double AllocBytesPerFrame, int Gc0, int Gc1, int Gc2,
    double FrameMsMedian = 0, double FrameMsP95 = 0, double FrameMsP99 = 0, double? PresentMsMedian = null, double Fps = 0);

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
    private Action? _render, _timedRender;

    public FrameMeter() => Restart();

    public long Frames { get; private set; }

    /// <summary>The last frame's simulation time (the frame without its rendering), milliseconds.</summary>
    public double LastSimMs { get; private set; }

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
        Frames = 0;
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        _draw.Reset();
        _frame.Restart();
        runtime.RunFrame(deltaTime, _timedRender);
        _frame.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        LastRenderMs = _draw.Elapsed.TotalMilliseconds;
        LastSimMs = _frame.Elapsed.TotalMilliseconds - LastRenderMs;
        _simMs.Add(LastSimMs);
        if (render != null) _renderMs.Add(LastRenderMs);
        if (++Frames > _warmup)
        {
            _allocBytes += allocated;
            _allocFrames++;
        }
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
        _simMs.Percentile(0.5),
        _simMs.Percentile(0.99),
        _renderMs.Seen == 0 ? null : _renderMs.Percentile(0.5),
        _allocFrames == 0 ? 0 : (double)_allocBytes / _allocFrames,
        GC.CollectionCount(0) - _gc0,
        GC.CollectionCount(1) - _gc1,
        GC.CollectionCount(2) - _gc2,
        _frameMs.Percentile(0.5),
        _frameMs.Percentile(0.95),
        _frameMs.Percentile(0.99),
        _presentMs.Seen == 0 ? null : _presentMs.Percentile(0.5),
        _intervalSum > 0 ? _frameMs.Seen * 1000.0 / _intervalSum : 0);
}
