/*
 * Checks the layout of the toolkit menus by comparing the pixel rectangles of their widgets, in
 * wide and tall windows. Most tests set the screen size through the fixture's callback before the
 * scene loads, show a screen, step a frame and then measure. Pixel rectangles have y pointing up,
 * so YMax is an upper edge and Y a lower one.
 */
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using static Trackvale.Game.NGUIMenuScript;
using static Trackvale.Game.Tests.Menus.ToolkitFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>How the toolkit menus sit in a wide and a tall window: on screen, below the lamps, nothing on top of another.</summary>
public class ToolkitLookTests
{
    /// <summary>
    /// Pairs each window size with each menu in the enum, so a newly added menu is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int, int, NGUIMenus> Windows()
    {
        var data = new TheoryData<int, int, NGUIMenus>();
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
            foreach (var m in Enum.GetValues<NGUIMenus>()) data.Add(w, h, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_control_of_a_screen_lies_on_screen_below_the_lamps_and_clear_of_the_others(int width, int height, NGUIMenus menu)
    {
        // The size is set before the scene loads, so the menus are built for this window.
        using var host = ToolkitRace(before: _ => { Screen.Width = width; Screen.Height = height; });
        var menus = host.Menus();
        menus.ShowMenu(menu);
        host.StepFrame();
        // The column is the panel's own widget, and its top may reach 88% of the height: 633.6 of
        // 720 pixels in the wide window, 1126.4 of 1280 in the tall one.
        var column = host.Panel(menu).GetRequired<Widget>().PixelRect;
        // the lamps stand in the top eighth of the screen; the column takes most of the width in a tall window
        Assert.True(column.YMax <= height * 0.88f, $"the {menu} reaches {column.YMax} of {height}");
        Assert.True(column.Y >= 0 && column.X >= 0 && column.XMax <= width);
        if (height > width) Assert.True(column.Width >= width * 0.8f, $"the {menu} is {column.Width} wide of {width}");

        // Just buttons and check boxes count as controls; labels and images may lie over or under
        // others without failing.
        var controls = host.Panel(menu).GetBehavioursInChildren<Widget>().Where(w => w is Button or CheckBox).Select(w => (w, r: w.PixelRect)).ToArray();
        Assert.NotEmpty(controls);
        foreach (var (w, r) in controls)
        {
            Assert.True(r.X >= column.X && r.XMax <= column.XMax && r.Y >= column.Y && r.YMax <= column.YMax, $"{w} at {r} is outside {column}");
            // Two rectangles overlap when they cross on both axes. The comparisons are strict, so
            // controls that share an edge pass: with one ending at 100 and the next starting at
            // 100, 100 < 100 is false.
            foreach (var (o, q) in controls)
                if (!ReferenceEquals(w, o))
                    Assert.False(r.X < q.XMax && q.X < r.XMax && r.Y < q.YMax && q.Y < r.YMax, $"{w} at {r} overlaps {o} at {q}");
        }
    }

    public static TheoryData<int, int, NGUIMenus> HintedScreens()
    {
        var data = new TheoryData<int, int, NGUIMenus>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (720, 1280) })
            foreach (var m in new[] { NGUIMenus.MainMenu, NGUIMenus.PauseMenu, NGUIMenus.GameOverMenu }) data.Add(w, h, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(HintedScreens))]
    public void The_key_hint_under_a_screen_has_clear_space_above_it_below_the_last_button(int width, int height, NGUIMenus menu)
    {
        using var host = ToolkitRace(before: _ => { Screen.Width = width; Screen.Height = height; });
        host.Menus().ShowMenu(menu);
        host.StepFrame();
        var hint = host.On<Label>(menu, "KeyHint");
        var box = hint.PixelRect;
        // the line of text itself: its font's height about the middle of its box (y up: the top is the larger y)
        var fontPixels = box.Height / hint.Size.Y * hint.FontSize;
        // Box height over layout height gives the pixels per layout unit, which scales the font
        // size. For example, a box 60 pixels high for a size of 30 makes a font of 20 into 40
        // pixels, and the text's top lies 20 above the centre.
        var textTop = box.Center.Y + fontPixels * 0.5f;
        foreach (var b in host.Panel(menu).GetBehavioursInChildren<Button>())
        {
            var r = b.PixelRect;
            // A button passes when it lies wholly left or right of the hint, or when its lower
            // edge is at least half the text's height above the text.
            Assert.True(r.XMax <= box.X || r.X >= box.XMax || r.Y - textTop >= fontPixels * 0.5f,
                $"{b} ends {r.Y - textTop:0.0} px above the key hint's text ({fontPixels:0.0} px tall) at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_mission_notice_resting_above_the_screen_shows_none_of_itself(int width, int height)
    {
        using var host = ToolkitRace(before: _ => { Screen.Width = width; Screen.Height = height; });
        var notice = host.Menus().goHUDGroup!.Transform.Find("MissionNotifier")!.SceneObject.GetRequired<Image>();
        // The notice must start at the screen's top edge or higher; half a pixel is allowed for
        // rounding.
        Assert.True(notice.PixelRect.Y >= height - 0.5f, $"the notice reaches down to {notice.PixelRect.Y} of {height}");
    }

    [Fact]
    public void The_toolkit_race_has_one_pause_on_its_HUD_and_not_the_plain_menus_pause_spot()
    {
        using var host = ToolkitRace();
        host.ClickPlay();
        Assert.True(host.HudPause().Visible);
        // The plain menus' pause spot would be a second pause control beside the toolkit's button,
        // so it must be absent from the HUD.
        Assert.Null(SceneObject.Find("HUDMainGroup")!.Transform.Find("HUDGroup/HUDPause"));
    }
}
