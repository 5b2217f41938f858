using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Testing;

/// <summary>
/// Camera frames of a QR code as a webcam might see it: the code at a size and an angle, tilted away (the far edge
/// shorter), in dim or uneven light, with sensor noise and blur, or light on dark as a phone screen in dark mode shows it.
/// </summary>
public sealed record CodePhoto(string Text)
{
    public int Width { get; init; } = 640;
    public int Height { get; init; } = 480;
    /// <summary>How tall the code (quiet zone included) stands in the frame, as a share of the frame's height.</summary>
    public float Size { get; init; } = 0.7f;
    /// <summary>Turned in the picture, in degrees.</summary>
    public float Angle { get; init; }
    /// <summary>Tilted away from the camera about its middle row, top edge back, in degrees (seen in perspective from two code-widths away).</summary>
    public float Tilt { get; init; }
    /// <summary>Luminance of the dark modules and of the paper.</summary>
    public byte Dark { get; init; } = 20;
    public byte Light { get; init; } = 235;
    /// <summary>Standard deviation of the sensor noise, in luminance steps.</summary>
    public float Noise { get; init; }
    /// <summary>Light falling off from the left edge to the right (0 even, 0.6 the right edge at 40%).</summary>
    public float Falloff { get; init; }
    /// <summary>Light code on a dark screen.</summary>
    public bool Inverted { get; init; }
    /// <summary>Luminance around the code (the desk, the hand, the room).</summary>
    public byte Surround { get; init; } = 90;
    public int Seed { get; init; } = 7;

    /// <summary>The frame as luminance, top row first.</summary>
    public byte[] Luminance()
    {
        var modules = QrCodes.Modules(Text);
        var n = modules.GetLength(0);
        var lum = new byte[Width * Height];
        var rng = new Random(Seed);
        var side = Size * Height;
        var centre = new Vector2(Width / 2f, Height / 2f);
        var (sin, cos) = MathF.SinCos(-Angle * MathF.PI / 180f);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var sum = 0f;
                // four samples a pixel: edges come out soft, as a lens draws them
                for (var s = 0; s < 4; s++)
                {
                    var p = new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)) - centre;
                    var q = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
                    // the code's plane turned back by the tilt, seen through a pinhole two code-widths off (y grows downwards,
                    // so the top edge, v = -0.5, is the far one)
                    var (ts, tc) = MathF.SinCos(Tilt * MathF.PI / 180f);
                    const float distance = 2f;
                    var vv = q.Y * distance / (side * (distance * tc + q.Y / side * ts));
                    var u = q.X * (distance - vv * ts) / (side * distance);
                    float value = Surround;
                    if (u is >= -0.5f and < 0.5f && vv is >= -0.5f and < 0.5f)
                    {
                        var dark = modules[(int)((u + 0.5f) * n), (int)((vv + 0.5f) * n)];
                        value = dark != Inverted ? Dark : Light;
                    }
                    sum += value;
                }
                var light = 1f - Falloff * x / Width;
                var noise = Noise > 0 ? Noise * Gaussian(rng) : 0f;
                lum[y * Width + x] = (byte)Math.Clamp(sum / 4f * light + noise, 0f, 255f);
            }
        return lum;
    }

    /// <summary>The frame as RGBA, bottom row first (a camera texture's own order).</summary>
    public byte[] Rgba() => ToRgba(Luminance(), Width, Height);

    public static byte[] ToRgba(byte[] lum, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var v = lum[y * width + x];
                var o = ((height - 1 - y) * width + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                rgba[o + 3] = 255;
            }
        return rgba;
    }

    private static float Gaussian(Random rng)
    {
        var u1 = 1.0 - rng.NextDouble();
        var u2 = rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
