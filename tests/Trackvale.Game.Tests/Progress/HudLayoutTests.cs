/*
 * Checks that the in-race counters land inside the window at several window shapes, for the plain
 * and the toolkit HUD. Each test sets the screen size before the scene starts, presses Enter so
 * that the run begins and the HUD comes up, and steps two frames before it measures. The plain HUD
 * is measured by projecting object positions through its own camera, the toolkit HUD by the pixel
 * rectangles of its images.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.Tests.Progress.ProgressFixtures;

namespace Trackvale.Game.Tests.Progress;

public class HudLayoutTests
{
    private static HeadlessHost Sized(int width, int height, MenuSystem menus) =>
        Scene(menus: menus, before: h => { Screen.Width = width; Screen.Height = height; });

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 1024)]
    public void The_plain_counters_and_pause_spot_stay_on_the_screen(int width, int height)
    {
        using var host = Sized(width, height, MenuSystem.Plain);
        // in a run: the menus keep the HUD away while they are up
        host.Input.PressKey(Key.Enter);
        host.StepFrames(2);
        var cam = SceneObject.Find("HUDCamera")!.GetRequired<Camera>();
        foreach (var path in new[] { "HUDScoreGroup/HUD_Score_Text", "HUDCurrencyGroup/HUD_Currency_Text", "HUDScoreGroup/Caption", "HUDPause" })
        {
            var p = cam.WorldToScreenPoint(SceneObject.Find("HUDMainGroup/HUDGroup/" + path)!.Transform.Position);
            // The position of the object is what is tested here, in pixels, not the drawn extent
            // of a text.
            Assert.InRange(p.X, 0f, width);
            Assert.InRange(p.Y, 0f, height);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_toolkit_counters_stay_on_the_screen_and_clear_of_the_mission_notice(int width, int height)
    {
        using var host = Sized(width, height, MenuSystem.Toolkit);
        // in a run: the menus keep the HUD group switched off while they are up
        host.Input.PressKey(Key.Enter);
        host.StepFrames(2);
        var group = SceneObject.Find("UI Root (2D)/Camera/Anchor/HUDGroup")!.Transform;
        var notice = group.Find("MissionNotifier")!.SceneObject.GetRequired<Image>();
        notice.Transform.LocalPosition = Vector3.Zero; // as shown
        foreach (var name in new[] { "ScoreGroup", "CurrencyGroup" })
        {
            var r = group.Find(name)!.SceneObject.GetRequired<Image>().PixelRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{name} at {r}");
            var n = notice.PixelRect;
            // Two rectangles are apart when one ends before the other begins on at least one axis.
            // Touching edges count as apart: if r ends at x 100 and n begins at x 100, their
            // heights no longer matter.
            var apart = r.X + r.Width <= n.X || n.X + n.Width <= r.X || r.Y + r.Height <= n.Y || n.Y + n.Height <= r.Y;
            Assert.True(apart, $"{name} at {r} is under the notice at {n}");
        }
    }
}
