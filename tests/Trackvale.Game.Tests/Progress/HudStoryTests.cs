using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Game.Tests.Menus;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;
using static Trackvale.Game.Tests.Progress.ProgressFixtures;

namespace Trackvale.Game.Tests.Progress;

/// <summary>The HUD tells one story: what it shows agrees with itself and with the race, at every moment.</summary>
public class HudStoryTests
{
    [Fact]
    public void The_chosen_pace_line_is_gone_once_the_race_has_started()
    {
        using var host = Menu();
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Play");
        host.Press("MenuCanvas/SelectionPanel/Tracks/Levels/Level1");
        host.StepFrames(2);
        host.Press("DifficultyCanvas/LevelChooser/Plate/Pace1");
        var line = SceneObject.Find("DifficultyCanvas/StartInfo")!;
        Assert.True(line.ActiveSelf, $"{Scenes.ActiveName} {line.GetRequired<Label>().Text}");
        Assert.Equal("NORMAL pace - press PLAY to race", line.GetRequired<Label>().Text);

        host.StepFrames(2);
        // the press went to the pace only, not to the menu button behind it
        Assert.Equal((int)MenuScriptCS.MenuIDs.MainMenu, MenuScriptCS.instance!.CurrentMenu);
        host.Play(); // well within the line's own 2.5 s
        host.StepFrame();
        Assert.True(host.Run().m_IsGameRunning);
        Assert.False(line.ActiveSelf);
    }

    /// <summary>On the desktop Enter or Space presses play as a tap on it would: the race controller's score line then counts as after a tap.</summary>
    [Theory]
    [InlineData(MenuSystem.Plain, Key.Enter)]
    [InlineData(MenuSystem.Plain, Key.Space)]
    [InlineData(MenuSystem.Toolkit, Key.Enter)]
    public void A_run_started_from_the_keyboard_shows_its_score_on_the_race_controller_s_line(MenuSystem menus, Key key)
    {
        using var host = Scene(menus: menus);
        host.Input.PressKey(key);
        host.StepFrames(4);
        Assert.True(host.Run().m_IsGameRunning, "the key did not start the run");
        host.StepSeconds(3f);

        var score = host.Run().getLevelScore();
        Assert.True(score > 0, "the run scored nothing");
        Assert.Equal(check.ScoreText(score), check.instance!.Current_Score!.Text);
    }

    /// <summary>Takes a coin in its frame step every few frames while the car drives, as a pick-up does when the car reaches it.</summary>
    private sealed class CoinTaker : Behaviour
    {
        private int _frames;
        protected override void OnFrameStep()
        {
            if (InGameScriptCS.instance is { m_IsGameRunning: true } run && ++_frames % 7 == 0) run.alterCurrencyCount(2);
        }
    }

    /// <summary>The race controller's coin counter and the HUD's show the same number at the end of every frame, through a crash too.</summary>
    [Fact]
    public void The_race_controller_s_coin_counter_and_the_HUD_s_agree_in_every_frame()
    {
        using var host = Scene();
        host.Play();
        new SceneObject("coin taker").AddBehaviour<CoinTaker>();
        var race = check.instance!;
        var hud = host.Hud();
        var frames = 0;
        var disagreed = new List<string>();
        void Watch(float seconds)
        {
            var until = host.Runtime.GameTime + seconds;
            while (host.Runtime.GameTime < until)
            {
                host.StepFrame();
                if (!race.m_GameStarted) continue;
                frames++;
                if (race.Coins_Collected!.Text != hud.tmHUDCurrencyText.Text)
                    disagreed.Add($"{host.Runtime.GameTime:0.00} s: {race.Coins_Collected.Text} against {hud.tmHUDCurrencyText.Text}");
            }
        }
        Watch(3f);
        host.Run().collidedWithObstacle(); // coins still come in during the death scene
        Watch(2f);

        Assert.True(frames > 200, $"{frames} frames watched, running {host.Run().m_IsGameRunning}");
        Assert.True(host.Run().getCurrencyCount() > 2, $"{host.Run().getCurrencyCount()} coins");
        Assert.Empty(disagreed);
        Assert.Equal(host.Run().getCurrencyCount().ToString(System.Globalization.CultureInfo.InvariantCulture), hud.tmHUDCurrencyText.Text);
    }
}
