/*
 * Drives check boxes, input fields and scene object activation through a UiHost, mostly by
 * simulated input. Widgets are created inside the callback given to the host, which is why the
 * tests declare them first and fill them there. Tap, Stroke and Type only queue input; it takes
 * effect as StepFrames runs, so a step must come before the assert. TapHandler records the events
 * it receives as text, which lets a test compare the exact calls and their order.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

public class ControlTests
{
    private static void Tap(UiHost ui, Widget w)
    {
        // The tap goes to the middle of the widget on screen, so it passes through the same hit
        // testing as a player's press.
        ui.Host.Input.Tap(w.ScreenCenter);
        ui.Host.StepFrames(3);
    }

    [Fact]
    public void Radio_group_checks_one_and_reports_every_change_with_the_new_state()
    {
        CheckBox on = null!, off = null!, loose = null!;
        TapHandler onHandler = null!, offHandler = null!;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            // The two boxes share group 1, while the loose one is given no group and so can be
            // unchecked by a tap.
            on = WidgetFactory.CheckBox(c.Transform, "On", "Music on", new Vector2(-200, 0), group: 1);
            off = WidgetFactory.CheckBox(c.Transform, "Off", "Music off", new Vector2(200, 0), group: 1);
            loose = WidgetFactory.CheckBox(c.Transform, "Loose", "", new Vector2(0, -200));
            onHandler = on.SceneObject.AddBehaviour<TapHandler>();
            offHandler = off.SceneObject.AddBehaviour<TapHandler>();
            on.OnCheckedChanged.Add(onHandler, nameof(TapHandler.OnChecked));
            off.OnCheckedChanged.Add(offHandler, nameof(TapHandler.OnChecked));
        });
        // Setting the property from code raises the event just as a tap does. The other box was
        // already unchecked, so its handler hears nothing, as its call list shows further down.
        on.Checked = true;
        Assert.Equal(new[] { "checked True" }, onHandler.Calls);

        Tap(ui, off);
        Assert.True(off.Checked);
        Assert.False(on.Checked);
        // One tap gives two reports: the box that lost its check says False and the tapped one
        // says True.
        Assert.Equal(new[] { "checked True", "checked False" }, onHandler.Calls);
        Assert.Equal(new[] { "checked True" }, offHandler.Calls);

        // tapping the checked member of a group changes nothing
        Tap(ui, off);
        Assert.True(off.Checked);
        Assert.Single(offHandler.Calls);

        // a checkbox outside any group toggles and leaves the group alone
        var states = new List<bool>();
        loose.OnCheckedChanged.Add(states.Add);
        Tap(ui, loose);
        Tap(ui, loose);
        Assert.Equal(new[] { true, false }, states);
        Assert.True(off.Checked);
    }

    [Fact]
    public void Setting_quietly_calls_nothing()
    {
        CheckBox box = null!;
        using var ui = new UiHost(() => box = WidgetFactory.CheckBox(UiBuild.Canvas().Transform, "Box", "x"));
        var states = new List<bool>();
        box.OnCheckedChanged.Add(states.Add);
        box.SetCheckedQuietly(true);
        // The box is already checked by the quiet call, so this sets the value it has and must not
        // raise the event either.
        box.Checked = true;
        Assert.True(box.Checked);
        Assert.Empty(states);
    }

    [Fact]
    public void The_activation_helper_switches_every_descendant_on_and_off_with_the_menu()
    {
        SceneObject menu = null!, panel = null!, button = null!, label = null!;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            menu = WidgetFactory.Panel(c.Transform, "Menu").SceneObject;
            panel = WidgetFactory.Panel(menu.Transform, "Panel").SceneObject;
            button = UiBuild.Button(panel.Transform, "Button", new Vector2(100, 40), Vector2.Zero).SceneObject;
            label = button.Transform.Find("Label")!.SceneObject;
        });
        // Switched off on its own first, so that switching the menu on has to reach a descendant
        // whose own flag was already down.
        label.SetActive(false);
        menu.SetActiveWithChildren(false);
        // ActiveSelf is read here because ActiveInHierarchy would be false for the children even
        // if only the menu had been switched off.
        Assert.All(new[] { menu, panel, button, label }, o => Assert.False(o.ActiveSelf));

        Activation.SetActiveRecursively(menu, true);
        Assert.All(new[] { menu, panel, button, label }, o => Assert.True(o.ActiveInHierarchy));

        // plain SetActive switches only the top object's own flag
        menu.SetActive(false);
        Assert.True(panel.ActiveSelf);
        Assert.False(panel.ActiveInHierarchy);
    }

    /// <summary>
    /// Builds a field with a recorder on its submit event. The host is returned undisposed, so the
    /// caller must dispose it, and the list is the handler's live one, which fills as events
    /// arrive.
    /// </summary>
    private static (UiHost ui, InputField field, List<string> calls) Field(int limit = 0)
    {
        InputField f = null!;
        TapHandler h = null!;
        var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            f = WidgetFactory.InputField(c.Transform, "Name", "Your name", new Vector2(400, 50), characterLimit: limit);
            h = f.SceneObject.AddBehaviour<TapHandler>();
            f.OnSubmit.Add(h, nameof(TapHandler.OnSubmit));
        });
        return (ui, f, h.Calls);
    }

    /// <summary>
    /// The limit applies to each character as it is typed, not to the end result. With limit 5,
    /// "Alexander" stops at "Alexa", two backspaces leave "Ale" and the o gives "Aleo". Tab and the
    /// control character are dropped without using up the limit, and a backspace in an empty field
    /// does nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "Alex", "Alex")]
    [InlineData(0, "Alexx\b", "Alex")]
    [InlineData(0, "\b\bAl", "Al")]
    [InlineData(5, "Alexander", "Alexa")]
    [InlineData(5, "Alexander\b\bo", "Aleo")]
    [InlineData(3, "ab\tc\u0001d", "abc")]
    public void Typing_edits_at_the_caret_within_the_character_limit(int limit, string typed, string expected)
    {
        var (ui, field, _) = Field(limit);
        using (ui)
        {
            ui.Host.Input.Tap(field.ScreenCenter);
            ui.Host.StepFrames(2);
            Assert.True(field.IsFocused);
            ui.Host.Input.Type(typed);
            ui.Host.StepFrames(2);
            Assert.Equal(expected, field.Text);
        }
    }

    [Fact]
    public void Enter_submits_the_text_and_ends_editing_and_typing_without_focus_does_nothing()
    {
        var (ui, field, calls) = Field();
        using (ui)
        {
            // Typed before the field has focus, so it must be lost; if it were held back, the text
            // after the tap would read "BobBob".
            ui.Host.Input.Type("Bob");
            ui.Host.StepFrames(2);
            Assert.Equal("", field.Text);

            ui.Host.Input.Tap(field.ScreenCenter);
            ui.Host.StepFrames(2);
            // Enter ends editing in the middle of the batch, so "more" arrives without focus and
            // is dropped.
            ui.Host.Input.Type("Bob\nmore");
            ui.Host.StepFrames(2);
            Assert.Equal("Bob", field.Text);
            Assert.Equal(new[] { "submit Bob" }, calls);
            Assert.False(field.IsFocused);
        }
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_pressed_character_and_a_drag_selects_what_typing_replaces()
    {
        var (ui, field, _) = Field();
        using (ui)
        {
            field.Text = "abcdef";
            var r = field.PixelRect;
            // Gives the x just right of the boundary before character i, from the measured width
            // of the first i characters. The extra pixel keeps the press inside that character, so
            // XAt(2) lands at the start of "c" and puts the caret at 2.
            float XAt(int i) => r.X + field.Padding + TextLayout.Measurer.MeasureWidth("abcdef".AsSpan(0, i), field.FontSize) + 1f;
            ui.Host.Input.Tap(new Vector2(XAt(2), r.Center.Y));
            ui.Host.StepFrames(2);
            Assert.Equal(2, field.CaretPosition);

            // Dragging from boundary 1 to boundary 4 covers the characters 1 to 3, "bcd", and the
            // typed X takes their place between "a" and "ef".
            ui.Host.Input.Stroke(new Vector2(XAt(1), r.Center.Y), new Vector2(XAt(4), r.Center.Y), 2);
            ui.Host.StepFrames(5);
            Assert.Equal("bcd", field.SelectedText);
            ui.Host.Input.Type("X");
            ui.Host.StepFrames(2);
            Assert.Equal("aXef", field.Text);

            // a press elsewhere ends editing
            ui.Host.Input.Tap(new Vector2(5, 5));
            ui.Host.StepFrames(2);
            Assert.False(field.IsFocused);
        }
    }

    [Fact]
    public void Text_set_from_code_is_cut_to_the_limit_and_the_placeholder_shows_while_empty()
    {
        var (ui, field, _) = Field(limit: 4);
        using (ui)
        {
            Assert.Contains(ui.Ui.BuildDrawList().Commands, c => c.Text == "Your name");
            field.Text = "Christopher";
            Assert.Equal("Chri", field.Text);
            // The whole list of drawn texts is compared, so a placeholder still drawn beside the
            // real text would fail the test.
            var texts = ui.Ui.BuildDrawList().Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
            Assert.Equal(new[] { "Chri" }, texts);
        }
    }
}
