using System.Text.Json;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale;

/// <summary>The --report JSON: the host's frame figures, the active scene and how the run went.</summary>
public static class RunReport
{
    /// <param name="endedBy">What cut the run short: a signal's name, "display lost", or null for a run that ended by itself.</param>
    public static Dictionary<string, object?> Build(FrameHost host, string? endedBy = null)
    {
        var f = host.Meter.Figures();
        var rt = host.Runtime;
        var outcome = rt.System<RunOutcome>();
        return new Dictionary<string, object?>
        {
            ["frames"] = f.Frames,
            ["game_seconds"] = Math.Round(rt.PreciseGameTime, 3),
            ["wall_seconds"] = Math.Round(f.WallSeconds, 3),
            ["sim_ms_median"] = Round(f.SimMsMedian, 4),
            ["sim_ms_p99"] = Round(f.SimMsP99, 4),
            ["render_ms_median"] = Round(f.RenderMsMedian, 4),
            ["frame_ms_median"] = Round(f.FrameMsMedian, 4),
            ["frame_ms_p95"] = Round(f.FrameMsP95, 4),
            ["frame_ms_p99"] = Round(f.FrameMsP99, 4),
            ["present_ms_median"] = Round(f.PresentMsMedian, 4),
            ["fps"] = Round(f.Fps, 2),
            // frames of play only: each scene build (a retry's reload too) is in scene_builds with its own time and bytes
            ["alloc_bytes_per_frame"] = Round(f.AllocBytesPerFrame, 1),
            ["play_frames"] = f.PlayFrames,
            ["scene_builds"] = SceneBuilds(f),
            ["gc_gen0"] = f.Gc0,
            ["gc_gen1"] = f.Gc1,
            ["gc_gen2"] = f.Gc2,
            ["scene"] = rt.Scenes.ActiveName,
            ["score"] = outcome.Score,
            ["distance"] = outcome.Distance,
            ["end"] = outcome.EndName,
            ["missions_completed"] = outcome.MissionsCompleted,
            ["achievements_completed"] = outcome.AchievementsCompleted,
            ["currency"] = outcome.Currency,
            ["special_coins"] = outcome.SpecialCoins,
            ["missiles_fired"] = outcome.MissilesFired,
            ["cars_destroyed"] = outcome.CarsDestroyed,
            ["crashes"] = outcome.Crashes,
            ["energy"] = rt.Find("Player")?.GetBehaviour<InGameScriptCS>()?.CurrentEnergy ?? outcome.Energy,
            ["errors"] = Log.ErrorCount + rt.GuardedFailures,
            ["runs"] = Runs(outcome, rt.PreciseGameTime),
            ["log_file_error"] = Log.FileProblem, // null while the log file is written
            ["ended_by"] = endedBy,
        };
    }

    /// <summary>Every run of the session in order; one still going on is given as it stands, with the end "none".</summary>
    private static List<Dictionary<string, object?>> Runs(RunOutcome outcome, double now)
    {
        var list = new List<Dictionary<string, object?>>(outcome.Runs.Count);
        foreach (var run in outcome.Runs)
        {
            outcome.Snapshot(run, now);
            list.Add(new Dictionary<string, object?>
            {
                ["scene"] = run.Scene,
                ["end"] = RunOutcome.NameOf(run.End),
                ["cause"] = run.Cause.Length > 0 ? run.Cause : null,
                ["score"] = run.Score,
                ["distance"] = run.Distance,
                ["coins"] = run.Coins,
                ["missiles"] = run.Missiles,
                ["start_seconds"] = Math.Round(run.StartSeconds, 3),
                ["end_seconds"] = Math.Round(run.EndSeconds, 3),
            });
        }
        return list;
    }

    /// <summary>A figure rounded, or null when nothing was measured.</summary>
    private static double? Round(double? value, int digits) => value is double v ? Math.Round(v, digits) : null;

    private static List<Dictionary<string, object?>> SceneBuilds(FrameFigures f)
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var b in f.Builds ?? [])
            list.Add(new Dictionary<string, object?>
            {
                ["scene"] = b.Scene,
                ["frame"] = b.Frame,
                ["game_seconds"] = Math.Round(b.GameSeconds, 3),
                ["build_ms"] = Math.Round(b.BuildMs, 3),
                ["build_bytes"] = b.BuildBytes,
                ["first_frame_ms"] = Round(b.FirstFrameMs, 3),
                ["first_frame_bytes"] = b.FirstFrameBytes,
            });
        return list;
    }

    /// <summary>Writes the report (its folder was checked at start and is not made here); false, logged, when it cannot be written.</summary>
    public static bool Write(string path, FrameHost host, string? endedBy = null)
    {
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(Build(host, endedBy), new JsonSerializerOptions { WriteIndented = true }) + "\n");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the report '{path}' could not be written: {ex.Message}");
            return false;
        }
    }
}
