/*
 * Checks how missions are handed out, counted, completed, announced and stored. Three slots hold
 * indices into the mission list, and a rotating next index names the entry that replaces a
 * finished one. Reports raise one counter per kind of mission, shared by the slots of that kind.
 * Each test builds a scene from its own short list, reports progress or marks a slot complete, and
 * then reads the slots, counters, menu texts, notices or preferences. Hand-outs write the slots
 * and the next index to the preferences, and the next start reads them back and corrects those
 * that do not fit the list.
 */
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.Tests.Progress.ProgressFixtures;

namespace Trackvale.Game.Tests.Progress;

public class MissionTests
{
    /// <summary>
    /// Each entry is a title, a target and a kind. Its position is the index that slots and
    /// preferences hold, so 3 stands for the coins and 4 for the power-up.
    /// </summary>
    private static readonly string FiveKinds = Lines(
        ("Score 10", 10, "Score"), ("Jump twice", 2, "Jump"), ("Duck once", 1, "Duck"), ("Two coins", 2, "Currency"), ("A power-up", 1, "Powerups"));

    /// <summary>
    /// Makes a new array, so a later hand-out cannot change slots that a test has already read.
    /// </summary>
    private static int[] Slots(HeadlessHost host) => [.. host.Missions().iActiveMissions];

