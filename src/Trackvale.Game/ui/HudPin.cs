using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Keeps a piece of the plain HUD against the left or right edge of the screen, whatever its shape, and a
/// little lower in a tall window (where the lamps take the top middle). Units are the HUD's own space:
/// 100 from the top of the screen to the bottom.
/// </summary>
public sealed class HudPin : ScreenShapedBehaviour
{
    /// <summary>HUD units from the top of the screen to the bottom.</summary>
    public const float HudHeight = 100f;

    /// <summary>−1 the left edge, +1 the right edge.</summary>
    public float side = -1f;
    /// <summary>Distance from that edge.</summary>
    public float margin = 4f;
    /// <summary>Height in a wide window and in a tall one.</summary>
    public float wideY, tallY;

    protected override void Place(int width, int height)
    {
        var halfWidth = HudHeight * 0.5f * width / MathF.Max(1f, height);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(side * (halfWidth - margin), height > width ? tallY : wideY, p.Z);
    }
}
