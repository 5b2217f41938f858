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
        return WithUtf8(text, fontPixels, &Measure);
    }

    private static unsafe float Measure(sbyte* text, float fontPixels) => Raylib.MeasureTextEx(At(fontPixels), text, MathF.Round(fontPixels), 0f).X;

    public float LineHeight(float fontPixels) => MathF.Round(fontPixels) * 1.17f;

    public unsafe void Draw(string text, float x, float y, float fontPixels, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        WithUtf8(text, (MathF.Round(fontPixels), MathF.Round(x), MathF.Round(y), color), &DrawAt);
    }

    private static unsafe bool DrawAt(sbyte* text, (float px, float x, float y, Raylib_cs.Color color) at)
    {
        Raylib.DrawTextEx(At(at.px), text, new System.Numerics.Vector2(at.x, at.y), at.px, 0f, at.color);
        return true;
    }

    /// <summary>
    /// Hands raylib a zero-terminated UTF-8 copy of the text made on the stack (a rented buffer for long text), not a
    /// string per call: layout measures and every label draws every frame.
    /// </summary>
    private static unsafe T WithUtf8<TState, T>(ReadOnlySpan<char> text, TState state, delegate*<sbyte*, TState, T> use)
    {
        var size = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var utf8 = size <= 512 ? stackalloc byte[size] : (rented = ArrayPool<byte>.Shared.Rent(size));
        try
        {
            utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
            fixed (byte* p = utf8)
                return use((sbyte*)p, state);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
