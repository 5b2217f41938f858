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
    /// The table best first, at most ten entries; an empty store reads as one entry with no name and score 0. A well-formed
    /// table (what <see cref="SaveScore"/> writes) reads exactly as stored. Whatever else is stored, by hand or by another
    /// program, reads as its ten best, best first (equal scores in stored order), in one pass over the string however
    /// long it is: a piece that is not "name^score" is left out, and a table that lost pieces
    /// that way keeps its empty last entry, so it goes on taking scores like a whole one.
    /// </summary>
    public static ScoreEntry[] LoadHighscores()
    {
        var stored = Prefs.GetString(HIGHSCORES, "");
        if (stored.Length == 0) return new ScoreEntry[1];
        // the best so far as (where the name starts, its length, the score): names are cut out only for the ten kept
        Span<(int start, int length, int score)> best = stackalloc (int, int, int)[MaxEntries];
        int count = 0, pieces = 0, skipped = 0, at = 0;
        while (true)
        {
            var end = stored.IndexOf('|', at);
            var piece = stored.AsSpan(at, (end < 0 ? stored.Length : end) - at);
            pieces++;
            if (TryParse(piece, out var nameLength, out var score)) count = Insert(best, count, (at, nameLength, score));
            else skipped++;
            if (end < 0) break;
            at = end + 1;
        }
        var table = new List<ScoreEntry>(MaxEntries);
        foreach (var (start, length, score) in best[..count]) table.Add(new ScoreEntry { name = stored.Substring(start, length), score = score });
        if (skipped > 0)
        {
            Log.Warning($"the high-score table holds {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")}; they are left out");
            if (table.Count < MaxEntries && (table.Count == 0 || table[^1].score > 0)) table.Add(new ScoreEntry { name = "" });
        }
        else if (pieces > MaxEntries) Log.Info($"the high-score table holds {pieces} entries; it is read as its best {MaxEntries}");
        return table.ToArray();
    }

    /// <summary>Puts an entry in at its rank among the best so far (after equal scores), if it ranks; the new count.</summary>
    private static int Insert(Span<(int start, int length, int score)> best, int count, (int start, int length, int score) entry)
    {
        var at = count;
        while (at > 0 && best[at - 1].score < entry.score) at--;
        if (at >= best.Length) return count;
        if (count == best.Length) count--; // the last one drops out
        best[at..count].CopyTo(best[(at + 1)..]);
        best[at] = entry;
        return count + 1;
    }

    /// <summary>"name^score" (parts past a second "^" are ignored) with a score that parses as a 32-bit number.</summary>
    private static bool TryParse(ReadOnlySpan<char> piece, out int nameLength, out int score)
    {
        score = 0;
        nameLength = piece.IndexOf('^');
        if (nameLength < 0) return false;
        var number = piece[(nameLength + 1)..];
        var more = number.IndexOf('^');
        if (more >= 0) number = number[..more];
        return int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out score);
    }

    /// <summary>The best stored score; 0 for an empty table, and for one that holds only scores below 0 (which no run saves).</summary>
    public static int GetHighscore()
    {
        var table = LoadHighscores();
        return table.Length == 0 ? 0 : Math.Max(0, table[0].score);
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