    /// <summary>
    /// The slots begin as 0, 1, 2 with 3 next. Completing slot 1 three times brings 3, then 4, then
    /// 0 after the wrap, and leaves 1 as the next index. Slot 0 still holds mission 0 at that
    /// point, so the same mission may sit in two slots.
    /// </summary>
    [Fact]
    public void A_first_start_hands_out_the_first_three_and_the_rotation_wraps_around()
    {
        using var host = Scene(missions: List(FiveKinds));
        var missions = host.Missions();
        Assert.Equal([0, 1, 2], Slots(host));
        Assert.Equal(3, host.Runtime.Preferences.GetInt("NextMissionIndex"));

        var handedOut = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            missions.markMissionComplete(1);
            handedOut.Add(missions.iActiveMissions[1]);
            Assert.Equal(missions.iActiveMissions[1], host.Runtime.Preferences.GetInt("ActiveMission_1"));
        }
        Assert.Equal([3, 4, 0], handedOut);
        Assert.Equal(1, host.Runtime.Preferences.GetInt("NextMissionIndex"));
    }

    /// <summary>
    /// Two jumps finish slot 0, and entry 3 moves in. Because it is a jump mission too, the shared
    /// jump counter returns to 0, and Jump 3 in slot 1 loses its two jumps with it, hence the (0/3)
    /// in the menu.
    /// </summary>
    [Fact]
    public void A_replacement_of_the_same_kind_starts_that_kinds_counter_again()
    {
        var list = List(Lines(("Jump 2", 2, "Jump"), ("Jump 3", 3, "Jump"), ("Duck 9", 9, "Duck"), ("Jump 4 more", 4, "Jump")));
        using var host = Scene(missions: list);
        var missions = host.Missions();
        missions.incrementMissionCount(MissionTypes.Jump);
        missions.incrementMissionCount(MissionTypes.Jump);
        Assert.Equal([3, 1, 2], Slots(host));
        Assert.Equal(0, missions.missionsProgress[(int)MissionTypes.Jump]);
        Assert.Contains("2. Jump 3\n (0/3)", host.Menu().missionsMenuMissions);
    }

    /// <summary>
    /// Here the replacement is a duck mission, so the jump counter stays at 2. One more jump makes
    /// 3 and finishes slot 1, which receives entry 0 because the rotation has wrapped past the last
    /// of the four.
    /// </summary>
    [Fact]
    public void A_completed_mission_keeps_the_counter_of_its_kind_for_the_others()
    {
        using var host = Scene(missions: List(Lines(("Jump 2", 2, "Jump"), ("Jump 3", 3, "Jump"), ("Duck 9", 9, "Duck"), ("Duck 4", 4, "Duck"))));
        var missions = host.Missions();
        missions.incrementMissionCount(MissionTypes.Jump, 2);
        Assert.Equal([3, 1, 2], Slots(host));
        Assert.Equal(2, missions.missionsProgress[(int)MissionTypes.Jump]);
        missions.incrementMissionCount(MissionTypes.Jump);
        Assert.Equal(0, missions.iActiveMissions[1]);
    }

    [Fact]
    public void A_report_of_nothing_still_checks_and_refreshes_the_menus()
    {
        using var host = Scene(missions: List(Lines(("Nothing to do", 0, "Score"), ("Jump", 1, "Jump"), ("Duck", 1, "Duck"), ("Next", 5, "Duck"))));
        // Emptied by hand, so that the text found below must have been written by the report.
        host.Menu().missionsMenuMissions = "";
        host.Missions().incrementMissionCount(MissionTypes.Score, 0);
        // A target of 0 is met by a count of 0, so slot 0 has moved on to entry 3 even though the
        // report added nothing.
        Assert.Equal(3, host.Missions().iActiveMissions[0]);
        Assert.StartsWith("1. Next\n (0/5)", host.Menu().missionsMenuMissions);
        Assert.Equal(host.Menu().missionsMenuMissions, host.Menu().pauseMenuMissions);
    }

    [Fact]
    public void The_menu_text_lists_three_entries_each_with_its_progress_and_a_blank_line()
    {
        using var host = Scene(missions: List(FiveKinds));
        host.Missions().incrementMissionCount(MissionTypes.Score, 3);
        Assert.Equal("1. Score 10\n (3/10)\n\n2. Jump twice\n (0/2)\n\n3. Duck once\n (0/1)\n\n", host.Menu().missionsMenuMissions);
    }

    [Fact]
    public void While_the_car_drives_the_menu_text_waits_and_a_pause_brings_it_up_to_date()
    {
        using var host = Scene(missions: List(FiveKinds)).Launch();
        var menu = host.Menu();
        var before = menu.pauseMenuMissions;
        host.Missions().incrementMissionCount(MissionTypes.Jump);
        // Assert.Same compares the instance: the string is not even rebuilt while the car drives.
        // The jump is counted all the same and appears as (1/2) after the pause.
        Assert.Same(before, menu.pauseMenuMissions);

        host.Run().pauseGame();
        host.StepFrame();
        Assert.Contains("2. Jump twice\n (1/2)", menu.pauseMenuMissions);
        Assert.Equal(menu.pauseMenuMissions, menu.missionsMenuMissions);
    }

    [Fact]
    public void A_done_mission_drops_its_notice_in_and_slides_it_out()
    {
        // nothing else completes while the notice shows
        using var host = Scene(missions: List(Lines(("Far", 99999, "Score"), ("Jump", 9, "Jump"), ("Duck once", 1, "Duck"), ("Next", 9, "Duck")))).Launch();
        host.FrameTime = Time.PhysicsStepTime;
        var hud = host.Hud();
        var notice = hud.tMissionDropDown;
        host.Missions().incrementMissionCount(MissionTypes.Duck);
        // The text is in place as soon as the report returns, before a frame has been stepped.
        Assert.Equal("DONE!\nDuck once", hud.missionDescription.Text);
        Assert.Equal(1, host.Runtime.System<RunOutcome>().MissionsCompleted);

        var lowest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            // A lower Y means further into view. The minimum over the frames must reach the shown
            // limit, and once the state is idle again the notice must be back at or above the
            // hidden limit.
            lowest = MathF.Min(lowest, notice.LocalPosition.Y);
            return hud.missionDropDownState == HudMotion.DropState.Idle;
        }, 6f));
        Assert.True(lowest <= HUDControllerCS.NoticeShownLimit);
        Assert.True(notice.LocalPosition.Y >= HUDControllerCS.NoticeHiddenLimit);
    }

    [Fact]
    public void Two_missions_done_by_one_report_show_their_notices_one_after_the_other()
    {
        using var host = Scene(missions: List(Lines(("Duck A", 1, "Duck"), ("Duck B", 1, "Duck"), ("Far", 99999, "Score"), ("Next", 9, "Jump"), ("More", 9, "Jump")))).Launch();
        host.FrameTime = Time.PhysicsStepTime;
        var hud = host.Hud();
        var notice = hud.tMissionDropDown;
        // One duck finishes slots 0 and 1 together. Both count at once in the outcome, but they
        // share a single notice object, so the second has to wait its turn.
        host.Missions().incrementMissionCount(MissionTypes.Duck);
        Assert.Equal(2, host.Runtime.System<RunOutcome>().MissionsCompleted);
        Assert.Equal("DONE!\nDuck A", hud.missionDescription.Text);

        // the first shows whole, down and back out, before the second takes the notice
        var firstDown = false;
        Assert.True(host.StepUntil(() =>
        {
            if (notice.LocalPosition.Y <= HUDControllerCS.NoticeShownLimit) firstDown = true;
            // The wait ends as soon as the text changes, so the height checked below is the one at
            // which the second notice takes over.
            return hud.missionDescription.Text != "DONE!\nDuck A";
        }, 8f), "the second notice never showed");
        Assert.True(firstDown);
        Assert.Equal("DONE!\nDuck B", hud.missionDescription.Text);
        Assert.True(notice.LocalPosition.Y >= HUDControllerCS.NoticeHiddenLimit - 1f, $"the second began with the first still at {notice.LocalPosition.Y}");
        Assert.True(host.StepUntil(() => hud.NoticesWaiting == 0, 8f));
    }

    [Fact]
    public void The_assignments_carry_over_to_the_next_program_start()
    {
        // Both hosts use this folder one after the other. The second is disposed when the try
        // block ends, before the folder is deleted.
        var dir = DataDir();
        try
        {
            // Two jumps finish slot 1, which takes entry 3 and moves the next index to 4. The
            // first host is disposed at the end of this statement, before the second opens the
            // same folder.
            using (var first = Scene(missions: List(FiveKinds), dataDir: dir))
                first.Missions().incrementMissionCount(MissionTypes.Jump, 2);
            // (no save at the end, as when the program is stopped: the hand-out saved the store)
            using var second = Scene(missions: List(FiveKinds), dataDir: dir);
            Assert.Equal([0, 3, 2], Slots(second));
            Assert.Equal(4, second.Missions().iNextMission);
            // Only the assignments are kept. The first host's jump counter stayed at 2, as its
            // replacement was of another kind, yet the new start counts from 0.
            Assert.Equal(0, second.Missions().missionsProgress[(int)MissionTypes.Jump]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A next index outside the list goes back to 0 and leaves the slots alone. A bad slot takes
    /// the entry that is next, here 4, after which the next index wraps to 0.
    /// </summary>
    public static TheoryData<string, int, int[], int> StoredIndices => new()
    {
        // an earlier start left slots 3, 0, 1 and next 4; then one key is changed: slots and next after start
        { "NextMissionIndex", 99, [3, 0, 1], 0 },
        { "NextMissionIndex", -4, [3, 0, 1], 0 },
        { "ActiveMission_1", 42, [3, 4, 1], 0 },
        { "ActiveMission_0", -1, [4, 0, 1], 0 },
    };

    [Theory, MemberData(nameof(StoredIndices))]
    public void A_stored_index_outside_todays_list_is_put_right_at_start(string key, int stored, int[] slots, int next)
    {
        using var log = Log.Capture();
        using var host = Scene(missions: List(FiveKinds), before: h =>
        {
            var prefs = h.Runtime.Preferences;
            prefs.SetInt("ActiveMission_0", 3);
            prefs.SetInt("ActiveMission_1", 0);
            prefs.SetInt("ActiveMission_2", 1);
            prefs.SetInt("NextMissionIndex", 4);
            // Written last, so it replaces one of the four valid values above.
            prefs.SetInt(key, stored);
        });
        Assert.Equal(slots, Slots(host));
        Assert.Equal(next, host.Missions().iNextMission);
        // The corrected slots must also be in the preferences, not only in the controller.
        Assert.Equal(slots, Enumerable.Range(0, 3).Select(n => host.Runtime.Preferences.GetInt("ActiveMission_" + n)));
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith(key + " " + stored + " is not a mission of today's list of 5"));
    }

    /// <summary>
    /// The target of entry 1 is not a number. The entry is passed over but keeps its place in the
    /// list, so the slots hold 0, 2 and 3, and the rotation wraps to 0.
    /// </summary>
    [Fact]
    public void An_entry_that_cannot_be_read_is_never_handed_out()
    {
        using var host = Scene(missions: List(Lines(("Good", 1, "Jump"), ("Bad", "lots", "Jump"), ("Good too", 1, "Duck"), ("Also good", 1, "Score"))));
        Assert.Equal([0, 2, 3], Slots(host));
        Assert.Equal(0, host.Missions().iNextMission);
    }

    [Fact]
    public void A_stored_rotation_pointing_at_an_entry_that_cannot_be_read_goes_on_to_the_next()
    {
        var list = List(Lines(("Good", 1, "Jump"), ("Bad", "lots", "Jump"), ("Good too", 1, "Duck"), ("Also good", 1, "Score")));
        using var host = Scene(missions: list, before: h =>
        {
            var prefs = h.Runtime.Preferences;
            // The same mission in all three slots is accepted as stored, since each index is
            // within the list and readable.
            for (var n = 0; n < 3; n++) prefs.SetInt("ActiveMission_" + n, 0);
            prefs.SetInt("NextMissionIndex", 1);
        });
        // The rotation stands at the unreadable entry 1, so slot 2 receives entry 2, and the next
        // index becomes 3.
        host.Missions().markMissionComplete(2);
        Assert.Equal([0, 0, 2], Slots(host));
        Assert.Equal(3, host.Missions().iNextMission);
    }

    /// <summary>
    /// The cases are an empty list, an entry that breaks off after its second line, an entry whose
    /// target is not a number, and a list that does not exist.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("One line\n2\n")]
    [InlineData("Only bad\nx\nJump\n")]
    [InlineData(null)]
    public void Without_a_mission_the_controller_stands_down_and_reports_count_nothing(string? text)
    {
        using var log = Log.Capture();
        // null: a list name the resources do not have at all
        using var host = Scene(missions: text == null ? "no list " + Guid.NewGuid().ToString("N") : List(text));
        var missions = host.Missions();
        Assert.False(missions.Enabled);
        Assert.Single(log.Lines, l => l.text == "No missions found in file");
        // Callers may go on reporting to the disabled controller: the call returns normally and
        // the counter stays at 0. The launched run below must get along without missions as well.
        missions.incrementMissionCount(MissionTypes.Jump, 5);
        Assert.Equal(0, missions.missionsProgress[(int)MissionTypes.Jump]);
        host.Launch();
        host.StepSeconds(1f);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
