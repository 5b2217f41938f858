namespace Trackvale.Tests.Desktop;

/// <summary>
/// Whether window tests can run here. Where they cannot they are reported as skipped with the reason, never passed;
/// with TRACKVALE_WINDOW_TESTS=required (as the CI script sets) they always run, so a missing screen fails them.
/// </summary>
internal static class WindowConditions
{
    public const string RequiredVariable = "TRACKVALE_WINDOW_TESTS";

    /// <summary>Why a test that starts the program under xvfb-run cannot run, or null when it can.</summary>
    public static string? VirtualScreenMissing(Func<string, string?> env, Func<string, bool> fileExists)
    {
        if (env(RequiredVariable) == "required") return null;
        return FindOnPath("xvfb-run", env, fileExists) == null
            ? "xvfb-run is not installed (apt-get install xvfb xauth); window tests need a virtual screen"
            : null;
    }

    /// <summary>Why a test that opens a window in the test process cannot run, or null when it can.</summary>
    public static string? DisplayMissing(Func<string, string?> env, Func<string, bool> fileExists)
    {
        if (env(RequiredVariable) == "required") return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set): run the tests under xvfb-run";
        // a local display ":N" or ":N.S" listens on /tmp/.X11-unix/XN; a remote one is taken on trust
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!fileExists($"/tmp/.X11-unix/X{number}")) return $"the display {display} is not running: run the tests under xvfb-run";
        }
        return null;
    }

    public static string? FindOnPath(string name, Func<string, string?> env, Func<string, bool> fileExists)
    {
        foreach (var dir in (env("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (fileExists(f)) return f;
        }
        return null;
    }

    public static string? Env(string name) => Environment.GetEnvironmentVariable(name);
    public static bool Exists(string path) => Path.Exists(path);
}

/// <summary>
/// A connection to the X server that the tests opening windows in their own process keep for the rest of the run:
/// an X server whose last client leaves resets itself and, for that moment, refuses the next window (one test's
/// window closing, the next one's opening).
/// </summary>
internal static class DisplayHold
{
    private static readonly Lazy<DisplayCheck> Held = new(DisplayCheck.Connect);

    /// <summary>Connects once (later calls do nothing); the connection lasts as long as the test process.</summary>
    public static void Keep() => _ = Held.Value;
}

/// <summary>A test that starts the program in a window on a virtual screen (xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowConditions.VirtualScreenMissing(WindowConditions.Env, WindowConditions.Exists);
}

/// <summary>A table of tests that start the program in a window on a virtual screen (xvfb-run).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowConditions.VirtualScreenMissing(WindowConditions.Env, WindowConditions.Exists);
}

/// <summary>A table of tests that open a window in the test process, on the display the tests run on.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = WindowConditions.DisplayMissing(WindowConditions.Env, WindowConditions.Exists);
}
