/*
 * Checks the track choice in two ways: as laid out in the real menu at several window sizes, and
 * through LevelGrid.Fit alone for track counts the game need not have. The first works in window
 * pixels on the widgets' rectangles, the second in canvas units on the returned columns, plate
 * size and scale. Small tolerances absorb rounding in both.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The track choice lays its buttons out as a grid that fits the window, however many tracks there are.</summary>
public class TrackChoiceLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 720, 1280 }, { 1920, 1080 }, { 800, 600 }, { 540, 1200 } };

    [Theory, MemberData(nameof(Windows))]
    public void Every_level_button_shows_whole_inside_the_plate_without_overlapping_another(int width, int height)
    {
        // The window size is set in the callback handed to Menu, before the track choice is opened
        // and measured.
        using var host = Menu(_ => { Screen.Width = width; Screen.Height = height; });
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Play");
        var plate = Widget<Widget>("MenuCanvas/SelectionPanel/Tracks").PixelRect;
        Assert.True(Inside(plate, new Rect(0, 0, width, height)), $"the plate {plate} leaves the {width}x{height} window");
        var buttons = host.Keys().levelButtons.Select(b => b.PixelRect).ToArray();
        Assert.Equal(TrackThemes.All.Count, buttons.Length);
        foreach (var b in buttons) Assert.True(Inside(b, plate), $"a level button {b} leaves the plate {plate}");
        // Each pair is compared once. The shared area may be just under one square pixel, so
        // buttons whose edges touch after rounding do not count as overlapping.
        for (var i = 0; i < buttons.Length; i++)
            for (var j = i + 1; j < buttons.Length; j++)
                Assert.True(buttons[i].Intersect(buttons[j]).Width * buttons[i].Intersect(buttons[j]).Height < 1f, $"level buttons {i + 1} and {j + 1} overlap");
        var back = Widget<Widget>("MenuCanvas/SelectionPanel/Tracks/Button_Back").PixelRect;
        // Y grows upwards here: a button's lower edge must not lie below the top of the back
        // button, give or take half a pixel.
        foreach (var b in buttons) Assert.True(b.Y >= back.YMax - 0.5f, "a level button reaches down over the back button");
    }

    /// <summary>
    /// Lets each edge stick out by up to half a pixel.
    /// </summary>
    private static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>Track counts on a wide and a tall canvas (a 720x1280 window is 1280 canvas units across and 2276 down).</summary>
    public static TheoryData<int, float, float> Counts => new()
    {
        { 1, 1280, 720 }, { 5, 1280, 720 }, { 6, 1280, 720 }, { 9, 1280, 720 }, { 16, 1280, 720 },
        { 5, 1280, 2276 }, { 6, 1280, 2276 }, { 12, 1280, 2276 },
    };

    [Theory, MemberData(nameof(Counts))]
    public void Any_number_of_tracks_fits_the_canvas_in_a_grid_of_readable_buttons(int count, float across, float down)
    {
        var fit = LevelGrid.Fit(count, new Vector2(across, down));
        // Rounds up, so a part-filled last row counts: 5 tracks in 3 columns would give (5 + 2) /
        // 3 = 2 rows.
        var rows = (count + fit.Columns - 1) / fit.Columns;
        Assert.True(fit.Columns * rows >= count && (rows - 1) * fit.Columns < count, "the grid has a row or column to spare");
        Assert.True(fit.PlateSize.X <= across - 2 * LevelGrid.ScreenMargin + 0.01f && fit.PlateSize.Y <= down - 2 * LevelGrid.ScreenMargin + 0.01f,
            $"the plate {fit.PlateSize} does not fit {across}x{down}");
        // Up to 6 tracks must stay near full size; larger counts may shrink, but not below 0.45.
        Assert.True(fit.Scale >= (count <= 6 ? 0.9f : 0.45f), $"{count} buttons come out at {fit.Scale:0.00} of their size");
    }
}
