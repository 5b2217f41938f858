/*
 * Exercises the in-race HUD and its scoring: mileage turned into score, the counters, the
 * milestone notice and the score background. The tests that need a scene start from StillCar,
 * which launches a run and switches the car off, so the mileage changes only when a test writes
 * it. A test then sets a mileage or alters the run's totals, steps frames, and reads the texts,
 * scales and states that the HUD holds. Where both menu systems are covered, their two HUD classes
 * are handled through the shared RunHud.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.Tests.Progress.ProgressFixtures;

namespace Trackvale.Game.Tests.Progress;

public class HudTests
{
    /// <summary>
    /// The targets lie far beyond what these tests reach, so no mission or achievement completes
    /// midway and disturbs a counter or brings up a notice.
    /// </summary>
    private static readonly string NoMissions = Lines(("Far", 999999, "Score"), ("Far", 999999, "Distance"), ("Far", 999, "Jump"));

    /// <summary>A launched run whose car stands still, so a test sets the mileage itself; one frame is one physics step.</summary>
    private static HeadlessHost StillCar(MenuSystem menus = MenuSystem.Plain)
    {
        var host = Scene(missions: List(NoMissions), achievements: List(NoMissions), menus: menus).Launch();
        host.Car().Enabled = false;
        host.FrameTime = Time.PhysicsStepTime;
        return host;
    }

    private static void SetMileage(HeadlessHost host, float mileage) => host.Car().fCurrentMileage = mileage;

    [Theory]
    [InlineData(MenuSystem.Plain)]
    [InlineData(MenuSystem.Toolkit)]
    public void Every_tenth_of_a_second_the_whole_units_of_mileage_become_score(MenuSystem menus)
    {
        using var host = StillCar(menus);
        var run = host.Run();
        var missions = host.Missions();
        var start = run.getLevelScore();
        // Launching may already have counted some distance, so the reports are taken as the
        // difference from this mark.
        var marks = missions.missionsProgress[(int)MissionTypes.Distance];
        var mileage = 0f;
        for (var step = 0; step < 50; step++)
        {
            // The mileage jumps by 12.34 on every fifth step, ten times over the 50 steps.
            if (step % 5 == 0) SetMileage(host, mileage += 12.34f);
            host.StepFrame();
        }
        var reports = missions.missionsProgress[(int)MissionTypes.Distance] - marks;
        Assert.InRange(reports, 8, 10);
        Assert.Equal(run.getLevelScore() - start, missions.missionsProgress[(int)MissionTypes.Score]);
        // Each report adds only the whole part, 12, and drops the 0.34. If fractions were carried
        // over, nine reports would give 111 instead of 108, and the remainder would no longer be
        // 0.
        Assert.Equal(0, (run.getLevelScore() - start) % 12);
        // The missions' mark serves for the achievements too, which holds as long as both have
        // received the same distance reports since the start.
        Assert.Equal(reports, host.Achievements().achievementsProgress[(int)GlobalAchievementTypes.Distance] - marks);
        Assert.Equal(run.getLevelScore(), host.Runtime.System<RunOutcome>().Score);
    }

    [Fact]
    public void Both_counters_show_the_run()
    {
        using var host = StillCar();
        var run = host.Run();
        run.incrementLevelScore(321);
        run.alterCurrencyCount(7);
        host.StepFrame();
        Assert.Equal(("321", "7"), (host.Hud().tmHUDScoreText.Text, host.Hud().tmHUDCurrencyText.Text));
    }

    [Fact]
    public void The_coin_counter_swells_for_a_moment_when_a_coin_comes_in()
    {
        using var host = StillCar();
        var counter = host.Hud().tmHUDCurrencyText.Transform;
        host.Run().alterCurrencyCount(2);
        host.StepFrame();
        Assert.True(counter.LocalScale.X > 1.2f);
        host.StepSeconds(0.3f);
        // The scale must be exactly 1, so the swell has to end on the resting size and not merely
        // close to it.
        Assert.Equal(1f, counter.LocalScale.X);
    }

    [Fact]
    public void The_toolkit_counters_show_the_run()
    {
        using var host = StillCar(MenuSystem.Toolkit);
        var run = host.Run();
        run.incrementLevelScore(45);
        run.alterCurrencyCount(3);
        host.StepFrame();
        var hud = SceneObject.Find("UI Root (2D)/Camera/Anchor/HUDGroup")!.GetRequired<NGUIHUDScript>();
        Assert.Equal(("45", "3"), (hud.uilScoreText.Text, hud.uilCurrencyText.Text));
    }

    [Fact]
    public void While_the_run_is_not_going_the_counters_freeze_and_no_score_accrues()
    {
        using var host = StillCar();
        var run = host.Run();
        run.pauseGame();
        var score = run.getLevelScore();
        SetMileage(host, 5000f);
        run.incrementLevelScore(5);
        host.StepFrames(30);
        // The direct increment of 5 still counts during the pause, while the 5000 of mileage adds
        // nothing. The HUD text keeps the number from before the pause.
        Assert.Equal(score + 5, run.getLevelScore());
        Assert.Equal(score.ToString(), host.Hud().tmHUDScoreText.Text);
    }

    /// <summary>
    /// Mileage, then the milestone expected, with 0 for none. The mileage is rounded first and
    /// halves go to the even number, so 499.5 and 500.5 both give 500. Zero is a multiple of five
    /// hundred as well but does not count, which covers 0.4, 0.5 and -0.3.
    /// </summary>
    public static TheoryData<float, int> Milestones => new()
    {
        { 499.5f, 500 }, { 500.5f, 500 }, { 1000f, 1000 }, { 1002f, 0 }, { 0f, 0 }, { 0.4f, 0 }, { 0.5f, 0 }, { -0.3f, 0 },
    };

    [Theory, MemberData(nameof(Milestones))]
    public void A_mileage_that_rounds_to_a_multiple_of_five_hundred_is_a_milestone(float mileage, int milestone) =>
        Assert.Equal(milestone, HudScoring.MilestoneAt(mileage));

    [Theory]
    [InlineData(MenuSystem.Plain)]
    [InlineData(MenuSystem.Toolkit)]
    public void The_start_of_a_run_shows_no_milestone_and_the_first_real_one_shows(MenuSystem menus)
    {
        using var host = StillCar(menus);
        // The plain HUD is looked for first, and the toolkit one is taken when there is none.
        var hud = (RunHud?)SceneObject.FindFirst<HUDControllerCS>() ?? SceneObject.FindFirst<NGUIHUDScript>()!;
        SetMileage(host, 0.3f);
        host.StepFrames(10);
        Assert.Equal(HudMotion.MilestoneState.Idle, hud.iDistanceNotifState);

        SetMileage(host, 499.6f);
        host.StepFrames(3);
        Assert.NotEqual(HudMotion.MilestoneState.Idle, hud.iDistanceNotifState);
        var text = menus == MenuSystem.Plain ? ((HUDControllerCS)hud).tmDistanceNotif.Text : ((NGUIHUDScript)hud).uilDistanceNotif.Text;
        Assert.Equal("500", text);
    }

    [Fact]
    public void The_milestone_notice_pops_up_grows_and_goes_in_about_a_second()
    {
        using var host = StillCar();
        var hud = host.Hud();
        var notice = hud.tDistanceNotification;
        SetMileage(host, 500f);
        var shown = 0;
        var grew = 0f;
        for (var i = 0; i < 80; i++)
        {
            host.StepFrame();
            // Sampled only while the notice is up, so shown is its number of frames and grew its
            // largest scale.
            if (notice.SceneObject.ActiveSelf) { shown++; grew = MathF.Max(grew, notice.LocalScale.X); }
        }
        Assert.InRange(shown, 40, 60);
        Assert.InRange(grew, 1.65f, 1.79f);
        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.Equal(HudMotion.MilestoneState.Finished, hud.iDistanceNotifState);
    }

    /// <summary>
    /// Score before, score after, and the digits gained: 0 to 100 goes from one digit to three, so
    /// two steps, while 5 to 8 stays at one digit and moves nothing.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 1)]
    [InlineData(99, 100, 1)]
    [InlineData(0, 100, 2)]
    [InlineData(5, 8, 0)]
    public void The_score_background_widens_once_for_each_digit_gained(int from, int to, int steps)
    {
        using var host = StillCar();
        var run = host.Run();
        var bg = host.Hud().tHUDScoreContainerMid;
        // The launch may have scored already, so the difference is added to land exactly on the
        // starting score. The wait then lets the background settle, so that the width read next
        // owes nothing to this first change.
        run.incrementLevelScore(from - run.getLevelScore());
        host.StepSeconds(1.6f);
        var before = bg.LocalScale.Z;
        run.incrementLevelScore(to - from);
        host.StepSeconds(1.6f);
        Assert.Equal(before + steps * HUDControllerCS.BackgroundDigitWidth, bg.LocalScale.Z, 0.0001f);
    }

    [Fact]
    public void The_toolkit_hud_group_switch_leaves_everything_as_it_was()
    {
        using var host = StillCar(MenuSystem.Toolkit);
        var hud = SceneObject.FindFirst<NGUIHUDScript>()!;
        // For this HUD the switch has no visible effect: even after false, the score text stays
        // visible and its object active.
        hud.toggleHUDGroupState(false);
        host.StepFrame();
        Assert.True(hud.uilScoreText.Visible);
        Assert.True(hud.SceneObject.ActiveInHierarchy);
    }
}
