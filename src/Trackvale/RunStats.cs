/*
 * Gathers per-frame timings and allocations in memory and turns them into a JSON report. The wall
 * clock and the garbage collection baselines are taken when the object is built, so its creation
 * marks the start of what is measured. AddFrame feeds the samples, ToReport joins them with the
 * runtime's state, and WriteReport saves the result. Making a report leaves the samples as they
 * are, so it can be repeated.
 */
using System.Diagnostics;
using System.Text.Json;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale;

/// <summary>Frame timings and allocations of one program run, written as the --report JSON.</summary>
public sealed class RunStats
{
    /// <summary>Frames before this are warm-up and left out of the allocation figure.</summary>
    public const int WarmupFrames = 120;

    private readonly List<double> _simMs = new(4096);
    private readonly List<double> _renderMs = new(4096);
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    /// <summary>
    /// Collection counts are totals for the whole process; the report subtracts these to get the
    /// run's share.
    /// </summary>
    private readonly int _gc0 = GC.CollectionCount(0), _gc1 = GC.CollectionCount(1), _gc2 = GC.CollectionCount(2);
    private long _allocBytes;
    private long _allocFrames;

    public long Frames => _simMs.Count;

    /// <summary>
    /// A null render time adds no render sample, so the render list can be shorter than the
    /// simulation list.
    /// </summary>
    public void AddFrame(double simMs, double? renderMs, long allocatedBytes)
    {
        _simMs.Add(simMs);
        if (renderMs is double r) _renderMs.Add(r);
        // The frame is already in the list here, so with a warm-up of 120 the 121st is the first
        // counted.
        if (_simMs.Count > WarmupFrames)
        {
            _allocBytes += allocatedBytes;
            _allocFrames++;
        }
    }

    /// <summary>
    /// Nearest-rank percentile, with no interpolation: for 5 values and p = 0.5, Ceiling(2.5) - 1 =
    /// 2 picks the third smallest. An empty list gives 0, and the clamp turns the -1 of p = 0 into
    /// the first value.
    /// </summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        // Sorts a copy, so the caller's list keeps its frame order.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var idx = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Without render samples the render median is null rather than 0; a run that never outlasts
    /// the warm-up reports 0 allocated bytes per frame.
    /// </summary>
    public Dictionary<string, object?> ToReport(Runtime rt)
    {
        return new Dictionary<string, object?>
        {
            ["frames"] = Frames,
            ["game_seconds"] = Math.Round(rt.GameTime, 3),
            ["wall_seconds"] = Math.Round(_wall.Elapsed.TotalSeconds, 3),
            ["sim_ms_median"] = Math.Round(Percentile(_simMs, 0.5), 4),
            ["sim_ms_p99"] = Math.Round(Percentile(_simMs, 0.99), 4),
            ["render_ms_median"] = _renderMs.Count == 0 ? null : Math.Round(Percentile(_renderMs, 0.5), 4),
            ["alloc_bytes_per_frame"] = _allocFrames == 0 ? 0 : Math.Round((double)_allocBytes / _allocFrames, 1),
            ["gc_gen0"] = GC.CollectionCount(0) - _gc0,
            ["gc_gen1"] = GC.CollectionCount(1) - _gc1,
            ["gc_gen2"] = GC.CollectionCount(2) - _gc2,
            ["scene"] = rt.Scenes.ActiveName,
            ["score"] = RunOutcome.Score,
            ["distance"] = RunOutcome.Distance,
            ["end"] = RunOutcome.End,
            ["errors"] = Log.ErrorCount + rt.GuardedFailures,
        };
    }

    /// <summary>
    /// Makes the folder if needed and replaces an existing file; I/O errors reach the caller.
    /// </summary>
    public void WriteReport(string path, Runtime rt)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(ToReport(rt), new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
