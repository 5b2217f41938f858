/*
 * Tests how the toolkit menus steer a race: which screen shows, what its buttons and keys do, and
 * how pause, countdown, death and game over give way to one another. Each test starts from
 * ToolkitRace with the main menu up, acts through the fixture's clicks and keys or calls the run
 * directly, and steps frames before it checks. Three pieces of state are followed together: the
 * screens that show, the run's own flags, and the menu controller, which is off while the race
 * runs and on while a menu or the countdown is up.
 */
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Testing;
using static Trackvale.Game.NGUIMenuScript;
using static Trackvale.Game.Tests.Menus.ToolkitFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>The toolkit menus of a race scene: the screens, every button's handler, start, pause, resume and home, and the countdown.</summary>
public class ToolkitMenuTests
{
    [Fact]
    public void The_scene_opens_on_the_main_menu_alone_with_the_HUD_and_the_countdown_away()
    {
        using var host = ToolkitRace();
        var menus = host.Menus();
        // The enum's values index this array, so its length has to keep up with the enum.
        Assert.Equal(12, menus.goNGUIMenus.Length);
        Assert.Equal([NGUIMenus.MainMenu], host.Shown());
        Assert.Equal(NGUIMenus.MainMenu, menus.getCurrentMenu());
        Assert.False(host.HudShown());
        Assert.False(menus.uilPauseCounter!.SceneObject.ActiveSelf);
        Assert.True(menus.Enabled);
        Assert.Same(menus.goHUDGroup!.GetBehaviour<NGUIHUDScript>(), menus.getNGUIHUDScriptReference());
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>
    /// Settings and the shop can be reached from two panels each, so the handler has to close the
    /// panel its button sits on and not a fixed one.
    /// </summary>
    public static TheoryData<NGUIMenus, string, NGUIMenus> Openers => new()
    {
        // the panel the button sits on, the button, the menu it opens
        { NGUIMenus.MainMenu, "Button_Instructions", NGUIMenus.InstructionsMenu },
        { NGUIMenus.MainMenu, "Button_Settings", NGUIMenus.SettingsMenu },
        { NGUIMenus.MainMenu, "Button_Shop", NGUIMenus.ShopHome },
        { NGUIMenus.MainMenu, "Button_Missions", NGUIMenus.MissionsMenu },
        { NGUIMenus.MainMenu, "Button_Achievements", NGUIMenus.AchievementsMenu },
        { NGUIMenus.ShopHome, "Button_Costumes", NGUIMenus.ShopCostumes },
        { NGUIMenus.ShopHome, "Button_Powerups", NGUIMenus.ShopPowerups },
        { NGUIMenus.ShopHome, "Button_Utilities", NGUIMenus.ShopUtilities },
        { NGUIMenus.ShopHome, "Button_IAPs", NGUIMenus.ShopIAPs },
        { NGUIMenus.PauseMenu, "Button_Settings", NGUIMenus.SettingsMenu },
        { NGUIMenus.GameOverMenu, "Button_Shop", NGUIMenus.ShopHome },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void A_menu_button_opens_its_menu_and_closes_the_panel_it_sits_on(NGUIMenus from, string button, NGUIMenus opens)
    {
        using var host = ToolkitRace();
        var menus = host.Menus();
        // The scene opens with the main menu up, so it is closed first to leave the tested panel
        // alone on screen. For the main menu itself this closes and reopens it.
        menus.CloseMenu(NGUIMenus.MainMenu);
        menus.ShowMenu(from);
        host.StepFrame();
        host.Click(from, button);
        Assert.Equal(opens, menus.getCurrentMenu());
        Assert.Equal([opens], host.Shown());
        Assert.False(host.HudShown());
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>
    /// Shop pages go back one level, to the shop's home; the other screens go straight to the main
    /// menu. This holds before a run has started, while a started race leaves the scene instead.
    /// </summary>
    public static TheoryData<NGUIMenus, NGUIMenus> HomesBeforeARun => new()
    {
        { NGUIMenus.InstructionsMenu, NGUIMenus.MainMenu },
        { NGUIMenus.SettingsMenu, NGUIMenus.MainMenu },
        { NGUIMenus.MissionsMenu, NGUIMenus.MainMenu },
        { NGUIMenus.AchievementsMenu, NGUIMenus.MainMenu },
        { NGUIMenus.ShopHome, NGUIMenus.MainMenu },
        { NGUIMenus.ShopCostumes, NGUIMenus.ShopHome },
        { NGUIMenus.ShopIAPs, NGUIMenus.ShopHome },
        { NGUIMenus.ShopPowerups, NGUIMenus.ShopHome },
        { NGUIMenus.ShopUtilities, NGUIMenus.ShopHome },
    };

    [Theory]
    [MemberData(nameof(HomesBeforeARun))]
    public void Before_a_run_home_returns_from_a_shop_page_to_the_shop_and_from_the_rest_to_the_main_menu_and_the_back_key_does_the_same(
        NGUIMenus from, NGUIMenus to)
    {
        using var host = ToolkitRace();
        var menus = host.Menus();
        // The button and the back key go through the same steps, so the two cannot drift apart
        // unnoticed.
        foreach (var press in new Action[] { () => host.Click(from, "Button_Home"), () => host.Key(Key.Escape, 4) })
        {
            // Closes whatever is current: the main menu in the first round, the screen that home
            // led to in the second.
            menus.CloseMenu(menus.getCurrentMenu());
            menus.ShowMenu(from);
            host.StepFrame();
            // An unchanged count shows that home merely switched screens and did not load the
            // scene again.
            var loads = host.Runtime.Scenes.LoadCount;
            press();
            Assert.Equal(to, menus.getCurrentMenu());
            Assert.Equal([to], host.Shown());
            Assert.Equal(loads, host.Runtime.Scenes.LoadCount);
        }
        // The back key quits on the main menu, so this makes sure that it does not quit from a
        // screen below it.
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_quits()
    {
        using var host = ToolkitRace();
        host.Key(Key.Escape, 4);
        Assert.True(host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The last click of a row is the home button under test; the ones before it walk there from
    /// the pause or game over panel. Each has the form of a menu's enum name, a slash and the
    /// button's name.
    /// </summary>
    public static TheoryData<string, string[]> HomesOfARace => new()
    {
        // how the race got to a screen with a home button (after play), that screen's home path
        { "pause", ["PauseMenu/Button_Home"] },
        { "game over", ["GameOverMenu/Button_Home"] },
        { "pause", ["PauseMenu/Button_Settings", "SettingsMenu/Button_Home"] },
        { "game over", ["GameOverMenu/Button_Shop", "ShopHome/Button_Home"] },
        { "game over", ["GameOverMenu/Button_Shop", "ShopHome/Button_Powerups", "ShopPowerups/Button_Home"] },
    };

    [Theory]
    [MemberData(nameof(HomesOfARace))]
    public void Home_from_any_screen_of_a_started_race_leaves_the_race_for_the_first_scene(string how, string[] clicks)
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepSeconds(0.5f);
        if (how == "pause") host.ClickPause();
        else
        {
            host.Run().collidedWithObstacle();
            Assert.True(host.StepUntil(() => host.Shown() is [NGUIMenus.GameOverMenu], maxSeconds: 3f));
        }
        // Taken just before the clicks, so that the new run and the one extra load can be told
        // from the old ones.
        var run = host.Run();
        var loads = host.Runtime.Scenes.LoadCount;
        foreach (var click in clicks)
        {
            // Splits at the first slash: "PauseMenu/Button_Home" gives the menu PauseMenu and the
            // path Button_Home.
            var slash = click.IndexOf('/');
            host.Click(Enum.Parse<NGUIMenus>(click[..slash]), click[(slash + 1)..]);
        }
        // the test build list holds only the race, so its first scene is the race afresh, on its main menu
        Assert.Equal(loads + 1, host.Runtime.Scenes.LoadCount);
        Assert.Equal(0, Scenes.ActiveIndex);
        Assert.NotSame(run, host.Run());
        // The fresh scene needs a frame before its main menu shows.
        host.StepFrame();
        Assert.Equal([NGUIMenus.MainMenu], host.Shown());
        Assert.False(host.Run().m_IsGameRunning);
    }

    [Fact]
    public void Play_launches_the_run_switches_the_controller_off_closes_the_main_menu_and_shows_the_HUD()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        Assert.Equal([], host.Shown());
        Assert.True(host.HudShown());
        Assert.False(host.Menus().Enabled);
        Assert.Equal(InGameScriptCS.MenuStatus.Launched, host.Run().iMenuStatus);
    }

    [Fact]
    public void Play_waits_while_a_dialog_is_open()
    {
        using var host = ToolkitRace();
        // Raises the dialog count by hand, with no dialog on screen. While it is above zero,
        // neither the button nor the Enter key may launch the run.
        host.Run().IncrementDlgCounter();
        host.Click(NGUIMenus.MainMenu, "Button_TapToPlay");
        host.Key(Key.Enter);
        Assert.False(host.Run().m_IsGameRunning);
        Assert.Equal([NGUIMenus.MainMenu], host.Shown());
        Assert.Equal(InGameScriptCS.MenuStatus.MenusUp, host.Run().iMenuStatus);

        // With the count back at zero the same button works; ClickPlay itself asserts that the run
        // started.
        host.Run().DecrementDlgCounter();
        host.StepFrame();
        host.ClickPlay();
    }

    [Fact]
    public void Pause_shows_the_pause_panel_and_resume_counts_down_in_the_middle_then_the_run_goes_on_with_the_HUD()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepSeconds(1f);
        host.ClickPause();
        var menus = host.Menus();
        Assert.False(host.Run().m_IsGameRunning);
        Assert.False(host.HudShown());
        Assert.True(menus.Enabled);
        // Kept while paused, to show after the countdown that the car did not move during it.
        var x = host.Car().Transform.Position.X;

        host.Click(NGUIMenus.PauseMenu, "Button_Resume");
        Assert.Equal([], host.Shown());
        var counter = menus.uilPauseCounter!;
        Assert.True(counter.SceneObject.ActiveSelf);
        // The start time is held as a whole second, which the next check proves by comparing it
        // with its own floor.
        var start = menus.iResumeGameStartTime;
        Assert.Equal(MathF.Floor(start), start);
        var seen = new List<string>();
        // The time limit ends the loop if the run never resumes, so that the asserts below fail
        // instead of the test hanging.
        while (!host.Run().m_IsGameRunning && Time.GameTime < start + 4f)
        {
            // Records a text just when it differs from the last one, so the many frames of one
            // number make one entry.
            if (seen.Count == 0 || seen[^1] != counter.Text) seen.Add(counter.Text);
            host.StepFrame();
        }
        Assert.Equal(x, host.Car().Transform.Position.X);
        Assert.True(host.Run().m_IsGameRunning);
        Assert.InRange(Time.GameTime - start, 3f, 3.1f);
        // An empty text or a 4 may come before the first full number and is skipped; after that
        // the order must be exactly 3, 2, 1.
        Assert.Equal(["3", "2", "1"], seen.SkipWhile(t => t is "" or "4").ToArray());
        Assert.False(counter.SceneObject.ActiveSelf);
        Assert.True(host.HudShown());
        Assert.False(menus.Enabled);
        Assert.Equal(MenuScriptCS.ResumeGameState.Idle, menus.iResumeGameState);
    }

    [Fact]
    public void A_countdown_started_at_10_7_seconds_first_reads_3_and_the_run_goes_on_at_13()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        // The clock is brought to 9 before the pause, leaving time to pause and then wait for
        // 10.7. The small margin in that wait keeps float error in the summed frame times from
        // costing one more frame.
        host.StepUntil(() => Time.GameTime >= 9f, maxSeconds: 10f);
        host.ClickPause();
        host.StepUntil(() => Time.GameTime >= 10.7f - 1e-4f, maxSeconds: 3f);
        var menus = host.Menus();
        // Started directly and not by a click on resume, since Click steps three frames and the
        // countdown would start later than 10.7.
        menus.startResumeGameCounter();
        string? first = null;
        while (!host.Run().m_IsGameRunning && Time.GameTime < 15f)
        {
            host.Runtime.RunFrame(Runtime.PhysicsStep);
            // Keeps the first text that is not empty; the ??= leaves it alone in later frames.
            first ??= menus.uilPauseCounter!.Text is { Length: > 0 } t ? t : null;
        }
        // The start is 10.7 floored to 10. A value of 0 is accepted as well, for a start time that
        // is cleared when the countdown ends.
        Assert.Equal(10f, menus.iResumeGameStartTime == 0f ? 10f : menus.iResumeGameStartTime);
        Assert.Equal("3", first);
        // Three seconds are counted from the floored start, so the run goes on at 10 + 3 = 13,
        // just 2.3 seconds after the request.
        Assert.InRange(Time.GameTime, 13f, 13.05f);
    }

    [Fact]
    public void Switching_the_controller_off_during_the_countdown_holds_it_and_switching_it_on_goes_on_from_there()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.ClickPause();
        var menus = host.Menus();
        host.Click(NGUIMenus.PauseMenu, "Button_Resume");
        host.StepSeconds(1f);
        var text = menus.uilPauseCounter!.Text;
        // Switching off holds the state and the text but does not stop the game clock, which the
        // next 4 seconds move past the end of the countdown.
        menus.NGUIMenuScriptEnabled(false);
        host.StepSeconds(4f);
        Assert.False(host.Run().m_IsGameRunning);
        Assert.Equal((MenuScriptCS.ResumeGameState.Counting, text), (menus.iResumeGameState, menus.uilPauseCounter.Text));
        menus.NGUIMenuScriptEnabled(true);
        host.StepFrames(3);
        // the start time stands: four seconds later the countdown is over at once
        Assert.True(host.Run().m_IsGameRunning);
    }

    [Fact]
    public void Losing_the_window_during_the_countdown_pauses_again()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepSeconds(0.5f);
        // The first loss of the window merely brings up the pause panel; the second one, further
        // down, comes during the countdown and is the case under test.
        host.Runtime.NotifyApplicationPause(true);
        host.StepFrames(2);
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
        host.Runtime.NotifyApplicationPause(false);
        host.Click(NGUIMenus.PauseMenu, "Button_Resume");
        host.StepSeconds(1f);

        host.Runtime.NotifyApplicationPause(true);
        host.StepFrames(2);
        host.Runtime.NotifyApplicationPause(false);
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
        // The countdown must be stopped and not just hidden, or it would start the run behind the
        // panel.
        Assert.Equal(MenuScriptCS.ResumeGameState.Idle, host.Menus().iResumeGameState);
        Assert.False(host.Menus().uilPauseCounter!.SceneObject.ActiveSelf);
        // Longer than a whole countdown, so one that was still going would have resumed the run by
        // now.
        host.StepSeconds(4f);
        Assert.False(host.Run().m_IsGameRunning);
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
    }

