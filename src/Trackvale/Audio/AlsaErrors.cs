using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Trackvale.Engine;

namespace Trackvale.Audio;

/// <summary>
/// The sound library's (ALSA's) own error lines, kept off the terminal: a machine without sound devices prints dozens
/// of them while the device is looked for. They are counted, the first is kept, and each batch is summarised in one
/// line of the log; the player sees the game's one warning that it runs silent.
/// </summary>
public static unsafe partial class AlsaErrors
{
    private static int _count;
    private static string? _first;
    private static bool _installed;

    /// <summary>Lines caught since the last summary.</summary>
    public static int Pending => Volatile.Read(ref _count);

    /// <summary>Catches ALSA's error lines from now on (nothing happens where there is no ALSA).</summary>
    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Caught);
            _installed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // no ALSA here: nothing will print its lines either
        }
    }

    /// <summary>Logs one line for the error lines caught since the last summary, if there were any.</summary>
    public static void Summarise()
    {
        var n = Interlocked.Exchange(ref _count, 0);
        var first = Interlocked.Exchange(ref _first, null);
        if (n > 0) Log.Info($"the sound library reported {n} error line{(n == 1 ? "" : "s")} (kept off the terminal); the first: {first}");
    }

    // ALSA's handler takes (file, line, function, err, fmt, ...); the variable part is left alone, so the first line is
    // kept with its format unfilled ("Unknown PCM %s")
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Caught(byte* file, int line, byte* function, int err, byte* fmt)
    {
        if (Interlocked.Increment(ref _count) != 1 && Volatile.Read(ref _first) != null) return;
        try
        {
            var text = $"{Text(file)}:{line} ({Text(function)}) {Text(fmt)}";
            if (err != 0) text += $": {Text(StrError(err))}";
            Interlocked.CompareExchange(ref _first, text, null);
        }
        catch (Exception)
        {
            // nothing may escape into the sound library
        }
    }

    private static string Text(byte* s) => s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    [LibraryImport("libasound.so.2", EntryPoint = "snd_strerror")]
    private static partial byte* StrError(int err);
}
