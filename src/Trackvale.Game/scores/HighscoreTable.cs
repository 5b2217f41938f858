using System.Globalization;
using System.Text;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The ten best scores of finished runs, best first, kept as one string in the preference store under
/// "highscores": "name^score" entries joined by "|". Nothing is cached: every call reads the string again
/// and every change writes it whole.
/// </summary>
public static class HighscoreTable
{
    public const string HIGHSCORES = "highscores";

    /// <summary>Most entries the table keeps.</summary>
    public const int MaxEntries = 10;

    public struct ScoreEntry
    {
        public string? name;
        public int score;

        public override readonly string ToString() => $"{name}^{score.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// The table as stored, in stored order; an empty store reads as one entry with no name and score 0.
    /// A piece that is not "name^score" (a hand-edited or cut-off file) is left out, and a table that lost
    /// pieces that way keeps its empty last entry, so it goes on taking scores like a whole one.
    /// </summary>
    public static ScoreEntry[] LoadHighscores()
    {
        var stored = Prefs.GetString(HIGHSCORES, "");
        var pieces = stored.Split('|');
        if (stored.Length == 0) return new ScoreEntry[pieces.Length];
        var table = new List<ScoreEntry>(pieces.Length);
        var skipped = 0;
        foreach (var piece in pieces)
        {
            if (TryParse(piece, out var entry)) table.Add(entry);
            else skipped++;
        }
        if (skipped > 0)
        {
            Log.Warning($"the high-score table holds {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")}; they are left out");
            if (table.Count < MaxEntries && (table.Count == 0 || table[^1].score > 0)) table.Add(new ScoreEntry { name = "" });
        }
        return table.ToArray();
    }

    private static bool TryParse(string piece, out ScoreEntry entry)
    {
        entry = default;
        var parts = piece.Split('^');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) return false;
        entry = new ScoreEntry { name = parts[0], score = score };
        return true;
    }

    /// <summary>The best stored score; 0 for an empty table.</summary>
    public static int GetHighscore()
    {
        var table = LoadHighscores();
        return table.Length == 0 ? 0 : table[0].score;
    }

    /// <summary>
    /// Puts the entry in before the first stored score strictly lower than its own (ties keep the older entry
    /// first) and keeps the best ten; true when it became the first entry. A score that beats nothing changes
    /// nothing. The separators "^" and "|" in a name become spaces, so no name can break the table.
    /// </summary>
    public static bool SaveScore(ScoreEntry _scoreEntry)
    {
        var table = LoadHighscores();
        var i = Array.FindIndex(table, e => e.score < _scoreEntry.score);
        if (i < 0) return false;
        var entry = _scoreEntry with { name = Clean(_scoreEntry.name) };
        var list = new List<ScoreEntry>(table.Length + 1);
        list.AddRange(table.AsSpan(0, i));
        list.Add(entry);
        list.AddRange(table.AsSpan(i));
        if (list.Count > MaxEntries) list.RemoveRange(MaxEntries, list.Count - MaxEntries);
        Prefs.SetString(HIGHSCORES, Format(list));
        return i == 0;
    }

    /// <summary>The stored form of a list of entries.</summary>
    public static string Format(IEnumerable<ScoreEntry> entries) => string.Join("|", entries);

    private static string? Clean(string? name)
    {
        if (name == null || name.AsSpan().IndexOfAny('^', '|') < 0) return name;
        var sb = new StringBuilder(name);
        sb.Replace('^', ' ').Replace('|', ' ');
        return sb.ToString();
    }
}
