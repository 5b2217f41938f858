using System.Text.Json;

namespace Trackvale.Engine;

/// <summary>
/// Reads a preferences file key by key: every key whose value is a whole number (32-bit) or a string is kept, and
/// whatever cannot be kept (a wrong-typed value, a key written twice, broken JSON, a comment) is listed as a problem.
/// It never throws, whatever the bytes.
/// </summary>
internal static class PreferenceReader
{
    public sealed record Result(Dictionary<string, object> Values, List<string> Problems);

    private static readonly JsonReaderOptions Lenient = new() { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true };

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result(new Dictionary<string, object>(StringComparer.Ordinal), new List<string>());
        // a byte-order mark is what some editors put first; nothing is lost by reading past it
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, Lenient);
        try { ReadObject(ref reader, result); }
        catch (JsonException ex) { result.Problems.Add($"not valid JSON after byte {reader.BytesConsumed}: {ex.Message}"); }
        return result;
    }

    private static void ReadObject(ref Utf8JsonReader reader, Result result)
    {
        if (!Next(ref reader, result) || reader.TokenType != JsonTokenType.StartObject) { result.Problems.Add("the top level is not an object"); return; }
        while (Next(ref reader, result) && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = Text(ref reader);
            Next(ref reader, result);
            var value = reader.TokenType switch
            {
                JsonTokenType.Number => reader.TryGetInt32(out var i) ? i : (object?)null,
                JsonTokenType.String => Text(ref reader),
                _ => null,
            };
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            if (key == null) { result.Problems.Add("a key that is not valid text"); continue; }
            if (value == null) { result.Problems.Add($"'{Shown(key)}' is not a whole number or a string"); continue; }
            if (!result.Values.TryAdd(key, value))
            {
                result.Problems.Add($"'{Shown(key)}' is written more than once (the last value is kept)");
                result.Values[key] = value;
            }
        }
        Next(ref reader, result); // to the end: anything after the object is a JSON error, a comment a problem
    }

    /// <summary>The problems as one line: the first five, then how many more.</summary>
    public static string Summary(List<string> problems)
    {
        const int shown = 5;
        var text = string.Join("; ", problems.Take(shown));
        return problems.Count > shown ? text + $"; and {problems.Count - shown} more" : text;
    }

    /// <summary>Moves to the next token past any comments (which are not kept, so they count as a problem).</summary>
    private static bool Next(ref Utf8JsonReader reader, Result result)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.Comment) return true;
            result.Problems.Add("a comment (comments are not kept)");
        }
        return false;
    }

    /// <summary>A key as the log shows it: on one line, and short.</summary>
    private static string Shown(string key)
    {
        const int longest = 40;
        var text = string.Concat(key.Take(longest).Select(c => char.IsControl(c) ? '?' : c));
        return key.Length > longest ? text + "..." : text;
    }

    private static string? Text(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; } // not valid UTF-8
    }
}
