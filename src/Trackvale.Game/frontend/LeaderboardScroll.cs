using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// Scrolls the leaderboard's rows inside their panel with the mouse wheel, the arrow keys and Page Up / Page Down,
/// keeping the grid as tall as its rows; shows a note while there are none.
/// </summary>
public sealed class LeaderboardScroll : Behaviour
{
    /// <summary>Rows one wheel notch moves.</summary>
    public const float RowsPerNotch = 1f;

    /// <summary>Rows Page Up and Page Down move.</summary>
    public int visibleRows = 6;
    public Widget? content;
    public SceneObject? emptyNote;
    public float scroll;

    public float MaxScroll { get; private set; }

    protected override void OnLateStep()
    {
        if (content == null) return;
        var grid = content.SceneObject.GetRequired<GridLayout>();
        var view = SceneObject.GetRequired<Widget>().Rect;
        var rows = grid.RowCount(view.Width);
        var rowHeight = grid.CellSize.Y;
        var height = rows * rowHeight;
        content.Size = new Vector2(0f, MathF.Max(height, view.Height));
        MaxScroll = MathF.Max(0f, height - view.Height);

        var step = -Input.MouseScrollDelta * RowsPerNotch;
        if (Input.GetKeyDown(Key.Down)) step += 1f;
        if (Input.GetKeyDown(Key.Up)) step -= 1f;
        if (Input.GetKeyDown(Key.PageDown)) step += visibleRows;
        if (Input.GetKeyDown(Key.PageUp)) step -= visibleRows;
        scroll = Math.Clamp(scroll + step * rowHeight, 0f, MaxScroll);
        content.Offset = new Vector2(0f, scroll);
        if (emptyNote != null && emptyNote.ActiveSelf != (rows == 0)) emptyNote.SetActive(rows == 0);
    }
}
