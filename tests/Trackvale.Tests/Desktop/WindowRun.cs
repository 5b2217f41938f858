using Trackvale.CameraFeed;
using System.Diagnostics;

namespace Trackvale.Tests.Desktop;

/// <summary>Starts the built program (beside the tests) under a virtual screen, or with a chosen environment.</summary>
internal static class WindowRun
{
    public static string Exe
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "trackvale.dll");
            Assert.True(File.Exists(dll), $"the program is not built beside the tests ({dll})");
            return dll;
        }
    }

    /// <summary>A new empty folder, removed with the others when the tests end.</summary>
    public static string TempDir() => Testing.TestFolder.Create("desktop");

    /// <summary>Runs a scene for some frames in a 400x300 window and reads back its last frame (RGBA, bottom row first).</summary>
    public static (int width, int height, byte[] rgba) CheckPicture(string scene, int frames, params string[] more)
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, scene + ".png");
        var (code, _, err) = UnderXvfb([.. new[] { "--scene", scene, "--frames", frames.ToString(), "--size", "400x300",
            "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }, .. more]);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(PictureDecoder.TryLoadFile(shot, out var w, out var h, out var rgba, out var error), error);
        return (w, h, rgba);
    }

    /// <summary>Runs the program under xvfb-run (tests calling this are <see cref="WindowFactAttribute"/>s, skipped without it).</summary>
    public static (int code, string stdout, string stderr) UnderXvfb(params string[] args)
    {
        var xvfb = WindowConditions.FindOnPath("xvfb-run", WindowConditions.Env, WindowConditions.Exists);
        Assert.True(xvfb != null, "xvfb-run is missing: the window tests need it (apt-get install xvfb xauth)");
        var all = new List<string> { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", Exe };
        all.AddRange(args);
        return Run(xvfb!, all, null);
    }

    public static (int code, string stdout, string stderr) Run(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? env)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            Assert.Fail("the program did not finish within three minutes");
        }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }
}
