using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>One entry of a missions or achievements list: what it says, its target and the kind of event it counts.</summary>
/// <param name="Valid">False when its target or kind could not be read; the entry keeps its place (and number) but takes no part.</param>
public readonly record struct ProgressEntry(string Description, int Count, int Type, bool Valid);

/// <summary>
/// Reads the three-lines-per-entry lists of missions and achievements: a description (verbatim), a target
/// (an integer: sign and surrounding spaces allowed) and a kind of event (its name exactly, or its number).
/// Lines end at each line feed; a final incomplete group (the empty line after the last line feed) is
/// dropped. A line that is not a number or a kind where one is expected spoils only its own entry, which
/// keeps its number so the entries after it keep theirs; each such entry is logged once.
/// </summary>
public static class ProgressList
{
    /// <summary>The last list read for each kind and name, with its text and what was logged about it.</summary>
    private static readonly Dictionary<(Type, string), (string text, ProgressEntry[] entries, string[] warnings)> Read = new();

    /// <remarks>
    /// The lists are read at the start of every run: the same text is read once and its entries handed out again
    /// (a copy each time), its warnings logged again as a new reading logs them.
    /// </remarks>
    public static List<ProgressEntry> Parse<TKind>(string? text, string listName) where TKind : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return new List<ProgressEntry>();
        (string text, ProgressEntry[] entries, string[] warnings) read;
        lock (Read)
            if (!Read.TryGetValue((typeof(TKind), listName), out read) || !string.Equals(read.text, text, StringComparison.Ordinal))
            {
                var warnings = new List<string>();
                var entries = Reading<TKind>(text, listName, warnings);
                Read[(typeof(TKind), listName)] = read = (text, entries.ToArray(), warnings.ToArray());
            }
        foreach (var warning in read.warnings) Log.Warning(warning);
        return new List<ProgressEntry>(read.entries);
    }

    private static List<ProgressEntry> Reading<TKind>(string text, string listName, List<string> warnings) where TKind : struct, Enum
    {
        var entries = new List<ProgressEntry>();
        var lines = text.Split('\n');
        for (var k = 0; k + 2 < lines.Length; k += 3)
        {
            var description = WithoutCarriageReturn(lines[k]);
            var countLine = lines[k + 1];
            var typeLine = WithoutCarriageReturn(lines[k + 2]);
            var countOk = int.TryParse(countLine, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count);
            var typeOk = TryParseKind<TKind>(typeLine, out var type);
            if (!countOk || !typeOk)
            {
                var what = !countOk ? $"target '{countLine.Trim()}' is not a number" : $"'{typeLine}' is not a kind of event";
                warnings.Add($"{listName}: entry {k / 3} (lines {k + 1}-{k + 3}) is left out: {what}");
            }
            entries.Add(new ProgressEntry(description, count, type, countOk && typeOk));
        }
        return entries;
    }

    /// <summary>A kind by its exact name or by its number.</summary>
    public static bool TryParseKind<TKind>(string line, out int kind) where TKind : struct, Enum
    {
        var names = Enum.GetNames<TKind>();
        for (var i = 0; i < names.Length; i++)
        {
            if (!string.Equals(names[i], line, StringComparison.Ordinal)) continue;
            kind = Convert.ToInt32(Enum.Parse<TKind>(names[i]), CultureInfo.InvariantCulture);
            return true;
        }
        if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out kind) && Enum.IsDefined(typeof(TKind), kind))
            return true;
        kind = 0;
        return false;
    }

    // a list saved with Windows line ends still reads: the line feed's carriage return is not part of the line
    private static string WithoutCarriageReturn(string line) => line.EndsWith('\r') ? line[..^1] : line;
}
