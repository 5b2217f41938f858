using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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
        var name = PlayerName.Clean(raw).Trim();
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

    /// <summary>The SHA-256 of a recording, which counts once.</summary>
    public static string HashRecording(ReadOnlySpan<byte> data) => data.IsEmpty ? "" : Convert.ToHexString(SHA256.HashData(data));

    /// <summary>A value a client sent, safe for a log line: control characters shown as '?', cut to <paramref name="max"/>.</summary>
    public static string ForLog(string? s, int max = 40)
    {
        if (s == null) return "(none)";
        var sb = new StringBuilder(Math.Min(s.Length, max) + 3);
        foreach (var c in s)
        {
            if (sb.Length >= max) { sb.Append("..."); break; }
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
