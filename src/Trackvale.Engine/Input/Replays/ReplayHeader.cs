using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trackvale.Engine;

/// <summary>
/// The first line of a replay file: which game recorded it, the run's seed, the settings it ran with and the
/// preferences it started from (so the saved progress that shapes a run, the car and the coins, plays back
/// too). One JSON object on one line:
/// <code>{"replay":"trackvale","format":1,"version":"1.0.0","seed":5,"seed_fixed":true,
///  "settings":{"scene":"Euro City","menus":"plain",...},"preferences":{"coins":120,"name":"Ann"}}</code>
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>Layout of the records after the header; a file of any other format is refused.</summary>
    public const int FormatVersion = 1;

    internal const string Magic = "trackvale";

    /// <summary>The version of the game that recorded it; only the same version plays it back.</summary>
    public string GameVersion { get; set; } = "";

    public int Seed { get; set; }
    public bool SeedFixed { get; set; }

    /// <summary>Settings the run was started with (scene, menus, size, ...), by name.</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>The preference store at the start of the run: ints and strings by key.</summary>
    public SortedDictionary<string, object> Preferences { get; } = new(StringComparer.Ordinal);

    /// <summary>A setting, or <paramref name="fallback"/> when the recording has none.</summary>
    public string Setting(string name, string fallback = "") => Settings.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Keeps every value of the store as it is now.</summary>
    public void CapturePreferences(PreferenceStore store)
    {
        Preferences.Clear();
        foreach (var key in store.Keys)
        {
            // a string comes back as itself; anything else the store holds is an int
            var text = store.GetString(key, null!);
            Preferences[key] = text != null ? text : store.GetInt(key);
        }
    }

    /// <summary>A store without a file holding the recorded preferences: a replay leaves the player's own alone.</summary>
    public PreferenceStore CreatePreferences()
    {
        var store = new PreferenceStore();
        foreach (var (key, value) in Preferences)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }
        return store;
    }

    /// <summary>The header is read by people too: "0.1.0+abc" rather than "0.1.0\u002Babc" (nothing here is embedded in a page).</summary>
    private static readonly JsonSerializerOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    internal byte[] ToLine()
    {
        var settings = new JsonObject();
        foreach (var (k, v) in Settings.OrderBy(p => p.Key, StringComparer.Ordinal)) settings[k] = v;
        var prefs = new JsonObject();
        foreach (var (k, v) in Preferences) prefs[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        var root = new JsonObject
        {
            ["replay"] = Magic,
            ["format"] = FormatVersion,
            ["version"] = GameVersion,
            ["seed"] = Seed,
            ["seed_fixed"] = SeedFixed,
            ["settings"] = settings,
            ["preferences"] = prefs,
        };
        return Encoding.UTF8.GetBytes(root.ToJsonString(Readable) + "\n");
    }

    /// <summary>Reads the header line; a wrong game version is refused before anything else is read.</summary>
    internal static ReplayHeader Parse(ReadOnlySpan<byte> line, string name, string currentVersion)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(line, null, JsonFiles.Strict) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // a header of ours that went bad (a key written twice, say) is a damaged replay; anything else is not one
            if (line.StartsWith("{\"replay\":\"trackvale\""u8))
                throw new ReplayFileException($"the replay '{name}' is damaged: its header is not readable ({OneLine(ex.Message)})");
            throw new ReplayFileException($"'{name}' is not a replay file (its first line is not a replay header)");
        }
        if (Text(root, "replay") != Magic) throw new ReplayFileException($"'{name}' is not a replay file");

        var h = new ReplayHeader { GameVersion = Text(root, "version") ?? "" };
        if (h.GameVersion != currentVersion)
            throw new ReplayFileException($"the replay '{name}' was recorded by Trackvale {(h.GameVersion.Length > 0 ? h.GameVersion : "of an unknown version")}; this is Trackvale {currentVersion}, which plays only its own replays");
        if (Int(root, "format") != FormatVersion)
            throw new ReplayFileException($"the replay '{name}' has record format {root["format"]?.ToJsonString() ?? "none"}; this game reads format {FormatVersion}");

        h.Seed = Int(root, "seed") ?? throw Bad(name, "seed");
        h.SeedFixed = root["seed_fixed"] is JsonValue f && f.TryGetValue<bool>(out var fixedSeed) && fixedSeed;
        if (root["settings"] is JsonObject settings)
            foreach (var (k, v) in settings)
                h.Settings[k] = v is JsonValue sv && sv.TryGetValue<string>(out var s) ? s : throw Bad(name, $"setting '{k}'");
        if (root["preferences"] is JsonObject prefs)
            foreach (var (k, v) in prefs)
            {
                if (v is not JsonValue pv) throw Bad(name, $"preference '{k}'");
                if (pv.TryGetValue<int>(out var i)) h.Preferences[k] = i;
                else if (pv.TryGetValue<string>(out var s)) h.Preferences[k] = s;
                else throw Bad(name, $"preference '{k}'");
            }
        return h;
    }

    private static string OneLine(string text)
    {
        var line = string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c));
        return line.Length > 160 ? line[..160] + "..." : line;
    }

    private static ReplayFileException Bad(string name, string what) => new($"the replay '{name}' is damaged: its header has no readable {what}");

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static int? Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : null;
}

/// <summary>A replay file that cannot be played; the message is one line for the person who gave it.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
