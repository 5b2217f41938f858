/*
 * Plays the game from the splash to a race in one headless host, once by pressing the buttons and
 * once by the autopilot. The first test carries on through a crash, the posted score and the way
 * back to the menu, where the same score must appear as the best and at the top of the
 * leaderboard. Scene changes and the score post are waited for with a time limit, so a step that
 * never happens fails there. Both tests set the static menu.lastCount to 0 before starting.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game.Tests.Menus;
using static Trackvale.Game.MenuScriptCS;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The whole loop as a person plays it: splash, menu, a track, a run that ends, its score on the leaderboard.</summary>
public class WholeGameTests
{
    [Fact]
    public void From_the_splash_a_run_on_Euro_City_ends_and_its_score_is_listed_under_the_track()
    {
        menu.lastCount = 0;
        using var host = WholeGame();
        Assert.True(host.StepUntil(() => Scenes.ActiveName == "menu", maxSeconds: 3.5f));
        host.StepFrame();
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Play");
        host.Press("MenuCanvas/SelectionPanel/Tracks/Levels/Level1");
        Assert.Equal("Euro City", Scenes.ActiveName);

        host.StepFrames(2);
        Assert.True(InGameScriptCS.instance!.IsAnyDialogOpen()); // the pace comes first
        host.Press("DifficultyCanvas/LevelChooser/Plate/Pace0");
        Assert.Equal((int)MenuIDs.MainMenu, MenuScriptCS.instance!.CurrentMenu); // the press reached the pace only
        // The default of -1 tells a stored pace of 0 from one that was never stored. The dialog
        // count is back at 0, so the chooser has given up its place.
        Assert.Equal((0, 0), (Prefs.GetInt("Difficulty", -1), InGameScriptCS.instance!.m_DlgCount));
        Assert.NotNull(SceneObject.Find("DifficultyCanvas/StartInfo"));
        host.Play();
        host.StepSeconds(3f);
        var run = InGameScriptCS.instance!;
        Assert.True(run.m_IsGameRunning);
        run.collidedWithObstacle();
        Assert.True(host.StepUntil(() => postscore.instance!.iPostCount == 1, maxSeconds: 4f));
        var score = Prefs.GetInt("score");
        Assert.True(score > 0, "the run scored nothing");
        // The whole stored text is compared, so a second entry or another track name would fail as
        // well. A score of 250 would read "Euro City^250|^0".
        Assert.Equal($"Euro City^{score}|^0", Prefs.GetString(HighscoreTable.HIGHSCORES));
        Assert.True(postscore.instance!.Result_Pnl!.ActiveSelf);
        Assert.Equal(postscore.NewBestText, postscore.instance.Result!.Text);

        host.TapButton(MenuIDs.GameOverMenu, "Buttons/Button_Back");
        host.StepFrames(2);
        Assert.Equal("menu", Scenes.ActiveName);
        // One more frame before the best score's text is read from the rebuilt menu.
        host.StepFrame();
        Assert.Equal(checkstatus.BestText(score), checkstatus.instance!.highscoreText!.Text);
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Leaderboard");
        var top = host.Keys().leaderboard!.Grid_Pnl!.GetChild(0);
        Assert.Equal(("Euro City", score.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (top.Find("name")!.SceneObject.GetRequired<Label>().Text, top.Find("score")!.SceneObject.GetRequired<Label>().Text));
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Fact]
    public void The_autopilot_walks_from_the_splash_through_the_menu_to_a_running_race()
    {
        menu.lastCount = 0;
        using var host = WholeGame();
        var pilot = Autopilot.Attach(host.Runtime);
        Assert.True(host.StepUntil(() => Scenes.ActiveName == "menu", maxSeconds: 3.5f));
        // Each wait has its own limit, so a failure shows at which stage the autopilot got stuck.
        Assert.True(host.StepUntil(() => SceneObject.Find("MenuCanvas/SelectionPanel") != null, maxSeconds: 3f));
        Assert.True(host.StepUntil(() => Scenes.ActiveName == "Euro City", maxSeconds: 3f));
        Assert.True(host.StepUntil(() => InGameScriptCS.instance is { m_IsGameRunning: true }, maxSeconds: 3f));
        Assert.Equal(1, pilot.Launches);
        // The autopilot leaves the pace at its default; -1 would mean that none was stored.
        Assert.Equal(DifficultyChooser.DefaultLevel, Prefs.GetInt("Difficulty", -1));
        host.StepSeconds(2f);
        Assert.True(InGameScriptCS.instance!.m_IsGameRunning);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
