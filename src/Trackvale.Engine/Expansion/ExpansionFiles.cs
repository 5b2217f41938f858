namespace Trackvale.Engine;

/// <summary>The app store's expansion-file downloader, as the expansion screen uses it.</summary>
public interface IExpansionDownloader
{
    /// <summary>Whether the game runs on an Android device (where the store delivers expansion files).</summary>
    bool RunningOnAndroid { get; }
    /// <summary>The expansion-file folder on external storage; null when there is no external storage.</summary>
    string? GetExpansionFilePath();
    /// <summary>The main expansion file in <paramref name="expPath"/>; null while it is absent.</summary>
    string? GetMainOBBPath(string expPath);
    /// <summary>The patch expansion file in <paramref name="expPath"/>; null while it is absent.</summary>
    string? GetPatchOBBPath(string expPath);
    /// <summary>Starts fetching the expansion files; the download runs outside the game and leaves the main file in the folder.</summary>
    void FetchOBB();
}

/// <summary>
/// The desktop's downloader: not an Android device, unless the "ExpansionFolder" setting names a folder, which
/// then stands for the device's expansion folder (its main file a "main.*.obb" in it), so the whole screen can be
/// tried on a desktop; a fetch there only says where to put the file.
/// </summary>
public sealed class DesktopExpansionDownloader : IExpansionDownloader
{
    /// <summary>The preference naming the folder that stands for a device's expansion folder.</summary>
    public const string FolderKey = "ExpansionFolder";

    private static string? Folder
    {
        get
        {
            var f = Prefs.GetString(FolderKey, "");
            return f.Length > 0 ? f : null;
        }
    }

    public bool RunningOnAndroid => Folder != null;

    public string? GetExpansionFilePath() => Folder is { } f && Directory.Exists(f) ? Path.TrimEndingDirectorySeparator(Path.GetFullPath(f)) + Path.DirectorySeparatorChar : null;

    public string? GetMainOBBPath(string expPath) => First(expPath, "main.*.obb");

    public string? GetPatchOBBPath(string expPath) => First(expPath, "patch.*.obb");

    private static string? First(string folder, string pattern)
    {
        try { return Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern).Order(StringComparer.Ordinal).FirstOrDefault() : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    public void FetchOBB() => Log.Info($"no store on the desktop: put the main expansion file (main.<version>.<package>.obb) in {Folder}");
}

/// <summary>An open of a file URL through the platform's cached download: done once <see cref="IsDone"/>, with <see cref="Error"/> null on success.</summary>
public sealed class CachedFileDownload
{
    private volatile bool _done;
    private volatile string? _error;

    public bool IsDone => _done;
    public string? Error => _error;

    public void Finish(string? error)
    {
        _error = error;
        _done = true;
    }

    /// <summary>Waits in a routine until done.</summary>
    public System.Collections.IEnumerator Wait()
    {
        while (!_done) yield return null;
    }
}

/// <summary>The runtime's expansion-file downloader and the way it opens a file URL (both replaceable: tests script them).</summary>
public sealed class ExpansionFiles : EngineSystem
{
    public override int Order => FrameOrder.Systems.Records;

    public IExpansionDownloader Downloader { get; set; } = new DesktopExpansionDownloader();

    /// <summary>Opens a URL with a cache version; the default reads a "file://" URL's file through on a worker thread.</summary>
    public Func<string, int, CachedFileDownload> Open { get; set; } = OpenFileUrl;

    public static CachedFileDownload OpenFileUrl(string url, int version)
    {
        var download = new CachedFileDownload();
        if (!url.StartsWith("file://", StringComparison.Ordinal)) { download.Finish($"'{url}' is not a file URL"); return download; }
        var path = url["file://".Length..];
        Task.Run(() =>
        {
            try
            {
                using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
                var buffer = new byte[1 << 16];
                while (s.Read(buffer, 0, buffer.Length) > 0) { }
                download.Finish(null);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                download.Finish(ex.Message);
            }
        });
        return download;
    }
}
