using Raylib_cs;
using Trackvale.Content;

namespace Trackvale.CarCodes;

/// <summary>
/// Text drawn into a picture in memory with the game's bold typeface, rasterised on the CPU (no window or graphics
/// card needed): the printed car codes' captions.
/// </summary>
public sealed unsafe class Lettering : IDisposable
{
    private const int First = 32, Last = 126;
    private readonly GlyphInfo* _glyphs;
    private readonly int _count;
    public int Size { get; }

    public Lettering(int size)
    {
        Size = size;
        var font = FontFiles.Bold;
        var codepoints = Enumerable.Range(First, Last - First + 1).ToArray();
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
            _glyphs = Raylib.LoadFontData(data, font.Length, size, cps, codepoints.Length, FontType.Default);
        if (_glyphs == null) throw new InvalidOperationException("the typeface could not be read");
        _count = codepoints.Length;
    }

    private GlyphInfo* Glyph(char c) => c is >= (char)First and <= (char)Last ? _glyphs + (c - First) : _glyphs + ('?' - First);

    public int Width(string text)
    {
        var w = 0;
        foreach (var c in text) w += Glyph(c)->AdvanceX;
        return w;
    }

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centreX"/>, its line's top at <paramref name="top"/>, into a picture of RGBA bytes, top row first.</summary>
    public void DrawCentred(Canvas picture, string text, int centreX, int top, (byte r, byte g, byte b) colour) =>
        Draw(picture, text, centreX - Width(text) / 2, top, colour);

    public void Draw(Canvas picture, string text, int left, int top, (byte r, byte g, byte b) colour)
    {
        var x = left;
        foreach (var c in text)
        {
            var g = Glyph(c);
            var img = g->Image;
            var alpha = (byte*)img.Data;
            if (alpha != null)
                for (var y = 0; y < img.Height; y++)
                    for (var i = 0; i < img.Width; i++)
                        picture.Blend(x + g->OffsetX + i, top + g->OffsetY + y, colour, alpha[y * img.Width + i]);
            x += g->AdvanceX;
        }
    }

    public void Dispose() => Raylib.UnloadFontData(_glyphs, _count);

    /// <summary>An RGBA picture in memory, top row first.</summary>
    public sealed class Canvas(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[] Rgba { get; } = Filled(width, height);

        private static byte[] Filled(int w, int h)
        {
            var b = new byte[w * h * 4];
            Array.Fill(b, (byte)255);
            return b;
        }

        public void Fill(int x0, int y0, int w, int h, (byte r, byte g, byte b) c)
        {
            for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                {
                    var o = (y * Width + x) * 4;
                    (Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]) = (c.r, c.g, c.b, 255);
                }
        }

        public void Blend(int x, int y, (byte r, byte g, byte b) c, byte alpha)
        {
            if (alpha == 0 || x < 0 || y < 0 || x >= Width || y >= Height) return;
            var o = (y * Width + x) * 4;
            Rgba[o] = (byte)((Rgba[o] * (255 - alpha) + c.r * alpha) / 255);
            Rgba[o + 1] = (byte)((Rgba[o + 1] * (255 - alpha) + c.g * alpha) / 255);
            Rgba[o + 2] = (byte)((Rgba[o + 2] * (255 - alpha) + c.b * alpha) / 255);
        }

        /// <summary>Copies <paramref name="other"/> in with its top-left corner at (x, y), every <paramref name="step"/>-th pixel (1 full size, 2 half).</summary>
        public void Paste(Canvas other, int x0, int y0, int step = 1)
        {
            for (var y = 0; y < other.Height / step; y++)
                for (var x = 0; x < other.Width / step; x++)
                {
                    int tx = x0 + x, ty = y0 + y;
                    if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                    // the mean of the block keeps thin lines and letters readable when shrunk
                    int r = 0, g = 0, b = 0;
                    for (var dy = 0; dy < step; dy++)
                        for (var dx = 0; dx < step; dx++)
                        {
                            var s = (((y * step + dy) * other.Width) + x * step + dx) * 4;
                            r += other.Rgba[s]; g += other.Rgba[s + 1]; b += other.Rgba[s + 2];
                        }
                    var n = step * step;
                    var o = (ty * Width + tx) * 4;
                    (Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
                }
        }
    }
}
