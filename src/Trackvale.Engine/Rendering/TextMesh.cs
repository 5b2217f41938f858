namespace Trackvale.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }
public enum FontStyle { Normal, Bold }

/// <summary>
/// Text drawn in the world on the object's x-y plane, reading along +x with lines going down -y, facing -z (a
/// camera looking along +z reads it). A line is <see cref="LineHeight"/> world units tall before the object's scale:
/// <c>CharacterSize × FontSize / 10</c>, with a font size of 0 counting as 10. <see cref="Anchor"/> says which
/// point of the text block sits on the object; <see cref="Alignment"/> lines the rows up within the block.
/// Lines break at '\n'. The colour is multiplied with the material colour.
/// </summary>
public sealed class TextMesh : Renderer
{
    public const int DefaultFontSize = 10;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float CharacterSize { get; set; } = 1f;
    public int FontSize { get; set; }
    public FontStyle FontStyle { get; set; }
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    /// <summary>Distance between baselines in lines (1 = one line height).</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>An outline drawn round every glyph in this colour, for text over a busy picture; transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>The outline's thickness, as a fraction of the line height.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    public float LineHeight => CharacterSize * (FontSize > 0 ? FontSize : DefaultFontSize) / 10f;

    public TextMesh()
    {
        Material = new Material("text") { Lit = false, Transparent = true, DoubleSided = true };
    }

    /// <summary>The anchor's horizontal place in the block: 0 left, 0.5 centre, 1 right.</summary>
    public float AnchorX => (int)Anchor % 3 * 0.5f;

    /// <summary>The anchor's vertical place in the block: 0 top, 0.5 middle, 1 bottom.</summary>
    public float AnchorY => (int)Anchor / 3 * 0.5f;
}
