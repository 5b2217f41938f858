using System.Numerics;
using System.Text;

namespace Trackvale.Engine.UI;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>What is drawn behind text so it stays legible over the 3D scene.</summary>
public enum TextEffect { None, Shadow, Outline }

/// <summary>Measures text of the game's one font at a size in pixels.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of text on one line, in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontPixels);

    /// <summary>Distance between the tops of two lines, in pixels.</summary>
    float LineHeight(float fontPixels);
}

/// <summary>
/// Metrics close to the game's font (DejaVu Sans) without loading it: per-character advances in ems.
/// Tests and the headless program use it; the desktop program installs one that measures the real font.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public static float Advance(char c) => c switch
    {
        ' ' => 0.318f,
        '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.318f,
        'i' or 'j' or 'l' or 'I' => 0.278f,
        'f' or 't' or 'r' => 0.39f,
        'm' => 0.974f,
        'w' => 0.818f,
        'M' => 0.863f,
        'W' => 0.989f,
        >= '0' and <= '9' => 0.636f,
        >= 'A' and <= 'Z' => 0.70f,
        >= 'a' and <= 'z' => 0.61f,
        '\t' => 1.272f,
        _ => 0.64f,
    };

    public float MeasureWidth(ReadOnlySpan<char> text, float fontPixels)
    {
        var w = 0f;
        foreach (var c in text) w += Advance(c);
        return w * fontPixels;
    }

    public float LineHeight(float fontPixels) => fontPixels * 1.17f;
}

/// <summary>One laid-out line: its text and the top-left corner where it is drawn (pixels, y down).</summary>
public readonly record struct TextLine(string Text, Vector2 Position, float Width);

/// <summary>Line breaking and alignment of text inside a rectangle.</summary>
public static class TextLayout
{
    /// <summary>The current runtime's measurer for layout (its widgets'); the desktop program gives it the real font's.</summary>
    public static ITextMeasurer Measurer
    {
        get => Runtime.HasCurrent && Runtime.Current.TryGetSystem<UiSystem>(out var ui) ? ui!.TextMeasurer : ApproximateTextMeasurer.Instance;
        set => Runtime.Current.System<UiSystem>().TextMeasurer = value;
    }

    /// <summary>
    /// Splits text into lines: at every '\n', and, when <paramref name="maxWidth"/> is positive, before the
    /// word that would pass that width. A single word wider than the line is broken between characters.
    /// </summary>
    public static List<string> Wrap(string text, float fontPixels, float maxWidth, ITextMeasurer? measurer = null)
    {
        var m = measurer ?? Measurer;
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0f || m.MeasureWidth(raw, fontPixels) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (m.MeasureWidth(candidate, fontPixels) <= maxWidth)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
                // the word alone: break it between characters where it does not fit
                var rest = word;
                while (rest.Length > 0 && m.MeasureWidth(rest, fontPixels) > maxWidth)
                {
                    var n = 1;
                    while (n < rest.Length && m.MeasureWidth(rest.AsSpan(0, n + 1), fontPixels) <= maxWidth) n++;
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Lays text out in a rectangle given in pixels with the origin at the top left (y down):
    /// wrapped to the rectangle's width when <paramref name="wrap"/> is set, aligned horizontally and vertically.
    /// </summary>
    public static List<TextLine> Layout(string text, float fontPixels, Rect topLeftRect, TextAlign align, bool wrap,
        float lineSpacing = 1f, ITextMeasurer? measurer = null)
    {
        var m = measurer ?? Measurer;
        var lines = Wrap(text, fontPixels, wrap ? topLeftRect.Width : 0f, m);
        var lineHeight = m.LineHeight(fontPixels) * lineSpacing;
        var total = lineHeight * (lines.Count - 1) + m.LineHeight(fontPixels);
        var (hx, vy) = Factors(align);
        var y = topLeftRect.Y + (topLeftRect.Height - total) * vy;
        var result = new List<TextLine>(lines.Count);
        foreach (var line in lines)
        {
            var w = m.MeasureWidth(line, fontPixels);
            var x = topLeftRect.X + (topLeftRect.Width - w) * hx;
            result.Add(new TextLine(line, new Vector2(x, y), w));
            y += lineHeight;
        }
        return result;
    }

    /// <summary>Size of the text laid out without a width limit, in pixels.</summary>
    public static Vector2 Measure(string text, float fontPixels, float lineSpacing = 1f, ITextMeasurer? measurer = null)
    {
        var m = measurer ?? Measurer;
        var lines = Wrap(text, fontPixels, 0f, m);
        var w = 0f;
        foreach (var l in lines) w = MathF.Max(w, m.MeasureWidth(l, fontPixels));
        return new Vector2(w, m.LineHeight(fontPixels) * lineSpacing * (lines.Count - 1) + m.LineHeight(fontPixels));
    }

    /// <summary>Horizontal (0 left .. 1 right) and vertical (0 top .. 1 bottom) placement of an alignment.</summary>
    public static (float h, float v) Factors(TextAlign a)
    {
        var i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }
}
