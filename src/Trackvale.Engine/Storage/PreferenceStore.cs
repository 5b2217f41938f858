using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trackvale.Engine;

/// <summary>
/// Int and string values by key, kept in memory and written to a JSON file on <see cref="Flush"/> (at once) or
/// <see cref="FlushInBackground"/> (the game's own saves, off the game thread).
/// A flush replaces the file atomically (a temporary file of a name of its own, sync, rename), readable by the owner
/// only, written compact; a file the next start would refuse (over <see cref="SizeCap"/>) is not written.
/// A missing file is an empty store. A file with problems (broken JSON, wrong-typed values, keys written twice) keeps the
/// keys that read well; the file itself is moved aside under a name of its own and the problems are logged in one line.
/// A path that is not a regular file (a FIFO, a device) is neither read nor replaced. A store opened without saving
/// (the data folder is another program's) reads the file and never writes, moves or repairs it.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The store's file in a data folder.</summary>
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _cannotSave;

    public string? FilePath { get; }
    /// <summary>Where a file with problems was moved at load, if it was.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>False for a store that only reads its file (see <see cref="PreferenceStore(string, bool)"/>).</summary>
    public bool Saves { get; } = true;

    /// <summary>A store without a file, for tests and tools.</summary>
    public PreferenceStore() { }

    public PreferenceStore(string filePath) : this(filePath, saves: true) { }

    /// <param name="saves">False: read the file as it is and never write, set aside or repair it (another program owns it).</param>
    public PreferenceStore(string filePath, bool saves)
    {
        FilePath = filePath;
        Saves = saves;
        PreferenceWriter.WaitForWritesTo(filePath); // a store of this process still saving to the file comes first
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is IntSlot i ? i.Value : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    /// <summary>Told the key of every value set, as it is set (a tool or a test following what a step writes, in order).</summary>
    public event Action<string>? KeySet;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var v) && v is IntSlot slot) slot.Value = value;
        else _values[key] = new IntSlot(value);
        _dirty = true;
        KeySet?.Invoke(key);
    }

    /// <summary>An int held in a box of its own that a later write changes in place, so a counter written at every report allocates nothing.</summary>
    private sealed class IntSlot(int value)
    {
        public int Value = value;
    }

    public void SetString(string key, string value)
    {
        _values[key] = value ?? "";
        _dirty = true;
        KeySet?.Invoke(key);
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>A store without a file holding this store's values as they are now; what either is given later stays its own.</summary>
    public PreferenceStore Copy()
    {
        var copy = new PreferenceStore();
        foreach (var (key, value) in _values) copy._values[key] = value is IntSlot i ? new IntSlot(i.Value) : value;
        return copy;
    }

    public bool HasUnsavedChanges => _dirty;

    /// <summary>
    /// Writes every value to the file now (after any background save still running). Returns false (and logs) when the
    /// write failed; the previous file stays. Returns false without writing when the file found at load could not be set
    /// aside or is not a regular file, and when the store does not save.
    /// </summary>
    public bool Flush()
    {
        if (FilePath == null) { _dirty = false; return true; }
        if (_cannotSave || !Saves) return false; // said once at load
        _dirty = false;
        return Writer.WriteNow(Snapshot());
    }

    /// <summary>
    /// Saves every value as <see cref="Flush"/> does, on a background writer, so the game thread neither serialises nor
    /// waits for the disk. Saves asked for faster than the disk takes them are folded into the latest; a save that fails
    /// is logged and tried again at the next flush. <see cref="Flush"/> and <see cref="WaitForWrites"/> wait for it.
    /// </summary>
    public void FlushInBackground()
    {
        if (FilePath == null) { _dirty = false; return; }
        if (_cannotSave || !Saves) return;
        _dirty = false;
        Writer.Queue(Snapshot());
    }

    /// <summary>Waits until every background save asked for so far has been written (or has failed).</summary>
    public void WaitForWrites() => _writer?.WaitIdle();

    private PreferenceWriter? _writer;
    private PreferenceWriter Writer => _writer ??= PreferenceWriter.For(FilePath!, this);

    /// <summary>The values as they stand, for a writer on another thread (ints copied, strings are immutable).</summary>
    private PreferenceWriter.Value[] Snapshot()
    {
        var items = new PreferenceWriter.Value[_values.Count];
        var n = 0;
        foreach (var (k, v) in _values) items[n++] = v is IntSlot i ? new(k, i.Value, null) : new(k, 0, (string)v);
        return items;
    }

    /// <summary>A background save that failed: the values are saved again at the next flush.</summary>
    internal void MarkUnsaved() => _dirty = true;

    /// <summary>
    /// Removes what killed runs left of their saves (temporary files beside the store's file); a folder or other
    /// non-file of such a name is left alone and named in the log. Only a program that holds the data folder calls this.
    /// </summary>
    public static void RemoveLeftovers(string dataDirectory)
    {
        string[] leftovers;
        try { leftovers = Directory.GetFileSystemEntries(dataDirectory, FileName + ".*tmp"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        foreach (var path in leftovers)
        {
            if (!PreferenceWriter.IsTemporaryName(Path.GetFileName(path))) continue;
            var kind = RegularFile.KindOf(path);
            if (kind != FileKind.Regular)
            {
                // in nobody's way (saves use names of their own), so said in the log file only
                Log.Info($"{path} is {RegularFile.Describe(kind)} where a save leaves its temporary file; it is left alone (saves use names of their own)");
                continue;
            }
            try { File.Delete(path); Log.Info($"removed {Path.GetFileName(path)}, left by a save that did not finish"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"{path} could not be removed: {ex.Message}"); }
        }
    }

    /// <summary>How many set-aside names one second offers before the store gives up (and then does not save).</summary>
    internal const int SetAsideNames = 100;

    /// <summary>Test seam: the clock that stamps set-aside names.</summary>
    internal static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    /// <summary>Test seam: runs inside a flush before the bytes are written (to simulate a failure mid-write).</summary>
    internal Action<FileStream, byte[]>? WriteHook { get; set; }

    /// <summary>Files larger than this are not preferences: they are set aside unread.</summary>
    public const long SizeCap = 4 * 1024 * 1024;

    private void Load()
    {
        if (FilePath == null) return;
        var kind = RegularFile.KindOf(FilePath, followLinks: true);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            // never opened (a FIFO would wait for a writer, a device read without end) and never replaced
            _cannotSave = true;
            Log.Error($"preferences at {FilePath} are {RegularFile.Describe(kind)}, not a regular file: left alone, starting from defaults and not saving");
            return;
        }

        byte[]? bytes;
        try
        {
            bytes = ReadCapped(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"they cannot be read ({ex.Message})", 0);
            return;
        }
        if (bytes == null)
        {
            SetAside($"they are larger than {SizeCap / (1024 * 1024)} MB and were not read", 0);
            return;
        }

        var read = PreferenceReader.Read(bytes);
        foreach (var (k, v) in read.Values) _values[k] = v is int i ? new IntSlot(i) : v;
        if (read.Problems.Count == 0) return;
        var problems = PreferenceReader.Summary(read.Problems);
        if (SetAside(problems, _values.Count) && _values.Count > 0) Flush(); // the file holds the keys that read well again
    }

    /// <summary>The file's bytes, or null when it is over the cap (also when it grows past it while being read).</summary>
    private static byte[]? ReadCapped(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length > SizeCap) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > SizeCap) return null;
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Moves the file to a name of its own (never over another file) so the person can look at it, and says so in one line.
    /// When it cannot be moved the store does not save this session, so the file is never written over.
    /// </summary>
    private bool SetAside(string why, int kept)
    {
        if (!Saves)
        {
            Log.Error($"preferences at {FilePath}: {why}; left as they are (this run does not save), " +
                      (kept == 0 ? "starting from defaults" : $"kept the {kept} key{(kept == 1 ? "" : "s")} that read well"));
            return false;
        }
        var stamp = Clock().ToString("yyyyMMddTHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string? failure = null;
        for (var n = 1; n <= SetAsideNames && failure == null; n++)
        {
            var candidate = n == 1 ? $"{FilePath}.corrupt-{stamp}" : $"{FilePath}.corrupt-{stamp}-{n}";
            if (RegularFile.KindOf(candidate) != FileKind.Missing) continue;
            try
            {
                File.Move(FilePath!, candidate, false);
                SetAsidePath = candidate;
            }
            catch (IOException) when (RegularFile.KindOf(candidate) != FileKind.Missing) { continue; } // taken meanwhile
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = ex.Message; }
            if (SetAsidePath != null) break;
        }
        var keptText = kept == 0 ? "starting from defaults" : $"kept the {kept} key{(kept == 1 ? "" : "s")} that read well";
        if (SetAsidePath != null)
        {
            Log.Error($"preferences at {FilePath}: {why}; the file is kept as {SetAsidePath}, {keptText}");
            return true;
        }
        _cannotSave = true;
        Log.Error($"preferences at {FilePath}: {why}; the file could not be set aside ({failure ?? "no free name"}) so it is left as it is, " +
                  $"{keptText} and not saving");
        return false;
    }
}

/// <summary>Static access to the current runtime's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore Store => Runtime.Current.Preferences;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    /// <summary>The game's saves go to the background writer (see <see cref="PreferenceStore.FlushInBackground"/>).</summary>
    public static void Flush() => Store.FlushInBackground();
}
