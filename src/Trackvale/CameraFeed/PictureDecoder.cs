using Raylib_cs;

namespace Trackvale.CameraFeed;

/// <summary>Decodes PNG and JPEG files into RGBA pixels, bottom row first (raylib's image loader; no window needed).</summary>
public static unsafe class PictureDecoder
{
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Reads and decodes a picture file; on failure returns false with a reason fit for the log.</summary>
    public static bool TryLoadFile(string path, out int width, out int height, out byte[] rgba, out string? error)
    {
        width = height = 0;
        rgba = [];
        byte[] data;
        try
        {
            // a pipe or a device would be read without end
            if (RunFiles.NotARegularFile(path) is string notAFile) { error = notAFile; return false; }
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) { error = $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB"; return false; }
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
        return TryDecode(data, out width, out height, out rgba, out error);
    }

    /// <summary>The largest picture decoded: a side, and pixels in all (a phone's photo fits; a 20000x20000 picture would take 1.6 GB).</summary>
    public const int MaxSide = 10_000;
    public const long MaxPixels = 50_000_000;

    /// <summary>The width and height a PNG or JPEG says it has, read from its header before anything is decoded; null when none can be read.</summary>
    public static (int width, int height)? PictureSize(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[0] == 0x89 && data[12] == (byte)'I' && data[13] == (byte)'H' && data[14] == (byte)'D' && data[15] == (byte)'R')
        {
            var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            return w > 0 && h > 0 ? (w, h) : null;
        }
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return null;
        // JPEG: walk the segments to the first start-of-frame marker (C0-CF but C4, C8 and CC)
        var i = 2;
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF) return null;
            var marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            var length = (data[i + 2] << 8) | data[i + 3];
            if (length < 2) return null;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                var h = (data[i + 5] << 8) | data[i + 6];
                var w = (data[i + 7] << 8) | data[i + 8];
                return w > 0 && h > 0 ? (w, h) : null;
            }
            i += 2 + length;
        }
        return null;
    }

    /// <summary>
    /// Shrinks an RGBA picture by a whole factor (each pixel the mean of its block) until its longer side is at most
    /// <paramref name="maxSide"/>; returns it as it is when it already fits.
    /// </summary>
    public static byte[] ShrinkToFit(byte[] rgba, ref int width, ref int height, int maxSide)
    {
        var factor = (Math.Max(width, height) + maxSide - 1) / maxSide;
        if (factor <= 1) return rgba;
        int w = width / factor, h = height / factor;
        var o = new byte[w * h * 4];
        var n = factor * factor;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var c = 0; c < 4; c++)
                {
                    var sum = 0;
                    for (var dy = 0; dy < factor; dy++)
                    {
                        var row = ((y * factor + dy) * width + x * factor) * 4 + c;
                        for (var dx = 0; dx < factor; dx++) sum += rgba[row + dx * 4];
                    }
                    o[(y * w + x) * 4 + c] = (byte)(sum / n);
                }
        width = w;
        height = h;
        return o;
    }

    private static readonly byte[] PngType = ".png\0"u8.ToArray(), JpegType = ".jpg\0"u8.ToArray();

    /// <summary>Decodes PNG or JPEG bytes (told apart by their signature).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string? error)
    {
        rgba = [];
        return TryDecodeInto(data, ref rgba, out width, out height, out error);
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into <paramref name="rgba"/>, which is replaced only when it is not the picture's
    /// size (so a stream of same-sized frames reuses one buffer).
    /// </summary>
    public static bool TryDecodeInto(ReadOnlySpan<byte> data, ref byte[] rgba, out int width, out int height, out string? error)
    {
        width = height = 0;
        var type = data.Length >= 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G' ? PngType
            : data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? JpegType
            : null;
        if (type == null) { error = "it is not a PNG or JPEG picture"; return false; }
        if (PictureSize(data) is not var (w, h)) { error = "the picture data is damaged (no size can be read)"; return false; }
        if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
        {
            error = $"the picture is {w}x{h}, larger than the camera takes ({MaxSide} pixels a side, {MaxPixels / 1_000_000} million in all)";
            return false;
        }
        Image img;
        fixed (byte* p = data)
        fixed (byte* ext = type)
            img = Raylib.LoadImageFromMemory((sbyte*)ext, p, data.Length);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            error = "the picture data is damaged or of an unsupported kind";
            return false;
        }
        try
        {
            Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            width = img.Width;
            height = img.Height;
            if (rgba.Length != width * height * 4) rgba = new byte[width * height * 4];
            var src = (byte*)img.Data;
            var row = width * 4;
            // raylib images start at the top row; ours at the bottom
            for (var y = 0; y < height; y++)
                new ReadOnlySpan<byte>(src + (long)(height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
            error = null;
            return true;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
