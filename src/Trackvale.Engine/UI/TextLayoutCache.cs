using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>
/// One piece of text laid out once and kept: the lines stay until the text, the font size, the box's size, the
/// alignment, wrapping, line spacing or the measurer change. Positions are kept relative to the box's top-left
/// corner, so a box that only moves (a sliding panel, a scrolling list) is drawn from the same lines.
/// Each label owns one, so a window frame draws its labels without splitting or rebuilding their strings.
/// </summary>
public sealed class TextLayoutCache
{
    private readonly List<TextLine> _lines = new();
    private string? _text;
    private float _fontPixels = float.NaN;
    private Vector2 _boxSize;
    private TextAlign _align;
    private bool _wrap;
    private float _lineSpacing;
    private ITextMeasurer? _measurer;

    /// <summary>How many times the text was laid out afresh (a change of any input lays it out once more).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>
    /// The lines of <paramref name="text"/> laid out in a box of <paramref name="boxSize"/> pixels, their positions
    /// relative to the box's top-left corner (y down). Laid out again only when an input differs from the last call.
    /// </summary>
    public IReadOnlyList<TextLine> Lines(string text, float fontPixels, Vector2 boxSize, TextAlign align, bool wrap,
        float lineSpacing, ITextMeasurer measurer)
    {
        if (!Matches(text, fontPixels, boxSize, align, wrap, lineSpacing, measurer))
        {
            _lines.Clear();
            if (!TryOneLine(text, fontPixels, boxSize, align, wrap, measurer))
                _lines.AddRange(TextLayout.Layout(text, fontPixels, new Rect(0f, 0f, boxSize.X, boxSize.Y), align, wrap, lineSpacing, measurer));
            _text = text;
            _fontPixels = fontPixels;
            _boxSize = boxSize;
            _align = align;
            _wrap = wrap;
            _lineSpacing = lineSpacing;
            _measurer = measurer;
            LayoutCount++;
        }
        return _lines;
    }

    /// <summary>
    /// Text that stays one line (no line break, and unwrapped or narrower than the box), laid out without splitting
    /// it: a counter whose number changes every few frames lays itself out again without allocating.
    /// </summary>
    private bool TryOneLine(string text, float fontPixels, Vector2 boxSize, TextAlign align, bool wrap, ITextMeasurer measurer)
    {
        if (text.Contains('\n')) return false;
        var width = measurer.MeasureWidth(text, fontPixels);
        if (wrap && boxSize.X > 0f && width > boxSize.X) return false;
        var (hx, vy) = TextLayout.Factors(align);
        var x = (boxSize.X - width) * hx;
        var y = (boxSize.Y - measurer.LineHeight(fontPixels)) * vy;
        _lines.Add(new TextLine(text, new Vector2(x, y), width));
        return true;
    }

    /// <summary>Forgets the layout, so the next call lays the text out afresh.</summary>
    public void Invalidate() => _text = null;

    private bool Matches(string text, float fontPixels, Vector2 boxSize, TextAlign align, bool wrap, float lineSpacing, ITextMeasurer measurer) =>
        _text != null
        && (ReferenceEquals(_text, text) || string.Equals(_text, text, StringComparison.Ordinal))
        && _fontPixels == fontPixels
        && _boxSize == boxSize
        && _align == align
        && _wrap == wrap
        && _lineSpacing == lineSpacing
        && ReferenceEquals(_measurer, measurer);
}
