using System.Diagnostics;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale;

public static class Program
{
    public static int Main(string[] args)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (UsageException ex)
        {
            Console.Error.WriteLine($"trackvale: {ex.Message}");
            return 2;
        }
        if (o.Help) { Console.WriteLine(Options.Usage); return 0; }

        Log.ToStandardError = true;
        string dataDir;
        try
        {
            dataDir = o.ResolveDataDir();
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(o.ResolveLogPath());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"trackvale: cannot use the data folder: {ex.Message}");
            return 2;
        }

        var rt = new Runtime(dataDir, o.Seed);
        RaceSceneBuilder.Menus = o.Menus == "toolkit" ? MenuSystem.Toolkit : MenuSystem.Plain;
        GameContent.RegisterScenes(rt.Scenes);
        Rendering.OrientationScene.Register(rt.Scenes);
        Rendering.EffectsCheckScene.Register(rt.Scenes);
        var first = 0;
        if (o.Scene != null)
        {
            first = rt.Scenes.Resolve(o.Scene);
            if (first < 0)
            {
                Console.Error.WriteLine($"trackvale: no scene named '{o.Scene}' (scenes: {string.Join(", ", rt.Scenes.Names)})");
                return 2;
            }
        }

        try
        {
            return o.Headless ? RunHeadless(o, rt, first) : DesktopProgram.Run(o, rt, first);
        }
        finally
        {
            rt.Preferences.Flush();
            Log.OpenFile(null);
        }
    }

    /// <summary>No window: a simulated clock at 60 frames per second, as fast as the machine goes.</summary>
    private static int RunHeadless(Options o, Runtime rt, int firstScene)
    {
        if (o.Screenshot != null) Log.Warning("--screenshot needs a window; ignored with --headless");
        var stats = new RunStats();
        if (o.Autopilot) Autopilot.Attach(rt);
        rt.Scenes.LoadNow(rt, firstScene);
        const float dt = 1f / 60f;
        // without a limit a headless run stops after ten minutes of game time
        if (o.Frames == null && o.Seconds == null) o.Frames = 36_000;
        var sw = new Stopwatch();
        while (!rt.QuitRequested && !o.LimitReached(stats.Frames, rt.GameTime))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            rt.RunFrame(dt);
            sw.Stop();
            var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
            stats.AddFrame(sw.Elapsed.TotalMilliseconds, null, alloc);
        }
        if (o.Report != null) stats.WriteReport(o.Report, rt);
        return 0;
    }
}
