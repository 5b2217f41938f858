/*
 * Times how long ReplayCheck needs to confirm a score from its recording. Record first plays a
 * whole race with the autopilot on a headless host and returns the recorded bytes, the score
 * reached and the frame count. Run then has one ReplayCheck verify those same bytes four times,
 * and a replay that does not reach the score ends the benchmark with an exception.
 */
using System.Diagnostics;
using System.Globalization;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Server;

namespace Trackvale.Bench;

/// <summary>What the score service spends checking one score: replaying a five-minute race's recording headless.</summary>
public sealed class VerifyReplayBench : IBenchmark
{
    public string Name => "verify-replay";
    public string Description => "the score service replays a recorded five-minute Euro City race to check its score (budget 10 000 ms)";

    public const double BudgetMs = 10_000;

    public void Run(string[] args)
    {
        var (recording, score, frames) = Record();
        var folder = Path.Combine(Path.GetTempPath(), $"trackvale-bench-{Guid.NewGuid():N}");
        try
        {
            var check = new ReplayCheck(folder, 1);
            var times = new List<double>();
            for (var i = 0; i < 4; i++)
            {
                var watch = Stopwatch.StartNew();
                var verdict = check.VerifyAsync(recording, "bench", score).GetAwaiter().GetResult();
                // The time is taken before the verdict is checked and printed, so neither counts
                // towards it.
                times.Add(watch.Elapsed.TotalMilliseconds);
                if (verdict.Outcome != ReplayOutcome.ReachedByAutopilot) throw new InvalidOperationException("the replay did not reach the score: " + verdict);
                Console.WriteLine($"replay {i + 1}: {times[^1]:0} ms ({verdict.Frames} frames, score {verdict.Replayed})");
            }
            // the first replay also builds the content the later ones share: the figure is the median of the rest
            var median = times.Skip(1).Order().ElementAt(1);
            Console.WriteLine($"a recording of {frames} frames, {recording.Length} bytes, score {score}");
            // Milliseconds over frames times 1000 gives microseconds a frame: 3 000 ms for 20 000
            // frames is 150 us.
            Console.WriteLine($"{Name}: {median:0} ms to verify a five-minute recording ({median / frames * 1000:0.0} us a frame; budget {BudgetMs:0} ms)");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The autopilot's five-minute race (it finishes), recorded as the game records a run for the service.</summary>
    private static (byte[] data, int score, long frames) Record()
    {
        using var host = new HeadlessHost(s => GameContent.RegisterScenes(s), null, 5, new PreferenceStore());
        var rt = host.Runtime;
        Autopilot.Attach(rt);
        rt.System<Seeding>().Begin(5, isFixed: true);
        var header = new ReplayHeader { GameVersion = ReplayCheck.GameVersion };
        header.Settings["scene"] = TrackThemes.EuroCity.SceneName;
        header.Settings["autopilot"] = "on";
        // The same device name that Run passes to VerifyAsync.
        header.Settings["device"] = "bench";
        header.CapturePreferences(rt.Preferences);
        // Attached before the scene loads, so the recording covers the race from its start. The
        // stream discards what is written; keepCopy is what lets Snapshot return the bytes.
        var recorder = ReplayRecorder.Attach(rt, Stream.Null, header, keepCopy: true);
        host.LoadScene(TrackThemes.EuroCity.SceneName);
        // The race counts as over once iPostCount rises above zero; a false result means the limit
        // of 400 came first.
        if (!host.StepUntil(() => postscore.instance is { iPostCount: > 0 }, 400f))
            throw new InvalidOperationException("the race did not end within 400 s");
        var data = recorder.Snapshot(new Dictionary<string, string> { ["score"] = rt.Preferences.GetInt("score").ToString(CultureInfo.InvariantCulture) })!;
        return (data, rt.Preferences.GetInt("score"), recorder.Frames);
    }
}
