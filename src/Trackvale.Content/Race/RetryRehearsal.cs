using System.Diagnostics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>What a rehearsal did: the retries it played, its wall time, and the errors its hidden run logged.</summary>
public sealed record RehearsalOutcome(int Retries, double Milliseconds, int Errors, string? Failure);

/// <summary>
/// A retry played once per process out of sight. After the program's first race is built, a worker thread builds
/// the same race on a headless runtime of its own, lets the autopilot start the run, crashes the car and retries
/// from the game-over menu, twice, and throws the runtime away.
/// <para>
/// A retry's teardown, the copies renewed across it and the new run's first frame run code the process has not run
/// before, and the runtime's first calls of code cost about as much again as the retry itself. A person's first
/// retry comes seconds after the race is built; by then the rehearsal has run that code, so the first retry costs
/// what a later one does.
/// </para>
/// <para>
/// The hidden run changes nothing the game shows or keeps: it plays on a copy of the preferences that is never saved,
/// writes nothing into the data folder, talks to no score service, and its log lines stay apart from the game's log.
/// </para>
/// </summary>
public static class RetryRehearsal
{
    /// <summary>
    /// Retries the hidden run plays: the first tears down a race built afresh, as a person's first retry does, the
    /// second one built from renewed copies, as every later retry does.
    /// </summary>
    public const int Retries = 2;

    /// <summary>Seconds of play before the hidden run's car crashes: long enough for the road's first patches and traffic.</summary>
    private const double PlayBeforeCrash = 1.0;

    /// <summary>The most game time the hidden run plays before it gives up (it never waits for more than the retries).</summary>
    private const double MostGameSeconds = 40.0;

    private static int _started;
    private static Task<RehearsalOutcome>? _running;

    /// <summary>Whether a process's first race starts a rehearsal (off by default: the program and its benchmarks switch it on).</summary>
    public static bool Enabled { get; set; }

    /// <summary>The rehearsal once started (null before), with its outcome when done.</summary>
    public static Task<RehearsalOutcome>? Running => Volatile.Read(ref _running);

    /// <summary>A race scene was built on the game's thread: the first one in the process starts the rehearsal of its retry.</summary>
    internal static void AfterRaceBuilt(string sceneName, MenuSystem menus)
    {
        if (!Enabled || Interlocked.Exchange(ref _started, 1) != 0) return;
        var runtime = Runtime.Current;
        // taken here, on the game's thread, which owns both
        var preferences = runtime.Preferences.Copy();
        var car = runtime.System<NextRun>().ChosenCar;
        var folder = runtime.DataDirectory;
        Volatile.Write(ref _running, Task.Factory.StartNew(() => Rehearse(sceneName, menus, preferences, folder, car),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    /// <summary>
    /// Plays the hidden run on this thread: a race, <see cref="Retries"/> crashes and retries, and nothing kept.
    /// <paramref name="dataDirectory"/> is the game's folder, which the run reads as the game does (a folder of its own
    /// would be left behind by a game closed while it runs); with <paramref name="preferences"/> a store without a
    /// file, nothing in a race writes there.
    /// </summary>
    public static RehearsalOutcome Rehearse(string sceneName, MenuSystem menus, PreferenceStore preferences, string dataDirectory, int? car = null)
    {
        if (preferences.FilePath != null) throw new ArgumentException("the hidden run's preferences must be a store without a file", nameof(preferences));
        var watch = Stopwatch.StartNew();
        var retries = 0;
        string? failure = null;
        int errors;
        using (var apart = Log.KeepApart())
        {
            try
            {
                // never made again: a game that ended meanwhile may have had its folder removed (a test's, a tool's)
                using var host = new HeadlessHost(s => GameContent.RegisterScenes(s, menus), dataDirectory, seed: 1, preferences, createDataDirectory: false);
                if (car is { } chosen) host.Runtime.System<NextRun>().ChooseCar(chosen);
                Autopilot.Attach(host.Runtime);
                host.LoadScene(sceneName);
                retries = Play(host);
            }
            catch (Exception ex)
            {
                failure = $"{ex.GetType().Name}: {ex.Message}";
            }
            errors = apart.Lines.Count(l => l.level == LogLevel.Error); // guarded failures as well
        }
        var outcome = new RehearsalOutcome(retries, watch.Elapsed.TotalMilliseconds, errors, failure);
        if (failure != null) Log.Notice($"the retry rehearsed in the background failed ({failure}); the game's first retry may take longer");
        else Log.Info($"a retry rehearsed in the background in {outcome.Milliseconds:0} ms ({retries} retries)");
        return outcome;
    }

    /// <summary>Crashes the run after a second of play and lets the autopilot retry, until the retries are played.</summary>
    private static int Play(HeadlessHost host)
    {
        var runtime = host.Runtime;
        var loads = runtime.Scenes.LoadCount;
        var run = RunOf(runtime);
        var crashAt = double.NaN;
        var retries = 0;
        while (runtime.PreciseGameTime < MostGameSeconds && !runtime.QuitRequested)
        {
            host.StepFrame();
            if (runtime.Scenes.LoadCount != loads)
            {
                loads = runtime.Scenes.LoadCount;
                run = RunOf(runtime);
                crashAt = double.NaN;
                host.StepFrame(); // the new run's first frame
                if (++retries == Retries) break;
                continue;
            }
            if (run is not { m_IsGameRunning: true, CurrentEnergy: > 0 }) continue;
            if (double.IsNaN(crashAt)) crashAt = runtime.PreciseGameTime + PlayBeforeCrash;
            else if (runtime.PreciseGameTime >= crashAt)
            {
                run.collidedWithObstacle(); // the way a sensor crashes it
                crashAt = double.PositiveInfinity;
            }
        }
        return retries;
    }

    // this runtime's own run (the thread's last instance may be another runtime's, on a thread that ran one before)
    private static InGameScriptCS? RunOf(Runtime runtime)
    {
        runtime.MakeCurrent();
        return SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>();
    }
}
