using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The ten best scores of finished runs, best first, kept as one string in the preference store.</summary>
public static class HighscoreTable
{
    public const string HIGHSCORES = "highscores";

    public struct ScoreEntry
    {
        public string? name;
        public int score;
    }

    /// <summary>The table as stored: "name^score" entries joined by "|"; an empty store reads as one entry with score 0.</summary>
    public static ScoreEntry[] LoadHighscores()
    {
        var stored = Prefs.GetString(HIGHSCORES, "");
        var pieces = stored.Split('|');
        var table = new ScoreEntry[pieces.Length];
        if (stored.Length == 0) return table;
        for (var i = 0; i < pieces.Length; i++)
        {
            var parts = pieces[i].Split('^');
            table[i] = new ScoreEntry { name = parts[0], score = int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) };
        }
        return table;
    }

    /// <summary>The best stored score; 0 for an empty table.</summary>
    public static int GetHighscore()
    {
        var table = LoadHighscores();
        return table.Length == 0 ? 0 : table[0].score;
    }
}
