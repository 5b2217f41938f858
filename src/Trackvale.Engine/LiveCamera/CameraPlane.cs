using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// The flat picture of the live camera in front of an orthographic camera: filling the screen until
/// <see cref="correctPlaneScale"/> gives it the factor that brings back the camera picture's own shape (the
/// screen's long side over its short one, over the picture's width-to-height); then as large as fits the screen undistorted, the whole camera
/// view in sight (a code at its edge too), with dark bars beside or above it. It follows the window's shape.
/// </summary>
public class CameraPlane : Behaviour
{
    /// <summary>Half the height the plane fills at factor 1 (the orthographic camera's size).</summary>
    public float halfHeight = 5f;

    /// <summary>The factor passed last; 1 until corrected.</summary>
    public float scaleFactor = 1f;

    private float _pictureAspect;

    /// <summary>A plane mesh of 1 x 1 facing -z (toward a camera looking down +z), the picture's bottom row at its bottom.</summary>
    public static Mesh Quad()
    {
        Vector3[] v = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Vector3[] n = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        return new Mesh("camera plane", v, [0, 2, 1, 0, 3, 2], n, uv);
    }

    /// <summary>Takes the aspect correction: the plane's height becomes the screen's times <paramref name="factor"/>.</summary>
    public void correctPlaneScale(float factor)
    {
        if (!(factor > 0f) || float.IsInfinity(factor)) return;
        scaleFactor = factor;
        // the factor is the screen's long side over its short one, over the picture's width over its height:
        // in a tall window as in a wide one, that gives back the picture's own shape
        _pictureAspect = LongOverShort / factor;
        Fit();
    }

    private static float ScreenAspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    private static float LongOverShort => Screen.Height > 0 && Screen.Width > 0
        ? (float)Math.Max(Screen.Width, Screen.Height) / Math.Min(Screen.Width, Screen.Height) : 16f / 9f;

    protected internal override void OnLateStep() => Fit();

    private void Fit()
    {
        float screenW = 2f * halfHeight * ScreenAspect, screenH = 2f * halfHeight;
        if (!(_pictureAspect > 0f)) { Transform.LocalScale = new Vector3(screenW, screenH, 1f); return; }
        // once corrected, the picture keeps its own shape whatever the window does
        var width = MathF.Min(screenW, screenH * _pictureAspect);
        Transform.LocalScale = new Vector3(width, width / _pictureAspect, 1f);
    }
}
