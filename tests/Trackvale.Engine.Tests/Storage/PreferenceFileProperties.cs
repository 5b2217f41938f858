/*
 * Generates preferences files with FsCheck and feeds them to PreferenceStore and PreferenceReader.
 * One property builds files from Entry records that carry their own expected value, so the bytes
 * and the expected keys come from the same data; the other reads damaged or arbitrary bytes and
 * looks only at the types that come back. The generators build on one another, from Keys and
 * Values through Entries and Files to Damaged and AnyBytes. Static fields are initialised in
 * textual order, so a generator must stay below those it is built from.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Trackvale.Engine;
using Trackvale.Testing;

namespace Trackvale.Engine.Tests.Storage;

/// <summary>Preferences files of every shape: reading never throws, and every key that reads well is kept.</summary>
public class PreferenceFileProperties() : FolderTest("prefs-properties")
{
    /// <summary>One key of a file: its JSON text, and the value the store should keep (null for a value it cannot).</summary>
    public sealed record Entry(string Key, object? Good, string ValueJson);

    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// A lone surrogate has no UTF-8 form and would be written as a replacement character, so the
    /// key or value read back would differ from the expected one.
    /// </summary>
    private static readonly Gen<string> Texts = ArbMap.Default.GeneratorFor<string>().Where(s => s != null && IsWellFormed(s));

    // a few common keys, so keys written twice come up often
    private static readonly Gen<string> Keys = Gen.Frequency((2, Gen.Elements("score", "name", "best", "Score", "")), (1, Texts));

    /// <summary>
    /// Pairs each value with its JSON text. The last group holds what the store does not keep:
    /// 3000000000 and -2147483649 lie outside the range of int, and 1e3 is refused although it
    /// equals 1000.
    /// </summary>
    private static readonly Gen<(object? good, string json)> Values = Gen.OneOf(
        ArbMap.Default.GeneratorFor<int>().Select(i => ((object?)i, i.ToString(CultureInfo.InvariantCulture))),
        Texts.Select(s => ((object?)s, JsonSerializer.Serialize(s, Relaxed))),
        Gen.Elements("1.5", "true", "false", "null", "[]", "[1, [2]]", "{\"a\": 1}", "{}", "3000000000", "-2147483649", "1e3", "-0.0")
            .Select(j => ((object?)null, j)));

    private static readonly Gen<Entry> Entries =
        Keys.SelectMany(k => Values.Select(v => new Entry(k, v.good, v.json)));

    private static readonly Gen<(Entry[] entries, bool bom)> Files = Entries.ArrayOf().SelectMany(e => ArbMap.Default.GeneratorFor<bool>().Select(b => (e, b)));

    private static byte[] Write(Entry[] entries, bool bom)
    {
        // The object is joined by hand rather than serialised from a dictionary, so a key that was
        // generated twice is also written twice.
        var body = "{" + string.Join(",\n ", entries.Select(e => $"{JsonSerializer.Serialize(e.Key, Relaxed)}: {e.ValueJson}")) + "}";
        var bytes = Encoding.UTF8.GetBytes(body);
        return bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes;
    }

    private static bool IsWellFormed(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            // A high surrogate followed by a low one is a valid pair and both are stepped over.
            // Any surrogate that reaches the next line stands alone, such as a high one at the
            // very end of the string.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    [Property]
    public Property Every_key_that_reads_well_survives_a_start_and_the_file_is_set_aside_only_when_something_could_not_be_kept() =>
        Prop.ForAll(Arb.From(Files), file =>
        {
            var (entries, bom) = file;
            var expected = new Dictionary<string, object>(StringComparer.Ordinal);
            // The last good value of a key wins, and a bad one does not erase it: score 1, score
            // 2, score null leaves 2.
            foreach (var e in entries) if (e.Good != null) expected[e.Key] = e.Good;
            // A repeated key makes the file unclean even if both values are equal. The comparison
            // is ordinal, so "score" and "Score" are two keys.
            var clean = entries.All(e => e.Good != null) && entries.Select(e => e.Key).Distinct(StringComparer.Ordinal).Count() == entries.Length;

            // The body runs once per generated file within the same test folder, so each run needs
            // a subfolder of its own to keep files from earlier runs out.
            var dir = Directory.CreateDirectory(Path.Combine(Folder, Guid.NewGuid().ToString("N"))).FullName;
            var path = Path.Combine(dir, "preferences.json");
            var bytes = Write(entries, bom);
            File.WriteAllBytes(path, bytes);

            var store = new PreferenceStore(path);
            AssertHolds(expected, store);
            // The file set aside must match byte for byte, including the byte order mark and the
            // keys that were dropped.
            if (clean) Assert.Null(store.SetAsidePath);
            else Assert.Equal(bytes, File.ReadAllBytes(store.SetAsidePath!));
            AssertHolds(expected, new PreferenceStore(path)); // and again at the next start
        });

    private static void AssertHolds(Dictionary<string, object> expected, PreferenceStore store)
    {
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
        // The fallback for an int differs from the expected value, 1 for a stored 0 and 0 for
        // anything else, so a missing key cannot pass as a stored one.
        foreach (var (k, v) in expected)
            if (v is int i) Assert.Equal(i, store.GetInt(k, i == 0 ? 1 : 0));
            else Assert.Equal((string)v, store.GetString(k, "\0missing"));
    }

    // good files with bytes changed, cut short or put together: the reader meets every kind of break part-way through
    private static readonly Gen<byte[]> Damaged =
        Files.Select(f => Write(f.entries, f.bom)).SelectMany(bytes =>
            Gen.Choose(0, bytes.Length).SelectMany(cut =>
                Gen.Zip(Gen.Choose(0, Math.Max(0, bytes.Length - 1)), ArbMap.Default.GeneratorFor<byte>()).ListOf().Select(changes =>
                {
                    // The cut comes first, so a change aimed past it is skipped: with a cut at 4,
                    // a change at 7 does nothing.
                    var copy = bytes[..cut];
                    foreach (var (at, b) in changes) if (at < copy.Length) copy[at] = b;
                    return copy;
                })));

    private static readonly Gen<byte[]> AnyBytes = Gen.OneOf(ArbMap.Default.GeneratorFor<byte[]>().Where(b => b != null), Damaged);

    [Property(MaxTest = 500)]
    public Property Reading_any_bytes_never_throws_and_keeps_only_whole_numbers_and_strings() =>
        Prop.ForAll(Arb.From(AnyBytes), bytes =>
        {
            var read = PreferenceReader.Read(bytes);
            Assert.All(read.Values.Values, v => Assert.True(v is int or string));
        });
}
