using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trackvale;

/// <summary>
/// The X server going away under a running window (it ended, or dropped the connection). The X library calls a handler
/// and then ends the process, so the handler ends the run itself, as a signal would: the preferences are saved, the
/// report written, one line says what happened, and the program exits with <see cref="ExitStatus"/>.
/// </summary>
public static unsafe partial class DisplayLoss
{
    /// <summary>The exit status of a run whose display went away.</summary>
    public const int ExitStatus = 3;

    public const string Line = "the display went away (the X server ended or closed the connection): the run ends here, its preferences saved and its report written";

    // the one window's one ending: what the program does on the way out, handed the status, returning the one to exit with
    private static Func<int, int>? _end;

    /// <summary>From now on a lost display ends the run through <paramref name="end"/> (Linux and the BSDs, where the window is X11).</summary>
    public static void Watch(Func<int, int> end)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        _end = end;
        try { XSetIOErrorHandler(&Lost); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lost(nint display)
    {
        var status = ExitStatus;
        try { status = _end?.Invoke(ExitStatus) ?? ExitStatus; }
        catch (Exception) { } // nothing may escape into the X library, which would end the process on its own terms
        Environment.Exit(status);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}
