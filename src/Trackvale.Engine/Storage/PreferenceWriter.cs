using System.Buffers;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Trackvale.Engine;

/// <summary>
/// Writes a preference store's values to its file, one write at a time: at once for <see cref="PreferenceStore.Flush"/>,
/// or on the thread pool for <see cref="PreferenceStore.FlushInBackground"/>, where saves asked for while one is being
/// written fold into the latest. Every write is whole or not at all: compact JSON into a temporary file of a name of its
/// own (so two programs, or a write and a killed run's leftover, never share one), synced, then renamed over the file.
/// A write never goes out older than one already written, and never writes what the next start would refuse.
/// </summary>
internal sealed partial class PreferenceWriter : IThreadPoolWorkItem
{
    /// <summary>One value as a save takes it: a number, or a text when <see cref="Text"/> is not null (no boxing, one array a save).</summary>
    public readonly record struct Value(string Key, int Number, string? Text);

    // the writers with background saves under way, by file, so a store opened on the same file waits for them
    private static readonly Dictionary<string, PreferenceWriter> Busy = new(StringComparer.Ordinal);

    private readonly string _path;
    private readonly string _key;
    private readonly PreferenceStore _store;
    private readonly object _writing = new(); // one write at a time
    private readonly object _queue = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private Value[]? _queued;
    private long _queuedNumber, _lastNumber; // under _queue
    private long _writtenNumber; // under _writing
    private bool _draining; // under _queue

    private PreferenceWriter(string path, PreferenceStore store)
    {
        _path = path;
        _key = Path.GetFullPath(path);
        _store = store;
    }

    public static PreferenceWriter For(string path, PreferenceStore store) => new(path, store);

    /// <summary>Waits for the background saves this process has under way to <paramref name="path"/>.</summary>
    public static void WaitForWritesTo(string path)
    {
        PreferenceWriter? busy;
        lock (Busy) Busy.TryGetValue(Path.GetFullPath(path), out busy);
        busy?.WaitIdle();
    }

    public void WaitIdle() => _idle.Wait();

    public bool WriteNow(Value[] values)
    {
        long number;
        lock (_queue) number = ++_lastNumber;
        lock (_writing)
        {
            var ok = Write(values);
            if (!ok) _store.MarkUnsaved();
            _writtenNumber = Math.Max(_writtenNumber, number); // a background save queued before this one is now stale
            return ok;
        }
    }

    public void Queue(Value[] values)
    {
        lock (_queue)
        {
            _queued = values;
            _queuedNumber = ++_lastNumber;
            if (_draining) return; // the save under way picks this one up next
            _draining = true;
            _idle.Reset();
        }
        lock (Busy) Busy[_key] = this;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            Value[]? values;
            long number;
            lock (_queue)
            {
                values = _queued;
                number = _queuedNumber;
                _queued = null;
                if (values == null)
                {
                    _draining = false;
                    lock (Busy) if (Busy.TryGetValue(_key, out var w) && w == this) Busy.Remove(_key);
                    _idle.Set();
                    return;
                }
            }
            lock (_writing)
            {
                if (number <= _writtenNumber) continue; // a later save went out meanwhile
                if (!Write(values)) _store.MarkUnsaved();
                _writtenNumber = number;
            }
        }
    }

    /// <summary>"preferences.json.tmp" (older builds) or "preferences.json.PID-XXXXXXXX.tmp".</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    [GeneratedRegex(@"^preferences\.json\.(\d+-[0-9a-f]{8}\.)?tmp$")]
    private static partial Regex TemporaryName();

    private bool Write(Value[] values)
    {
        var tmp = $"{_path}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp";
        try
        {
            var bytes = Compact(values);
            if (bytes.Length > PreferenceStore.SizeCap)
            {
                Log.Error($"preferences not saved to {_path}: they come to {bytes.Length / (1024.0 * 1024.0):0.00} MB, over the " +
                          $"{PreferenceStore.SizeCap / (1024 * 1024)} MB a start reads; the file keeps its last save");
                return false;
            }
            var back = PreferenceReader.Read(bytes);
            if (back.Problems.Count > 0 || back.Values.Count != values.Length)
            {
                Log.Error($"preferences not saved to {_path}: the next start would not read them back whole ({PreferenceReader.Summary(back.Problems)}); the file keeps its last save");
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                _store.WriteHook?.Invoke(fs, bytes);
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, _path, true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            var kind = RegularFile.KindOf(_path);
            var why = kind is FileKind.Regular or FileKind.Missing ? ex.Message : $"{_path} is {RegularFile.Describe(kind)}";
            Log.Error($"preferences could not be saved to {_path}: {why}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The values as compact JSON, keys in order (what the reader takes whole).</summary>
    private static byte[] Compact(Value[] values)
    {
        Array.Sort(values, (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new ArrayBufferWriter<byte>(256 + values.Length * 32);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var v in values)
            {
                if (v.Text == null) w.WriteNumber(v.Key, v.Number);
                else w.WriteString(v.Key, v.Text);
            }
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
