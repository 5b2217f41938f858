using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml;
using Trackvale.Game;

namespace Trackvale.Server;

/// <summary>The checks on what a client sends: device identifiers, names, scores, secrets and post keys.</summary>
public static class Requests
{
    /// <summary>Longest device identifier and post key taken.</summary>
    public const int MaxIdLength = 64;

    /// <summary>
    /// Highest score taken. A run lasts five minutes at most; at the fastest pace with nitro and every pick-up a run
    /// stays well under a hundred thousand (the autopilot makes about 15 000 at normal pace).
    /// </summary>
    public const int MaxScore = 200_000;

    /// <summary>Longest name accepted before cleaning (a clean name is at most <see cref="PlayerName.MaxLength"/> characters).</summary>
    public const int MaxRawNameLength = 200;

    /// <summary>A device identifier or post key: 1 to 64 letters, digits, '-' or '_'.</summary>
    public static bool IsId(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxIdLength) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>The score as a whole number within what a run can reach, or the reason it is not one.</summary>
    public static int? Score(string? text, out string? problem, out bool outOfBounds)
    {
        problem = null;
        outOfBounds = false;
        if (string.IsNullOrEmpty(text) || text.Length > 12 || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
        {
            problem = "Score is not a whole number";
            return null;
        }
        if (score < 0 || score > MaxScore)
        {
            problem = $"Score {score} is outside what a run can reach (0 to {MaxScore})";
            outOfBounds = true;
            return null;
        }
        return score;
    }

    /// <summary>The name as the game keeps it: no control characters, at most 20 characters; empty becomes "&lt;anonymous&gt;".</summary>
    public static string CleanName(string raw)
    {
        // the game's cleaning, and none of the few characters an XML answer cannot carry (U+FFFE, U+FFFF)
        var name = new string(PlayerName.Clean(raw).Where(c => XmlConvert.IsXmlChar(c) || char.IsSurrogate(c)).ToArray()).Trim();
        return name.Length == 0 ? PlayerName.Anonymous : name;
    }

    /// <summary>A new secret for a device: 32 random bytes, URL-safe base 64.</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>What is kept of a secret: its SHA-256, so the database alone does not let anyone post as a device.</summary>
    public static string HashSecret(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>Whether a presented secret is the one whose hash is kept (compared in constant time).</summary>
    public static bool SecretMatches(string? presented, string keptHash)
    {
        if (string.IsNullOrEmpty(presented) || presented.Length > 200) return false;
        var a = Encoding.ASCII.GetBytes(HashSecret(presented));
        var b = Encoding.ASCII.GetBytes(keptHash);
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    /// <summary>
    /// What makes a recording the run it is, which counts once: the SHA-256 of its seed and of everything after its header
    /// line (every frame's input and time). The rest of the header (device, settings) is left out, so a copy of another
    /// device's recording with its header changed is still the same run.
    /// </summary>
    public static string HashRecording(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return "";
        var newline = data.IndexOf((byte)'\n');
        if (newline < 0) return Convert.ToHexString(SHA256.HashData(data));
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(RecordedSeed(data[..newline]) + "\n"));
        sha.AppendData(data[(newline + 1)..]);
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private static string RecordedSeed(ReadOnlySpan<byte> header)
    {
        try
        {
            var reader = new Utf8JsonReader(header);
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("seed", out var seed)
                ? seed.GetRawText() : "";
        }
        catch (JsonException) { return ""; }
    }

    /// <summary>A value a client sent, safe for a log line or an answer: control and non-XML characters shown as '?', cut to <paramref name="max"/>.</summary>
    public static string ForLog(string? s, int max = 40)
    {
        if (s == null) return "(none)";
        var sb = new StringBuilder(Math.Min(s.Length, max) + 3);
        foreach (var c in s)
        {
            if (sb.Length >= max) { sb.Append("..."); break; }
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) || !XmlConvert.IsXmlChar(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
