using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>A piece of the HUD that places itself for the window's shape: at start and whenever the window is resized.</summary>
public abstract class ScreenShapedBehaviour : Behaviour
{
    private int _width, _height;

    protected override void OnStart() => Refresh();

    protected override void OnLateStep()
    {
        if (Screen.Width != _width || Screen.Height != _height) Refresh();
    }

    private void Refresh()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        Place(_width, _height);
    }

    protected abstract void Place(int width, int height);
}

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
