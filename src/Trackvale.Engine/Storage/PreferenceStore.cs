using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trackvale.Engine;

/// <summary>
/// Int and string values by key, kept in memory and written to a JSON file on <see cref="Flush"/>.
/// A flush replaces the file atomically (temporary file, sync, rename), readable by the owner only.
/// A missing file is an empty store; a corrupt one is moved aside, logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public string? FilePath { get; }
    /// <summary>Where a corrupt file was moved at load, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>A store without a file, for tests and tools.</summary>
    public PreferenceStore() { }

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) { _values[key] = value; _dirty = true; }

    public void SetString(string key, string value) { _values[key] = value ?? ""; _dirty = true; }

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasUnsavedChanges => _dirty;

    /// <summary>Writes every value to the file. Returns false (and logs) when the write failed; the previous file stays.</summary>
    public bool Flush()
    {
        if (FilePath == null) { _dirty = false; return true; }
        var tmp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var root = new JsonObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                root[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                WriteHook?.Invoke(fs, bytes);
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, FilePath, true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            _dirty = false;
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"preferences could not be saved to {FilePath}: {ex.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            return false;
        }
    }

    /// <summary>Test seam: runs inside a flush before the bytes are written (to simulate a failure mid-write).</summary>
    internal Action<FileStream, byte[]>? WriteHook { get; set; }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonValue jv) throw new JsonException($"value of '{k}' is not a number or a string");
                if (jv.TryGetValue<int>(out var i)) _values[k] = i;
                else if (jv.TryGetValue<string>(out var s)) _values[k] = s;
                else throw new JsonException($"value of '{k}' is not an int or a string");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            SetAsidePath = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmss}";
            try { File.Move(FilePath, SetAsidePath, false); }
            catch (Exception moveEx) { SetAsidePath = null; Log.Error($"preferences at {FilePath} could not be moved aside: {moveEx.Message}"); }
            Log.Error($"preferences at {FilePath} are unreadable ({ex.Message}); kept as {SetAsidePath ?? "is"} and starting from defaults");
        }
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
    public static void Flush() => Store.Flush();
}
