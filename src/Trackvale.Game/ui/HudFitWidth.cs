using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Keeps a wide piece of the race HUD (seen by an orthographic camera of the given half height) inside the
/// screen's width, shrinking it in a narrow window, and lower there, clear of the plates under the lamps.
/// </summary>
public sealed class HudFitWidth : ScreenShapedBehaviour
{
    public float orthographicSize = 5f;
    /// <summary>The piece's width at scale 1 and the room kept free at each side.</summary>
    public float width, margin = 0.15f;
    /// <summary>Its position in a wide window and in a tall one.</summary>
    public Vector3 widePosition, tallPosition;

    public static float ScaleFor(int screenWidth, int screenHeight, float width, float margin, float orthographicSize)
    {
        var room = 2f * orthographicSize * screenWidth / MathF.Max(1f, screenHeight) - 2f * margin;
        return width <= 0f ? 1f : Math.Clamp(room / width, 0.1f, 1f);
    }

    protected override void Place(int width, int height)
    {
        var s = ScaleFor(width, height, this.width, margin, orthographicSize);
        Transform.LocalScale = new Vector3(s, s, 1f);
        Transform.Position = height > width ? tallPosition : widePosition;
    }
}
