using System.Numerics;

namespace Trackvale.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,
    /// <summary>A rectangle outline of <see cref="UiDrawCommand.Thickness"/> pixels.</summary>
    Frame,
    /// <summary>A texture stretched over the rectangle, tinted.</summary>
    Texture,
    /// <summary>One line of text whose top-left corner is the rectangle's position.</summary>
    Text,
    /// <summary>From here on draw only inside the rectangle (nested clips intersect).</summary>
    ClipBegin,
    /// <summary>Ends the innermost clip.</summary>
    ClipEnd,
}

/// <summary>One thing to draw; rectangles are in screen pixels with the origin at the top left (y down).</summary>
public readonly record struct UiDrawCommand(UiDrawKind Kind, Rect Pixels, Color Color, string? Text = null,
    float FontPixels = 0f, Texture2D? Texture = null, float Thickness = 1f);

/// <summary>
/// What a UI layer wants drawn this frame, in order (later on top). Built headless by the widget layer and the
/// immediate-mode GUI; the window's passes only turn it into draw calls.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();

    public IReadOnlyList<UiDrawCommand> Commands => _commands;
    public int Count => _commands.Count;

    public void Clear() => _commands.Clear();

    public void Fill(Rect px, Color c)
    {
        if (c.A > 0f && px.Width > 0f && px.Height > 0f) _commands.Add(new UiDrawCommand(UiDrawKind.Fill, px, c));
    }

    public void Frame(Rect px, Color c, float thickness)
    {
        if (c.A > 0f && thickness > 0f) _commands.Add(new UiDrawCommand(UiDrawKind.Frame, px, c, Thickness: thickness));
    }

    public void Texture(Rect px, Texture2D texture, Color tint)
    {
        if (tint.A > 0f) _commands.Add(new UiDrawCommand(UiDrawKind.Texture, px, tint, Texture: texture));
    }

    /// <summary>Text laid out in a top-left rectangle, with an optional shadow or outline drawn first.</summary>
    public void Text(string text, float fontPixels, Rect topLeftRect, TextAlign align, bool wrap, Color color,
        TextEffect effect = TextEffect.None, Color effectColor = default, float effectPixels = 1f, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f || fontPixels < 1f) return;
        var lines = TextLayout.Layout(text, fontPixels, topLeftRect, align, wrap, lineSpacing);
        AddLines(lines, Vector2.Zero, fontPixels, color, effect, effectColor, effectPixels);
    }

    /// <summary>
    /// Text laid out through a cache that keeps its lines until the text, size or box change (a label's own),
    /// so drawing it again allocates nothing.
    /// </summary>
    public void Text(TextLayoutCache cache, string text, float fontPixels, Rect topLeftRect, TextAlign align, bool wrap, Color color,
        TextEffect effect = TextEffect.None, Color effectColor = default, float effectPixels = 1f, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f || fontPixels < 1f) return;
        var lines = cache.Lines(text, fontPixels, new Vector2(topLeftRect.Width, topLeftRect.Height), align, wrap, lineSpacing, TextLayout.Measurer);
        AddLines(lines, new Vector2(topLeftRect.X, topLeftRect.Y), fontPixels, color, effect, effectColor, effectPixels);
    }

    private void AddLines(IReadOnlyList<TextLine> lines, Vector2 origin, float fontPixels, Color color,
        TextEffect effect, Color effectColor, float effectPixels)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            var p = line.Position + origin;
            if (effect != TextEffect.None && effectColor.A > 0f)
            {
                var d = MathF.Max(1f, MathF.Round(effectPixels));
                if (effect == TextEffect.Shadow) AddText(line.Text, p.X + d, p.Y + d, fontPixels, effectColor);
                else
                    for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) AddText(line.Text, p.X + dx * d, p.Y + dy * d, fontPixels, effectColor);
            }
            AddText(line.Text, p.X, p.Y, fontPixels, color);
        }
    }

    private void AddText(string s, float x, float y, float px, Color c) =>
        _commands.Add(new UiDrawCommand(UiDrawKind.Text, new Rect(MathF.Round(x), MathF.Round(y), 0, px), c, s, px));

    public void PushClip(Rect px) => _commands.Add(new UiDrawCommand(UiDrawKind.ClipBegin, px, Color.White));
    public void PopClip() => _commands.Add(new UiDrawCommand(UiDrawKind.ClipEnd, default, Color.White));
}
