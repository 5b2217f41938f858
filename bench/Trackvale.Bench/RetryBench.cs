using System.Diagnostics;
using System.Globalization;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Bench;

/// <summary>
/// Many retries on every track: the autopilot starts each run, the car crashes the way a sensor crashes it
/// (the run's whole energy lost), and the autopilot presses the game-over menu's retry, which reloads the race.
/// A retry's cost is its scene build plus the new scene's first frame, on the game's thread. Each track runs in
/// a process of its own, so its first retry is the first in a process; the later ones are figured apart.
/// </summary>
public sealed class RetryBench : IBenchmark
{
    public const double BudgetMs = 5, BudgetBytes = 1_000_000;
    private const int DefaultRetries = 40;
    private const string OneTrack = "--one-track";

    public string Name => "retry";
    public string Description =>
        $"[TRACK] [RETRIES]: {DefaultRetries} crashes and retries on each track (or one), each track in its own process; " +
        $"first retry and later ones (budget {BudgetMs} ms, {BudgetBytes / 1e6:0.#} MB for a retry's build and first frame)";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == OneTrack)
        {
            Measure(TrackThemes.All.First(t => t.Name == args[1]), int.Parse(args[2], CultureInfo.InvariantCulture));
            return;
        }
        var named = args.Any(a => TrackThemes.All.Any(t => string.Equals(t.Name, a, StringComparison.OrdinalIgnoreCase)));
        var (one, rest) = BenchTrack.Take(args);
        var retries = rest.Length > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : DefaultRetries;
        var tracks = named ? [one] : TrackThemes.All.Where(t => t.HasRoad).ToArray();

        var firstWorst = (ms: 0.0, bytes: 0L);
        var laterWorst = (ms: 0.0, bytes: 0L);
        foreach (var track in tracks)
        {
            var line = RunChild(track, retries);
            if (line == null) continue;
            Console.WriteLine(line.Text);
            firstWorst = (Math.Max(firstWorst.ms, line.FirstMs), Math.Max(firstWorst.bytes, line.FirstBytes));
            laterWorst = (Math.Max(laterWorst.ms, line.LaterMedianMs), Math.Max(laterWorst.bytes, line.LaterMedianBytes));
        }
        var within = firstWorst.ms <= BudgetMs && firstWorst.bytes <= BudgetBytes && laterWorst.ms <= BudgetMs && laterWorst.bytes <= BudgetBytes;
        Console.WriteLine($"{Name}: worst first retry {firstWorst.ms:0.00} ms, {firstWorst.bytes / 1e6:0.000} MB; worst track's later median " +
            $"{laterWorst.ms:0.00} ms, {laterWorst.bytes / 1e6:0.000} MB (budget {BudgetMs} ms, {BudgetBytes / 1e6:0.#} MB: {WarmUp.Verdict(within)})");
    }

    private sealed record ChildLine(string Text, double FirstMs, long FirstBytes, double LaterMedianMs, long LaterMedianBytes);

    /// <summary>Runs this benchmark for one track in a new process and reads back its figures.</summary>
    private static ChildLine? RunChild(TrackTheme track, int retries)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        var self = typeof(RetryBench).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(self);
        foreach (var a in new[] { "retry", OneTrack, track.Name, retries.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var figures = output.Split('\n').FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || figures == null)
        {
            Console.WriteLine($"{track.Name}: the measuring process exited {p.ExitCode}: {err.Trim()}");
            return null;
        }
        var f = figures.Split(' ');
        var text = string.Join('\n', output.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("figures ", StringComparison.Ordinal)));
        return new ChildLine(text, double.Parse(f[1], CultureInfo.InvariantCulture), long.Parse(f[2], CultureInfo.InvariantCulture),
            double.Parse(f[3], CultureInfo.InvariantCulture), long.Parse(f[4], CultureInfo.InvariantCulture));
    }

    /// <summary>Crashes and retries <paramref name="retries"/> times on one track in this process and prints the figures.</summary>
    private static void Measure(TrackTheme track, int retries)
    {
        RetryRehearsal.Enabled = true; // as the program has it
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 5);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(track.SceneName);
        // a person's first retry comes seconds after the race is built (the start, a second of play at the least, the
        // crash, the game-over menu): the rehearsal of a retry started by the build is over long before that
        var rehearsal = RetryRehearsal.Running?.GetAwaiter().GetResult();
        var crashes = 0;
        var loads = host.Runtime.Scenes.LoadCount;
        var crashAt = double.NaN; // none planned yet in this scene
        var crashed = false;
        var gameSecondsLimit = retries * 30.0 + 30.0;
        // until the last retry's first frame has run (the figures are read once, at the end: reading them sorts every sample)
        var lastLoads = host.Runtime.Scenes.LoadCount + retries;
        // collections in a retry's build frame and first frame: the new scene's objects live on, so a collection then copies them
        var collections = 0;
        var firstCollections = -1;
        while (host.Runtime.Scenes.LoadCount < lastLoads && host.Runtime.PreciseGameTime < gameSecondsLimit)
        {
            var gcBefore = GC.CollectionCount(0);
            host.StepFrame();
            if (host.Runtime.Scenes.LoadCount != loads)
            {
                host.StepFrame();
                collections += GC.CollectionCount(0) - gcBefore;
                if (firstCollections < 0) firstCollections = GC.CollectionCount(0) - gcBefore;
                loads = host.Runtime.Scenes.LoadCount;
                crashAt = double.NaN;
                crashed = false;
            }
            if (crashed || InGameScriptCS.instance is not { m_IsGameRunning: true, CurrentEnergy: > 0 } run) continue;
            // a run of one to three seconds, so the road has moved on by a few patches when the car crashes
            if (double.IsNaN(crashAt)) crashAt = host.Runtime.PreciseGameTime + 1.0 + crashes % 3;
            else if (host.Runtime.PreciseGameTime >= crashAt)
            {
                run.collidedWithObstacle();
                crashes++;
                crashed = true;
            }
        }

        var builds = host.Meter.Figures().Builds!.Where(b => b.Frame > 0 && b.FirstFrameMs != null).ToArray();
        if (builds.Length == 0)
        {
            Console.WriteLine($"{track.Name}: no retry happened in {host.Runtime.PreciseGameTime:0} s of play");
            return;
        }
        var ms = builds.Select(b => b.BuildMs + b.FirstFrameMs!.Value).ToArray();
        var bytes = builds.Select(b => b.BuildBytes + b.FirstFrameBytes!.Value).ToArray();
        var laterMs = ms.Skip(1).Order().ToArray();
        var laterBytes = bytes.Skip(1).Order().ToArray();
        double Median(double[] v) => v.Length == 0 ? double.NaN : v[(v.Length - 1) / 2];
        long MedianBytes(long[] v) => v.Length == 0 ? 0 : v[(v.Length - 1) / 2];
        var build0 = builds[0];
        Console.WriteLine($"{track.Name}: {builds.Length} retries; first {ms[0]:0.00} ms, {bytes[0] / 1e6:0.000} MB, {firstCollections} collections " +
            $"(build {build0.BuildMs:0.00} ms {build0.BuildBytes / 1e6:0.000} MB, first frame {build0.FirstFrameMs:0.00} ms {build0.FirstFrameBytes / 1e6:0.000} MB); " +
            $"later: median {Median(laterMs):0.00} ms, worst {laterMs.LastOrDefault():0.00} ms; median {MedianBytes(laterBytes) / 1e6:0.000} MB, worst {laterBytes.LastOrDefault() / 1e6:0.000} MB; " +
            $"{collections} collections in {builds.Length} retries; later builds median {Median(builds.Skip(1).Select(b => b.BuildMs).Order().ToArray()):0.00} ms, " +
            $"first frames {Median(builds.Skip(1).Select(b => b.FirstFrameMs!.Value).Order().ToArray()):0.00} ms");
        Console.WriteLine(rehearsal == null ? $"{track.Name}: no rehearsal of a retry ran"
            : $"{track.Name}: the rehearsal of a retry beside the first run took {rehearsal.Milliseconds:0} ms ({rehearsal.Retries} retries, " +
              $"{rehearsal.Errors} errors{(rehearsal.Failure == null ? "" : ", failed: " + rehearsal.Failure)})");
        Console.WriteLine(FormattableString.Invariant($"figures {ms[0]} {bytes[0]} {Median(laterMs)} {MedianBytes(laterBytes)}"));
    }
}
