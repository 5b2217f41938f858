using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>
/// An axis-aligned rectangle. Widgets use it with the origin at the bottom left and y up (like screen
/// pixels); the immediate-mode GUI and the draw list use it with the origin at the top left and y down.
/// Containment includes the minimum edges and excludes the maximum edges.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Rect Intersect(Rect o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax);
        var y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public Rect Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + bottom, MathF.Max(0f, Width - left - right), MathF.Max(0f, Height - top - bottom));

    /// <summary>Converts between a bottom-left (y up) and a top-left (y down) rectangle on a screen of the given height.</summary>
    public Rect FlipY(float screenHeight) => new(X, screenHeight - Y - Height, Width, Height);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
