/*
 * Checks the timed effects of a race scene with music: the blinking car sprite, panels that hide
 * themselves, the pause and play buttons, and the nitro's boost label. Tests that need a moving
 * car launch the run first; the others look at the scene as it stands before the start. Two kinds
 * of pause appear: playNpause sets the time scale to 0, so a burn is held, while the run's own
 * pauseGame lets a burn run out. Open panels are counted in the run's m_DlgCount, which the panel
 * tests follow up and down.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Race;

public class SceneEffectsTests
{
    private static HeadlessHost Race() => RunFixtures.Race(theme: StraightRoad.SolidWithMusic);

    /// <summary>
    /// The time is set after the behaviour is added but before any frame is stepped, so callers
    /// must step a frame before the panel counts as open.
    /// </summary>
    private static HideObject Panel(string name, float seconds)
    {
        var o = new SceneObject(name);
        var panel = o.AddBehaviour<HideObject>();
        panel.m_HideAfterSeconds = seconds;
        return panel;
    }

    [Fact]
    public void The_car_sprite_blinks_five_times_a_second_and_its_partner_lamp_is_dark()
    {
        using var host = Race();
        var blink = SceneObject.Find("BlinkingCar")!.GetRequired<game>();
        Assert.Equal(game.NeverSleep, App.SleepTimeout);
        Assert.Equal(Color.Black, blink.four!.GetRequired<SpriteRenderer>().Color);

        var sprite = blink.m_SpriteRenderer;
        Assert.Same(blink.player!.GetRequired<SpriteRenderer>(), sprite);
        var start = host.Runtime.GameTime;
        // Holds one entry per change of state, with the time since the start. The first sample is
        // always entered, whatever its state.
        var seen = new List<(float t, bool lit)>();
        for (var i = 0; i < 50; i++)
        {
            // Fifty frames of 0.02 s make one second, and a change every 0.1 s is five frames, so
            // about ten entries are expected.
            host.Runtime.RunFrame(0.02f);
            var lit = sprite.Color == Color.White;
            if (seen.Count == 0 || seen[^1].lit != lit) seen.Add((host.Runtime.GameTime - start, lit));
        }
        // a change every tenth of a second, lit and dark in turn: five blinks a second
        Assert.InRange(seen.Count, 9, 11);
        // (the first change comes from the frame the scene started in, of another length)
        for (var k = 2; k < seen.Count; k++)
        {
            Assert.NotEqual(seen[k - 1].lit, seen[k].lit);
            Assert.Equal(0.1f, seen[k].t - seen[k - 1].t, 3);
        }

        // at time scale 0 it freezes with the rest of the run
        host.Runtime.TimeScale = 0f;
        // StepFrames still runs frames at time scale 0; only scaled time stands still. Thirty
        // frames would otherwise hold several changes of colour.
        var held = sprite.Color;
        host.StepFrames(30);
        Assert.Equal(held, sprite.Color);
    }

    [Fact]
    public void Two_self_hiding_panels_count_as_two_dialogs_until_both_have_hidden()
    {
        using var host = Race();
        var run = host.Run();
        var a = Panel("Hint A", 0.5f);
        var b = Panel("Hint B", 1f);
        host.StepFrame();
        Assert.Equal(2, run.m_DlgCount);
        Assert.True(run.IsAnyDialogOpen());

        // With the frame already stepped, about 0.62 s have passed: beyond the 0.5 s of the first
        // panel, short of the 1 s of the second. The next 0.5 s takes the second past its time as
        // well.
        host.StepSeconds(0.6f);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(1, run.m_DlgCount);
        host.StepSeconds(0.5f);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(0, run.m_DlgCount);

        // shown again with its time used up: it hides on its next frame step, the count never below 0
        a.SceneObject.SetActive(true);
        host.StepFrame();
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0, run.m_DlgCount);
    }

    [Fact]
    public void A_panel_with_no_time_hides_on_its_first_frame_step()
    {
        using var host = Race();
        var panel = Panel("Flash", 0f);
        // With zero seconds the panel opens and hides within this one step, so the dialog count
        // must be back at 0 and not left at 1.
        host.StepFrame();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0, host.Run().m_DlgCount);
    }

    [Fact]
    public void The_race_shows_its_hint_panel_as_the_run_starts_and_it_hides_itself()
    {
        using var host = Race();
        var hint = SceneObject.Find("MenuKeys")!.GetRequired<MenuKeys>().runHint!;
        Assert.False(hint.ActiveSelf);
        Assert.NotNull(hint.GetBehaviour<HideObject>());
        Assert.Equal(0, host.Run().m_DlgCount);

        // Launching is what opens the hint: before it the panel exists but is inactive and is not
        // counted as a dialog.
        host.Launch();
        Assert.True(hint.ActiveSelf);
        Assert.Equal(1, host.Run().m_DlgCount);
        // The extra 0.1 s is slack, so that the check does not fall on the very frame in which the
        // time runs out.
        host.StepSeconds(RaceEffects.TapHintSeconds + 0.1f);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(0, host.Run().m_DlgCount);
    }

    /// <summary>
    /// Buttons is read by position: index 0 is the pause button and index 1 the play button. The
    /// scene must be loaded, since the control is found by name.
    /// </summary>
    private static (playNpause control, SceneObject pause, SceneObject play, SceneObject panel) PlayPause()
    {
        var control = SceneObject.Find("PlayPauseCanvas")!.GetRequired<playNpause>();
        return (control, control.Buttons[0], control.Buttons[1], control.PausePanel!);
    }

    [Fact]
    public void Pause_stops_time_the_music_and_the_run_and_pressing_it_twice_changes_nothing_more()
    {
        using var host = Race().Launch();
        var (control, pause, play, panel) = PlayPause();
        Assert.True(pause.ActiveSelf);
        Assert.False(play.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        var music = SoundManagerCS.get!.asMusic[0];

        control.Pause();
        // The whole state is taken as one tuple, so the second press can be compared with the
        // first in one assert and a toggle in any part would show.
        var once = (host.Runtime.TimeScale, pause.ActiveSelf, play.ActiveSelf, panel.ActiveSelf, music.IsPaused, host.Run().m_IsGameRunning);
        control.Pause();
        var twice = (host.Runtime.TimeScale, pause.ActiveSelf, play.ActiveSelf, panel.ActiveSelf, music.IsPaused, host.Run().m_IsGameRunning);
        Assert.Equal((0f, false, true, true, true, false), once);
        Assert.Equal(once, twice);

        // The position is read after the pause, so the thirty frames must not add even a small
        // drift: the comparison is exact.
        var x = host.Car().Transform.Position.X;
        host.StepFrames(30);
        Assert.Equal(x, host.Car().Transform.Position.X);
    }

    [Fact]
    public void Play_restores_time_the_music_and_the_run()
    {
        using var host = Race().Launch();
        var (control, pause, play, panel) = PlayPause();
        var sounds = SoundManagerCS.get!;
        control.Pause();
        host.StepFrames(5);

        control.Play();

        Assert.Equal(1f, host.Runtime.TimeScale);
        Assert.True(pause.ActiveSelf);
        Assert.False(play.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        Assert.True(sounds.asMusic[0].IsPlaying);
        Assert.True(sounds.isMusicEnabled());
        Assert.True(host.Run().m_IsGameRunning);
        // The flags alone would not prove that the run goes on, so the car must also have moved
        // forward after ten frames.
        var x = host.Car().Transform.Position.X;
        host.StepFrames(10);
        Assert.True(host.Car().Transform.Position.X > x);
    }

    [Fact]
    public void The_pause_and_play_buttons_are_tapped_on_screen()
    {
        using var host = Race().Launch();
        var (_, pause, play, _) = PlayPause();
        Tap(host, pause.GetRequired<Button>());
        Assert.Equal(0f, host.Runtime.TimeScale);
        Assert.True(play.ActiveSelf);
        // The play button is tapped only once it is active, and Tap reads its rectangle at that
        // moment, not before the pause.
        Tap(host, play.GetRequired<Button>());
        Assert.Equal(1f, host.Runtime.TimeScale);
        Assert.True(pause.ActiveSelf);
    }

    /// <summary>
    /// Goes through the input system at the widget's centre instead of calling the handler, so the
    /// button must really be reachable there. The three frames let press and release be handled
    /// before the caller looks.
    /// </summary>
    private static void Tap(HeadlessHost host, Widget w)
    {
        var centre = w.PixelRect.Center;
        host.Input.Tap(centre);
        host.StepFrames(3);
    }

    private static nos Nitro() => SceneObject.Find(RaceHud.CanvasName + "/" + RaceHud.NitroButtonName)!.GetRequired<nos>();

    [Fact]
    public void Pause_and_play_leave_a_burning_nitro_as_it_was()
    {
        using var host = Race().Launch();
        var (control, _, _, _) = PlayPause();
        var nitro = Nitro();
        // Pause and nitro must share the same button object, or the Interactable state compared
        // below would say nothing about what the pause control touches.
        Assert.Same(nitro.m_Button, control.m_NosButton);
        nitro.nosOn();
        host.StepSeconds(1f);
        // Taken one second into the burn, so the timer is part-way. The timer is compared exactly,
        // which means the twenty paused frames may not use up any of it.
        var before = (nitro.m_BoostTimer, nitro.m_Button!.Interactable, host.Car().isNitrousOn, nitro.m_boostText!.SceneObject.ActiveSelf, nitro.m_nosText!.SceneObject.ActiveSelf);

        control.Pause();
        host.StepFrames(20);
        control.Play();

        Assert.Equal(before, (nitro.m_BoostTimer, nitro.m_Button.Interactable, host.Car().isNitrousOn, nitro.m_boostText.SceneObject.ActiveSelf, nitro.m_nosText.SceneObject.ActiveSelf));
        // One of the five seconds is spent, so about four are left; 4.5 s leaves slack, and a burn
        // started anew by Play would not end in time.
        Assert.True(host.StepUntil(() => nitro.m_Button.Interactable, 4.5f));
        Assert.False(host.Car().isNitrousOn);
    }

    [Fact]
    public void A_burn_ended_through_the_pause_menu_stops_the_boost_label_too()
    {
        using var host = Race().Launch();
        var nitro = Nitro();
        var run = host.Run();
        nitro.nosOn();
        host.StepSeconds(1f);
        Assert.True(host.Car().isNitrousOn);

        // the burn's five seconds run out while the pause menu is up
        run.pauseGame();
        // One second before the pause and six during it exceed the burn's five, so the burn is
        // over by the time Resume is clicked.
        host.StepSeconds(6f);
        run.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
        // Resuming is not immediate, so the test waits up to a second for the run to go on before
        // it looks at the nitro.
        Assert.True(host.StepUntil(() => run.m_IsGameRunning, 1f));
        host.StepFrames(2);
        Assert.False(host.Car().isNitrousOn);
        Assert.True(nitro.m_Button!.Interactable);

        // the four seconds of blinking left over stay dark: the label follows the burn
        for (var i = 0; i < 60 * 4; i++)
        {
            host.StepFrame();
            Assert.False(nitro.m_boostText!.SceneObject.ActiveSelf, $"the boost label blinks {i} frames after the burn ended");
        }
    }
}
