/*
 * Builds the race scene once with each menu system and checks that the run controller reports the
 * one whose root object the scene holds, then starts a run by key under both.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Run;

/// <summary>The race scene built with either menu system.</summary>
public class MenuSystemTests
{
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
        // Enter has to launch the run with either menu, and the second that follows must carry the
        // car past X = 10.
        host.Input.PressKey(Key.Enter);
        host.StepSeconds(1f);
        Assert.True(run.m_IsGameRunning);
        Assert.True(host.Car().Transform.Position.X > 10f);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
