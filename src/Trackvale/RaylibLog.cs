using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trackvale.Engine;

namespace Trackvale;

/// <summary>
/// The window library's (raylib's) trace lines, routed to the game's log instead of standard output: warnings and
/// errors keep their level, except the sound device's, which the game sums up in its own one warning and which go to
/// the log file only.
/// </summary>
public static unsafe partial class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
        _installed = true;
    }

    /// <summary>
    /// Where a raylib line goes: the sound device's lines, the note that a glyph rasterised at a small pixel size
    /// came out a pixel larger than asked (text drawn small in a small window), and the picture loader's lines (a
    /// picture the game cannot use is reported in one line of its own, with the file's name) are information for the
    /// log file.
    /// </summary>
    public static LogLevel LevelFor(TraceLogLevel level, string text) =>
        text.StartsWith("AUDIO:", StringComparison.Ordinal) || text.StartsWith("FONT: Character", StringComparison.Ordinal)
        || text.StartsWith("IMAGE:", StringComparison.Ordinal) ? LogLevel.Info
        : level >= TraceLogLevel.Error ? LogLevel.Error
        : level == TraceLogLevel.Warning ? LogLevel.Warning
        : LogLevel.Info;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            var to = LevelFor((TraceLogLevel)level, text);
            if (to == LogLevel.Error) Log.Error("raylib: " + text);
            else if (to == LogLevel.Warning) Log.Warning("raylib: " + text);
            else Log.Info("raylib: " + text);
        }
        catch (Exception)
        {
            // nothing may escape into the window library
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsWindows()) return Marshal.PtrToStringUTF8((nint)format) ?? "";
        var buffer = stackalloc byte[1024];
        var n = VsnPrintf(buffer, 1024, format, args);
        return n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
    }

    // the argument list arrives as the C library's va_list, which vsnprintf takes as it is
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
