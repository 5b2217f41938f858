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

    private static float Smooth(float a) => a * a * (3f - 2f * a);
}
