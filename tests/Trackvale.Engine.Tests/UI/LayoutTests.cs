/*
 * Checks where widgets end up: against anchor points, inside nested parents, under canvas scaling,
 * under transform changes and in a grid. Each test builds its widgets in the UiHost callback and
 * then reads Rect, in canvas units with y up, or PixelRect, in screen pixels. Most expected
 * numbers are worked out for the 1280 x 720 screen, where one unit is one pixel. A rectangle's X
 * and Y are its left and bottom edges.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    // the pivot is the anchor point; widget 100 x 40 at offset (10, 5) in a 1280 x 720 canvas
    [InlineData(AnchorPreset.Center, 600f, 345f)]
    [InlineData(AnchorPreset.TopLeft, 10f, 685f)]
    [InlineData(AnchorPreset.TopRight, 1190f, 685f)]
    [InlineData(AnchorPreset.BottomLeft, 10f, 5f)]
    [InlineData(AnchorPreset.BottomRight, 1190f, 5f)]
    [InlineData(AnchorPreset.Left, 10f, 345f)]
    [InlineData(AnchorPreset.Top, 600f, 685f)]
    public void Anchor_presets_place_the_widget_against_that_point_of_the_canvas(AnchorPreset preset, float x, float y)
    {
        Widget? w = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            // The offset moves the pivot, and the size is then taken off on the pivot's side.
            // TopRight gives x = 1280 + 10 - 100 = 1190 and y = 720 + 5 - 40 = 685; Center takes
            // off half the size, so x = 640 + 10 - 50 = 600.
            w = WidgetFactory.Add<Panel>(c.Transform, "W", preset, new Vector2(100, 40), new Vector2(10, 5));
        });
        var r = w!.Rect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(new Vector2(100, 40), r.Size);
    }

    [Fact]
    public void Nested_anchors_follow_the_parent_and_stretch_fills_it_with_margins()
    {
        Widget? inner = null, fill = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            var panel = WidgetFactory.Add<Panel>(c.Transform, "Panel", AnchorPreset.TopRight, new Vector2(400, 300), new Vector2(-20, -20));
            // an object without a widget in between passes the rectangle through
            var group = new SceneObject("Group", panel.Transform);
            inner = WidgetFactory.Add<Panel>(group.Transform, "Inner", AnchorPreset.BottomLeft, new Vector2(50, 50), new Vector2(5, 5));
            fill = WidgetFactory.Panel(panel.Transform, "Fill");
            // A margin of 10 on all four sides turns the 400 x 300 parent into 380 x 280, starting
            // 10 in from its lower left corner.
            fill.Fill(10);
        });
        // panel: right edge at 1260, top at 700
        Assert.Equal(new Rect(860 + 5, 400 + 5, 50, 50), inner!.Rect);
        Assert.Equal(new Rect(870, 410, 380, 280), fill!.Rect);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(800, 1280, 0.625f)]   // tall: the width decides
    [InlineData(1920, 720, 1f)]       // wide: the height decides
    public void A_canvas_scales_with_the_smaller_ratio_and_keeps_corner_widgets_in_their_corner(int w, int h, float scale)
    {
        Widget? corner = null;
        Label? label = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            corner = WidgetFactory.Add<Panel>(c.Transform, "Corner", AnchorPreset.TopRight, new Vector2(100, 50));
            label = WidgetFactory.Label(c.Transform, "L", "Score", 24, new Vector2(200, 40));
        }, w, h);
        // The scale is the smaller of width / 1280 and height / 720. For 800 x 1280 that is
        // min(0.625, 1.78) = 0.625, and for 1920 x 720 it is min(1.5, 1) = 1.
        Assert.Equal(scale, corner!.Canvas!.Scale, 4);
        var px = corner.PixelRect;
        Assert.Equal(w, px.XMax, 2);
        Assert.Equal(h, px.YMax, 2);
        Assert.Equal(100 * scale, px.Width, 2);
        // text is laid out at its final pixel size
        var text = ui.Ui.BuildDrawList().Commands.Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal(24 * scale, text.FontPixels, 3);
    }

    [Fact]
    public void Transform_position_and_scale_move_and_scale_a_widget_with_its_children()
    {
        Widget? parent = null, child = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            parent = WidgetFactory.Add<Panel>(c.Transform, "P", AnchorPreset.Center, new Vector2(200, 100));
            child = WidgetFactory.Add<Panel>(parent.Transform, "C", AnchorPreset.Center, new Vector2(20, 10), new Vector2(50, 0));
        });
        parent!.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling works about the centre pivot: 200 x 100 becomes 400 x 200 around (640, 360), so
        // the lower left corner is at (440, 260).
        Assert.Equal(new Rect(440, 260, 400, 200), parent.Rect);
        // The parent's scale applies to the child's offset as well as its size: 50 becomes 100,
        // which puts the child's centre at x = 740 and its left edge at 720.
        Assert.Equal(new Rect(640 + 100 - 20, 360 - 10, 40, 20), child!.Rect);
        // moving far up (the way a meter is hidden) takes it off the screen
        parent.Transform.LocalPosition = new Vector3(0, 1000, 0);
        // Y is the bottom edge, so a value above 720 means that no part of the widget is left on
        // the screen.
        Assert.True(parent.Rect.Y > 720);
    }

    [Fact]
    public void Grid_fills_rows_left_to_right_from_the_top_skipping_inactive_children()
    {
        var cells = new List<Widget>();
        GridLayout? grid = null;
        using var ui = new UiHost(() =>
        {
            var c = UiBuild.Canvas();
            var panel = WidgetFactory.Add<Panel>(c.Transform, "Grid", AnchorPreset.BottomLeft, new Vector2(330, 400), Vector2.Zero);
            grid = panel.SceneObject.AddBehaviour<GridLayout>();
            grid.CellSize = new Vector2(100, 50);
            grid.Spacing = new Vector2(10, 5);
            // The 1 x 1 size and the centre anchor have no effect on the result, because the grid
            // gives each cell its own size and place.
            for (var i = 0; i < 5; i++) cells.Add(WidgetFactory.Add<Panel>(panel.Transform, $"Cell{i}", AnchorPreset.Center, new Vector2(1, 1)));
        });
        cells[1].SceneObject.SetActive(false);
        // Three cells and two gaps take 3 * 100 + 2 * 10 = 320 of the 330 units; a fourth cell
        // would need 430.
        Assert.Equal(3, grid!.ColumnCount(330));
        // Rows hang from the panel's top at 400, so the first starts at 400 - 50 = 350 and the
        // second at 350 - 5 - 50 = 295.
        Assert.Equal(new Rect(0, 350, 100, 50), cells[0].Rect);
        Assert.Equal(new Rect(110, 350, 100, 50), cells[2].Rect);
        Assert.Equal(new Rect(220, 350, 100, 50), cells[3].Rect);
        Assert.Equal(new Rect(0, 295, 100, 50), cells[4].Rect);
        Assert.Equal(2, grid.RowCount(330));
        // a full-width cell a sixth of the panel high: one column, six rows per panel height
        grid.CellSize = new Vector2(330, 400 / 6f);
        Assert.Equal(1, grid.ColumnCount(330));
        // With Cell1 switched off, Cell3 is the third one down: three cell heights make 200 and
        // two gaps 10, which leaves y = 190.
        Assert.Equal(400 - 3 * 400 / 6f - 2 * 5, cells[3].Rect.Y, 3);
    }
}
