using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// Keeps the plain HUD's mission notice, all the way down and back up, clear of the buttons and plates drawn over
/// the HUD: it drops between the score plate and the Pause button in a wide window, and in a tall one left of the
/// Pause button, smaller and higher, above the plates. Units are the HUD's own space (100 from the top of the screen
/// to the bottom); the notice only ever moves up and down, so only its place across and its size are set here.
/// </summary>
public sealed class HudNoticePlace : ScreenShapedBehaviour
{
    /// <summary>The notice's width at scale 1, and how much higher its content sits in a tall window.</summary>
    public float width = 54f, tallRaise = 5f;
    /// <summary>The widgets to keep clear of: the one it stays left of, and the one it stays right of in a wide window.</summary>
    public string rightOf = "", leftOf = "";
    /// <summary>Pixels kept free beside each.</summary>
    public float gap = 8f;

    private Vector3[]? _childPlaces;

    protected override void Place(int screenWidth, int screenHeight)
    {
        var perUnit = MathF.Max(1f, screenHeight) / HudPin.HudHeight;
        var tall = screenHeight > screenWidth;
        var left = gap;
        if (!tall && Find(rightOf) is { } plate) left = MathF.Max(left, plate.PixelRect.X + plate.PixelRect.Width + gap);
        var right = Find(leftOf) is { } button ? button.PixelRect.X - gap : screenWidth - gap;
        var scale = Math.Clamp((right - left) / (width * perUnit), 0.3f, 1f);
        var centre = (left + right) / 2f;
        // not off the screen, and no wider than the room
        var x = (centre - screenWidth / 2f) / perUnit;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Transform.LocalPosition = Transform.LocalPosition with { X = x };

        _childPlaces ??= Children();
        for (var i = 0; i < _childPlaces.Length; i++)
            Transform.GetChild(i).LocalPosition = _childPlaces[i] + (tall ? new Vector3(0f, tallRaise, 0f) : Vector3.Zero);
    }

    private Vector3[] Children()
    {
        var places = new Vector3[Transform.ChildCount];
        for (var i = 0; i < places.Length; i++) places[i] = Transform.GetChild(i).LocalPosition;
        return places;
    }

    private static Widget? Find(string path) => path.Length > 0 ? SceneObject.Find(path)?.GetBehaviour<Widget>() : null;
}
