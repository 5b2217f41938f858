/*
 * Checks the order of passes in the immediate-mode GUI and what its button counts as a press.
 * GuiScreen runs the same drawing code on every pass and records the event type, while the tests
 * feed scripted input and step frames. Input points count y from the bottom of the screen, GUI
 * rectangles from the top, so the tests convert between the two.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>A screen drawn with the immediate-mode GUI: a label and a button, recording every pass.</summary>
    private sealed class GuiScreen : Behaviour
    {
        public readonly List<GuiEventType> Passes = new();
        public int Presses;

        protected internal override void OnGuiPass()
        {
            Passes.Add(ImmediateGui.CurrentEvent.Type);
            ImmediateGui.Label(new Rect(10, 10, 300, 40), "Notice");
            // Runs on every pass, eight times for the tap and the two keys below, yet may return
            // true only once.
            if (ImmediateGui.Button(new Rect(60, 100, 200, 48), "Start")) Presses++;
        }
    }

    [Fact]
    public void Each_frame_runs_layout_then_one_pass_per_input_event_then_repaint()
    {
        GuiScreen s = null!;
        using var ui = new UiHost(() => s = new SceneObject("Screen").AddBehaviour<GuiScreen>());
        // Drops whatever was recorded before, so the list holds just the passes of the frame
        // stepped next.
        s.Passes.Clear();
        ui.Host.StepFrame();
        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.Repaint }, s.Passes);

        s.Passes.Clear();
        // the button's rectangle is top-left based: y 100..148 from the top is 572..620 from the bottom
        ui.Host.Input.Tap(new Vector2(100, 720 - 120));
        ui.Host.Input.Type("ab");
        // Two frames are needed because the press comes in the first and the release in the
        // second.
        ui.Host.StepFrames(2);
        Assert.Equal(new[]
        {
            GuiEventType.Layout, GuiEventType.MouseDown, GuiEventType.KeyDown, GuiEventType.KeyDown, GuiEventType.Repaint,
            GuiEventType.Layout, GuiEventType.MouseUp, GuiEventType.Repaint,
        }, s.Passes);
        Assert.Equal(1, s.Presses);
    }

    [Fact]
    public void A_button_reports_only_a_press_and_release_on_it_and_repaint_draws_in_top_left_pixels()
    {
        GuiScreen s = null!;
        using var ui = new UiHost(() => s = new SceneObject("Screen").AddBehaviour<GuiScreen>());
        // Height 600 is 120 from the top, inside the button's 100 to 148; the stroke ends well off
        // it.
        ui.Host.Input.Stroke(new Vector2(100, 600), new Vector2(600, 300), 2);
        ui.Host.StepFrames(5);
        ui.Host.Input.Tap(new Vector2(600, 300));
        ui.Host.StepFrames(3);
        Assert.Equal(0, s.Presses);

        var list = ui.Runtime.System<GuiSystem>().DrawList.Commands;
        var notice = list.Last(c => c.Text == "Notice");
        Assert.Equal(10f, notice.Pixels.X);
        Assert.Equal(10f, notice.Pixels.Y);
        Assert.Contains(list, c => c.Kind == UiDrawKind.Fill && c.Pixels == new Rect(60, 100, 200, 48));
    }
}
