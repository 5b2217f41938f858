using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>A score waiting to be sent: its key (the service keeps a post once per key), score, track and the run's recording.</summary>
public sealed record OutboxPost(string Key, int Score, string Track, byte[] Recording, string Path);

/// <summary>
/// Scores waiting for the score service, one file each in the data folder's "outbox", written whole before anything is
/// sent and removed only once the service has answered for it; sent again after a failure under the same key, so the
/// service keeps each exactly once.
/// </summary>
public sealed class ServiceOutbox
{
    public const string FolderName = "outbox";
    private const string Extension = ".post";

    public string Folder { get; }

    public ServiceOutbox(string dataDir) => Folder = System.IO.Path.Combine(dataDir, FolderName);

    /// <summary>Keeps a post on disk (a header line, then the recording); false, logged, when it cannot be written.</summary>
    public OutboxPost? Add(int score, string track, byte[] recording)
    {
        var key = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];
        var path = System.IO.Path.Combine(Folder, key + Extension);
        try
        {
            Directory.CreateDirectory(Folder);
            var header = Encoding.UTF8.GetBytes(new JsonObject { ["key"] = key, ["score"] = score, ["track"] = track }.ToJsonString() + "\n");
            var temp = path + ".new";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                f.Write(header);
                f.Write(recording);
                f.Flush(true);
            }
            File.Move(temp, path);
            return new OutboxPost(key, score, track, recording, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"a score of {score} cannot be kept for the score service: {ex.Message}");
            return null;
        }
    }

    /// <summary>The posts waiting, oldest first, each read only when it is reached; an unreadable file is logged and set aside.</summary>
    public IEnumerable<OutboxPost> Waiting()
    {
        if (!Directory.Exists(Folder)) yield break;
        foreach (var path in Directory.GetFiles(Folder, "*" + Extension).Order(StringComparer.Ordinal))
        {
            if (!File.Exists(path)) continue;
            if (Read(path) is { } post)
            {
                yield return post;
                continue;
            }
            Log.Warning($"the waiting score {System.IO.Path.GetFileName(path)} cannot be read; it is set aside");
            try { File.Move(path, path + ".unreadable", overwrite: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static OutboxPost? Read(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var newline = Array.IndexOf(data, (byte)'\n');
            if (newline < 0 || JsonNode.Parse(data.AsSpan(0, newline), null, JsonFiles.Strict) is not JsonObject o) return null;
            var key = o["key"]?.GetValue<string>();
            if (key == null || !ServiceDevice.IsId(key)) return null;
            return new OutboxPost(key, o["score"]!.GetValue<int>(), o["track"]?.GetValue<string>() ?? "", data[(newline + 1)..], path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>The service has answered for this post: it is not sent again.</summary>
    public static void Done(OutboxPost post)
    {
        try { File.Delete(post.Path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the sent score {System.IO.Path.GetFileName(post.Path)} cannot be removed from the outbox: {ex.Message}");
        }
    }
}
