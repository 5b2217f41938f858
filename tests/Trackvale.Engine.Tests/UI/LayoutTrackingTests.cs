/*
 * Checks that the UI keeps its layout while nothing changes and renews it once after a change.
 * Build fills the static fields with a page holding a button and a second, switched-off page; each
 * test then compares LayoutCount before and after hit tests or draw lists. ControlAt and
 * BuildDrawList are called straight after a change, because they must notice it themselves.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

/// <summary>
/// The widgets are laid out again only when something the layout is made of changed, and every such change is
/// seen by the very next hit test and draw list.
/// </summary>
public class LayoutTrackingTests
{
    /// <summary>
    /// Shared by the tests and overwritten by Build; xUnit runs the tests of one class one after
    /// another, so they refer to the widgets of the current host.
    /// </summary>
    private static Panel _page = null!, _other = null!;
    private static Button _button = null!, _hidden = null!;

    private static void Build()
    {
        var canvas = UiBuild.Canvas();
        _page = WidgetFactory.Panel(canvas.Transform, "Page");
        _button = UiBuild.Button(_page.Transform, "Button", new Vector2(200, 80), Vector2.Zero);
        _other = WidgetFactory.Panel(canvas.Transform, "Other");
        _hidden = UiBuild.Button(_other.Transform, "Hidden", new Vector2(200, 80), new Vector2(0, -200));
        _other.SceneObject.SetActive(false);
    }

    private static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void A_screen_that_stands_still_is_laid_out_once_and_then_only_checked()
    {
        using var ui = new UiHost(Build);
        ui.Ui.BuildDrawList();
        // Taken after the first draw list, so the initial layout is already counted.
        var count = ui.Ui.LayoutCount;
        for (var i = 0; i < 30; i++)
        {
            ui.Host.StepFrame();
            ui.Ui.BuildDrawList();
            Assert.Same(_button, ui.Ui.ControlAt(Middle));
        }
        Assert.Equal(count, ui.Ui.LayoutCount);
    }

    /// <summary>
    /// Each name must match a case of the switch below; an unknown one would change nothing and
    /// fail on the expectations.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved", "resized", "anchored", "disabled", "switched off", "switched on", "parent moved", "destroyed", "added", "screen", "canvas put away",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_what_the_layout_is_made_of_is_seen_by_the_next_hit_test(string change)
    {
        using var ui = new UiHost(Build);
        Assert.Same(_button, ui.Ui.ControlAt(Middle));
        var count = ui.Ui.LayoutCount;
        // A second probe point, moved by some cases. The button covers y 320 to 400 at first, so
        // both points are needed to tell a moved button from a grown one.
        var below = new Vector2(640, 560); // above the middle (y up)
        Widget? expectedAtMiddle = null, expectedBelow = null;
        switch (change)
        {
            case "moved": _button.Offset = new Vector2(0, 200); expectedBelow = _button; break;
            // 500 high around 360 reaches from 110 to 610, so both points are on the button.
            case "resized": _button.Size = new Vector2(200, 500); expectedAtMiddle = _button; expectedBelow = _button; break;
            // Hung from the top edge the button covers y 640 to 720, which misses both points.
            case "anchored": _button.SetAnchors(AnchorPreset.Top); _button.Offset = Vector2.Zero; break;
            case "disabled": _button.Interactable = false; break;
            case "switched off": _button.SceneObject.SetActive(false); break;
            case "switched on": _other.SceneObject.SetActive(true); expectedAtMiddle = _button; below = new Vector2(640, 160); expectedBelow = _hidden; break;
            case "parent moved": _page.Transform.LocalPosition = new Vector3(0, 200, 0); expectedBelow = _button; break;
            case "destroyed": SceneObject.Destroy(_button.SceneObject); ui.Host.StepFrame(); break;
            case "added": below = new Vector2(640, 160); expectedBelow = UiBuild.Button(_page.Transform, "New", new Vector2(100, 60), new Vector2(0, -200)); expectedAtMiddle = _button; break;
            // At twice the scale the button covers x 1080 to 1480, so the old middle at x = 640 is
            // now empty.
            case "screen": Screen.Width = 2560; Screen.Height = 1440; below = new Vector2(1280, 720); expectedBelow = _button; break;
            case "canvas put away": _page.Canvas!.Shown = false; break;
        }
        Assert.Same(expectedAtMiddle, ui.Ui.ControlAt(Middle));
        Assert.Same(expectedBelow, ui.Ui.ControlAt(below));
        // One layout must serve both hit tests, even where a case changes two properties.
        Assert.Equal(count + 1, ui.Ui.LayoutCount);
    }

    [Fact]
    public void A_dimmed_button_is_drawn_dimmed_in_the_next_draw_list()
    {
        using var ui = new UiHost(Build);
        // Both lists are read at the same index, so the same command is compared before and after.
        var bright = ui.Ui.BuildDrawList().Commands[1].Color;
        _button.Interactable = false;
        var dim = ui.Ui.BuildDrawList().Commands[1].Color;
        Assert.True(dim.A < bright.A);
    }
}
