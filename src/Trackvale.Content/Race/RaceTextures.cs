using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Generated pictures of the race scene's HUD and car: white shapes whose alpha carries the outline, so a
/// sprite's or material's colour tints them.
/// </summary>
public static class RaceTextures
{
    private static readonly Lazy<Texture2D> LampTexture = new(() => Lamp(64));
    private static readonly Dictionary<int, Texture2D> Plates = new();
    private static readonly Lazy<Texture2D> ShadowTexture = new(() => RoundedPanel(128, 64, 0.5f, 0.3f, "car shadow"));

    /// <summary>A round lamp: a disc with a soft rim, brightest in the middle.</summary>
    public static Texture2D IndicatorLamp => LampTexture.Value;

    /// <summary>
    /// A rounded rectangle with a slightly soft edge, for a plate behind HUD text or lamps that is
    /// <paramref name="width"/> by <paramref name="height"/> on screen (the corners stay round at any shape).
    /// </summary>
    public static Texture2D HudPlate(float width, float height)
    {
        const int pixelsHigh = 48;
        var pixelsWide = Math.Clamp((int)MathF.Round(pixelsHigh * width / MathF.Max(height, 0.01f)), 8, 1024);
        lock (Plates)
        {
            if (!Plates.TryGetValue(pixelsWide, out var t))
                Plates[pixelsWide] = t = RoundedPanel(pixelsWide, pixelsHigh, 0.35f, 0.06f, "hud plate");
            return t;
        }
    }

    /// <summary>A rounded rectangle fading out over its outer part: a soft shadow under the car.</summary>
    public static Texture2D SoftShadow => ShadowTexture.Value;

    /// <summary>
    /// A disc of white shaded toward the rim (a domed lens), its alpha falling from 1 to 0 over the outer
    /// <c>edge</c> of the radius.
    /// </summary>
    public static Texture2D Lamp(int size, float edge = 0.12f) => Texture2D.Radial(size, "indicator lamp", d =>
    {
        var alpha = Smooth(MathUtil.Clamp01((1f - d) / edge));
        var shade = 1f - 0.25f * d * d;
        return new Color(shade, shade, shade, alpha);
    });

    /// <summary>
    /// A white rounded rectangle filling the picture: corners of <paramref name="cornerRadius"/> (a fraction of
    /// the height, at most a half), its alpha fading to 0 over the outer <paramref name="softness"/> of the height.
    /// </summary>
    public static Texture2D RoundedPanel(int width, int height, float cornerRadius, float softness, string name)
    {
        var t = new Texture2D(width, height, name) { Wrap = TextureWrap.Clamp };
        var h = height * 0.5f;
        var w = width * 0.5f;
        var radius = Math.Clamp(cornerRadius, 0f, 0.5f) * height;
        var soft = MathF.Max(1f, softness * height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // how deep the pixel lies inside the rounded rectangle, in pixels (negative outside)
                var qx = MathF.Abs(x + 0.5f - w) - (w - radius);
                var qy = MathF.Abs(y + 0.5f - h) - (h - radius);
                var outside = new System.Numerics.Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length();
                var depth = radius - outside - MathF.Min(MathF.Max(qx, qy), 0f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Smooth(MathUtil.Clamp01(depth / soft))));
            }
        t.Apply();
        return t;
    }

    private static readonly Lazy<Texture2D> CarIconTexture = new(() => CarSide(96, 48));

    /// <summary>A car seen from the side, facing right: body, cabin and two wheels, for the HUD.</summary>
    public static Texture2D CarIcon => CarIconTexture.Value;

    private static Texture2D CarSide(int width, int height)
    {
        var t = new Texture2D(width, height, "car icon") { Wrap = TextureWrap.Clamp };
        float w = width, h = height;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h; // v = 0 at the bottom row
                var body = Box(u, v, 0.04f, 0.96f, 0.2f, 0.52f, 0.08f);
                // the cabin leans back: its front edge slopes from the bonnet up to the roof
                var front = 0.7f - (v - 0.52f) * 0.55f;
                var cabin = v >= 0.5f && v <= 0.86f && u >= 0.24f && u <= front ? 1f : 0f;
                var wheel = MathF.Max(Disc(u * w, v * h, 0.24f * w, 0.2f * h, 0.17f * h), Disc(u * w, v * h, 0.78f * w, 0.2f * h, 0.17f * h));
                var a = MathF.Max(MathF.Max(body, cabin), wheel);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    private static float Box(float u, float v, float left, float right, float bottom, float top, float round)
    {
        var dx = MathF.Max(MathF.Max(left + round - u, u - (right - round)), 0f);
        var dy = MathF.Max(MathF.Max(bottom + round - v, v - (top - round)), 0f);
        return MathF.Sqrt(dx * dx + dy * dy) <= round ? 1f : 0f;
    }

    private static float Disc(float x, float y, float cx, float cy, float r) =>
        MathUtil.Clamp01(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f);

    private static float Smooth(float a) => a * a * (3f - 2f * a);
}
