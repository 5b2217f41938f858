using System.Buffers;
using System.Text;
using Raylib_cs;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Rendering;

namespace Trackvale.UI;

/// <summary>
/// The game's font (DejaVu Sans) as the UI draws and measures it: the <see cref="Fonts"/> atlas of each whole
/// pixel size it is drawn at, so every size is rasterised at its own resolution and text stays crisp when the
/// window scales. Needs a window (a GL context) before the first use.
/// </summary>
public sealed class UiFont : ITextMeasurer
{
    /// <summary>The font rasterised at a whole pixel size near <paramref name="pixels"/>.</summary>
    public static Font At(float pixels) => Fonts.Get(FontStyle.Normal, (int)MathF.Round(pixels));

    public unsafe float MeasureWidth(ReadOnlySpan<char> text, float fontPixels)
    {
        if (text.IsEmpty) return 0f;
        // raylib measures a zero-terminated UTF-8 string: encode the span without a string per call (layout measures every frame)
        var size = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var utf8 = size <= 512 ? stackalloc byte[size] : (rented = ArrayPool<byte>.Shared.Rent(size));
        try
        {
            utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
            fixed (byte* p = utf8)
                return Raylib.MeasureTextEx(At(fontPixels), (sbyte*)p, MathF.Round(fontPixels), 0f).X;
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public float LineHeight(float fontPixels) => MathF.Round(fontPixels) * 1.17f;

    public unsafe void Draw(string text, float x, float y, float fontPixels, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        var px = MathF.Round(fontPixels);
        // encoded on the stack, as for measuring: every label is drawn every frame
        var size = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var utf8 = size <= 512 ? stackalloc byte[size] : (rented = ArrayPool<byte>.Shared.Rent(size));
        try
        {
            utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
            fixed (byte* p = utf8)
                Raylib.DrawTextEx(At(px), (sbyte*)p, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), px, 0f, color);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
