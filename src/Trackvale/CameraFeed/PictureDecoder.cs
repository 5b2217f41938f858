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
