/*
 * Checks how achievement progress is counted, stored and shown, from the list a scene starts with
 * to the preferences and the menu text. A test builds a list, starts a scene on it, reports
 * progress by kind through incrementAchievementCount and reads the result with Stored and
 * MenuText. TwoStarts adds a second scene on the same data folder, to show what survives the end
 * of the program. Stored counts positions from 0, while the menu numbers its lines from 1.
 */
using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Game.Tests.Progress.ProgressFixtures;

namespace Trackvale.Game.Tests.Progress;

public class AchievementTests
{
    /// <summary>
    /// Title, target and kind. The first two share the kind Jump, so one report counts towards both
    /// of them.
    /// </summary>
    private static readonly string Jumps = Lines(("Jump 10", 10, "Jump"), ("Jump 50", 50, "Jump"), ("Score 100", 100, "Score"));

    /// <summary>
    /// Answers -1 for a key that was never written, which keeps "not stored" apart from a stored
    /// progress of 0.
    /// </summary>
    private static int Stored(HeadlessHost host, int k) => host.Runtime.Preferences.GetInt("GlobalAchievement_" + k, -1);

    private static string MenuText(HeadlessHost host) => host.Menu().achievementsMenuDescription;

    /// <summary>Two program starts on one data folder: the first does its counting, the second is returned.</summary>
    private static void TwoStarts(string list, Action<HeadlessHost> first, Action<HeadlessHost> second, Action<HeadlessHost>? before = null)
    {
        var dir = DataDir();
        try
        {
            // The first host is disposed before the second opens the same folder, so the second
            // can know only what was saved. The before callback goes to the first start alone.
            using (var a = Scene(achievements: list, dataDir: dir, before: before))
            {
                first(a);
                a.Runtime.Preferences.Flush(); // the program saves the store as it ends
            }
            // Disposed on leaving the try block, which comes before the finally deletes the folder
            // it uses.
            using var b = Scene(achievements: list, dataDir: dir);
            second(b);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_first_start_stores_zero_for_every_achievement_and_lists_them()
    {
        using var host = Scene(achievements: List(Jumps));
        // Zeros and not -1: the start itself writes the keys, before any progress is reported.
        Assert.Equal([0, 0, 0], Enumerable.Range(0, 3).Select(k => Stored(host, k)));
        Assert.Equal("1. Jump 10 (0/10) \n2. Jump 50 (0/50) \n3. Score 100 (0/100) \n", MenuText(host));
    }

    [Fact]
    public void An_achievement_with_nothing_stored_is_not_done_at_start_even_with_a_target_of_0_and_is_done_after_its_first_report()
    {
        var list = List(Lines(("Start anything", 0, "StartGame"), ("Jump 0", 0, "Jump")));
        TwoStarts(list,
            first =>
            {
                Assert.Equal("1. Start anything (0/0) \n2. Jump 0 (0/0) \n", MenuText(first));
                Assert.False(first.Achievements().achievements[0].achievementComplete);
                // A report of 0 is enough, since 0 reaches the target of 0. The Jump entry has the
                // same target but had no report, so it stays open.
                first.Achievements().incrementAchievementCount(GlobalAchievementTypes.StartGame, 0);
                Assert.True(first.Achievements().achievements[0].achievementComplete);
                Assert.False(first.Achievements().achievements[1].achievementComplete);
            },
            // stored now: read back, both are done (0 reaches a target of 0)
            second => Assert.All(second.Achievements().achievements, a => Assert.True(a.achievementComplete)));
    }

    [Fact]
    public void Progress_carries_over_and_a_done_achievement_shows_done_at_the_next_start()
    {
        var list = List(Lines(("Jump 100", 100, "Jump"), ("Duck 5", 5, "Duck")));
        TwoStarts(list,
            first =>
            {
                // The before callback at the end of this call stored 99 ahead of the scene's
                // start, so the default step of 1 reaches the target of 100.
                first.Achievements().incrementAchievementCount(GlobalAchievementTypes.Jump);
                Assert.Equal(100, Stored(first, 0));
                Assert.True(first.Achievements().achievements[0].achievementComplete);
                Assert.Equal(1, first.Runtime.System<RunOutcome>().AchievementsCompleted);
                // Leaves 2 of 5 for the second start, where 3 more complete it; without the
                // carried 2 it would stop at 3.
                first.Achievements().incrementAchievementCount(GlobalAchievementTypes.Duck, 2);
            },
            second =>
            {
                Assert.Equal("1. Jump 100 (Done) \n2. Duck 5 (2/5) \n", MenuText(second));
                second.Achievements().incrementAchievementCount(GlobalAchievementTypes.Duck, 3);
                Assert.True(second.Achievements().achievements[1].achievementComplete);
            },
            before: h => h.Runtime.Preferences.SetInt("GlobalAchievement_0", 99));
    }

    [Fact]
    public void A_finished_achievement_keeps_its_value_while_the_next_of_its_kind_counts_on()
    {
        using var host = Scene(achievements: List(Jumps));
        var achievements = host.Achievements();
        // Twenty single jumps: the first achievement stops at its target of 10 while the second
        // goes on to 20.
        for (var i = 0; i < 20; i++) achievements.incrementAchievementCount(GlobalAchievementTypes.Jump);
        Assert.Equal((10, 20), (Stored(host, 0), Stored(host, 1)));
        // Makes 60 jumps in all, yet the second stays at 50, the value with which it was
        // completed.
        for (var i = 0; i < 40; i++) achievements.incrementAchievementCount(GlobalAchievementTypes.Jump);
        Assert.Equal((10, 50), (Stored(host, 0), Stored(host, 1)));
        Assert.All(achievements.achievements.Take(2), a => Assert.True(a.achievementComplete));
    }

    [Fact]
    public void A_report_of_nothing_still_stores_the_counter()
    {
        using var host = Scene(achievements: List(Jumps));
        // Sets the counter behind the reports directly; it is indexed by kind, not by place in the
        // list. The report adds nothing, so the 7 found under key 2 (Score 100) shows that storing
        // doesn't depend on a change.
        host.Achievements().achievementsProgress[(int)GlobalAchievementTypes.Score] = 7;
        host.Achievements().incrementAchievementCount(GlobalAchievementTypes.Score, 0);
        Assert.Equal(7, Stored(host, 2));
    }

    [Fact]
    public void The_menu_text_keeps_the_values_of_the_start()
    {
        using var host = Scene(achievements: List(Jumps));
        // Twelve jumps would complete the first entry, but the text was built at the start and
        // still says 0/10.
        host.Achievements().incrementAchievementCount(GlobalAchievementTypes.Jump, 12);
        Assert.StartsWith("1. Jump 10 (0/10) \n", MenuText(host));
    }

    [Fact]
    public void Stored_progress_never_goes_down_when_a_finished_one_of_the_same_kind_comes_later()
    {
        var list = List(Lines(("Jump 50", 50, "Jump"), ("Jump 10", 10, "Jump")));
        TwoStarts(list,
            first =>
            {
                // Written after the first scene has started, so its own start can't overwrite
                // them; TwoStarts then flushes them for the second.
                var prefs = first.Runtime.Preferences;
                prefs.SetInt("GlobalAchievement_0", 30);
                prefs.SetInt("GlobalAchievement_1", 11);
            },
            second =>
            {
                Assert.Equal("1. Jump 50 (30/50) \n2. Jump 10 (Done) \n", MenuText(second));
                // The open entry must go from 30 to 31. Had the kind's counter been taken from the
                // later, finished entry, it would drop to 12. The finished one keeps its 11,
                // although its target is 10.
                second.Achievements().incrementAchievementCount(GlobalAchievementTypes.Jump);
                Assert.Equal((31, 11), (Stored(second, 0), Stored(second, 1)));
            });
    }

    [Fact]
    public void A_negative_stored_value_counts_from_zero()
    {
        var list = List(Jumps);
        TwoStarts(list, first => first.Runtime.Preferences.SetInt("GlobalAchievement_2", -40), second =>
        {
            // The start has already replaced the -40 in the store, not just in the menu text.
            Assert.Equal(0, Stored(second, 2));
            Assert.EndsWith("3. Score 100 (0/100) \n", MenuText(second));
        });
    }

    [Fact]
    public void An_entry_that_cannot_be_read_keeps_its_number_but_is_left_out()
    {
        // "Jumps" is not the name of a kind, so the middle entry can't be read. The menu numbers
        // the remaining two 1 and 2, but Duck keeps key 2 in the store and key 1 is never written,
        // hence the -1 below.
        using var host = Scene(achievements: List(Lines(("Jump 10", 10, "Jump"), ("Broken", 5, "Jumps"), ("Duck 3", 3, "Duck"))));
        Assert.Equal("1. Jump 10 (0/10) \n2. Duck 3 (0/3) \n", MenuText(host));
        host.Achievements().incrementAchievementCount(GlobalAchievementTypes.Duck, 3);
        Assert.Equal((-1, 3), (Stored(host, 1), Stored(host, 2)));
    }

    [Fact]
    public void Without_an_achievement_the_controller_stands_down()
    {
        // Capturing has to begin before the scene, since the message is logged as the controller
        // starts.
        using var log = Log.Capture();
        using var host = Scene(achievements: List("\n"));
        Assert.False(host.Achievements().Enabled);
        Assert.Single(log.Lines, l => l.text == "No achievements found in file");
        // A report to the disabled controller must pass quietly; an exception caught by the
        // runtime would show up in the failure count.
        host.Achievements().incrementAchievementCount(GlobalAchievementTypes.Jump);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
