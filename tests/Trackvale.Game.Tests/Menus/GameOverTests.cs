/*
 * Runs whole races on the plain menus and checks how they end: which menu is up, what score is
 * stored and posted, and what the run list records. A race is started with Play and ended by
 * Crash, by gameOver or by reaching the finish line, then frames are stepped until the score has
 * been handed over. A retry builds the scene again, so the run, the menus and the poster are
 * looked up afresh after it. The score in Prefs outlives a run, which is why two tests plant an
 * old one first.
 */
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.MenuScriptCS;
using static Trackvale.Game.Tests.Menus.MenuFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>A whole run on the plain menus by the pointer, and the score handed to the score poster once per run.</summary>
public class GameOverTests
{
    /// <summary>
    /// Looked up on each call, since a retry replaces the poster and a kept reference would belong
    /// to the run before.
    /// </summary>
    private static postscore Poster() => SceneObject.FindFirst<postscore>()!;

    /// <summary>A crash as a collision sensor makes it: the energy goes, and on its next frame step the game-over menu opens.</summary>
    private static void Crash(HeadlessHost host)
    {
        host.Run().collidedWithObstacle();
        host.Menu().ShowMenu((int)MenuIDs.GameOverMenu);
        // ShowMenu changes CurrentMenu at once, so that alone would end the wait too early.
        // Waiting for Enabled as well holds the test until the menu can be used.
        Assert.True(host.StepUntil(() => host.Menu().Enabled && host.Menu().CurrentMenu == (int)MenuIDs.GameOverMenu, maxSeconds: 3f));
    }

    [Fact]
    public void Play_pause_resume_crash_game_over_and_retry_with_the_pointer_and_P()
    {
        using var host = PlainRace();
        host.Play();
        host.StepSeconds(1f);

        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        Assert.Equal((int)MenuIDs.PauseMenu, host.Menu().CurrentMenu);
        Assert.False(host.Run().m_IsGameRunning);
        host.TapButton(MenuIDs.PauseMenu, "Buttons/Button_Resume");
        // Resuming takes between 2 and 3.1 seconds: the race must still be standing after 2 and be
        // running 1.1 seconds later.
        host.StepSeconds(2f);
        Assert.False(host.Run().m_IsGameRunning);
        host.StepSeconds(1.1f);
        Assert.True(host.Run().m_IsGameRunning);
        // The car drives towards larger X, so a growing X shows that it really moves again.
        var x = host.Car().Transform.Position.X;
        host.StepSeconds(0.5f);
        Assert.True(host.Car().Transform.Position.X > x);

        Crash(host);
        var first = host.Run();
        Assert.Equal(ShownHeight, Height(host.Menu().tMenuTransforms[(int)MenuIDs.GameOverMenu]));
        host.TapButton(MenuIDs.GameOverMenu, "Buttons/Button_Play");
        // A different run object proves that the retry rebuilt the race, as the scene name stays
        // "race".
        Assert.NotSame(first, host.Run());
        Assert.Equal("race", Scenes.ActiveName);
        Assert.Equal((int)MenuIDs.MainMenu, host.Menu().CurrentMenu);
        host.Play();
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Fact]
    public void Each_run_posts_its_own_score_once_although_the_game_over_menu_opens_twice()
    {
        using var host = PlainRace();
        Prefs.SetInt("score", 777); // the run before
        host.Play();
        host.Run().incrementLevelScore(123);
        Crash(host);
        host.StepSeconds(1f);
        // The post must carry this run's 123 and not the 777 still in Prefs when the run began.
        Assert.Equal((1, 123, "race"), (Poster().iPostCount, Poster().lastScore, Poster().lastName));

        host.TapButton(MenuIDs.GameOverMenu, "Buttons/Button_Play");
        host.Play();
        host.Run().incrementLevelScore(45);
        Crash(host);
        host.StepSeconds(1f);
        // The count is 1 again, not 2, because the retry brought a new poster with its own count.
        Assert.Equal((1, 45), (Poster().iPostCount, Poster().lastScore));
    }

    [Fact]
    public void Each_launch_is_one_run_in_the_list_and_a_run_left_for_the_menus_ends_with_none()
    {
        using var host = PlainRace();
        host.Play();
        host.Run().incrementLevelScore(123);
        Crash(host);
        host.StepSeconds(1f);
        host.TapButton(MenuIDs.GameOverMenu, "Buttons/Button_Play");
        host.Play();
        host.StepSeconds(1f);
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        host.TapButton(MenuIDs.PauseMenu, "Buttons/Button_Back"); // to the first scene: the run is left
        host.StepFrames(3);

        var runs = host.Runtime.System<RunOutcome>().Runs;
        // Launching again adds a second entry, while leaving through the pause menu closes that
        // entry without a result.
        Assert.Equal([RunEnd.Crash, RunEnd.None], runs.Select(r => r.End));
        Assert.Equal((123, "race"), (runs[0].Score, runs[0].Scene));
        Assert.Equal("a collision sensor was touched", runs[0].Cause); // nothing said what was hit
        Assert.Equal("", runs[1].Cause);
        // The two runs must not overlap in time: the first ends no later than the second starts,
        // and each lasts longer than nothing.
        Assert.True(runs[0].StartSeconds < runs[0].EndSeconds && runs[0].EndSeconds <= runs[1].StartSeconds && runs[1].StartSeconds < runs[1].EndSeconds);
        Assert.True(runs[1].Distance > 0f);
        Assert.Null(host.Runtime.System<RunOutcome>().Current);
    }

