/*
 * Plays the game's real EuroCity scene with the toolkit menus from launch to a second run, once by
 * clicks and once by the autopilot. EuroCity loads the scene and steps it until the main menu is
 * up; the tests then go through pause, resume, a crash and a retry in that order, each step
 * needing the state the last one left. Both end by checking that the runtime recorded no guarded
 * failures.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Testing;
using static Trackvale.Game.NGUIMenuScript;
using static Trackvale.Game.Tests.Menus.ToolkitFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>The whole game built with the toolkit menus, as <c>--menus toolkit</c> builds it, played by the pointer and by the autopilot.</summary>
public class ToolkitEndToEndTests
{
    /// <summary>
    /// The scenes are registered as the game content does it, not with the short test road of the
    /// other toolkit tests. The two frames bring the main menu up before a test acts.
    /// </summary>
    private static HeadlessHost EuroCity()
    {
        var host = new HeadlessHost(s => GameContent.RegisterScenes(s, MenuSystem.Toolkit));
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        return host;
    }

    [Fact]
    public void The_pointer_plays_from_the_main_menu_through_pause_resume_and_game_over_to_a_retry()
    {
        using var host = EuroCity();
        Assert.Equal([NGUIMenus.MainMenu], host.Shown());
        host.ClickPlay();
        host.StepSeconds(2f);

        host.ClickPause();
        // Measured once paused, so a larger value later proves that the car drove on after the
        // resume.
        var x = host.Car().Transform.Position.X;
        host.Click(NGUIMenus.PauseMenu, "Button_Resume");
        // The limit of 4 seconds leaves room for the countdown of about 3.
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, maxSeconds: 4f));
        Assert.True(host.HudShown());
        host.StepSeconds(1f);
        Assert.True(host.Car().Transform.Position.X > x);

        var run = host.Run();
        run.collidedWithObstacle();
        Assert.True(host.StepUntil(() => host.Shown() is [NGUIMenus.GameOverMenu], maxSeconds: 3f));
        host.StepFrame();
        Assert.Equal(run.getLevelScore().ToString(System.Globalization.CultureInfo.InvariantCulture),
            host.On<Engine.UI.Label>(NGUIMenus.GameOverMenu, "Text_Score").Text);
        host.Click(NGUIMenus.GameOverMenu, "Button_Retry");
        Assert.Equal(TrackThemes.EuroCity.Name, Scenes.ActiveName);
        // A retry loads the scene again, so the run must be a new object and not the old one
        // reset.
        Assert.NotSame(run, host.Run());
        host.StepFrame();
        Assert.Equal([NGUIMenus.MainMenu], host.Shown());
        host.ClickPlay();
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Fact]
    public void The_autopilot_plays_through_the_toolkit_menus_presses_resume_after_a_pause_and_retries_after_game_over()
    {
        using var host = EuroCity();
        var pilot = Autopilot.Attach(host.Runtime);
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, maxSeconds: 1f));
        Assert.Equal(1, pilot.Launches);

        host.Runtime.NotifyApplicationPause(true);
        host.StepFrames(2);
        host.Runtime.NotifyApplicationPause(false);
        // Getting the window back does not resume by itself: the panel still shows, and the pilot
        // has to press resume for the next wait to succeed.
        Assert.Equal([NGUIMenus.PauseMenu], host.Shown());
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, maxSeconds: 5f));

        var run = host.Run();
        run.collidedWithObstacle();
        // The player may be absent while the scene is being replaced, hence the null checks; a
        // missing player also counts as no longer the old run.
        Assert.True(host.StepUntil(() => !ReferenceEquals(run, SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>()), maxSeconds: 4f));
        Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning, maxSeconds: 1f));
        // One launch for each scene: resuming after the pause does not add to the count.
        Assert.Equal(2, pilot.Launches);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
