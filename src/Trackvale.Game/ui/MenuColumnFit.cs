using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// Scales a toolkit menu screen (a column of fixed size standing on the bottom of the canvas, in the middle) to fill
/// the window's height below the lamps, or its width when that is the narrower: the same share of a wide window as
/// the plain menus take, and large enough to read in a tall one, where the canvas would otherwise draw it small.
/// </summary>
public sealed class MenuColumnFit : ScreenShapedBehaviour
{
    /// <summary>The share of the window's height and width the column may take.</summary>
    public float heightShare = 0.87f, widthShare = 0.94f;
    /// <summary>The share of the window's height left free below the column.</summary>
    public float bottomShare = 0.005f;

    protected override void Place(int width, int height)
    {
        if (SceneObject.GetBehaviour<Widget>() is not { } column || column.Canvas is not { } canvas) return;
        var k = canvas.Scale;
        var s = MathF.Min(height / k * heightShare / column.Size.Y, width / k * widthShare / column.Size.X);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        column.SetAnchors(AnchorPreset.Bottom);
        column.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        column.Offset = new System.Numerics.Vector2(0f, height / k * bottomShare);
    }
}
