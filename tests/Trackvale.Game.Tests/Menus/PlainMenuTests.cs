/*
 * Plays the plain menus end to end in a headless race scene: taps go through the HUD camera to a
 * button, keys go to the open menu, and the results are read from the menu script, the run, the
 * car and the stored settings. Input takes effect only as frames are stepped, so presses are
 * followed by a few steps before the outcome is asserted. A CurrentMenu of -1 means no menu is
 * open. Going home or racing again reloads the scene, so the menu and the run must be fetched anew
 * from the host afterwards.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.MenuScriptCS;
using static Trackvale.Game.Tests.Menus.MenuFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>The plain menus of a race scene: showing and hiding, taps through the HUD camera, the back key, settings and the countdown.</summary>
public class PlainMenuTests
{
    public static TheoryData<MenuIDs> AllMenus => new(Enum.GetValues<MenuIDs>());

    [Theory]
    [MemberData(nameof(AllMenus))]
    public void A_menu_is_shown_at_height_0_and_hidden_at_1000_with_X_and_Z_kept(MenuIDs id)
    {
        using var host = PlainRace();
        var menu = host.Menu();
        Assert.Equal((int)MenuIDs.MainMenu, menu.CurrentMenu);
        // the shop keeps its place: its pages hide themselves
        foreach (var other in Enum.GetValues<MenuIDs>().Where(m => m != MenuIDs.Shop))
            Assert.Equal(other == MenuIDs.MainMenu ? ShownHeight : HiddenHeight, Height(menu.tMenuTransforms[(int)other]));

        // Closed first so that only the menu under test is up; for the main menu itself this makes
        // a real close and reopen.
        menu.CloseMenu((int)MenuIDs.MainMenu);
        var t = menu.tMenuTransforms[(int)id];
        // Taken before the menu is shown, so a show or close that moved it sideways would be
        // caught.
        var (x, z) = (t.LocalPosition.X, t.LocalPosition.Z);
        menu.ShowMenu((int)id);
        Assert.Equal(((int)id, ShownHeight, x, z), (menu.CurrentMenu, Height(t), t.LocalPosition.X, t.LocalPosition.Z));
        Assert.Equal(HudHiddenHeight(), SceneObject.Find("HUDMainGroup/HUDGroup")!.Transform.LocalPosition.Y);
        menu.CloseMenu((int)id);
        Assert.Equal((-1, HiddenHeight, x, z), (menu.CurrentMenu, Height(t), t.LocalPosition.X, t.LocalPosition.Z));
    }

    private static float HudHiddenHeight() => HiddenHeight;

    [Fact]
    public void Pressing_play_launches_the_run_closes_the_menu_and_shows_the_HUD_unless_a_dialog_is_open()
    {
        using var host = PlainRace();
        var menu = host.Menu();
        // Acts as an open dialog: while the count is 1 the tap on play must do nothing, and back
        // at 0 it works again.
        host.Run().IncrementDlgCounter();
        host.TapOn(menu.tMainMenuButtons[0]);
        Assert.Equal((int)MenuIDs.MainMenu, menu.CurrentMenu);
        Assert.False(host.Run().m_IsGameRunning);

        host.Run().DecrementDlgCounter();
        host.Play();
        Assert.Equal((-1, HiddenHeight), (menu.CurrentMenu, Height(menu.tMenuTransforms[0])));
        // The menu script is off during a run, which is why later tests wait for Enabled as well
        // as for the menu number.
        Assert.False(menu.Enabled);
        Assert.Equal(ShownHeight, SceneObject.Find("HUDMainGroup/HUDGroup")!.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The number is an index into tMainMenuButtons, where 0 is play; a tap on 1 must open the
    /// instructions.
    /// </summary>
    public static TheoryData<int, MenuIDs> MainMenuButtons => new()
    {
        { 1, MenuIDs.InstructionsMenu },
        { 2, MenuIDs.SettingsMenu },
        { 4, MenuIDs.MissionsMenu },
        { 5, MenuIDs.AchievementsMenu },
    };

    [Theory]
    [MemberData(nameof(MainMenuButtons))]
    public void The_main_menu_opens_each_menu_and_its_back_button_and_the_back_key_return(int button, MenuIDs opens)
    {
        using var host = PlainRace();
        var menu = host.Menu();
        host.TapOn(menu.tMainMenuButtons[button]);
        Assert.Equal((int)opens, menu.CurrentMenu);
        Assert.Equal(HiddenHeight, Height(menu.tMenuTransforms[0]));
        host.TapButton(opens, "Buttons/Button_Back");
        Assert.Equal((int)MenuIDs.MainMenu, menu.CurrentMenu);
        Assert.Equal(HiddenHeight, Height(menu.tMenuTransforms[(int)opens]));

        host.TapOn(menu.tMainMenuButtons[button]);
        host.Input.PressKey(Key.Escape);
        host.StepFrames(4);
        Assert.Equal((int)MenuIDs.MainMenu, menu.CurrentMenu);
        // Escape on the main menu quits, so this shows that one press is spent on the way back and
        // not used a second time by the menu it returns to.
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_quits()
    {
        using var host = PlainRace();
        host.Input.PressKey(Key.Escape);
        host.StepFrames(4);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_the_pause_menu_resumes_and_on_the_game_over_menu_goes_home()
    {
        using var host = PlainRace();
        host.Play();
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        var menu = host.Menu();
        Assert.Equal((int)MenuIDs.PauseMenu, menu.CurrentMenu);
        host.Input.PressKey(Key.Escape);
        host.StepFrames(4);
        // The pause menu is gone at once but the run waits: a state other than Idle means the
        // countdown is on.
        Assert.Equal(-1, menu.CurrentMenu);
        Assert.NotEqual(ResumeGameState.Idle, menu.iResumeGameState);

        // Long enough for the countdown to end, so the crash below hits a running car.
        host.StepSeconds(3.2f);
        Assert.True(host.Run().m_IsGameRunning);
        host.Run().collidedWithObstacle();
        Assert.True(host.StepUntil(() => menu.Enabled && menu.CurrentMenu == (int)MenuIDs.GameOverMenu, maxSeconds: 3f));
        var loads = host.Runtime.Scenes.LoadCount;
        host.Input.PressKey(Key.Escape);
        host.StepFrames(4);
        // there is no front-end "menu" scene yet: home is the race scene afresh, on its main menu
        Assert.Equal(loads + 1, host.Runtime.Scenes.LoadCount);
        Assert.Equal((int)MenuIDs.MainMenu, host.Menu().CurrentMenu);
        Assert.False(host.Run().m_IsGameRunning);
    }

    [Fact]
    public void Resume_counts_3_2_1_in_the_middle_and_the_run_goes_on_3_seconds_after_the_whole_second_it_began()
    {
        using var host = PlainRace();
        host.Play();
        host.StepSeconds(0.7f);
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        var menu = host.Menu();
        var counter = SceneObject.Find("HUDMainGroup/HUDPauseCounter")!.GetRequired<TextMesh>();
        Assert.False(counter.Enabled);

        host.TapButton(MenuIDs.PauseMenu, "Buttons/Button_Resume");
        host.StepFrames(2); // the countdown starts on the next physics step
        Assert.True(counter.Enabled);
        // The start is the game time cut to a whole second: a countdown begun at 5.8 counts from 5
        // and ends at 8, after 2.2 seconds of waiting.
        var start = menu.iResumeGameStartTime;
        Assert.Equal((int)Time.GameTime, start);
        var seen = new List<string>();
        // The bound of 4 seconds ends the loop if the run does not go on, so the assert after it
        // fails instead of the test hanging.
        while (!host.Run().m_IsGameRunning && Time.GameTime < start + 4f)
        {
            if (seen.Count == 0 || seen[^1] != counter.Text) seen.Add(counter.Text);
            host.StepFrame();
        }
        Assert.True(host.Run().m_IsGameRunning);
        Assert.InRange(Time.GameTime - start, 3f, 3.1f);
        // An empty text or a "4" may come first, since the number is 4 until half a second has
        // passed; only the leading ones are dropped.
        Assert.Equal(["3", "2", "1"], seen.SkipWhile(t => t is "" or "4").ToArray());
        Assert.Equal("", counter.Text);
        Assert.Equal(ResumeGameState.Idle, menu.iResumeGameState);
    }

    /// <summary>
    /// 0.5 rounds to 0 and leaves 4, while 1.5 and 2.5 both round to 2 and leave 2. So "2" stands
    /// from 1.5 through 2.5, and "3" only between 0.5 and 1.5 with both ends left out.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "4")]
    [InlineData(0.5f, "4")]
    [InlineData(0.51f, "3")]
    [InlineData(1.5f, "2")]
    [InlineData(2.5f, "2")]
    [InlineData(2.9f, "1")]
    public void The_countdown_number_is_4_less_the_rounded_seconds_halves_to_even(float elapsed, string text) =>
        Assert.Equal(text, CountdownText(elapsed));

    [Fact]
    public void A_pause_during_the_countdown_brings_the_pause_menu_back_and_the_run_stays_paused()
    {
        using var host = PlainRace();
        host.Play();
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        host.TapButton(MenuIDs.PauseMenu, "Buttons/Button_Resume");
        // Even with the start cut to a whole second, fewer than 3 seconds have been counted here,
        // so P lands inside the countdown.
        host.StepSeconds(1f);
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        var menu = host.Menu();
        Assert.Equal((int)MenuIDs.PauseMenu, menu.CurrentMenu);
        Assert.Equal(ResumeGameState.Idle, menu.iResumeGameState);
        // Four seconds outlast a full countdown, so one left going would have started the run by
        // now.
        host.StepSeconds(4f);
        Assert.False(host.Run().m_IsGameRunning);
        Assert.Equal((int)MenuIDs.PauseMenu, menu.CurrentMenu);
    }

    // settings buttons: 1 swipe, 2 tilt, 3 music on, 4 music off, 5 sound on, 6 sound off
    public static TheoryData<int, bool, bool, bool, int?> SettingsPresses => new()
    {
        // button, swipe, music, sound, stored "ControlsType" (null: nothing written)
        { 1, true, true, true, 1 },
        { 2, false, true, true, null }, // tilt is already chosen: nothing changes, nothing is written
        { 3, false, true, true, null },
        { 4, false, false, true, null },
        { 5, false, true, true, null },
        { 6, false, true, false, null },
    };

    [Theory]
    [MemberData(nameof(SettingsPresses))]
    public void Each_settings_radio_button_switches_its_pair_and_takes_effect_at_once(int button, bool swipe, bool music, bool sound, int? stored)
    {
        using var host = PlainRace();
        var menu = host.Menu();
        // Cleared so that a value found at the end can only have been written after this point.
        Prefs.DeleteKey("ControlsType");
        host.TapOn(menu.tMainMenuButtons[2]);
        var sounds = SceneObject.Find("SoundManager")!.GetRequired<SoundManagerCS>();
        host.TapOn(menu.tSettingsButtons[button]);

        Assert.Equal((swipe, !swipe), (menu.mrSwipeControls.Enabled, menu.mrGyroControls.Enabled));
        Assert.Equal((music, !music), (menu.mrMusicON.Enabled, menu.mrMusicOFF.Enabled));
        Assert.Equal((sound, !sound), (menu.mrSoundON.Enabled, menu.mrSoundOFF.Enabled));
        // The marks above only show the choice; the car and the sound manager are read to prove
        // that it took effect.
        Assert.Equal(swipe, host.Car().swipeControlsEnabled);
        Assert.Equal((music, sound), (sounds.bMusicEnabled, sounds.bSoundEnabled));
        if (sounds.asMusic.Length > 0) Assert.Equal(music, sounds.asMusic[0].IsPlaying);
        // HasKey keeps a missing key apart from a stored 0, which is tilt.
        Assert.Equal(stored, Prefs.HasKey("ControlsType") ? Prefs.GetInt("ControlsType") : null);
    }

    [Fact]
    public void Choosing_tilt_after_swipe_stores_0_and_flushes_it_for_the_next_start()
    {
        // Both hosts keep their settings in this directory, so it must outlive them; the finally
        // deletes it after the second is disposed.
        var dir = Directory.CreateTempSubdirectory("trackvale-menus-").FullName;
        try
        {
            using (var host = new HeadlessHost(s => s.Register("race", RaceSceneBuilder.For(StraightRoad.Solid)), dir))
            {
                host.LoadScene("race");
                host.StepFrames(2);
                var menu = host.Menu();
                host.TapOn(menu.tMainMenuButtons[2]);
                host.TapOn(menu.tSettingsButtons[1]);
                Assert.Equal(1, Prefs.GetInt("ControlsType"));
                host.TapOn(menu.tSettingsButtons[2]);
                Assert.Equal(0, Prefs.GetInt("ControlsType"));
                // Ends on swipe because tilt is also what a start without a stored choice gives,
                // and the second host could not tell the two apart.
                host.TapOn(menu.tSettingsButtons[1]);
            }
            // flushed at the choice: a fresh start reads swipe
            using var again = new HeadlessHost(s => s.Register("race", RaceSceneBuilder.For(StraightRoad.Solid)), dir);
            again.LoadScene("race");
            again.StepFrames(2);
            Assert.True(again.Car().swipeControlsEnabled);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_tap_that_hits_something_fires_the_crash_effects_and_a_tap_on_nothing_does_not()
    {
        using var host = PlainRace();
        var race = check.instance!;
        race.partical = new SceneObject("Crash particles");
        race.partical.SetActive(false);
        IndicatorLight.Set(race.o1, true);
        IndicatorLight.Set(race.o2, true);
        using var log = Log.Capture();
        // A static counter that earlier tests may have raised, so just the difference is compared.
        var vibrations = Handheld.VibrationCount;

        var cam = SceneObject.Find("HUDCamera")!.GetRequired<Camera>();
        // Proves the premise: a ray through (4, 4) hits no collider, so the tap there is a miss.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new System.Numerics.Vector2(4f, 4f)), out _));
        Assert.False(race.on);
        host.Input.Tap(new System.Numerics.Vector2(4f, 4f)); // the corner: nothing of the HUD is there
        host.StepFrames(3);
        Assert.DoesNotContain(log.Lines, l => l.text == "hit car!");
        Assert.False(race.on);

        host.TapOn(host.Menu().tMainMenuButtons[1]);
        Assert.Equal((int)MenuIDs.InstructionsMenu, host.Menu().CurrentMenu);
        Assert.Single(log.Lines, l => l.text == "hit car!");
        Assert.Equal(vibrations + 1, Handheld.VibrationCount);
        Assert.True(race.on);
        Assert.True(race.partical.ActiveSelf);
        host.StepSeconds(0.5f); // the idle blink of lamps 1 and 2 has stopped
        Assert.False(IndicatorLight.IsLit(race.o1!) || IndicatorLight.IsLit(race.o2!));
        // About 2.1 seconds after the tap in all, by when the particles have been put away again.
        host.StepSeconds(1.6f);
        Assert.False(race.partical.ActiveSelf);
    }

    [Fact]
    public void Enter_starts_P_pauses_Enter_resumes_after_the_countdown_and_Enter_races_again_after_a_crash()
    {
        using var host = PlainRace();
        host.Input.PressKey(Key.Enter);
        host.StepFrames(2);
        Assert.True(host.Run().m_IsGameRunning);
        host.StepSeconds(1f);
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        Assert.False(host.Run().m_IsGameRunning);
        var x = host.Car().Transform.Position.X;
        host.StepSeconds(1f);
        // Compared without tolerance: a paused car must not move at all.
        Assert.Equal(x, host.Car().Transform.Position.X);
        host.Input.PressKey(Key.Enter);
        // Enter on the pause menu starts the countdown and not the run itself, hence the 3.2
        // seconds.
        host.StepSeconds(3.2f);
        Assert.True(host.Run().m_IsGameRunning);

        host.Run().collidedWithObstacle();
        Assert.True(host.StepUntil(() => host.Menu().Enabled && host.Menu().CurrentMenu == (int)MenuIDs.GameOverMenu, maxSeconds: 3f));
        // Kept to show that Enter on the game over menu loads the scene anew: the run afterwards
        // is another object, and the main menu is up again.
        var run = host.Run();
        host.Input.PressKey(Key.Enter);
        host.StepFrames(3);
        Assert.NotSame(run, host.Run());
        Assert.Equal((int)MenuIDs.MainMenu, host.Menu().CurrentMenu);
    }

    [Fact]
    public void A_pause_in_the_first_seconds_puts_the_start_hint_away_and_its_dialog_closes()
    {
        using var host = PlainRace();
        host.Play();
        var hint = SceneObject.FindFirst<MenuKeys>()!.runHint!;
        Assert.True(hint.ActiveSelf);
        host.Input.PressKey(Key.P);
        host.StepFrames(4);
        Assert.Equal((int)MenuIDs.PauseMenu, host.Menu().CurrentMenu);
        Assert.False(hint.ActiveSelf);
        // The hint counts as an open dialog; a count left at 1 would keep the play button dead, as
        // the test of pressing play shows.
        Assert.Equal(0, host.Run().m_DlgCount);
    }

    [Fact]
    public void The_instructions_carry_the_driving_keys()
    {
        using var host = PlainRace();
        var text = host.Menu().tMenuTransforms[(int)MenuIDs.InstructionsMenu].Find("Text_Controls")!.SceneObject.GetRequired<TextMesh>().Text;
        foreach (var key in new[] { "Left/Right", "Up", "Space", "Down", "P", "Esc" }) Assert.Contains(key, text);
    }
}
