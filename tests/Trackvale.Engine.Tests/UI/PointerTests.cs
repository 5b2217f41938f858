/*
 * Checks which widget takes a pointer press and which events follow from it. Build lays out
 * overlapping, hidden and nested buttons whose click handlers write their names into
 * TapHandler.Calls, so the list shows both who was clicked and in what order. Scripted taps and
 * strokes take effect only as the host steps frames, so each test steps far enough before it looks
 * at Calls or at a widget's state.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

/// <summary>Presses, releases and clicks of widgets driven by scripted pointer input through the headless host.</summary>
public class PointerTests
{
    private sealed class Menu
    {
        public TapHandler Handler = null!;
        public Button Back = null!, Front = null!, Hidden = null!, Corner = null!;
        public Panel HiddenPanel = null!;
    }

    /// <summary>Two overlapping buttons, a button in a switched-off panel over them, and a button nested in anchored groups.</summary>
    private static Menu Build()
    {
        var m = new Menu();
        var root = UiRoot.Create();
        m.Handler = new SceneObject("Handlers").AddBehaviour<TapHandler>();
        var anchor = WidgetFactory.Anchor(root.CameraObject.Transform, "Anchor");
        // Back covers x 490 to 790 and Front x 690 to 790, both y 310 to 410. Front therefore lies
        // wholly over the right third of Back, and a tap at x = 540 reaches Back alone.
        m.Back = UiBuild.Button(anchor.Transform, "Back", new Vector2(300, 100), Vector2.Zero);
        m.Front = UiBuild.Button(anchor.Transform, "Front", new Vector2(100, 100), new Vector2(100, 0));
        // Created after Back and Front, so its button lies over both of them once the panel is
        // switched on.
        m.HiddenPanel = WidgetFactory.Panel(anchor.Transform, "HiddenPanel");
        m.HiddenPanel.Fill();
        m.Hidden = UiBuild.Button(m.HiddenPanel.Transform, "Hidden", new Vector2(300, 100), Vector2.Zero);
        m.HiddenPanel.SceneObject.SetActive(false);
        var topRight = WidgetFactory.Anchor(root.CameraObject.Transform, "TopRight", AnchorSide.TopRight);
        // The group's centre is set 120 units left of and below the corner; as it is 200 wide, its
        // near edges stay 20 units inside the screen.
        var group = WidgetFactory.Add<Panel>(topRight.Transform, "Group", AnchorPreset.Center, new Vector2(200, 200), new Vector2(-120, -120));
        m.Corner = UiBuild.Button(group.Transform, "Corner", new Vector2(80, 40), new Vector2(-10, -10), AnchorPreset.TopRight);
        foreach (var b in new[] { m.Back, m.Front, m.Hidden, m.Corner })
        {
            // Declared inside the loop so that each click handler captures the name of its own
            // button.
            var name = b.SceneObject.Name;
            b.OnClick.Add(() => m.Handler.Calls.Add(name));
        }
        return m;
    }

    private static void Tap(UiHost ui, Vector2 at)
    {
        ui.Host.Input.Tap(at);
        // Press and release are handled on different frames, so a single step would not complete
        // the click.
        ui.Host.StepFrames(3);
    }

    [Theory]
    [InlineData(-100f, 0f, "Back")]   // only the back button is there
    [InlineData(100f, 0f, "Front")]   // both: the later sibling is on top
    [InlineData(140f, 40f, "Front")]
    [InlineData(0f, 80f, null)]       // above both
    public void The_topmost_widget_under_the_pointer_takes_the_tap(float dx, float dy, string? expected)
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build());
        Tap(ui, new Vector2(640 + dx, 360 + dy));
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, m.Handler.Calls);
    }

    [Fact]
    public void A_higher_depth_draws_and_hits_above_a_later_sibling()
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build());
        // The tap goes to a point that both buttons cover, where Front would win by sibling order;
        // a depth of 1 has to outweigh that.
        m.Back.Depth = 1;
        Tap(ui, new Vector2(740, 360));
        Assert.Equal(new[] { "Back" }, m.Handler.Calls);
        var order = ui.Ui.WidgetsInDrawOrder();
        Assert.True(order.IndexOf(m.Back) > order.IndexOf(m.Front));
    }

    [Fact]
    public void An_inactive_parent_hides_its_buttons_and_blocks_nothing_until_it_is_switched_on()
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build());
        Tap(ui, new Vector2(540, 360));
        Assert.Equal(new[] { "Back" }, m.Handler.Calls);
        // Left out of the draw order as well as the hit test, so the two agree about what is
        // there.
        Assert.DoesNotContain(m.Hidden, ui.Ui.WidgetsInDrawOrder());

        m.HiddenPanel.SceneObject.SetActive(true);
        Tap(ui, new Vector2(540, 360));
        Assert.Equal(new[] { "Back", "Hidden" }, m.Handler.Calls);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 1280)]
    [InlineData(1920, 1080)]
    public void A_button_nested_under_a_corner_anchor_is_hit_where_it_is_drawn(int w, int h)
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build(), w, h);
        var px = m.Corner.PixelRect;
        Assert.True(px.XMax < w && px.YMax < h && px.X > w / 2f && px.Y > h / 2f, $"{px} should be in the top right of {w}x{h}");
        Tap(ui, m.Corner.ScreenCenter);
        // Two pixels left of the button's edge, where a hit area larger than the drawn rectangle
        // would add a second call.
        Tap(ui, new Vector2(px.X - 2, px.Center.Y));
        Assert.Equal(new[] { "Corner" }, m.Handler.Calls);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button_but_the_release_always_ends_the_press()
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build());
        // The click handler from Build stays bound, so a click would show up as "Front" among the
        // calls.
        m.Front.OnPress.Add(m.Handler, nameof(TapHandler.OnPress));
        m.Front.OnRelease.Add(m.Handler, nameof(TapHandler.OnRelease));
        ui.Host.Input.Stroke(m.Front.ScreenCenter, new Vector2(100, 100), 3);
        ui.Host.StepFrames(2);
        // Looked at in the middle of the stroke, before the release has been played.
        Assert.True(m.Front.IsPressed);
        ui.Host.StepFrames(5);
        Assert.False(m.Front.IsPressed);
        // The pointer was let go away from the button, yet the release still reaches it; without
        // that IsPressed would stay true.
        Assert.Equal(new[] { "press", "release" }, m.Handler.Calls);

        // pressed off the button and released on it: no click either
        ui.Host.Input.Stroke(new Vector2(100, 100), m.Front.ScreenCenter, 3);
        ui.Host.StepFrames(7);
        Assert.Equal(new[] { "press", "release" }, m.Handler.Calls);
    }

    [Fact]
    public void A_tap_on_the_label_of_a_button_is_a_tap_on_the_button_and_calls_the_bound_operation()
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build());
        // Removes the handler that Build added, so Calls holds only what the bound operation
        // writes.
        m.Front.OnClick.Clear();
        m.Front.OnClick.Add(m.Handler, nameof(TapHandler.OnTap));
        var label = m.Front.Transform.Find("Label")!.SceneObject.GetRequired<Label>();
        Assert.Equal(m.Front, ui.Ui.ControlAt(label.ScreenCenter));
        Tap(ui, label.ScreenCenter);
        Assert.Equal(new[] { "tap" }, m.Handler.Calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_tap_blocks_the_one_under_it_and_is_drawn_dimmed()
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build());
        m.Front.Interactable = false;
        // Back lies under this point too, so an empty list shows that the disabled button keeps
        // the tap from it.
        Tap(ui, m.Front.ScreenCenter);
        Assert.Empty(m.Handler.Calls);
        // Calling Tap directly bypasses the pointer, so the button itself has to check
        // Interactable.
        m.Front.Tap();
        Assert.Empty(m.Handler.Calls);

        var list = ui.Ui.BuildDrawList().Commands;
        // Fills come in draw order, Back first and Front second, hence index 1.
        var frontFill = list.Where(c => c.Kind == UiDrawKind.Fill).Select(c => c.Color).ElementAt(1);
        Assert.Equal(m.Front.Color * Button.DimTint, frontFill);
        var frontText = list.Single(c => c.Kind == UiDrawKind.Text && c.Text == "Front");
        Assert.True(frontText.Color.A < 1f);

        m.Front.Interactable = true;
        Tap(ui, m.Front.ScreenCenter);
        Assert.Equal(new[] { "Front" }, m.Handler.Calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_by_the_guard_and_the_other_handlers_still_run()
    {
        Menu m = null!;
        using var ui = new UiHost(() => m = Build());
        m.Front.OnClick.Clear();
        m.Front.OnClick.Add(m.Handler, nameof(TapHandler.Fails));
        m.Front.OnClick.Add(m.Handler, "NoSuchOperation");
        m.Front.OnClick.Add(m.Handler, nameof(TapHandler.OnTap));
        // Compared as a difference, so failures counted earlier do not matter.
        var before = ui.Runtime.GuardedFailures;
        Tap(ui, m.Front.ScreenCenter);
        // Two failures: the operation that fails and the name that cannot be resolved. OnTap is
        // added last, so its call shows that neither stopped the list.
        Assert.Equal(before + 2, ui.Runtime.GuardedFailures);
        Assert.Equal(new[] { "tap" }, m.Handler.Calls);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_within_zero_and_one()
    {
        Slider s = null!;
        var values = new List<float>();
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            s = WidgetFactory.Slider(c.Transform, "Volume", 0.5f, new Vector2(400, 30));
        });
        s.OnValueChanged.Add(values.Add);
        var r = s.PixelRect;
        // Starts a quarter of the way along and ends 200 pixels past the right end, so the value
        // must stop at 1 instead of following the pointer.
        ui.Host.Input.Stroke(new Vector2(r.X + r.Width * 0.25f, r.Center.Y), new Vector2(r.XMax + 200, r.Center.Y), 4);
        ui.Host.StepFrame();
        Assert.Equal(0.25f, s.Value, 3);
        ui.Host.StepFrames(7);
        Assert.Equal(1f, s.Value);
        Assert.Equal(1f, values[^1]);
        // The limits hold for values set from code as well as for dragging.
        s.Value = -3f;
        Assert.Equal(0f, s.Value);
    }
}
