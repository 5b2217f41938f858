using System.Globalization;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Bench;

/// <summary>
/// How often the autopilot finishes a whole timed race: seeds 1 to 10, each the first run of a fresh race scene
/// opened by name, as <c>--headless --scene NAME --autopilot --seed N</c> does, raced until it reaches the
/// finish line or ends otherwise. Arguments: a track's name (default Euro City), then the pace (0, 1 or 2;
/// default 0) and the first seed (default 1; the budget is held on seeds 1-10).
/// </summary>
public sealed class AutopilotFinishBench : IBenchmark
{
    public string Name => "autopilot-finish";
    public string Description => "the autopilot's first run of a five-minute race on seeds 1-10: how many reach the finish (budget 9 of 10) [track] [pace] [first seed]";

    private const int Seeds = 10;
    private const int Budget = 9;
    /// <summary>A run still going this long after its start has lost its finish line.</summary>
    private const double GiveUpSeconds = 420;

    private sealed record Result(int Seed, RunRecord Run, double WallSeconds);

    public void Run(string[] args)
    {
        var (theme, rest) = BenchTrack.Take(args);
        var track = theme.Name;
        var pace = rest.Length > 0 && int.TryParse(rest[0], CultureInfo.InvariantCulture, out var p) ? p : 0;
        var first = rest.Length > 1 && int.TryParse(rest[1], CultureInfo.InvariantCulture, out var f) ? f : 1;
        var results = new Result[Seeds];
        // one runtime per thread, as the game runs side by side in the tests
        Parallel.For(0, Seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Seeds, Math.Max(1, Environment.ProcessorCount / 3)) },
            i => results[i] = Race(track, pace, first + i));

        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {r.Seed,2}: {RunOutcome.NameOf(r.Run.End),-6} at {r.Run.EndSeconds - r.Run.StartSeconds,6:0.0} s, score {r.Run.Score,6}, distance {r.Run.Distance,8:0.0}, coins {r.Run.Coins,4}, missiles {r.Run.Missiles,3}, {r.WallSeconds:0.0} s wall{(r.Run.Cause.Length > 0 ? ": " + r.Run.Cause : "")}"));
        var finished = results.Count(r => r.Run.End == RunEnd.Finish);
        var died = results.Where(r => r.Run.End is RunEnd.Crash or RunEnd.Pit).ToList();
        var unavoidable = died.Count(r => r.Run.Cause.Contains(Autopilot.NoWayOut, StringComparison.Ordinal));
        Console.WriteLine($"crashes {died.Count(r => r.Run.End == RunEnd.Crash)}, pit falls {died.Count(r => r.Run.End == RunEnd.Pit)}, of which the autopilot saw no way out {unavoidable}; " +
            $"mean score {results.Average(r => r.Run.Score):0}, mean missiles {results.Average(r => r.Run.Missiles):0.0}");
        Console.WriteLine($"{Name}: {finished}/{Seeds} seeds ({first}-{first + Seeds - 1}) finished {track} at pace {pace} (budget {Budget}/{Seeds})");
    }

    private static Result Race(string track, int pace, int seed)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: seed);
        host.Runtime.Preferences.SetInt("Difficulty", pace);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(track);
        var outcome = host.Runtime.System<RunOutcome>();
        while (outcome.Runs.Count == 0 || outcome.Runs[0] is { Closed: false } first && host.Runtime.PreciseGameTime - first.StartSeconds < GiveUpSeconds)
            host.StepFrame();
        var run = outcome.Runs[0];
        outcome.Snapshot(run, host.Runtime.PreciseGameTime);
        return new Result(seed, run, clock.Elapsed.TotalSeconds);
    }
}
