using System.Diagnostics;

namespace Trackvale.Engine;

/// <summary>What a <see cref="FrameMeter"/> measured over a run.</summary>
/// <param name="RenderMsMedian">Null when nothing was drawn (headless).</param>
public readonly record struct FrameFigures(
    long Frames, double WallSeconds, double SimMsMedian, double SimMsP99, double? RenderMsMedian,
    double AllocBytesPerFrame, int Gc0, int Gc1, int Gc2);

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
    private readonly Stopwatch _wall = new();
    private readonly Stopwatch _frame = new();
    private readonly Stopwatch _draw = new();
    private int _warmup, _gc0, _gc1, _gc2;
    private long _allocBytes, _allocFrames;
    private Action? _render, _timedRender;

    public FrameMeter() => Restart();

    public long Frames { get; private set; }

    /// <summary>The last frame's simulation time (the frame without its rendering), milliseconds.</summary>
    public double LastSimMs { get; private set; }

    /// <summary>The last frame's rendering time, milliseconds; 0 when nothing was drawn.</summary>
    public double LastRenderMs { get; private set; }

    /// <summary>Starts over: the frames so far no longer count (a benchmark's warm-up, say).</summary>
    public void Restart(int warmupFrames = WarmupFrames)
    {
        _warmup = warmupFrames;
        _simMs.Clear();
        _renderMs.Clear();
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
        GC.CollectionCount(2) - _gc2);
}
