using Trackvale.Engine;
using static Trackvale.Game.HighscoreTable;

namespace Trackvale.Game.Tests.Scores;

/// <summary>The stored string of the high-score table after saves, exactly as kept, and tables that are not well formed.</summary>
public class HighscoreTableTests
{
    /// <summary>An empty scene, so the preference store of a fresh data folder is the current one.</summary>
    internal static HeadlessHost Store(string? highscores = null)
    {
        var host = new HeadlessHost(s => s.Register("empty", () => { })).LoadScene("empty");
        if (highscores != null) Prefs.SetString(HIGHSCORES, highscores);
        return host;
    }

    private static ScoreEntry E(string? name, int score) => new() { name = name, score = score };

    private static readonly string TenEntries = string.Join("|", Enumerable.Range(0, 10).Select(i => $"T{i}^{1000 - i * 100}"));

    /// <summary>Table before (null: fresh store), the save, the result, the table after.</summary>
    public static TheoryData<string?, string?, int, bool, string?> Saves => new()
    {
        { null, "Euro City", 1520, true, "Euro City^1520|^0" },
        { "Euro City^1520|^0", "Desert Run", 980, false, "Euro City^1520|Desert Run^980|^0" },
        { "Euro City^1520|Desert Run^980|^0", "Beach Race", 1520, false, "Euro City^1520|Beach Race^1520|Desert Run^980|^0" },
        { "Euro City^1520|^0", "Beach Race", 1521, true, "Beach Race^1521|Euro City^1520|^0" },
        { null, "Euro City", 0, false, null },
        { null, "Euro City", -5, false, null },
        { "Euro City^1520|^0", "Desert Run", 0, false, "Euro City^1520|^0" },
        { "Euro City^1520|^0", "Desert Run", -1, false, "Euro City^1520|^0" },
        { TenEntries, "X", 100, false, TenEntries },
        { TenEntries, "X", 101, false, TenEntries.Replace("T9^100", "X^101") },
        { TenEntries, "X", 5000, true, "X^5000|" + TenEntries[..TenEntries.LastIndexOf('|')] },
        { null, null, 7, true, "^7|^0" },
        // the separators in a name cannot split the table
        { null, "a^b|c", 7, true, "a b c^7|^0" },
    };

    [Theory, MemberData(nameof(Saves))]
    public void A_save_writes_the_table_exactly_as_stored_and_says_whether_it_became_the_best(string? before, string? name, int score, bool best, string? after)
    {
        using var host = Store(before);
        Assert.Equal(best, SaveScore(E(name, score)));
        Assert.Equal(after, Prefs.HasKey(HIGHSCORES) ? Prefs.GetString(HIGHSCORES) : null);
    }

    [Fact]
    public void A_fresh_store_reads_as_one_empty_entry_with_best_score_0()
    {
        using var host = Store();
        var entry = Assert.Single(LoadHighscores());
        Assert.Equal((null, 0), (entry.name, entry.score));
        Assert.Equal(0, GetHighscore());
    }

