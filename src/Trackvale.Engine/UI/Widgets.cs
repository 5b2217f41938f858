using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>A coloured rectangle, or a texture (sprite) tinted by the colour. Hit by the pointer unless told otherwise.</summary>
public class Image : Widget
{
    public Image() { RaycastTarget = true; }

    /// <summary>The picture; null draws a plain rectangle of <see cref="Widget.Color"/>.</summary>
    public Texture2D? Sprite { get; set; }

    /// <summary>A border drawn around the image, in canvas units (0 for none).</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;

    protected internal override void Draw(UiDrawList list, in WidgetDrawContext ctx)
    {
        var c = Color * ctx.Tint;
        if (Sprite != null) list.Texture(ctx.Pixels, Sprite, c);
        else list.Fill(ctx.Pixels, c);
        if (BorderWidth > 0f) list.Frame(ctx.Pixels, BorderColor * ctx.Tint, MathF.Max(1f, BorderWidth * ctx.PixelScale));
    }
}

/// <summary>
/// A container for a group of widgets (a menu page, a HUD group): an optional background and an alpha that
/// fades everything under it. Not hit by the pointer unless <see cref="Widget.RaycastTarget"/> is set.
/// </summary>
public class Panel : Widget
{
    public Panel() { Color = Color.Clear; }

    /// <summary>Multiplies the alpha of this panel and everything under it.</summary>
    public float Alpha { get => _alpha; set { _alpha = value; LayoutChanged(); } }
    private float _alpha = 1f;

    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.White;

    protected internal override Color SubtreeTint => new(1f, 1f, 1f, MathUtil.Clamp01(Alpha));

    protected internal override void Draw(UiDrawList list, in WidgetDrawContext ctx)
    {
        list.Fill(ctx.Pixels, Color * ctx.Tint);
        if (BorderWidth > 0f) list.Frame(ctx.Pixels, BorderColor * ctx.Tint, MathF.Max(1f, BorderWidth * ctx.PixelScale));
    }
}

/// <summary>
/// Text in the game's font: size in canvas units, colour, alignment inside the rectangle, wrapping to its
/// width, and a shadow or outline for legibility over the 3D scene.
/// </summary>
public class Label : Widget
{
    public Label() { Size = new Vector2(200f, 40f); }

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public TextEffect Effect { get; set; } = TextEffect.None;
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.8f);
    /// <summary>Shadow offset or outline width, in canvas units.</summary>
    public float EffectDistance { get; set; } = 1.5f;

    /// <summary>Size of the text in canvas units as it would be laid out unwrapped.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var k = Canvas?.Scale ?? 1f;
            return TextLayout.Measure(Text, FontSize * k, LineSpacing) / k;
        }
    }

    private readonly TextLayoutCache _layout = new();

    /// <summary>This label's laid-out lines, kept until its text, font size or box change.</summary>
    public TextLayoutCache Layout => _layout;

    protected internal override void Draw(UiDrawList list, in WidgetDrawContext ctx) =>
        list.Text(_layout, Text, FontSize * ctx.PixelScale, ctx.Pixels, Alignment, Wrap, Color * ctx.Tint, Effect,
            EffectColor * ctx.Tint, EffectDistance * ctx.PixelScale, LineSpacing);
}

/// <summary>Lays out its object's child widgets in rows of cells, left to right from the top, as many per row as fit.</summary>
public sealed class GridLayout : Component
{
    private bool _enabled = true;
    private Vector2 _cellSize = new(100f, 100f), _spacing, _padding;
    private int _columns;

    public bool Enabled { get => _enabled; set { _enabled = value; Changed(); } }
    /// <summary>Size of one cell in canvas units.</summary>
    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; Changed(); } }
    /// <summary>Gap between cells (x between columns, y between rows).</summary>
    public Vector2 Spacing { get => _spacing; set { _spacing = value; Changed(); } }
    /// <summary>Space kept free at the left and top edges.</summary>
    public Vector2 Padding { get => _padding; set { _padding = value; Changed(); } }
    /// <summary>Cells per row; 0 fits as many as the width holds (at least one).</summary>
    public int Columns { get => _columns; set { _columns = value; Changed(); } }

    private void Changed()
    {
        if (IsAttached && !IsDestroyed && SceneObject.Runtime.TryGetSystem<UiSystem>(out var ui)) ui!.LayoutChanged();
    }

    public int ColumnCount(float width)
    {
        if (Columns > 0) return Columns;
        var step = CellSize.X + Spacing.X;
        if (step <= 0f) return 1;
        return Math.Max(1, (int)((width - Padding.X + Spacing.X) / step));
    }

    /// <summary>The place of a child in the grid: its index among the active child widgets, or −1.</summary>
    public int IndexOf(Widget child)
    {
        var i = 0;
        var t = Transform;
        for (var k = 0; k < t.ChildCount; k++)
        {
            var o = t.GetChild(k).SceneObject;
            if (!o.ActiveSelf || o.GetBehaviour<Widget>() is not { } w) continue;
            if (w == child) return i;
            i++;
        }
        return -1;
    }

    /// <summary>Rows filled so far by the active children.</summary>
    public int RowCount(float width)
    {
        var n = 0;
        for (var k = 0; k < Transform.ChildCount; k++)
        {
            var o = Transform.GetChild(k).SceneObject;
            if (o.ActiveSelf && o.GetBehaviour<Widget>() != null) n++;
        }
        var cols = ColumnCount(width);
        return (n + cols - 1) / cols;
    }

    internal bool TryGetCell(Widget child, Rect parent, Vector2 ps, out Rect cell)
    {
        cell = default;
        if (child.Transform.Parent != Transform) return false;
        var index = IndexOf(child);
        if (index < 0) return false;
        var cols = ColumnCount(parent.Width / MathF.Max(1e-6f, ps.X));
        var row = index / cols;
        var col = index % cols;
        var w = CellSize.X * ps.X;
        var h = CellSize.Y * ps.Y;
        var x = parent.X + (Padding.X + col * (CellSize.X + Spacing.X)) * ps.X;
        var top = parent.YMax - (Padding.Y + row * (CellSize.Y + Spacing.Y)) * ps.Y;
        cell = new Rect(x, top - h, w, h);
        return true;
    }
}
