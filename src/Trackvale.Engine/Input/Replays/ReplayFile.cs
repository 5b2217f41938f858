using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trackvale.Engine;

/// <summary>
/// A recorded run, read whole and checked before any of it plays: the header line (<see cref="ReplayHeader"/>),
/// then the records <see cref="ReplayFrame"/> describes, closed by an end record whose frame count and hash
/// must match what came before it. A cut-short, damaged or foreign file is refused with one line.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>Files above this are not replays (ten minutes of play take well under a megabyte).</summary>
    public const long MaxBytes = 256L << 20;

    internal readonly byte[] Data;
    internal readonly int RecordsStart;

    public string Name { get; }
    public ReplayHeader Header { get; }

    /// <summary>Frames in the recording.</summary>
    public long FrameCount { get; }

    /// <summary>How the recorded run ended, as the recorder was told (score, distance, end...).</summary>
    public IReadOnlyDictionary<string, string> Outcome { get; }

    private ReplayFile(string name, byte[] data, int recordsStart, ReplayHeader header, long frames, Dictionary<string, string> outcome)
    {
        Name = name;
        Data = data;
        RecordsStart = recordsStart;
        Header = header;
        FrameCount = frames;
        Outcome = outcome;
    }

    /// <summary>Reads a replay file; <see cref="ReplayFileException"/> with one clear line when it cannot be played.</summary>
    public static ReplayFile Load(string path, string currentVersion)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) throw new ReplayFileException($"the replay '{path}' is a folder, not a file");
            if (!info.Exists) throw new ReplayFileException($"there is no replay file '{path}'");
            if (info.Length > MaxBytes) throw new ReplayFileException($"'{path}' is too large to be a replay ({info.Length} bytes)");
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"the replay '{path}' cannot be read: {ex.Message}");
        }
        return Parse(data, path, currentVersion);
    }

    /// <summary>Reads a replay from its bytes (<paramref name="name"/> is for messages).</summary>
    public static ReplayFile Parse(byte[] data, string name, string currentVersion)
    {
        var newline = Array.IndexOf(data, (byte)'\n');
        if (newline < 0)
            throw new ReplayFileException(data.Length == 0 ? $"the replay '{name}' is empty" : $"'{name}' is not a replay file (it has no header line)");
        var header = ReplayHeader.Parse(data.AsSpan(0, newline), name, currentVersion);

        var start = newline + 1;
        var r = new ReplayReader(data, start, name);
        var frame = new ReplayFrame();
        long frames = 0;
        while (true)
        {
            if (r.AtEnd) throw new ReplayFileException($"the replay '{name}' is cut short (it ends after {frames} frames without its end record)");
            var at = r.Position;
            switch (r.Byte())
            {
                case ReplayFrame.FrameRecord:
                    frame.Read(ref r);
                    frames++;
                    break;
                case ReplayFrame.SeedRecord:
                    r.Int32();
                    break;
                case ReplayFrame.EndRecord:
                    var hash = ReplayHash.Of(data.AsSpan(start, at - start));
                    var count = r.Int64();
                    var stored = r.UInt64();
                    var outcome = ReadOutcome(r.Bytes(r.UInt16()), name);
                    if (count != frames || stored != hash)
                        throw new ReplayFileException($"the replay '{name}' is damaged: its records do not match its end record");
                    if (!r.AtEnd) throw new ReplayFileException($"the replay '{name}' is damaged: there are bytes after its end record");
                    return new ReplayFile(name, data, start, header, frames, outcome);
                default:
                    r.Position = at;
                    throw r.Damaged("a record of unknown kind");
            }
        }
    }

    private static Dictionary<string, string> ReadOutcome(ReadOnlySpan<byte> json, string name)
    {
        var outcome = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (JsonNode.Parse(json, null, JsonFiles.Strict) is not JsonObject o) throw new JsonException();
            foreach (var (k, v) in o)
                if (v is JsonValue s && s.TryGetValue<string>(out var text)) outcome[k] = text;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new ReplayFileException($"the replay '{name}' is damaged: its end record is unreadable");
        }
        return outcome;
    }
}

/// <summary>FNV-1a over the record bytes, kept in the end record to tell a damaged file.</summary>
internal static class ReplayHash
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Add(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    public static ulong Of(ReadOnlySpan<byte> bytes) => Add(Start, bytes);
}
