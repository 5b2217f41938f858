/*
 * Runs the race scene without a window and measures HUD pieces after changing the window size.
 * Each test sets Screen.Width and Screen.Height on a running race, then steps two frames so the
 * layout can follow before anything is read. One test compares pixel rectangles, the other
 * world-space width and position.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Race;

/// <summary>The race layer and the plain HUD share their edge margin, and wide HUD pieces fit a narrow window.</summary>
public class HudColumnsTests
{
    public static TheoryData<int, int> Windows() => new() { { 1280, 720 }, { 720, 1280 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_plates_and_the_corner_buttons_keep_the_HUD_counters_margin_from_the_sides(int width, int height)
    {
        using var host = RunFixtures.Race();
        Screen.Width = width;
        Screen.Height = height;
        host.StepFrames(2);
        // The margin is turned from HUD units into pixels by height alone, so 720x1280 expects a
        // margin 1280/720 times that of 1280x720.
        var margin = HudBuilder.CounterMargin * height / HudPin.HudHeight;
        Rect At(string name) => SceneObject.Find(name)!.GetRequired<Widget>().PixelRect;
        Assert.Equal(margin, At("ScorePlate").X, 1);
        foreach (var right in new[] { "CountersPlate", "Button_Home", RaceHud.NitroButtonName })
            Assert.Equal(width - margin, At(right).X + At(right).Width, 1);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_tap_hint_fits_the_window_across_and_stands_lower_in_a_tall_one(int width, int height)
    {
        using var host = RunFixtures.Race();
        Screen.Width = width;
        Screen.Height = height;
        var fit = host.Runtime.FindFirst<HudFitWidth>(includeInactive: true)!;
        var hint = fit.SceneObject;
        hint.SetActive(true);
        host.StepFrames(2);
        // An orthographic size is half the visible height, so doubling it and multiplying by
        // width/height gives the visible width in world units.
        var across = 2f * fit.orthographicSize * width / height;
        Assert.True(RaceEffects.TapHintPlateSize.X * hint.Transform.LocalScale.X <= across, $"the hint is wider than a {width}x{height} window");
        Assert.Equal(height > width ? fit.tallPosition : fit.widePosition, hint.Transform.Position);
    }
}
