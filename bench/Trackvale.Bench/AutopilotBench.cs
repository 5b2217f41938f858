/*
 * Measures frame time and allocation by stepping a headless host through a race, one host per
 * seed. Run takes its settings from the arguments and sets _track, which WarmUpOnce and Drive then
 * read, so it must come first. After the warm-up, Drive runs once per seed and adds its frames to
 * two tallies shared by the seeds, one for the whole session and one for steady play. TimedPilot
 * stands between the input system and the autopilot, so that the autopilot's share can be
 * subtracted from the frame meter's figures.
 */
using System.Diagnostics;
using System.Globalization;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Bench;

/// <summary>
/// The autopilot driving a track (Euro City unless named) headless over several seeds, retrying after every crash as a player would:
/// the game's cost per frame in steady play (frames of play after the warm-up, the autopilot's own work taken
/// out), the same for the whole session (every frame, scene builds and retries included), and the autopilot's
/// own cost apart.
/// </summary>
public class AutopilotBench : IBenchmark
{
    /// <summary>
    /// Steady play is judged on the median, the p99 and the bytes together; the whole session is
    /// judged on bytes alone.
    /// </summary>
    public const double BudgetMedianMs = 0.05, BudgetP99Ms = 0.3, BudgetSteadyBytes = 64, BudgetSessionBytes = 256;

    public virtual string Name => "autopilot";
    public virtual string Description =>
        $"[TRACK] [SECONDS] [SEEDS]: a track (Euro City) driven by the autopilot, seeds 1-4, 300 s each with retries (budget {BudgetMedianMs} ms median, {BudgetP99Ms} ms p99, " +
        $"{BudgetSteadyBytes} bytes/frame in steady play, {BudgetSessionBytes} bytes/frame over the whole session)";

    private TrackTheme _track = TrackThemes.EuroCity;

    /// <summary>Records the run to a replay file while it drives.</summary>
    protected virtual bool Recording => false;

    /// <summary>Times the autopilot's own work: it decides inside the input latch, as the frame starts.</summary>
    private sealed class TimedPilot(IInputSource pilot) : IInputSource
    {
        private readonly Stopwatch _sw = new();
        public double LastMs;
        public long LastBytes;

        /// <summary>
        /// Keeps only the latest call's figures, so the caller must read them after each frame. The
        /// allocation counter is per thread, so work the pilot handed to another thread would not
        /// be counted.
        /// </summary>
        public void Fill(InputState next, float deltaTime)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _sw.Restart();
            pilot.Fill(next, deltaTime);
            _sw.Stop();
            LastMs = _sw.Elapsed.TotalMilliseconds;
            LastBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class Tally
    {
        public readonly List<double> GameMs = new(), PilotMs = new();
        public long GameBytes, PilotBytes, Frames;

        public void Add(double gameMs, long gameBytes, double pilotMs, long pilotBytes)
        {
            GameMs.Add(gameMs);
            PilotMs.Add(pilotMs);
            GameBytes += gameBytes;
            PilotBytes += pilotBytes;
            Frames++;
        }

        /// <summary>
        /// Nearest-rank percentile, with p from 0 to 1: of 10 values, 0.5 gives index 4 and 0.99
        /// gives index 9, the largest. It sorts a copy, so the list stays in frame order.
        /// </summary>
        public static double Percentile(List<double> values, double p)
        {
            // NaN fails every <= comparison, so a tally without frames can't come out as within
            // budget.
            if (values.Count == 0) return double.NaN;
            var sorted = values.ToArray();
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }

        public double Median => Percentile(GameMs, 0.5);
        public double P99 => Percentile(GameMs, 0.99);
        public double BytesPerFrame => Frames == 0 ? double.NaN : (double)GameBytes / Frames;
    }