    [Fact]
    public void P_during_the_countdown_brings_the_pause_panel_back_and_the_run_stays_paused()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.Key(Key.P);
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
        // Enter on the pause panel acts as resume, so no screen shows while the countdown goes.
        host.Key(Key.Enter);
        Assert.Equal([], host.Shown());
        host.StepSeconds(1f);
        host.Key(Key.P);
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
        // Waits out the time the cancelled countdown would have needed, to show that it does not
        // finish later.
        host.StepSeconds(4f);
        Assert.False(host.Run().m_IsGameRunning);
    }

    [Fact]
    public void A_timed_finish_shows_the_game_over_panel_alone_and_the_run_never_goes_on_again()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepSeconds(1f);
        var run = host.Run();
        // Ends the run directly, without a collision, so there is no death scene and the panel is
        // up within two frames.
        run.gameOver();
        host.StepFrames(2);
        Assert.Equal([NGUIMenus.GameOverMenu], host.Shown());
        // a resume on a pause panel that is gone, and the pause button, change nothing now
        host.Menus().goNGUIMenus[(int)NGUIMenus.PauseMenu].Transform.Find("Button_Resume")!.SceneObject.GetRequired<ResumeButtonHandler>().OnClick();
        // The handlers are called directly because Click first asserts that its widget shows, and
        // the pause panel is closed here.
        host.HudPause().SceneObject.GetRequired<PauseButtonHandler>().OnClick();
        host.Key(Key.P);
        var x = host.Car().Transform.Position.X;
        // Five seconds outlast a countdown, so a resume that had been accepted would show as a
        // running race or a moved car.
        host.StepSeconds(5f);
        Assert.False(run.m_IsGameRunning);
        Assert.Equal(x, host.Car().Transform.Position.X);
        Assert.Equal([NGUIMenus.GameOverMenu], host.Shown());
    }

    [Fact]
    public void A_pause_during_the_death_scene_does_nothing_and_the_game_over_panel_comes_up_alone()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepSeconds(0.5f);
        host.Run().collidedWithObstacle();
        // Three frames in, the car is still dying: the HUD is up and the game over panel has not
        // come, which is the moment in which a pause must be refused.
        host.StepFrames(3);
        Assert.True(host.HudShown()); // the HUD stays up while the car dies
        host.Click(host.HudPause());
        host.Key(Key.P);
        Assert.NotEqual(InGameScriptCS.PauseStatus.Paused, host.Run().iPauseStatus);
        // Waits for whichever screen comes first, so that a wrongly opened pause panel would end
        // the wait and fail the check below.
        Assert.True(host.StepUntil(() => host.Shown().Length > 0, maxSeconds: 3f));
        host.StepFrames(3);
        Assert.Equal([NGUIMenus.GameOverMenu], host.Shown());
        host.StepSeconds(4f);
        Assert.False(host.Run().m_IsGameRunning);
    }

    [Fact]
    public void A_pause_that_came_up_during_the_death_scene_gives_way_to_the_game_over_panel_and_its_countdown_stops()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepSeconds(0.5f);
        host.Run().collidedWithObstacle();
        host.StepFrames(2);
        // Calling the run itself gets past the refusal that the button and the P key meet during
        // the death scene.
        host.Run().pauseGame(); // as the window losing focus does while the run flag is still up
        host.StepFrames(2);
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
        // Starts a countdown that the game over panel has to overtake: the panel must be up within
        // 3 seconds, and the countdown must not resume the dead run afterwards.
        host.Click(NGUIMenus.PauseMenu, "Button_Resume");
        Assert.True(host.StepUntil(() => host.Shown() is [NGUIMenus.GameOverMenu], maxSeconds: 3f));
        host.StepSeconds(4f);
        Assert.False(host.Run().m_IsGameRunning);
        Assert.Equal([NGUIMenus.GameOverMenu], host.Shown());
        Assert.Equal(MenuScriptCS.ResumeGameState.Idle, host.Menus().iResumeGameState);
    }

    [Fact]
    public void Retry_on_the_game_over_panel_races_again_in_a_fresh_scene()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        var run = host.Run();
        run.collidedWithObstacle();
        Assert.True(host.StepUntil(() => host.Shown() is [NGUIMenus.GameOverMenu], maxSeconds: 3f));
        host.Click(NGUIMenus.GameOverMenu, "Button_Retry");
        // Click steps three frames, enough for the scene to be replaced, so Run already finds the
        // new one.
        Assert.NotSame(run, host.Run());
        host.StepFrame();
        Assert.Equal([NGUIMenus.MainMenu], host.Shown());
    }

    [Fact]
    public void The_toolkit_game_over_panel_posts_no_score_as_the_plain_one_does()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepSeconds(1f);
        host.Run().collidedWithObstacle();
        Assert.True(host.StepUntil(() => host.Shown() is [NGUIMenus.GameOverMenu], maxSeconds: 3f));
        // The extra second gives a late post time to happen before the test says that there was
        // none.
        host.StepSeconds(1f);
        Assert.Equal(0, SceneObject.FindFirst<postscore>()!.iPostCount);
        // The post count and the stored table are both checked, so a score written without
        // counting a post would be found too.
        Assert.DoesNotContain(HighscoreTable.LoadHighscores(), e => e.name == "race");
    }

    [Fact]
    public void A_pause_in_the_first_seconds_puts_the_start_hint_away_and_its_dialog_closes()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        host.StepFrames(2);
        var hint = SceneObject.FindFirst<ToolkitMenuKeys>()!.runHint!;
        Assert.True(hint.ActiveSelf);
        // The start hint counts as one open dialog. If pausing hid it without lowering the count,
        // the count would stay above zero, and that is what holds back play.
        Assert.Equal(1, host.Run().m_DlgCount);
        host.ClickPause();
        host.StepFrames(2);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(0, host.Run().m_DlgCount);
    }

    [Fact]
    public void The_keys_start_pause_resume_and_race_again_as_on_the_plain_menus()
    {
        using var host = ToolkitRace();
        // One pass through the whole cycle by keys: Enter starts, P pauses, Space or the back key
        // resumes, and Enter on the game over panel races again.
        host.Key(Key.Enter);
        Assert.True(host.Run().m_IsGameRunning);
        host.StepSeconds(1f);
        host.Key(Key.P);
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
        host.Key(Key.Space);
        // 3.2 seconds outlast the countdown of 3, which starts from a floored time and so never
        // runs longer than that by more than a frame or so.
        host.StepSeconds(3.2f);
        Assert.True(host.Run().m_IsGameRunning);

        host.Key(Key.P);
        host.Key(Key.Escape, 4); // the back key on the pause panel resumes
        // The run is not going yet: the back key starts the countdown just as the resume button
        // does.
        Assert.Equal(MenuScriptCS.ResumeGameState.Counting, host.Menus().iResumeGameState);
        host.StepSeconds(3.2f);

        var run = host.Run();
        run.collidedWithObstacle();
        Assert.True(host.StepUntil(() => host.Shown() is [NGUIMenus.GameOverMenu], maxSeconds: 3f));
        host.Key(Key.Enter);
        Assert.NotSame(run, host.Run());
    }

    [Fact]
    public void The_mission_and_achievement_texts_reach_their_screens()
    {
        using var host = ToolkitRace();
        var menus = host.Menus();
        Assert.NotEqual("", menus.uilMissionPauseMenuText!.Text);
        // The pause panel and the missions screen show the same mission text at the start, though
        // each has its own label.
        Assert.Equal(menus.uilMissionPauseMenuText.Text, menus.uilMissionMissionMenuText!.Text);
        Assert.NotEqual("", menus.uilAchievementsText!.Text);
        menus.updateMissionsMenuMissions("drive 500 m");
        Assert.Equal("drive 500 m", menus.uilMissionMissionMenuText.Text);
    }

    [Fact]
    public void Closing_a_menu_that_is_not_the_current_one_hides_it_and_keeps_the_current_menu()
    {
        using var host = ToolkitRace();
        var menus = host.Menus();
        // Switched on behind the controller's back, so the missions screen shows while the main
        // menu is still the current one. Closing it must then leave the current menu as it was.
        Activation.SetActiveRecursively(menus.goNGUIMenus[(int)NGUIMenus.MissionsMenu], true);
        menus.CloseMenu(NGUIMenus.MissionsMenu);
        Assert.False(host.Panel(NGUIMenus.MissionsMenu).ActiveSelf);
        Assert.Equal(NGUIMenus.MainMenu, menus.getCurrentMenu());
    }
}
