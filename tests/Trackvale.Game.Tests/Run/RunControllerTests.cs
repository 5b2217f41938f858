/*
 * Checks how the run controller starts, pauses, resumes and ends a run. Its requests are status
 * numbers: a call such as pauseGame or gameOver sets one, and a later frame acts on it and moves
 * it on. The tests therefore step single frames between calls and read the status at each stage.
 * Stepping more than one frame at once would hide the stages in between.
 */
using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Game.InGameScriptCS;

namespace Trackvale.Game.Tests.Run;

public class RunControllerTests
{
    [Fact]
    public void Start_up_brings_the_menus_up_and_launch_starts_the_run()
    {
        using var host = RunFixtures.Race();
        var run = host.Run();
        Assert.Equal(MenuStatus.MenusUp, run.iMenuStatus);
        Assert.False(run.m_IsGameRunning);
        Assert.True(run.customMenuEnabled);

        host.Launch();
        Assert.Equal(MenuStatus.Launched, run.iMenuStatus);
        Assert.Equal(PauseStatus.NotPaused, run.iPauseStatus);
        Assert.Equal(CameraControllerCS.CameraState.Following, host.Camera().iCameraState);
        Assert.Equal(EnemyControllerCS.EnemyState.ClosingIn, SceneObject.Find("Enemy")!.GetRequired<EnemyControllerCS>().iEnemyState);
    }

    [Fact]
    public void Pause_and_resume_hand_over_through_the_status_numbers()
    {
        using var host = RunFixtures.Race().Launch();
        var run = host.Run();
        var seen = new List<int>();
        // Pausing lowers the run flag at once but leaves the status at PauseRequested until the
        // next frame.
        run.pauseGame();
        Assert.False(run.m_IsGameRunning);
        seen.Add(run.iPauseStatus);
        host.StepFrame();
        seen.Add(run.iPauseStatus);
        run.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
        seen.Add(run.iPauseStatus);
        // Resuming is the other way round: the flag stays down after the click and rises only with
        // the frame that clears the request.
        Assert.False(run.m_IsGameRunning);
        host.StepFrame();
        seen.Add(run.iPauseStatus);
        Assert.True(run.m_IsGameRunning);
        Assert.Equal([PauseStatus.PauseRequested, PauseStatus.Paused, PauseStatus.ResumeRequested, PauseStatus.NotPaused], seen);
    }

    [Fact]
    public void Resume_before_launch_still_sets_the_run_flag()
    {
        using var host = RunFixtures.Race();
        // The resume request is carried out without regard to whether the run was ever launched.
        host.Run().processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
        host.StepFrame();
        Assert.True(host.Run().m_IsGameRunning);
    }

    [Fact]
    public void Death_writes_the_score_one_frame_before_the_game_over_menu()
    {
        using var host = RunFixtures.Race().Launch();
        var run = host.Run();
        run.incrementLevelScore(1234);
        run.collidedWithObstacle();
        // Two hits arrive before any frame has run, and the death sequence below still ends with
        // nothing pending.
        run.collidedWithObstacle();
        Assert.Equal(-100, run.CurrentEnergy);
        Assert.Equal(1.3f, host.Camera().fCamShakeImpulse);

        Assert.True(host.StepUntil(() => run.iDeathStatus == DeathStatus.DeathConfirmed, 3f));
        Assert.False(run.m_IsGameRunning);
        // The score is not stored when the death is confirmed; the next frame stores it and the
        // one after clears the status.
        Assert.False(host.Runtime.Preferences.HasKey("score"));
        host.StepFrame();
        Assert.Equal(DeathStatus.GameOverDue, run.iDeathStatus);
        Assert.Equal(1234, host.Runtime.Preferences.GetInt("score"));
        host.StepFrame();
        Assert.Equal(DeathStatus.NonePending, run.iDeathStatus);
        Assert.Equal(RunEnd.Crash, host.Runtime.System<RunOutcome>().End);
        Assert.True(SceneObject.Find("destroy_part") != null);
    }

    [Fact]
    public void Game_over_shows_pause_then_game_over_and_stores_the_finished_run_s_score()
    {
        using var host = RunFixtures.Race().Launch();
        var run = host.Run();
        run.incrementLevelScore(50);
        run.gameOver();
        Assert.Equal(PauseStatus.PauseRequested, run.iPauseStatus);
        // Unlike a collision, gameOver goes straight to GameOverDue, so one frame settles both the
        // pause and the menu.
        Assert.Equal(DeathStatus.GameOverDue, run.iDeathStatus);
        host.StepFrame();
        Assert.Equal(PauseStatus.Paused, run.iPauseStatus);
        Assert.Equal(DeathStatus.NonePending, run.iDeathStatus);
        // a finished race has done best of all: its own score is stored, as a crashed one's is
        Assert.Equal(50, host.Runtime.Preferences.GetInt("score", 0));
    }

    [Fact]
    public void Dialog_counter_never_goes_below_zero()
    {
        using var host = RunFixtures.Race();
        var run = host.Run();
        run.DecrementDlgCounter();
        Assert.Equal(0, run.m_DlgCount);
        run.IncrementDlgCounter();
        run.IncrementDlgCounter();
        run.DecrementDlgCounter();
        // Had the first decrement reached -1, two increments and a decrement would give 0 and no
        // open dialog; held at zero, they give 1.
        Assert.True(run.IsAnyDialogOpen());
    }

    [Theory]
    [InlineData(false, PauseStatus.NotPaused)]
    [InlineData(true, PauseStatus.Paused)]
    public void Operating_system_pause_only_acts_during_a_run(bool launched, int pauseStatusAfter)
    {
        using var host = RunFixtures.Race();
        if (launched) host.Launch();
        // Before launch the notice leaves the pause status alone; during a run one frame takes it
        // all the way to Paused.
        host.Runtime.NotifyApplicationPause(true);
        host.StepFrame();
        Assert.Equal(pauseStatusAfter, host.Run().iPauseStatus);
    }
}
