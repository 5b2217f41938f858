using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// This install's identity at the score service: a device identifier made once (random) and the secret the service
/// issued at registration, kept in the data folder in a file only its owner can read, apart from the preferences (which
/// recordings carry along). The table's default identifier is used only when none can be made and kept.
/// </summary>
public sealed class ServiceDevice
{
    public const string FileName = "score-service.json";

    private readonly string? _path;

    public string DeviceId { get; }
    /// <summary>The secret the service issued; null until the device is registered.</summary>
    public string? Secret { get; private set; }

    private ServiceDevice(string? path, string id, string? secret)
    {
        _path = path;
        DeviceId = id;
        Secret = secret;
    }

    /// <summary>The identity kept in <paramref name="dataDir"/>, made and kept there the first time.</summary>
    public static ServiceDevice Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path), null, JsonFiles.Strict) is JsonObject o
                && o["device"]?.GetValue<string>() is { } id && IsId(id))
                return new ServiceDevice(path, id, o["secret"]?.GetValue<string>() is { Length: > 0 } s ? s : null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"the score service's device file {path} cannot be read ({ex.Message}); a new device is made");
        }
        var made = new ServiceDevice(path, NewId(), null);
        if (made.Save()) return made;
        Log.Warning($"the score service's device identifier cannot be kept in {path}; the default one is used");
        return new ServiceDevice(null, GameData.DId, null);
    }

    private static string NewId() => "tv-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    /// <summary>
    /// A new identity in place of this one, kept in the same file: for an identifier the service knows under a secret
    /// this install never received (the answer to its registration was lost), which can never post again.
    /// </summary>
    public ServiceDevice Renew()
    {
        var renewed = new ServiceDevice(_path, NewId(), null);
        if (!renewed.Save()) Log.Warning("the score service's new device identifier cannot be kept; it is used for this session only");
        return renewed;
    }

    /// <summary>Keeps the secret the service issued.</summary>
    public void Remember(string secret)
    {
        Secret = secret;
        Save();
    }

    private bool Save()
    {
        if (_path == null) return false;
        var temp = _path + ".new";
        try
        {
            var json = new JsonObject { ["device"] = DeviceId, ["secret"] = Secret }.ToJsonString();
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            using (var w = new StreamWriter(f)) w.Write(json);
            File.Move(temp, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the score service's device file {_path} cannot be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>1 to 64 letters, digits, '-' or '_', as the service takes it.</summary>
    public static bool IsId(string s) => s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