    public void Run(string[] args)
    {
        (_track, args) = BenchTrack.Take(args);
        var seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 300f;
        // The track's name is already taken out, so "Euro City" 60 1,2 drives 60 s on seeds 1 and
        // 2. A seed that is no integer throws, while unreadable seconds fall back to 300.
        var seeds = args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : [1, 2, 3, 4];

        RetryRehearsal.Enabled = true; // as the program has it: the warm-up's race starts it
        WarmUpOnce();
        // Frames of the different seeds are pooled here, so the percentiles are taken over all of
        // them together, not averaged per seed.
        var steady = new Tally();
        var session = new Tally();
        var retries = 0;
        var builds = new List<SceneBuildFigures>();
        foreach (var seed in seeds)
        {
            var (r, b) = Drive(seed, seconds, steady, session);
            retries += r;
            builds.AddRange(b);
        }

        // Builds made at frame 0 are left out, which keeps each run's opening build from counting
        // as a retry.
        var retry = builds.Where(b => b.Frame > 0).ToArray();
        Console.WriteLine($"seeds {string.Join(",", seeds)}, {seconds:0} s each: {session.Frames} frames, {steady.Frames} of steady play, {retries} retries");
        // Average throws on an empty sequence, so a session without retries prints no such line.
        if (retry.Length > 0)
            Console.WriteLine($"retry builds: median {Tally.Percentile(retry.Select(b => b.BuildMs + (b.FirstFrameMs ?? 0)).ToList(), 0.5):0.00} ms, " +
                $"{retry.Average(b => b.BuildBytes + (b.FirstFrameBytes ?? 0)) / 1e6:0.00} MB each (build and first frame)");
        Console.WriteLine($"autopilot's own cost: {Tally.Percentile(session.PilotMs, 0.5):0.0000} ms/frame median, {(double)session.PilotBytes / session.Frames:0.0} bytes/frame (not in the figures below)");
        Console.WriteLine($"whole session: {session.Median:0.0000} ms median, {session.P99:0.0000} ms p99, {session.BytesPerFrame:0.0} bytes/frame (budget {BudgetSessionBytes} bytes: {WarmUp.Verdict(session.BytesPerFrame <= BudgetSessionBytes)})");
        var within = steady.Median <= BudgetMedianMs && steady.P99 <= BudgetP99Ms && steady.BytesPerFrame <= BudgetSteadyBytes;
        Console.WriteLine($"{Name} ({_track.Name}): steady play {steady.Median:0.0000} ms/frame median, {steady.P99:0.0000} ms p99, {steady.BytesPerFrame:0.0} bytes/frame " +
            $"(budget {BudgetMedianMs} ms, {BudgetP99Ms} ms, {BudgetSteadyBytes} bytes: {WarmUp.Verdict(within)})");
    }

    /// <summary>One run driven for a wall-time while, so the game's code is compiled optimised before anything is measured.</summary>
    private void WarmUpOnce()
    {
        // A host of its own, whose frames reach neither tally.
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 99);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(_track.SceneName);
        WarmUp.Run(host.StepFrame, TimeSpan.FromSeconds(2));
    }

    private (int retries, IReadOnlyList<SceneBuildFigures> builds) Drive(int seed, float seconds, Tally steady, Tally session)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: seed);
        var input = host.Runtime.System<InputSystem>();
        Autopilot.Attach(host.Runtime);
        // Attach has to come before this, as the source it leaves in the input system is the one
        // being wrapped.
        var pilot = new TimedPilot(input.Source!);
        input.Source = pilot;
        var replay = Path.Combine(Path.GetTempPath(), $"trackvale-bench-{Guid.NewGuid():N}.replay");
        var recorder = Recording ? ReplayRecorder.Attach(host.Runtime, ReplayRecorder.Create(replay), new ReplayHeader()) : null;
        try
        {
            host.LoadScene(_track.SceneName);
            var meter = host.Meter;
            // steady play: the first seconds of a scene lay the patches still to come
            var steadyAfter = 0.0;
            // The baseline for noticing a retry: the loop compares the count after each frame.
            var loads = host.Runtime.Scenes.LoadCount;
            while (host.Runtime.GameTime < seconds)
            {
                host.StepFrame();
                // The pilot decides within the metered frame, so its share is taken out here. This
                // relies on one Fill per stepped frame, since a skipped call would leave the
                // previous figures standing.
                var gameMs = meter.LastSimMs - pilot.LastMs;
                var gameBytes = meter.LastAllocBytes - pilot.LastBytes;
                session.Add(gameMs, gameBytes, pilot.LastMs, pilot.LastBytes);
                if (host.Runtime.Scenes.LoadCount != loads)
                {
                    loads = host.Runtime.Scenes.LoadCount;
                    // Set before the test below, so the frame that loaded a scene counts for the
                    // session but not as steady play. A load seen at 42 s keeps frames out until
                    // 45 s.
                    steadyAfter = host.Runtime.PreciseGameTime + 3.0;
                }
                if (meter.LastWasPlay && host.Runtime.PreciseGameTime >= steadyAfter) steady.Add(gameMs, gameBytes, pilot.LastMs, pilot.LastBytes);
            }
            // Finished before the file's length is read below, so the bytes per frame cover the
            // completed replay.
            recorder?.Finish();
            if (recorder != null) Console.WriteLine($"seed {seed}: replay {new FileInfo(replay).Length / (double)recorder.Frames:0.0} bytes/frame");
            var f = meter.Figures();
            // The first build belongs to the opening run, so three builds mean two retries.
            var runs = f.Builds!.Count - 1;
            Console.WriteLine($"seed {seed}: {f.Frames} frames, {runs} retries, last run ended: {host.Runtime.System<RunOutcome>().EndName}");
            return (runs, f.Builds);
        }
        finally
        {
            // Disposed before the delete, as Windows may refuse to delete a file still open.
            // Without a recording there is no file, and File.Delete then does nothing.
            recorder?.Dispose();
            File.Delete(replay);
        }
    }
}

/// <summary>The same drive, recorded to a replay file as it goes.</summary>
public sealed class AutopilotRecordingBench : AutopilotBench
{
    public override string Name => "autopilot-recording";
    public override string Description => $"the autopilot benchmark while --record writes the replay (budget {BudgetSteadyBytes} bytes/frame in steady play)";
    /// <summary>
    /// Drive reads this once per seed, so the warm-up stays unrecorded.
    /// </summary>
    protected override bool Recording => true;
}
