using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale;

public static class Program
{
    public static int Main(string[] args)
    {
        try { return Run(args); }
        finally { ContentPreparation.FirstSceneReady(); } // a run that ended before its first frame lets the held content go ahead
    }

    private static int Run(string[] args)
    {
        StartupTimeline.Begin();
        Options o;
        try { o = Options.Parse(args); }
        catch (UsageException ex)
        {
            Say(ex.Message);
            return 2;
        }
        if (o.ShowVersion) { Console.WriteLine("trackvale " + Options.Version); return 0; }
        if (o.Help)
        {
            var names = new SceneList();
            RegisterScenes(names);
            Console.WriteLine(Options.HelpText(names.Names));
            return 0;
        }

        if (o.PrintCarCodes != null)
        {
            RaylibLog.Install();
            return PrintCarCodes(o.PrintCarCodes);
        }

        // the sounds and the first track's road are made on workers while the window opens and the first scene builds,
        // the music and the other tracks once it is up; music written once is kept for the next start
        try
        {
            MusicCache.Folder = o.ResolveCacheDir();
            MusicCache.RemoveLeftovers(MusicCache.Folder);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException) { } // the data folder's own check says what is wrong
        ContentPreparation.StartInBackground(o.Scene, holdTheRest: true); // the rest once the first scene is up
        RetryRehearsal.Enabled = true; // the first race's retry is played out of sight once, so the person's first retry is as quick as any

        if (RunFiles.Check(o) is string problem)
        {
            Say(problem);
            return 2;
        }

        RunTape tape;
        try { tape = RunTape.Open(o); }
        catch (ReplayFileException ex)
        {
            Say(ex.Message);
            return 2;
        }

        Log.ToStandardError = true;
        Log.Reset(); // the report counts this run's errors (the program may run more than once in a process: tests)
        string dataDir;
        DataFolderLock folder;
        try
        {
            dataDir = o.ResolveDataDir();
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(o.ResolveLogPath());
            folder = DataFolderLock.Take(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say($"cannot use the data folder: {ex.Message}");
            return 2;
        }
        using var ownFolder = folder; // held to the end of the run; a killed run lets go of it with its process
        if (tape.Note is { } note) Log.Warning(note);
        var preferences = tape.Preferences ?? OwnPreferences(dataDir, folder);

        // headless runs through the same host as the tests; the window steps its own with the real frame time
        var menus = o.Menus == "toolkit" ? MenuSystem.Toolkit : MenuSystem.Plain;
        void Register(SceneList scenes) => RegisterScenes(scenes, menus);
        var host = o.Headless
            ? new HeadlessHost(Register, dataDir, o.Seed, preferences)
            : new FrameHost(new Runtime(dataDir, o.Seed, preferences), Register);
        var rt = host.Runtime;
        // a first start writes the track's music for a second or so: the race does not wait for it, the music follows
        rt.System<ContentArrival>().MusicMayFollow = true;
        var first = 0;
        if (o.Scene != null)
        {
            first = rt.Scenes.Resolve(o.Scene);
            if (first < 0)
            {
                Say($"no scene named '{Options.Shown(o.Scene)}' (scenes: {string.Join(", ", rt.Scenes.Names)})");
                return 2;
            }
        }

        if (tape.CreateRecording(o) is string cannotRecord)
        {
            Say(cannotRecord);
            return 2;
        }

        var service = ConnectService(o, rt, dataDir, tape);

        using var signals = new ShutdownSignals(rt);
        Log.Info($"trackvale {Options.Version}: {rt.Scenes.NameOf(first)}, {(o.Headless ? "headless" : "in a window")}");

        var lastWritten = false;
        void LastWrites()
        {
            if (lastWritten) return;
            lastWritten = true;
            // what is under way reaches the score service before the program ends; what cannot waits in the outbox
            if (service != null && !service.Drain(TimeSpan.FromSeconds(10))) Log.Info("the score service did not answer everything in time; scores not sent wait in the outbox");
            // the run's last writes come before its report, so one that fails is counted in the report's errors
            tape.Finish(rt);
            rt.Preferences.Flush();
        }
        // a run that started writes its report, even when its screenshot failed (1); one that could not start (2) has none
        int End(int code)
        {
            LastWrites();
            var endedBy = code == DisplayLoss.ExitStatus ? "display lost" : signals.Received;
            if (code != 2 && o.Report != null && !RunReport.Write(o.Report, host, endedBy) && code == 0) code = 1;
            return signals.ExitStatus(code);
        }
        // the window's display going away ends the run on the spot, its work kept as a signal's is
        if (!o.Headless) DisplayLoss.Watch(code =>
        {
            Log.Error(DisplayLoss.Line);
            code = End(code);
            Log.OpenFile(null);
            return code;
        });
        try
        {
            int code;
            try { code = host is HeadlessHost headless ? RunHeadless(o, headless, first, tape) : DesktopProgram.Run(o, host, first, tape); }
            finally { LastWrites(); }
            return End(code);
        }
        finally
        {
            Log.OpenFile(null);
        }
    }

    /// <summary>Why the program cannot run, as its one line on standard error.</summary>
    private static void Say(string problem) => Console.Error.WriteLine("trackvale: " + Options.OneLine(problem));

    /// <summary>Writes the printable car codes and exits: 0 when all were written, 2 with one line when the folder cannot take them.</summary>
    private static int PrintCarCodes(string folder)
    {
        if (RegularFile.KindOf(Path.GetFullPath(folder), followLinks: true) is not (FileKind.Directory or FileKind.Missing))
        {
            Say($"--print-car-codes '{Options.Shown(folder)}': it is not a folder");
            return 2;
        }
        try
        {
            foreach (var file in CarCodes.CarCodePrinter.Print(folder)) Console.WriteLine(file);
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say($"--print-car-codes '{Options.Shown(folder)}': {ex.Message}");
            return 2;
        }
    }

    /// <summary>
    /// The data folder's preferences: saved by the one program that holds the folder, which first clears what killed runs
    /// left of their saves; read only, and said so in one line, by a second program on a folder already in use.
    /// </summary>
    private static PreferenceStore OwnPreferences(string dataDir, DataFolderLock folder)
    {
        if (folder.Held) PreferenceStore.RemoveLeftovers(dataDir);
        else Log.Warning(folder.InUseLine(dataDir));
        return new PreferenceStore(Path.Combine(dataDir, PreferenceStore.FileName), folder.Held);
    }

    /// <summary>
    /// With a score service (--service, or the ServiceBaseUrl preference) the game's client is connected and every run
    /// recorded in memory for it; without one, or for a replay, nothing is ever sent.
    /// </summary>
    private static Game.ScoreService? ConnectService(Options o, Runtime rt, string dataDir, RunTape tape)
    {
        if (tape.Replaying) return null;
        var root = o.Service ?? Game.GameData.Usable(rt.Preferences.GetString(Game.GameData.BaseUrlKey, ""));
        if (root == null) return null;
        rt.System<Game.ServiceAddress>().UseForThisRun(root);
        var service = rt.System<Game.ScoreService>();
        service.Connect(dataDir, () => tape.Snapshot(rt));
        tape.KeepForService(service.DeviceId);
        return service;
    }

    /// <summary>The build list: the game's scenes, then the renderer's check scenes.</summary>
    private static void RegisterScenes(SceneList scenes, MenuSystem menus = MenuSystem.Plain)
    {
        GameContent.RegisterScenes(scenes, menus);
        Rendering.OrientationScene.Register(scenes);
        Rendering.EffectsCheckScene.Register(scenes);
    }

    /// <summary>No window: a simulated clock at 60 frames per second, as fast as the machine goes.</summary>
    private static int RunHeadless(Options o, HeadlessHost host, int firstScene, RunTape tape)
    {
        if (o.Screenshot != null) Log.Warning("--screenshot needs a window; ignored with --headless");
        var rt = host.Runtime;
        // the camera shows the --camera-image picture (or a webcam); on a simulated clock a code is read on the
        // same frame every run, so the decoder waits for its worker within the frame
        RaylibLog.Install(); // the picture loader's lines go to the log
        using var cameraFeed = new CameraFeed.DesktopCameraFeed(null);
        cameraFeed.Install(rt, o.CameraImage);
        rt.System<LiveCameraSystem>().DecodeInLockstep = true;
        if (o.Autopilot) Autopilot.Attach(rt);
        tape.Attach(o, host, firstScene);
        host.LoadScene(firstScene);
        // without a limit a headless run stops after ten minutes of game time (a replay where its recording ends)
        if (o.Frames == null && o.Seconds == null && !tape.Replaying) o.Frames = 36_000;
        while (!rt.QuitRequested && !o.LimitReached(host.Meter.Frames, rt.PreciseGameTime) && !tape.Over)
        {
            host.StepFrame(tape.FrameTime(rt, host.FrameTime));
            if (host.Meter.Frames == 1) ContentPreparation.FirstSceneReady();
        }
        return 0;
    }
}
