using System.Globalization;
using System.Text.RegularExpressions;

namespace Trackvale.Bench;

/// <summary>
/// The window's first frame after the program started, as a player sees it: the game started in its window
/// (the splash, 1280x720), 3 starts on a fresh data folder and 3 on a warm one (written by an earlier start), each
/// its own process; the figure is the program's own log line, which also says where the time went.
/// </summary>
public sealed partial class FirstFrameBench : IWindowBenchmark
{
    public const double BudgetMs = 600;

    public string Name => "first-frame";
    public string Description => $"[STARTS]: the window's first frame after the program started, fresh and warm data folder, 3 starts each (needs a display; budget {BudgetMs} ms)";

    [GeneratedRegex(@"first frame shown (\d+) ms after the program started(.*)$", RegexOptions.Multiline)]
    private static partial Regex FirstFrameLine();

    public void Run(string[] args)
    {
        var starts = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        Console.WriteLine(ProgramRuns.AheadOfTimeLine());
        var worst = 0.0;
        string? worstCase = null;
        var warm = ProgramRuns.FreshFolder();
        try
        {
            Start(warm); // writes the folder the warm starts find
            foreach (var (folder, isFresh) in new[] { ("fresh", true), ("warm", false) })
            {
                var times = new List<double>();
                for (var i = 0; i < starts; i++)
                {
                    var dir = isFresh ? ProgramRuns.FreshFolder() : warm;
                    try
                    {
                        if (Start(dir) is not var (ms, detail)) continue;
                        times.Add(ms);
                        Console.WriteLine($"  {folder}: {ms:0} ms{detail}");
                    }
                    finally
                    {
                        if (isFresh) ProgramRuns.Remove(dir);
                    }
                }
                var median = ProgramRuns.Median(times);
                Console.WriteLine($"{folder} folder: first frame {string.Join(", ", times.Select(t => t.ToString("0")))} ms (median {median:0})");
                if (times.Count > 0 && times.Max() > worst) { worst = times.Max(); worstCase = folder; }
            }
        }
        finally { ProgramRuns.Remove(warm); }
        Console.WriteLine($"first-frame: {worst:0} ms at worst ({worstCase ?? "no start"}) after the program started (budget {BudgetMs} ms: {WarmUp.Verdict(worstCase != null && worst < BudgetMs)})");
    }

    /// <summary>One start in the window, two frames long: the first frame's time and its parts, from the log.</summary>
    private static (double ms, string detail)? Start(string dir)
    {
        if (ProgramRuns.Run(dir, "--frames", "2", "--size", "1280x720") != 0) return null;
        var log = Path.Combine(dir, "trackvale.log");
        var m = File.Exists(log) ? FirstFrameLine().Matches(File.ReadAllText(log)).LastOrDefault() : null;
        if (m == null)
        {
            Console.WriteLine("  the program logged no first frame");
            return null;
        }
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value.TrimEnd());
    }
}