    [Fact]
    public void The_game_over_menu_opens_at_the_crash_before_the_score_is_written_and_posts_nothing_then()
    {
        using var host = PlainRace();
        host.Play();
        host.Run().collidedWithObstacle();
        host.Menu().ShowMenu((int)MenuIDs.GameOverMenu); // what a sensor does on its next frame step
        Assert.Equal((int)MenuIDs.GameOverMenu, host.Menu().CurrentMenu);
        // No frame has been stepped since the crash, so the menu is open before the score exists;
        // posting now would send an old one.
        Assert.Equal(0, Poster().iPostCount);
    }

    [Fact]
    public void A_finished_race_ends_on_the_game_over_menu_alone_though_the_pause_menu_is_asked_for_in_the_same_step()
    {
        using var host = PlainRace();
        host.Play();
        host.StepSeconds(0.5f);
        host.Run().gameOver();
        host.StepFrames(2);
        var menu = host.Menu();
        Assert.Equal((int)MenuIDs.GameOverMenu, menu.CurrentMenu);
        // Checks the heights as well as CurrentMenu, because a pause menu left at its shown height
        // would still be in view.
        Assert.Equal((ShownHeight, HiddenHeight),
            (Height(menu.tMenuTransforms[(int)MenuIDs.GameOverMenu]), Height(menu.tMenuTransforms[(int)MenuIDs.PauseMenu])));
    }

    [Fact]
    public void A_race_that_reaches_its_finish_line_stores_and_posts_its_own_score_once_and_shows_it_on_the_game_over_menu()
    {
        using var host = PlainRace();
        Prefs.SetInt("score", 777); // the run before
        host.Car().m_MinutesToPlay = 0.05f; // three seconds of racing
        host.Play();
        var run = host.Run();
        Assert.True(host.StepUntil(() => host.Car().m_GameIsOver, maxSeconds: 10f), "the race never reached its finish line");
        host.StepSeconds(1f);

        // A score above 0 keeps the next check from passing by default, as a missing entry in
        // Prefs also reads as 0.
        Assert.True(run.iLevelScore > 0);
        Assert.Equal(run.iLevelScore, Prefs.GetInt("score", 0));
        Assert.Equal((1, run.iLevelScore, "race"), (Poster().iPostCount, Poster().lastScore, Poster().lastName));
        Assert.Contains(HighscoreTable.LoadHighscores(), e => e.name == "race" && e.score == run.iLevelScore);
        Assert.Equal((int)MenuIDs.GameOverMenu, host.Menu().CurrentMenu);
        var shown = host.Menu().tMenuTransforms[(int)MenuIDs.GameOverMenu].Find("Text_Score")!.SceneObject.GetRequired<TextMesh>();
        Assert.Equal(run.iLevelScore.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Text);
        Assert.Equal(RunEnd.Finish, host.Runtime.System<RunOutcome>().Runs.Single().End);
    }

    [Fact]
    public void Autopilot_presses_play_with_the_pointer_resumes_after_a_pause_and_retries_after_game_over()
    {
        using var host = PlainRace();
        var pilot = Content.Autopilot.Attach(host.Runtime);
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, maxSeconds: 1f));
        Assert.Equal(1, pilot.Launches);
        // While a race is running no menu is current, which reads as -1.
        Assert.Equal(-1, host.Menu().CurrentMenu);

        host.Runtime.NotifyApplicationPause(true);
        host.StepFrames(2);
        Assert.Equal((int)MenuIDs.PauseMenu, host.Menu().CurrentMenu);
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, maxSeconds: 5f));

        var run = host.Run();
        run.collidedWithObstacle();
        // Waits until the Player carries another run object, which means that the autopilot has
        // retried. A missing Player also ends the wait, so the next line makes sure a race is
        // running.
        Assert.True(host.StepUntil(() => !ReferenceEquals(run, SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>()), maxSeconds: 4f));
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, maxSeconds: 1f));
        // The first start and the retry make 2; resuming after the pause is not counted as a
        // launch.
        Assert.Equal(2, pilot.Launches);
    }
}
