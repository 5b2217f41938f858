using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Music loops kept on disk once written, so a later start reads them instead of writing them again (a second or so
/// each). A file belongs to one build of the game's content: its name carries the content's version and a
/// file of another version is removed when a new one is kept. A file that is cut short, damaged or not ours is
/// passed over and the loop written again. Without a folder (tests, headless hosts) nothing is kept.
/// </summary>
public static class MusicCache
{
    private const uint Magic = 0x554D5654; // "TVMU"
    private const int HeaderBytes = 16, TrailerBytes = 8;

    /// <summary>Where the loops are kept; null keeps none.</summary>
    public static string? Folder { get; set; }

    /// <summary>The content's build: the module id of this assembly, new with every build.</summary>
    public static string ContentVersion { get; } = typeof(MusicCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    public static AudioClip LoadOrMake(string tune, Func<AudioClip> make) => LoadOrMake(tune, make, Folder, ContentVersion);

    /// <summary>The loop from <paramref name="folder"/> when a good file of <paramref name="version"/> is there, else made and kept.</summary>
    public static AudioClip LoadOrMake(string tune, Func<AudioClip> make, string? folder, string version)
    {
        if (folder == null) return make();
        var key = FileKey(tune);
        var path = Path.Combine(folder, $"music-{key}-{version}.f32");
        var name = "music " + tune;
        if (TryRead(path, name) is { } kept) return kept;
        var clip = make();
        Keep(folder, path, key, clip);
        return clip;
    }

    /// <summary>
    /// Removes the temporary files of loops that a killed run was writing ("music-...f32.PID.tmp" of a process that is
    /// gone); a run still writing keeps its own.
    /// </summary>
    public static void RemoveLeftovers(string folder)
    {
        string[] files;
        try { files = Directory.GetFiles(folder, "music-*.tmp"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return; }
        foreach (var file in files)
        {
            var parts = Path.GetFileName(file).Split('.');
            if (parts.Length < 3 || !int.TryParse(parts[^2], out var pid) || IsRunning(pid)) continue;
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    /// <summary>A tune's name as it goes into a file name: its letters and digits ("Euro City" is "EuroCity").</summary>
    public static string FileKey(string tune)
    {
        var key = new string(tune.Where(char.IsAsciiLetterOrDigit).ToArray());
        return key.Length > 0 ? key : "tune";
    }

    private static AudioClip? TryRead(string path, string name)
    {
        if (!BitConverter.IsLittleEndian) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || (info.Attributes & FileAttributes.ReparsePoint) != 0 || info.Length < HeaderBytes + TrailerBytes || info.Length > 64 << 20)
                return null;
            var bytes = File.ReadAllBytes(path);
            var magic = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
            var channels = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
            if (magic != Magic || channels is < 1 or > 2 || frequency < 1000 || count < 0 || count % channels != 0
                || bytes.Length != HeaderBytes + 4L * count + TrailerBytes)
                return null;
            var body = bytes.AsSpan(HeaderBytes, 4 * count);
            if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(HeaderBytes + 4 * count)) != Checksum(body)) return null;
            var samples = new float[count];
            body.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            return new AudioClip(name, samples, channels, frequency);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Keep(string folder, string path, string key, AudioClip clip)
    {
        if (!BitConverter.IsLittleEndian) return;
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var body = MemoryMarshal.AsBytes(clip.Samples.AsSpan());
            var bytes = new byte[HeaderBytes + body.Length + TrailerBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.Frequency);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), clip.Samples.Length);
            body.CopyTo(bytes.AsSpan(HeaderBytes));
            BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(HeaderBytes + body.Length), Checksum(body));
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            // this tune's files of other builds are of no more use
            foreach (var old in Directory.EnumerateFiles(folder, $"music-{key}-*.f32"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Log.Info($"the music could not be kept in {folder}: {ex.Message}");
        }
    }

    /// <summary>FNV-1a over the bytes, 64 bits.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
