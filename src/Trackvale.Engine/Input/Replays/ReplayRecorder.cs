using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Trackvale.Engine;

/// <summary>
/// Records a run as a replay: it stands between the runtime and any input source, passes every frame's
/// input through unchanged and writes it (with the frame time, the screen size, the operating system's
/// pause notifications and the time-of-day seeds the game takes) to a <see cref="ReplayFile"/>.
/// Writing goes through a buffer and allocates nothing per frame. A failed write is logged once and
/// ends the recording; the game goes on.
/// </summary>
public sealed class ReplayRecorder : IInputSource, IDisposable
{
    private readonly Runtime _runtime;
    private readonly IInputSource? _inner;
    private readonly Stream _out;
    private ReplayFrame _frame = new(), _before = new();
    private byte[] _buffer = new byte[256];
    private ulong _hash = ReplayHash.Start;
    private bool _paused;
    private bool _closed;
    // everything written, kept in memory when asked for, so the recording so far can be handed on mid-run
    private readonly MemoryStream? _copy;

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The recording stopped because the file could not be written.</summary>
    public bool Failed { get; private set; }

    private ReplayRecorder(Runtime runtime, IInputSource? inner, Stream output, ReplayHeader header, bool keepCopy)
    {
        _runtime = runtime;
        _inner = inner;
        _out = output;
        if (keepCopy) _copy = new MemoryStream(64 * 1024);
        // a replay starts on a fresh runtime, not paused: a pause already in force is recorded on the first frame
        _paused = false;
        WriteRaw(header.ToLine(), flush: false);
    }

    /// <summary>
    /// Starts recording <paramref name="runtime"/> into <paramref name="output"/> (which the recorder then owns):
    /// it wraps the runtime's current input source, so attach it after every other source. With
    /// <paramref name="keepCopy"/> it also keeps what it wrote in memory, for <see cref="Snapshot"/>.
    /// </summary>
    public static ReplayRecorder Attach(Runtime runtime, Stream output, ReplayHeader header, bool keepCopy = false)
    {
        var input = runtime.System<InputSystem>();
        var seeding = runtime.System<Seeding>();
        header.Seed = seeding.Seed;
        header.SeedFixed = seeding.Fixed;
        var recorder = new ReplayRecorder(runtime, input.Source, output, header, keepCopy);
        input.Source = recorder;
        seeding.TimeOfDaySeedTaken += recorder.SeedTaken;
        return recorder;
    }

    /// <summary>Opens <paramref name="path"/> for a recording (replacing it); one clear line when it cannot be written.</summary>
    public static Stream Create(string path)
    {
        try
        {
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot record to '{path}': {ex.Message}");
        }
    }

    void IInputSource.Fill(InputState next, float deltaTime)
    {
        _inner?.Fill(next, deltaTime);
        if (_closed) return;

        var paused = _runtime.ApplicationPaused;
        var pause = paused == _paused ? -1 : paused ? 1 : 0;
        _paused = paused;
        // the size the input system will leave the screen at
        var width = next.ScreenWidth > 0 && next.ScreenHeight > 0 ? next.ScreenWidth : Screen.Width;
        var height = next.ScreenWidth > 0 && next.ScreenHeight > 0 ? next.ScreenHeight : Screen.Height;
        _frame.Capture(next, deltaTime, width, height, pause);
        var n = _frame.Write(_before, ref _buffer);
        (_before, _frame) = (_frame, _before);
        Frames++;
        Write(n);
    }

    private void SeedTaken(int seed)
    {
        if (_closed) return;
        _buffer[0] = ReplayFrame.SeedRecord;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(1), seed);
        Write(5);
    }

    private void Write(int count)
    {
        var bytes = _buffer.AsSpan(0, count);
        _hash = ReplayHash.Add(_hash, bytes);
        WriteRaw(bytes, flush: false);
    }

    private void WriteRaw(ReadOnlySpan<byte> bytes, bool flush)
    {
        _copy?.Write(bytes);
        if (Failed) return;
        try
        {
            _out.Write(bytes);
            if (flush) _out.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Fail(ex);
        }
    }

    /// <summary>
    /// Writes the end record with how the run ended (score, distance, ...) and closes the file. Only a
    /// finished recording plays back; later frames are passed through unrecorded.
    /// </summary>
    public void Finish(IReadOnlyDictionary<string, string>? outcome = null)
    {
        if (_closed) return;
        WriteRaw(EndRecord(outcome), flush: true);
        Close();
    }

    /// <summary>
    /// The recording up to now as a whole replay file, as if it were finished here with <paramref name="outcome"/>;
    /// recording goes on. Null unless the recorder keeps a copy, or once it is finished.
    /// </summary>
    public byte[]? Snapshot(IReadOnlyDictionary<string, string>? outcome = null)
    {
        if (_copy == null || _closed) return null;
        var end = EndRecord(outcome);
        var whole = new byte[_copy.Length + end.Length];
        _copy.GetBuffer().AsSpan(0, (int)_copy.Length).CopyTo(whole);
        end.CopyTo(whole, (int)_copy.Length);
        return whole;
    }

    private byte[] EndRecord(IReadOnlyDictionary<string, string>? outcome)
    {
        var o = new JsonObject();
        if (outcome != null)
            foreach (var (k, v) in outcome) o[k] = v;
        var json = Encoding.UTF8.GetBytes(o.ToJsonString());
        if (json.Length > ushort.MaxValue) json = "{}"u8.ToArray();
        var end = new byte[1 + 8 + 8 + 2 + json.Length];
        end[0] = ReplayFrame.EndRecord;
        BinaryPrimitives.WriteInt64LittleEndian(end.AsSpan(1), Frames);
        BinaryPrimitives.WriteUInt64LittleEndian(end.AsSpan(9), _hash);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(17), (ushort)json.Length);
        json.CopyTo(end, 19);
        return end;
    }

    public void Dispose() => Finish();

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        _runtime.System<Seeding>().TimeOfDaySeedTaken -= SeedTaken;
        try { _out.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Fail(ex); }
    }

    private void Fail(Exception ex)
    {
        if (Failed) return;
        Failed = true;
        Log.Error($"the replay could not be written, recording stopped: {ex.Message}");
    }
}
