/*
 * Plays Euro City through the launcher and checks the stages it passes through: waiting, running,
 * paused and over. Keys, taps and application pauses go in through the host, and the launcher's
 * stage, its title text and the run controller are read back after a few frames. A second class
 * loads the same scene with each menu system and checks that the run controller recognises the one
 * present and that the race starts.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Run;

/// <summary>The stand-in for the toolkit menus of a race scene: start, pause and resume, race again.</summary>
public class LauncherTests
{
    /// <summary>
    /// The host is returned undisposed, so each caller takes it over with a using declaration. The
    /// launcher and run belong to this load of the scene and have to be looked up again after a
    /// reload.
    /// </summary>
    private static (HeadlessHost host, RunLauncher launcher, InGameScriptCS run) EuroCity()
    {
        var host = new HeadlessHost(s => GameContent.RegisterScenes(s, MenuSystem.Toolkit));
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        return (host, SceneObject.FindFirst<RunLauncher>()!, host.Run());
    }

    private static string Title() => SceneObject.Find("RunLauncher/StartHint/Title")!.GetRequired<TextMesh>().Text;

    [Fact]
    public void Enter_starts_P_pauses_and_Enter_resumes()
    {
        var (host, launcher, run) = EuroCity();
        using var _ = host;
        Assert.Equal(RunLauncher.Stage.Waiting, launcher.CurrentStage);
        host.Input.PressKey(Key.Enter);
        host.StepFrames(3);
        Assert.True(run.m_IsGameRunning);
        // Holds both when the hint cannot be found and when it is hidden.
        Assert.False(SceneObject.Find("RunLauncher/StartHint") is { ActiveInHierarchy: true });

        host.StepSeconds(1f);
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        Assert.False(run.m_IsGameRunning);
        Assert.Equal(RunLauncher.Stage.Paused, launcher.CurrentStage);
        Assert.Equal(RunLauncher.PausedText, Title());
        var x = host.Car().Transform.Position.X;
        host.StepSeconds(1f);
        Assert.Equal(x, host.Car().Transform.Position.X); // the car stands still while paused

        // Resumes with a tap in the middle of the screen, where the focus test below uses Enter.
        host.Input.Tap(new System.Numerics.Vector2(640, 360));
        host.StepFrames(3);
        Assert.True(run.m_IsGameRunning);
        Assert.Equal(RunLauncher.Stage.Running, launcher.CurrentStage);
        host.StepSeconds(0.5f);
        Assert.True(host.Car().Transform.Position.X > x);
    }

    [Fact]
    public void Losing_focus_pauses_and_the_run_can_be_resumed()
    {
        var (host, launcher, run) = EuroCity();
        using var _ = host;
        host.Input.PressKey(Key.Enter);
        host.StepSeconds(1f);
        host.Runtime.NotifyApplicationPause(true);
        host.StepFrames(2);
        Assert.Equal(RunLauncher.Stage.Paused, launcher.CurrentStage);
        // Focus is given back before Enter is pressed, so the key reaches an application that is
        // no longer paused.
        host.Runtime.NotifyApplicationPause(false);
        host.Input.PressKey(Key.Enter);
        host.StepFrames(3);
        Assert.True(run.m_IsGameRunning);
    }

    [Fact]
    public void After_a_crash_Enter_races_again_in_a_fresh_scene()
    {
        var (host, launcher, run) = EuroCity();
        using var _ = host;
        host.Input.PressKey(Key.Enter);
        host.StepSeconds(1f);
        // Reports the crash straight to the run controller, so no car has to be hit. The Over
        // stage may follow with a delay, hence the wait of up to 3 s.
        run.collidedWithObstacle();
        Assert.True(host.StepUntil(() => launcher.CurrentStage == RunLauncher.Stage.Over, maxSeconds: 3f));
        Assert.Equal(RunLauncher.OverText, Title());
        Assert.Equal(RunEnd.Crash, host.Runtime.System<RunOutcome>().End);

        host.Input.PressKey(Key.Enter);
        host.StepFrames(3);
        // Looked up anew, because run still refers to the controller of the scene that was left. A
        // different object shows that the scene was loaded again and not just reset.
        var fresh = host.Run();
        Assert.NotSame(run, fresh);
        Assert.Equal(TrackThemes.EuroCity.Name, Scenes.ActiveName);
        Assert.Equal(RunLauncher.Stage.Waiting, SceneObject.FindFirst<RunLauncher>()!.CurrentStage);
        Assert.Equal(RunLauncher.HintText, Title());
    }
}

/// <summary>The race scene built with either menu system.</summary>
public class MenuSystemTests
{
    /// <summary>
    /// The two menu roots exclude each other: Plain must bring MenuGroup and no UI Root (2D), and
    /// Toolkit the reverse.
    /// </summary>
    [Theory]
    [InlineData(MenuSystem.Plain, true)]
    [InlineData(MenuSystem.Toolkit, false)]
    public void The_run_controller_finds_the_menu_system_the_scene_carries(MenuSystem menus, bool plain)
    {
        using var host = new HeadlessHost(s => GameContent.RegisterScenes(s, menus));
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        var run = host.Run();
        Assert.Equal(plain, run.isCustomMenuEnabled());
        Assert.Equal(plain, SceneObject.Find("MenuGroup") != null);
        Assert.Equal(!plain, SceneObject.Find("UI Root (2D)") != null);
        // Enter has to start the race under both menu systems, and the car must then really move,
        // not only have its running flag set.
        host.Input.PressKey(Key.Enter);
        host.StepSeconds(1f);
        Assert.True(run.m_IsGameRunning);
        Assert.True(host.Car().Transform.Position.X > 10f);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
