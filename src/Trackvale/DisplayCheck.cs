using System.Runtime.InteropServices;

namespace Trackvale;

/// <summary>
/// Whether a window can be opened, asked before the window library is: given a display it cannot reach, the window
/// library crashes the process instead of failing. On Linux the window opens through X11 (under Wayland that is
/// XWayland), so the check is a real connection to the X server that DISPLAY names. Hold it until the window is
/// open: an X server whose last client leaves resets itself, and would refuse the window library for that moment.
/// </summary>
public sealed partial class DisplayCheck : IDisposable
{
    public const string NoDisplay = "no display: run under a virtual screen or pass --headless";

    /// <summary>How long an X server may take to answer (one that is stopped or hung never does).</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    private nint _connection;

    /// <summary>Null when a window can be opened, else the one line that says why not.</summary>
    public string? Problem { get; }

    private DisplayCheck(nint connection, string? problem)
    {
        _connection = connection;
        Problem = problem;
    }

    /// <summary>Connects to the display a window would open on (nothing to check off Linux and the BSDs).</summary>
    public static DisplayCheck Connect()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new(0, null);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new(0, string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? NoDisplay
                : "no display: the window opens through X11 and DISPLAY is not set (start XWayland), or pass --headless");
        // the display DISPLAY names; asked on a thread of its own, as a hung server would hold the caller for ever
        var opening = Task.Run(() => XOpenDisplay(0));
        try
        {
            if (!opening.Wait(AnswerTime))
                return new(0, $"no display: the X display '{display}' did not answer within {AnswerTime.TotalSeconds:0} seconds; run under a virtual screen or pass --headless");
            return opening.Result != 0
                ? new(opening.Result, null)
                : new(0, $"no display: cannot connect to the X display '{display}'; run under a virtual screen or pass --headless");
        }
        catch (AggregateException ex) when (ex.InnerException is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return new(0, "no display: the X11 library (libX11.so.6) is not installed; install it or pass --headless");
        }
    }

    /// <summary>The size of the X screen the window opens on, while the check holds its connection; null when not known.</summary>
    public (int width, int height)? ScreenSize
    {
        get
        {
            if (_connection == 0) return null;
            var screen = XDefaultScreen(_connection);
            var (w, h) = (XDisplayWidth(_connection, screen), XDisplayHeight(_connection, screen));
            return w > 0 && h > 0 ? (w, h) : null;
        }
    }

    /// <summary>
    /// The window size to open on a screen of <paramref name="screen"/>: the size asked for, or, when it is more than
    /// the screen can show (more pixels than the screen has, or a side more than twice the screen's), the largest of the
    /// same shape that fits (at least 160x120). A tall window on a wide screen (720x1280 on 1920x1080) stays as asked.
    /// </summary>
    public static (int width, int height) Fit(int width, int height, (int width, int height) screen)
    {
        var tooMany = (long)width * height > (long)screen.width * screen.height;
        if (!tooMany && width <= 2 * screen.width && height <= 2 * screen.height) return (width, height);
        var scale = Math.Min(screen.width / (double)width, screen.height / (double)height);
        return (Math.Max(160, (int)(width * scale)), Math.Max(120, (int)(height * scale)));
    }

    /// <summary>Closes the check's own connection (once the window has its own).</summary>
    public void Dispose()
    {
        if (_connection == 0) return;
        XCloseDisplay(_connection);
        _connection = 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);
}
