/*
 * Turns a texture into PNG bytes in memory through raylib and writes them to a file, turning the
 * rows over on the way.
 */
using Raylib_cs;

namespace Trackvale.Tests.Desktop;

/// <summary>Writes an engine texture as a PNG file (raylib's encoder), for picture fixtures.</summary>
internal static unsafe class PngWriter
{
    public static void Write(string path, Engine.Texture2D t)
    {
        var data = t.GetRawData();
        var flipped = new byte[data.Length];
        var row = t.Width * 4;
        // Texture rows run bottom first and PNG rows top first: with a height of 3, output row 0
        // comes from row 2.
        for (var y = 0; y < t.Height; y++) Array.Copy(data, (t.Height - 1 - y) * row, flipped, y * row, row);
        fixed (byte* p = flipped)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            fixed (byte* ext = ".png\0"u8)
            {
                var png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size).ToArray());
                // The buffer is raylib's own, so its allocator must free it, and only after the
                // copy above.
                Raylib.MemFree(png);
            }
        }
    }
}
