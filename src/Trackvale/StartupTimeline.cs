using System.Diagnostics;
using Trackvale.Engine;

namespace Trackvale;

/// <summary>
/// Where a windowed start spends its time up to the first frame shown: each step marks its end, and the first
/// frame's log line says how long the program took from its start and how that time went.
/// </summary>
public static class StartupTimeline
{
    private static readonly List<(string Step, long At)> Marks = new();
    private static long _from;

    /// <summary>The program's own code begins (everything before it is the runtime starting).</summary>
    public static void Begin()
    {
        lock (Marks) Marks.Clear();
        _from = Stopwatch.GetTimestamp();
    }

    /// <summary>A step of the start has ended now.</summary>
    public static void Mark(string step)
    {
        lock (Marks) Marks.Add((step, Stopwatch.GetTimestamp()));
    }

    /// <summary>"first frame shown N ms after the program started (runtime 70, window 146, ...)".</summary>
    public static string FirstFrameLine()
    {
        double total;
        using (var self = Process.GetCurrentProcess()) total = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var now = Stopwatch.GetTimestamp();
        var ownMs = Stopwatch.GetElapsedTime(_from, now).TotalMilliseconds;
        var parts = new List<string> { $"runtime {Math.Max(0, total - ownMs):0}" };
        lock (Marks)
        {
            var last = _from;
            foreach (var (step, at) in Marks)
            {
                parts.Add($"{step} {Stopwatch.GetElapsedTime(last, at).TotalMilliseconds:0}");
                last = at;
            }
        }
        return $"first frame shown {total:0} ms after the program started ({string.Join(", ", parts)} ms)";
    }
}
