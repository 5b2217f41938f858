namespace Trackvale.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: lines go to standard error (when enabled) and to a log file under the data folder, each with
/// the wall time and, while a game runs, its game time and frame ("t=12.350 f=741"), so a run's log reads beside its
/// report and its recording. Errors are counted, and the most recent lines are kept for tests and the report.
/// The log never takes the game down: a log file that cannot be written (a full disk) is closed with one warning on
/// the terminal, the game goes on, and <see cref="FileProblem"/> says why for the report.
/// </summary>
public static class Log
{
    private static readonly object Sync = new();
    private static LogFile? _file;
    private static readonly Queue<(LogLevel level, string text)> RecentLines = new();
    private const int RecentCapacity = 2000;

    public static bool ToStandardError { get; set; }
    public static LogLevel StandardErrorLevel { get; set; } = LogLevel.Warning;
    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Why the log file stopped being written this run (a full disk), or null while it is written.</summary>
    public static string? FileProblem { get; private set; }

    /// <summary>Raised for every line (level, text); used by the on-screen overlay and tests.</summary>
    public static event Action<LogLevel, string>? Written;

    [ThreadStatic] private static LogCapture? _capture;

    /// <summary>
    /// Keeps every line written on this thread until disposed, apart from what other threads log at the same time
    /// (tests run side by side look at their own lines). Captures nest; each sees the lines of its own span.
    /// </summary>
    public static LogCapture Capture() => _capture = new LogCapture(_capture, apart: false);

    /// <summary>
    /// Keeps every line written on this thread until disposed in the capture only: none reaches the log file, the
    /// terminal, the recent lines, the counters, <see cref="Written"/> or a capture opened before it. For work done out of sight (a hidden run beside
    /// the game) whose lines would only mislead whoever reads the game's log.
    /// </summary>
    public static LogCapture KeepApart() => _capture = new LogCapture(_capture, apart: true);

    private static bool KeptApart()
    {
        for (var c = _capture; c != null; c = c.Outer)
            if (c.Apart) return true;
        return false;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (_capture == c) _capture = c.Outer;
    }

    /// <summary>
    /// Opens (appending) the log file; null closes it. Throws <see cref="IOException"/> with a one-line reason when the path is
    /// a symbolic link (the log is not written through one) or not a regular file (a FIFO would wait, a device swallow it).
    /// </summary>
    public static void OpenFile(string? path)
    {
        lock (Sync)
        {
            _file?.Dispose();
            _file = null;
            FileProblem = null;
            if (path == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var kind = RegularFile.KindOf(path);
            if (kind == FileKind.SymbolicLink) throw new IOException($"the log file {path} is a symbolic link, which the log is not written through");
            if (kind is not (FileKind.Regular or FileKind.Missing))
                throw new IOException($"the log file {path} is {RegularFile.Describe(kind)}, not a regular file");
            _file = LogFile.Open(path);
        }
    }

    /// <summary>Test seam: opens any path as the log file, devices included (/dev/full is a disk that is always full).</summary>
    internal static void OpenFileUnchecked(string path)
    {
        lock (Sync)
        {
            _file?.Dispose();
            FileProblem = null;
            _file = LogFile.Open(path);
        }
    }

    public static void Info(string text) => Write(LogLevel.Info, text, true);
    public static void Warning(string text) => Write(LogLevel.Warning, text, true);

    /// <summary>
    /// A warning about content that is so by design (a pickup that drives without a driving script): it goes to the
    /// log file and is counted, but not to the terminal, which is for what the person must act on.
    /// </summary>
    public static void Notice(string text) => Write(LogLevel.Warning, text, true, toTerminal: false);
    public static void Error(string text) => Write(LogLevel.Error, text, true);

    /// <summary>An error line; <paramref name="counted"/> is false for guarded failures, which the runtime counts itself.</summary>
    public static void Error(string text, bool counted) => Write(LogLevel.Error, text, counted);

    /// <summary>Clears the counters and recent lines (between tests or runs).</summary>
    public static void Reset()
    {
        lock (Sync) { ErrorCount = 0; WarningCount = 0; RecentLines.Clear(); }
    }

    public static IReadOnlyList<(LogLevel level, string text)> Recent
    {
        get { lock (Sync) return RecentLines.ToArray(); }
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (Sync)
            foreach (var (l, t) in RecentLines)
                if ((level == null || l == level) && t.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private static void Write(LogLevel level, string text, bool counted, bool toTerminal = true)
    {
        if (KeptApart())
        {
            // the captures opened inside the one that keeps them apart, and that one; none outside it
            for (var c = _capture; c != null; c = c.Outer)
            {
                c.Add(level, text, counted);
                if (c.Apart) break;
            }
            return;
        }
        lock (Sync)
        {
            if (level == LogLevel.Error && counted) ErrorCount++;
            if (level == LogLevel.Warning) WarningCount++;
            RecentLines.Enqueue((level, text));
            while (RecentLines.Count > RecentCapacity) RecentLines.Dequeue();
            if (_file != null) ToFile(level, text);
            if (toTerminal && ToStandardError && level >= StandardErrorLevel) Console.Error.WriteLine($"trackvale: {level.ToString().ToLowerInvariant()}: {text}");
        }
        for (var c = _capture; c != null; c = c.Outer) c.Add(level, text, counted);
        Written?.Invoke(level, text);
    }

    private static void ToFile(LogLevel level, string text)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ}{GameClock()} {level.ToString().ToUpperInvariant()} {text}";
        try { _file!.WriteLine(line); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = _file!.Path;
            _file.Dispose();
            _file = null;
            FileProblem = $"the log file {path} could not be written ({ex.Message})";
            if (ToStandardError) Console.Error.WriteLine($"trackvale: warning: {FileProblem}; the game goes on without it");
            WarningCount++;
        }
    }

    /// <summary>" t=12.350 f=741": the game time and frame of the runtime this thread's game runs on, when there is one.</summary>
    private static string GameClock()
    {
        try
        {
            if (!Runtime.HasCurrent) return "";
            var rt = Runtime.Current;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $" t={rt.PreciseGameTime:0.000} f={rt.FrameCount}");
        }
        catch (InvalidOperationException) { return ""; } // its runtime went meanwhile
    }
}

/// <summary>The lines one thread logged while the capture was open (see <see cref="Log.Capture"/>).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel level, string text)> _lines = new();

    internal LogCapture(LogCapture? outer, bool apart)
    {
        Outer = outer;
        Apart = apart;
    }

    internal LogCapture? Outer { get; }

    /// <summary>Lines written inside it reach nothing but the captures (see <see cref="Log.KeepApart"/>).</summary>
    internal bool Apart { get; }

    public IReadOnlyList<(LogLevel level, string text)> Lines => _lines;

    /// <summary>Errors the log counts (guarded failures are counted by the runtime instead).</summary>
    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    internal void Add(LogLevel level, string text, bool counted)
    {
        if (level == LogLevel.Error && counted) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        _lines.Add((level, text));
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var (l, t) in _lines)
            if ((level == null || l == level) && t.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose() => Log.EndCapture(this);
}
