using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>
/// Every race scene's first build as the game does it: the program started headless straight into the race,
/// its content workers running beside the build, on a fresh data folder (nothing written yet) and on a warm one
/// (the music written by an earlier start). Each start is its own process; the figure is the report's first
/// scene build.
/// </summary>
public sealed class FirstBuildBench : IBenchmark
{
    public const double BudgetMs = 150;

    public string Name => "first-build";
    public string Description => $"[TRACK] [STARTS]: a track's (every track's with a road) first build, beside the content workers, fresh and warm data folder, 3 starts each (budget {BudgetMs} ms)";

    public void Run(string[] args)
    {
        var named = args.Any(a => TrackThemes.All.Any(t => string.Equals(t.Name, a, StringComparison.OrdinalIgnoreCase)));
        var (track, rest) = BenchTrack.Take(args);
        var starts = rest.Length > 0 && int.TryParse(rest[0], out var n) ? n : 3;
        Console.WriteLine(ProgramRuns.AheadOfTimeLine());
        var worst = 0.0;
        string? worstCase = null;
        foreach (var theme in named ? [track] : TrackThemes.All.Where(t => t.HasRoad))
        {
            var warm = ProgramRuns.FreshFolder();
            try
            {
                // a first start writes the music into the folder, which the warm starts then read
                var fresh = Starts(theme.SceneName, starts, () => ProgramRuns.FreshFolder(), remove: true);
                Starts(theme.SceneName, 1, () => warm, remove: false);
                var warmed = Starts(theme.SceneName, starts, () => warm, remove: false);
                foreach (var (folder, times) in new[] { ("fresh", fresh), ("warm", warmed) })
                {
                    var build = ProgramRuns.Median(times.Select(t => t.buildMs).ToList());
                    var frame = ProgramRuns.Median(times.Select(t => t.firstFrameMs).ToList());
                    Console.WriteLine($"{theme.Name}, {folder} folder: build {string.Join(", ", times.Select(t => t.buildMs.ToString("0.0")))} ms " +
                        $"(median {build:0.0}), first frame median {frame:0.0} ms");
                    if (build > worst) { worst = build; worstCase = $"{theme.Name}, {folder}"; }
                }
            }
            finally { ProgramRuns.Remove(warm); }
        }
        Console.WriteLine($"first-build: {worst:0.0} ms median at worst ({worstCase}) (budget {BudgetMs} ms: {WarmUp.Verdict(worst <= BudgetMs)})");
    }

    private static List<(double buildMs, double firstFrameMs)> Starts(string scene, int count, Func<string> folder, bool remove)
    {
        var times = new List<(double, double)>();
        for (var i = 0; i < count; i++)
        {
            var dir = folder();
            try
            {
                var report = Path.Combine(dir, "first-build.json");
                if (ProgramRuns.Run(dir, "--headless", "--scene", scene, "--frames", "2", "--report", report) != 0) continue;
                if (ProgramRuns.FirstBuild(report) is { } t) times.Add(t);
            }
            finally
            {
                if (remove) ProgramRuns.Remove(dir);
            }
        }
        return times;
    }
}
