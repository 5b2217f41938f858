using Trackvale.Engine;

namespace Trackvale;

/// <summary>
/// The files a run reads and writes, checked before it starts: a long run must not find out at its end that the
/// report cannot be written, and a picture that is a pipe would wait for a writer for ever.
/// </summary>
public static class RunFiles
{
    /// <summary>The first problem with the files the options name, as one line, or null when there is none.</summary>
    public static string? Check(Options o)
    {
        if (o.Report != null && OutputProblem(o.Report) is string report) return $"--report '{Options.Shown(o.Report)}': {report}";
        if (o.Screenshot != null && !o.Headless && OutputProblem(o.Screenshot) is string shot) return $"--screenshot '{Options.Shown(o.Screenshot)}': {shot}";
        if (o.CameraImage != null && NotARegularFile(o.CameraImage) is string picture) return $"--camera-image '{Options.Shown(o.CameraImage)}': {picture}";
        if (o.Record != null && OutputProblem(o.Record) is string record) return $"--record '{Options.Shown(o.Record)}': {record}";
        if (o.Replay != null && NotARegularFile(o.Replay) is string replay) return $"--replay '{Options.Shown(o.Replay)}': {replay}";
        return null;
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null when it can (nothing is left behind by the try).</summary>
    public static string? OutputProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty name";
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) return "it names a folder, not a file";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return ex.Message; }
        var kind = RegularFile.KindOf(full, followLinks: true);
        if (kind == FileKind.Directory) return "it is a folder; give a file name";
        if (kind is not (FileKind.Regular or FileKind.Missing)) return $"it is {RegularFile.Describe(kind)}, not a regular file";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return "it names no file";
        if (IsSystemFolder(folder)) return $"'{folder}' is a system folder; choose another";
        if (!Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
        try
        {
            // the one sure test: open the file that is there (unchanged), or make a new one that goes when closed
            if (kind == FileKind.Regular) File.Open(full, FileMode.Open, FileAccess.Write).Dispose();
            else new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
        }
        catch (UnauthorizedAccessException)
        {
            return kind == FileKind.Regular ? "the file cannot be written (read-only)" : $"the folder '{folder}' cannot be written to";
        }
        catch (IOException ex) { return ex.Message; }
        return null;
    }

    /// <summary>Null when <paramref name="path"/> is a regular file (through links), else why it cannot be read as one.</summary>
    public static string? NotARegularFile(string path) => RegularFile.KindOf(path, followLinks: true) switch
    {
        FileKind.Regular => null,
        FileKind.Missing => "there is no such file",
        var kind => $"it is {RegularFile.Describe(kind)}, not a regular file",
    };

    private static readonly string[] UnixSystemFolders =
        ["/proc", "/sys", "/dev", "/etc", "/usr", "/bin", "/sbin", "/lib", "/lib32", "/lib64", "/libx32", "/boot", "/System"];

    /// <summary>The root folder, and the operating system's own folders and everything under them.</summary>
    public static bool IsSystemFolder(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (full.Length == 0 || Path.GetPathRoot(full) is string root && Path.TrimEndingDirectorySeparator(root) == full) return true;
        IEnumerable<string> system = OperatingSystem.IsWindows()
            ? new[] { Environment.SpecialFolder.Windows, Environment.SpecialFolder.System, Environment.SpecialFolder.ProgramFiles, Environment.SpecialFolder.ProgramFilesX86 }
                .Select(Environment.GetFolderPath).Where(f => f.Length > 0)
            : UnixSystemFolders;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var s in system)
        {
            var f = Path.TrimEndingDirectorySeparator(s);
            if (full.Equals(f, comparison) || full.StartsWith(f + Path.DirectorySeparatorChar, comparison)) return true;
        }
        return false;
    }
}
