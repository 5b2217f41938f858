using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Content;

/// <summary>
/// Lays out the track choice for the screen it is on: the level buttons in a grid of as many columns as makes
/// them largest (all of them in one row on a wide screen, two or three to a row in a tall window, more rows as
/// tracks are added), scaled down when they would not fit and up a little where there is room, and the plate around them sized to hold the heading,
/// the grid and the back button.
/// </summary>
public sealed class LevelGrid : Behaviour
{
    /// <summary>A level button's size at full scale.</summary>
    public static readonly Vector2 Cell = new(226f, 250f);
    public const float Gap = 12f;
    /// <summary>Room above the grid for the heading and below it for the back button.</summary>
    public const float HeadingRoom = 96f, FooterRoom = 86f;
    /// <summary>Room kept free round the plate, and across the plate beside the grid.</summary>
    public const float ScreenMargin = 24f, SideRoom = 20f;
    public const float MinimumPlateWidth = 760f;
    /// <summary>How far the buttons grow where there is room (a tall window has more room across, in canvas units, than it shows).</summary>
    public const float MaximumScale = 1.6f;

    public Canvas? canvas;
    public Widget? plate;
    public Widget? grid;
    public GridLayout? layout;

    private Vector2 _laidOutFor = new(-1f, -1f);

    protected override void OnStart() => LayOut();

    protected override void OnLateStep() => LayOut();

    private void LayOut()
    {
        if (canvas == null || plate == null || grid == null || layout == null) return;
        var room = new Vector2(Screen.Width, Screen.Height) / canvas.Scale;
        if (room == _laidOutFor) return;
        _laidOutFor = room;
        var fit = Fit(CountButtons(layout), room);
        layout.Columns = fit.Columns;
        grid.Size = fit.GridSize;
        grid.Transform.LocalScale = new Vector3(fit.Scale, fit.Scale, 1f);
        plate.Size = fit.PlateSize;
    }

    private static int CountButtons(GridLayout layout)
    {
        var n = 0;
        for (var k = 0; k < layout.Transform.ChildCount; k++)
            if (layout.Transform.GetChild(k).SceneObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>How <paramref name="count"/> level buttons fit a screen of <paramref name="room"/> canvas units.</summary>
    /// <returns>The columns, the scale of the buttons (at most <see cref="MaximumScale"/>), the grid's unscaled size and the plate's size.</returns>
    public static (int Columns, float Scale, Vector2 GridSize, Vector2 PlateSize) Fit(int count, Vector2 room)
    {
        count = Math.Max(1, count);
        var free = new Vector2(room.X - 2f * ScreenMargin - 2f * SideRoom, room.Y - 2f * ScreenMargin - HeadingRoom - FooterRoom);
        var best = (columns: 1, scale: 0f);
        for (var columns = 1; columns <= count; columns++)
        {
            var size = GridSize(count, columns);
            var scale = MathF.Min(MaximumScale, MathF.Min(free.X / size.X, free.Y / size.Y));
            // equal scales: the wider layout reads better (fewer rows)
            if (scale >= best.scale - 1e-4f) best = (columns, scale);
        }
        var grid = GridSize(count, best.columns);
        var plate = new Vector2(MathF.Max(MinimumPlateWidth, grid.X * best.scale + 2f * SideRoom), grid.Y * best.scale + HeadingRoom + FooterRoom);
        return (best.columns, best.scale, grid, plate);
    }

    private static Vector2 GridSize(int count, int columns)
    {
        var rows = (count + columns - 1) / columns;
        return new Vector2(columns * Cell.X + (columns - 1) * Gap, rows * Cell.Y + (rows - 1) * Gap);
    }
}
