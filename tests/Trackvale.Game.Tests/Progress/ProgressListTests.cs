/*
 * Checks how ProgressList.Parse turns a mission or achievement list into entries of three lines
 * each: description, target count and kind. A theory runs the texts of the Lists table through it,
 * two facts watch the warnings it logs and what a second reading returns, and the last reads the
 * game's own two lists. The facts that count warnings put a fresh Guid in the list's name and
 * filter the captured log by it, so lines from elsewhere don't count.
 */
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Progress;

public class ProgressListTests
{
    /// <summary>
    /// Kinds are the enum's numbers, so "Duck" and "4" mean the same. A bad entry keeps its place
    /// in the result: "Not a number" gives -1 and "Kept" still comes second. Lines at the end that
    /// don't make up a full three, such as "left over", add no entry.
    /// </summary>
    public static TheoryData<string, int[], int[]> Lists => new()
    {
        // text, targets (-1: an entry left out), kinds
        { "Jump\n2\nJump\nDuck\n3\nDuck\nleft over", [2, 3], [3, 4] },
        { "Jump\n2\nJump\nDuck\n3\nDuck\n", [2, 3], [3, 4] },
        { "Jump\n2\nJump\nDuck\n3\nDuck", [2, 3], [3, 4] },
        { "Signed\n +12 \n3\nNegative\n-3\n0", [12, -3], [3, 0] },
        { "By name\n5\nCurrency\nBy number\n5\n5", [5, 5], [5, 5] },
        { "Windows line ends\r\n7\r\nScore\r\n", [7], [0] },
        { "Not a number\nten\nJump\nKept\n1\nJump\n", [-1, 1], [0, 3] },
        { "Lower case kind\n1\njump\nUnknown number\n1\n9\nKept\n1\nDuck\n", [-1, -1, 1], [0, 0, 4] },
        { "", [], [] },
        { "Only\ntwo lines", [], [] },
    };

    [Theory, MemberData(nameof(Lists))]
    public void Three_lines_make_one_entry(string text, int[] targets, int[] kinds)
    {
        var entries = ProgressList.Parse<MissionTypes>(text, "test list");
        // Entries that aren't valid become -1 and 0 here, so whatever the parser leaves in their
        // Count and Type isn't compared.
        Assert.Equal(targets, entries.Select(e => e.Valid ? e.Count : -1));
        Assert.Equal(kinds, entries.Select(e => e.Valid ? e.Type : 0));
    }

    [Fact]
    public void The_description_is_kept_as_written_and_a_bad_entry_is_logged_once()
    {
        var name = "spaced list " + Guid.NewGuid().ToString("N");
        using var log = Log.Capture();
        var entries = ProgressList.Parse<GlobalAchievementTypes>("  Spaced out: 100%  \n1\nJump\nBad\nx\nJump\n", name);
        Assert.Equal("  Spaced out: 100%  ", entries[0].Description);
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains(name));
        Assert.Contains(name + ": entry 1 (lines 4-6) is left out: target 'x' is not a number", log.Lines.Select(l => l.text));
    }

    [Fact]
    public void A_list_read_again_gives_the_same_entries_and_warnings_and_a_changed_text_is_read_afresh()
    {
        var name = "read again " + Guid.NewGuid().ToString("N");
        const string text = "Good\n1\nJump\nBad\nx\nJump\n";
        var first = ProgressList.Parse<MissionTypes>(text, name);
        first[0] = first[0] with { Count = 99 }; // what a caller does with its copy stays its own

        // The capture starts after the first reading, so the one warning counted below must come
        // from the second.
        using var log = Log.Capture();
        var again = ProgressList.Parse<MissionTypes>(string.Concat("Good\n1\nJump\n", "Bad\nx\nJump\n"), name); // equal text, another string
        Assert.Equal([new ProgressEntry("Good", 1, (int)MissionTypes.Jump, true), new ProgressEntry("Bad", 0, (int)MissionTypes.Jump, false)], again);
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains(name));

        var changed = ProgressList.Parse<MissionTypes>("Good\n2\nJump\n", name);
        Assert.Equal([new ProgressEntry("Good", 2, (int)MissionTypes.Jump, true)], changed);
        // Still one warning: the changed text has no bad entry to add another.
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains(name));
    }

    [Fact]
    public void The_games_own_lists_cover_every_kind_with_growing_targets()
    {
        Trackvale.Content.GameContent.Initialize();
        var missions = ProgressList.Parse<MissionTypes>(TextResources.Load(MissionsControllerCS.ListResource), "missions");
        var achievements = ProgressList.Parse<GlobalAchievementTypes>(TextResources.Load(GlobalAchievementControllerCS.ListResource), "achievements");
        Assert.True(missions.Count >= 15);
        Assert.True(achievements.Count >= 12);
        Assert.All(missions.Concat(achievements), e => Assert.True(e.Valid && e.Count > 0 && e.Description.Length is > 0 and <= 28, e.Description));
        // Kinds are compared as numbers, so one check serves both enums. For the growth, each
        // target is paired with the next of its kind: 2, 5, 9 gives (2, 5) and (5, 9), and two
        // equal neighbours fail.
        foreach (var list in new[] { missions, achievements })
        {
            Assert.Equal(Enumerable.Range(0, 7), list.Select(e => e.Type).Distinct().Order());
            // each kind's targets grow through the list (a race is started once a run, so that mission stays at one)
            foreach (var kind in list.GroupBy(e => e.Type).Where(g => g.Key != (int)MissionTypes.StartGame || list == achievements))
                Assert.True(kind.Select(e => e.Count).Zip(kind.Skip(1).Select(e => e.Count)).All(p => p.First < p.Second), $"kind {kind.Key}");
        }
    }
}
