using System.Text;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The player's name as it is kept: at most <see cref="MaxLength"/> characters, no control characters, whole characters only.</summary>
public static class PlayerName
{
    public const string Key = "name";
    public const string Anonymous = "<anonymous>";
    public const int MaxLength = 20;

    /// <summary>
    /// The name as stored, cleaned as a typed one is (the file may have been edited by hand or by another program);
    /// <see cref="Anonymous"/> when there is none.
    /// </summary>
    public static string Read(PreferenceStore preferences) => Clean(preferences.GetString(Key, Anonymous));

    /// <summary><see cref="Read(PreferenceStore)"/> from the current runtime's store.</summary>
    public static string Read() => Read(Runtime.Current.Preferences);

    /// <summary>The text cut to the limit, without control characters or halves of a character, so it stores safely.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength));
        for (var i = 0; i < text.Length && sb.Length < MaxLength; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                // a pair goes in whole or not at all; a half on its own is dropped
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) continue;
                if (sb.Length + 2 > MaxLength) break;
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (char.IsLowSurrogate(c) || char.IsControl(c)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
