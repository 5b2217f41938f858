using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Makes a piece of the toolkit HUD larger in a tall window, where the canvas (sized to fit its reference
/// width) would draw it small, and moves it to its place there.
/// </summary>
public sealed class HudTallLayout : ScreenShapedBehaviour
{
    public float tallScale = 1.5f;
    /// <summary>Its offset in a wide window and in a tall one.</summary>
    public Vector2 wideOffset, tallOffset;

    protected override void Place(int width, int height)
    {
        var tall = height > width;
        var s = tall ? tallScale : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
        var o = tall ? tallOffset : wideOffset;
        Transform.LocalPosition = new Vector3(o.X, o.Y, Transform.LocalPosition.Z);
    }
}
