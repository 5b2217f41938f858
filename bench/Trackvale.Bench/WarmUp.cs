using System.Diagnostics;

namespace Trackvale.Bench;

/// <summary>
/// Warm-up by wall time: the runtime compiles hot code again, optimised, only after it has run a while, so a
/// figure taken after a few milliseconds measures the first, slower code. Every benchmark runs its work this
/// long before it measures.
/// </summary>
public static class WarmUp
{
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(1.5);

    /// <summary>Repeats <paramref name="step"/> for <paramref name="wall"/> (default 1.5 s); returns how many times it ran.</summary>
    public static long Run(Action step, TimeSpan? wall = null)
    {
        var limit = wall ?? Default;
        var sw = Stopwatch.StartNew();
        long n = 0;
        while (sw.Elapsed < limit)
        {
            step();
            n++;
        }
        return n;
    }

    /// <summary>The verdict printed beside a figure: "within budget" or "OVER budget".</summary>
    public static string Verdict(bool within) => within ? "within budget" : "OVER budget";
}
