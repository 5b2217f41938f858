namespace Trackvale.CameraFeed;

/// <summary>
/// Webcam YUYV pictures (4:2:2: two pixels share one pair of colour samples, bytes Y0 U Y1 V) to RGBA,
/// with the studio-range BT.601 weights webcams use (black at Y 16, white at Y 235).
/// </summary>
public static class Yuyv
{
    /// <summary>
    /// Converts a picture stored top row first, <paramref name="bytesPerLine"/> apart, into RGBA bottom row first.
    /// False (and nothing written) when the data is too short for the picture or the target is the wrong size.
    /// </summary>
    public static bool ToRgba(ReadOnlySpan<byte> yuyv, int width, int height, int bytesPerLine, Span<byte> rgba)
    {
        if (width < 1 || height < 1) return false;
        var rowBytes = (width + 1) / 2 * 4;
        if (bytesPerLine < rowBytes || rgba.Length != width * height * 4) return false;
        if (yuyv.Length < (long)bytesPerLine * (height - 1) + rowBytes) return false;
        for (var y = 0; y < height; y++)
        {
            var src = yuyv.Slice(y * bytesPerLine, rowBytes);
            var dst = rgba.Slice((height - 1 - y) * width * 4, width * 4);
            for (var x = 0; x < width; x += 2)
            {
                var s = x * 2;
                int u = src[s + 1] - 128, v = src[s + 3] - 128;
                Pixel(src[s], u, v, dst.Slice(x * 4, 4));
                if (x + 1 < width) Pixel(src[s + 2], u, v, dst.Slice(x * 4 + 4, 4));
            }
        }
        return true;
    }

    private static void Pixel(int y, int u, int v, Span<byte> rgba)
    {
        var c = 298 * (y - 16) + 128;
        rgba[0] = Clamp((c + 409 * v) >> 8);
        rgba[1] = Clamp((c - 100 * u - 208 * v) >> 8);
        rgba[2] = Clamp((c + 516 * u) >> 8);
        rgba[3] = 255;
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);
}