    [Fact]
    public void Ten_saves_past_the_empty_entry_keep_ten_entries_best_first()
    {
        using var host = Store();
        for (var i = 1; i <= 12; i++) SaveScore(E("R" + i, i * 10));
        var table = LoadHighscores();
        Assert.Equal(MaxEntries, table.Length);
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => i * 10), table.Select(e => e.score));
        Assert.Equal(120, GetHighscore());
    }

    /// <summary>Stored table, what it reads as, and the table after saving ("Euro City", 50).</summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "Euro City^1520|Des", "Euro City^1520|^0", "Euro City^1520|Euro City^50|^0" },
        { "Euro City^1520|Desert Run^98x|^0", "Euro City^1520|^0", "Euro City^1520|Euro City^50|^0" },
        { "garbage", "^0", "Euro City^50|^0" },
        { "||", "^0", "Euro City^50|^0" },
        { "a^99999999999|b^3", "b^3|^0", "Euro City^50|b^3|^0" },
        { "a^1^extra|^0", "a^1|^0", "Euro City^50|a^1|^0" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Unreadable_pieces_are_left_out_and_the_table_goes_on_taking_scores(string stored, string reads, string afterSave)
    {
        using var host = Store(stored);
        Assert.Equal(reads, Format(LoadHighscores()));
        Assert.True(SaveScore(E("Euro City", 50)) == afterSave.StartsWith("Euro City^50", StringComparison.Ordinal));
        Assert.Equal(afterSave, Prefs.GetString(HIGHSCORES));
    }

    [Fact]
    public void A_save_that_beats_nothing_on_a_malformed_table_leaves_the_stored_string_alone()
    {
        using var host = Store("a^10|broken");
        Assert.False(SaveScore(E("b", 0)));
        Assert.Equal("a^10|broken", Prefs.GetString(HIGHSCORES));
    }

    /// <summary>A table as stored by hand or by another program, what it reads as, and its best.</summary>
    public static TheoryData<string, string, int> StoredByHand => new()
    {
        { "Slow^5|Fast^90000", "Fast^90000|Slow^5", 90000 },
        { "a^3|b^7|c^7|d^1", "b^7|c^7|a^3|d^1", 7 }, // equal scores keep their stored order
        { string.Join("|", Enumerable.Range(1, 2000).Select(i => $"R{i}^{i}")), string.Join("|", Enumerable.Range(1991, 10).Reverse().Select(i => $"R{i}^{i}")), 2000 },
        { "^-5", "^-5", 0 },
        { "x^-5|y^-2|^0", "^0|y^-2|x^-5", 0 },
        { "a^007|b^9", "b^9|a^7", 9 },
    };

    [Theory, MemberData(nameof(StoredByHand))]
    public void Any_stored_table_reads_as_its_ten_best_best_first_and_its_best_is_never_below_0(string stored, string reads, int best)
    {
        using var host = Store(stored);
        Assert.Equal(reads, Format(LoadHighscores()));
        Assert.Equal(best, GetHighscore());
        Assert.Equal(stored, Prefs.GetString(HIGHSCORES)); // reading changes nothing
    }

    [Theory]
    [InlineData("Euro City^1520|^0")]
    [InlineData("Euro City^1520|Beach Race^1520|Desert Run^980|^0")]
    [InlineData("A^50|^0|B^0|C^-4")]
    [InlineData("T0^1000|T1^900|T2^800|T3^700|T4^600|T5^500|T6^400|T7^300|T8^200|T9^100")]
    public void A_well_formed_table_reads_byte_for_byte_as_stored(string stored)
    {
        using var host = Store(stored);
        Assert.Equal(stored, Format(LoadHighscores()));
    }

    [Fact]
    public void A_score_below_the_best_of_an_unsorted_table_is_not_the_new_best_and_goes_in_at_its_rank()
    {
        using var host = Store("Slow^5|Fast^90000");
        Assert.False(SaveScore(E("Euro City", 100)));
        Assert.Equal("Fast^90000|Euro City^100|Slow^5", Prefs.GetString(HIGHSCORES));
        Assert.True(SaveScore(E("Euro City", 90001)));
        Assert.Equal(90001, GetHighscore());
    }

    [Fact]
    public void A_table_of_200000_entries_reads_as_its_ten_best_and_takes_a_score_like_any_other()
    {
        // 2.7 MB, as a hand-made or runaway table; its cost is measured by the 'highscore-table' benchmark
        var stored = string.Join("|", Enumerable.Range(0, 200_000).Select(i => $"Euro City^{(i * 7919) % 200_000}"));
        using var host = Store(stored);
        Assert.Equal(Enumerable.Range(199_990, 10).Reverse(), LoadHighscores().Select(e => e.score));
        Assert.Equal(199_999, GetHighscore());
        Assert.False(SaveScore(E("Desert Run", 199_995)));
        var after = LoadHighscores();
        Assert.Equal(MaxEntries, after.Length);
        Assert.Equal(("Desert Run", 199_995), (after[5].name, after[5].score));
        Assert.Equal(Format(after), Prefs.GetString(HIGHSCORES)); // the save keeps only the ten best
    }
}
