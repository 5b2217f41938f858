using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>Sizes the cells of the grid on its object so six rows fill the height of the scroll panel, whatever the screen.</summary>
public class MyGrid_Controller : Behaviour
{
    public const float RowsPerPanel = 6.0f;

    public Widget? ScrollPnl;

    protected override void OnFrameStep() => LoadButtons();

    public void LoadButtons()
    {
        var r = ScrollPnl!.Rect;
        SceneObject.GetRequired<GridLayout>().CellSize = new System.Numerics.Vector2(r.Width, r.Height / RowsPerPanel);
    }
}
