using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>Common anchor points and stretches of a widget inside its parent.</summary>
public enum AnchorPreset
{
    Center, Left, Right, Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight,
    /// <summary>Fills the parent.</summary>
    Stretch,
    /// <summary>Full width of the parent along its top edge.</summary>
    StretchTop,
    /// <summary>Full width of the parent along its bottom edge.</summary>
    StretchBottom,
}

/// <summary>
/// A rectangle on screen, living on a scene object under a <see cref="Canvas"/>. Its rectangle is worked out
/// from its parent widget's: the anchors pick a point (or a stretched area) of the parent in 0..1 of its
/// size, <see cref="Size"/> is the size (added to the stretched area when anchors differ), the pivot is the
/// point of the widget placed at the anchor point, and the transform's local position (x, y) moves it from
/// there. The transform's local scale scales it and its children. Units are canvas units (the canvas's
/// reference pixels), y up. Objects without a widget between two widgets pass the rectangle through.
/// Widgets draw parent first, children after in sibling order (a higher <see cref="Depth"/> draws later).
/// </summary>
public class Widget : Component
{
    private bool _enabled = true;
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _size = new(100f, 40f);
    private int _depth;
    private bool _clipChildren;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; LayoutChanged(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; LayoutChanged(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; LayoutChanged(); } }
    public Vector2 Size { get => _size; set { _size = value; LayoutChanged(); } }

    /// <summary>Offset of the pivot from the anchor point: the transform's local x and y.</summary>
    public Vector2 Offset
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Tint of what this widget draws.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Among siblings, higher draws later (on top) and is hit first. Equal depths keep sibling order.</summary>
    public int Depth { get => _depth; set { _depth = value; LayoutChanged(); } }

    /// <summary>Whether the pointer can hit this widget (it then blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Children are drawn and hit only inside this widget's rectangle.</summary>
    public bool ClipChildren { get => _clipChildren; set { _clipChildren = value; LayoutChanged(); } }

    /// <summary>A disabled widget neither draws nor is hit; its children still are.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; LayoutChanged(); }
    }

    /// <summary>Drawn and hit-testable: enabled and on an active object.</summary>
    public bool Visible => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Rectangle in canvas units (origin bottom left, y up), as laid out now.</summary>
    public Rect Rect { get { Resolve(out var r, out _, out _); return r; } }

    /// <summary>Rectangle in screen pixels (origin bottom left, y up), as laid out now.</summary>
    public Rect PixelRect { get { Resolve(out var r, out _, out var canvasScale); return r.Scaled(canvasScale); } }

    /// <summary>Centre of the widget in screen pixels (y up): where a tap on it lands.</summary>
    public Vector2 ScreenCenter => PixelRect.Center;

    /// <summary>The canvas this widget is drawn by, or null when it has none above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = IsAttached ? Transform : null; t != null; t = t.Parent)
                if (t.SceneObject.GetBehaviour<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The nearest widget above this one in the hierarchy.</summary>
    public Widget? ParentWidget
    {
        get
        {
            if (this is Canvas) return null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetBehaviour<Widget>() is { } w) return w;
            return null;
        }
    }

    public void SetAnchors(AnchorPreset preset)
    {
        (AnchorMin, AnchorMax) = preset switch
        {
            AnchorPreset.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.Top => (new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.Bottom => (new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.BottomLeft => (Vector2.Zero, Vector2.Zero),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.Stretch => (Vector2.Zero, Vector2.One),
            AnchorPreset.StretchTop => (new Vector2(0, 1), Vector2.One),
            AnchorPreset.StretchBottom => (Vector2.Zero, new Vector2(1, 0)),
            _ => (new Vector2(0.5f), new Vector2(0.5f)),
        };
    }

    /// <summary>Anchors, pivot, size and offset in one call.</summary>
    public Widget Place(AnchorPreset anchors, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        SetAnchors(anchors);
        Size = size;
        Offset = offset;
        Pivot = pivot ?? (AnchorMin + AnchorMax) * 0.5f;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public Widget Fill(float margin = 0f)
    {
        SetAnchors(AnchorPreset.Stretch);
        Pivot = new Vector2(0.5f);
        Size = new Vector2(-2f * margin);
        Offset = Vector2.Zero;
        return this;
    }

    /// <summary>Whether a screen point (pixels, y up) lies on this widget's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 pixels) => PixelRect.Contains(pixels);

    // ---- layout ----

    /// <summary>Walks up to the canvas and lays out the chain down to this widget.</summary>
    internal void Resolve(out Rect rect, out Vector2 scale, out float canvasScale)
    {
        var parent = ParentWidget;
        if (parent == null)
        {
            var canvas = this as Canvas;
            canvasScale = canvas?.Scale ?? Canvas.ScaleFor(Canvas.DefaultReference);
            var root = new Rect(0, 0, Screen.Width / canvasScale, Screen.Height / canvasScale);
            if (canvas != null) { rect = root; scale = Vector2.One; return; }
            LayOut(root, Vector2.One, null, out rect, out scale);
            return;
        }
        parent.Resolve(out var pr, out var ps, out canvasScale);
        LayOut(pr, ps, parent, out rect, out scale);
    }

    /// <summary>This widget's rectangle inside a parent rectangle already laid out (parent scale <paramref name="ps"/>).</summary>
    internal void LayOut(Rect pr, Vector2 ps, Widget? parent, out Rect rect, out Vector2 scale)
    {
        if (parent != null && parent.SceneObject.GetBehaviour<GridLayout>() is { } grid && grid.Enabled
            && grid.TryGetCell(this, pr, ps, out rect))
        {
            scale = ps;
            return;
        }
        var ls = Transform.LocalScale;
        var own = new Vector2(ls.X, ls.Y);
        scale = ps * own;
        var aMin = pr.Min + AnchorMin * pr.Size;
        var aMax = pr.Min + AnchorMax * pr.Size;
        var size = (aMax - aMin + Size * ps) * own;
        var pivotAt = aMin + Pivot * (aMax - aMin) + Offset * ps;
        var min = pivotAt - Pivot * size;
        rect = new Rect(min.X, min.Y, size.X, size.Y);
    }

    // ---- drawing and pointer ----

    /// <summary>Adds what this widget draws; the context holds its rectangle in pixels (top-left origin).</summary>
    protected internal virtual void Draw(UiDrawList list, in WidgetDrawContext ctx) { }

    /// <summary>Multiplied into the colours of this widget and everything under it.</summary>
    protected internal virtual Color SubtreeTint => Color.White;

    /// <summary>Whether this widget is a control (button, checkbox, slider, input field): presses on it or its children go to it.</summary>
    protected internal virtual bool IsControl => false;

    /// <summary>Whether the control takes presses now; a control that does not still blocks them.</summary>
    protected internal virtual bool TakesPointer => false;

    /// <summary>The pointer went down on this widget (screen pixels, y up).</summary>
    protected internal virtual void HandlePointerDown(Vector2 pixels) { }

    /// <summary>The pointer moved while held after going down on this widget.</summary>
    protected internal virtual void HandlePointerDrag(Vector2 pixels) { }

    /// <summary>The pointer was released after going down on this widget; <paramref name="inside"/>: over it.</summary>
    protected internal virtual void HandlePointerUp(Vector2 pixels, bool inside) { }

    /// <summary>Pressed and released on this widget.</summary>
    protected internal virtual void HandleClick() { }

    /// <summary>This widget took or lost the keyboard focus.</summary>
    protected internal virtual void HandleFocus(bool focused) { }

    /// <summary>A frame's typing while this widget has the keyboard focus.</summary>
    protected internal virtual void HandleTyping(in TypingInput typing) { }

    protected internal override void OnDetached()
    {
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<UiSystem>(out var ui)) ui!.Forget(this);
    }

    protected internal override void OnAttached() => SceneObject.Runtime.System<UiSystem>().Register(this);

    /// <summary>
    /// Tells the runtime's widgets that something the layout is made of changed (a rectangle setting, the enabled
    /// flag, what tints the subtree), so the next layout is made afresh; moves, activation and the hierarchy are
    /// seen from the objects themselves.
    /// </summary>
    protected void LayoutChanged()
    {
        if (IsAttached && !IsDestroyed && SceneObject.Runtime.TryGetSystem<UiSystem>(out var ui)) ui!.LayoutChanged();
    }

    public override string ToString() => IsAttached ? $"{GetType().Name} on {SceneObject}" : GetType().Name;
}

/// <summary>What a widget needs to draw itself: its pixel rectangle (top-left origin) and the scales in effect.</summary>
public readonly struct WidgetDrawContext
{
    /// <summary>The widget's rectangle in pixels, origin top left, y down.</summary>
    public Rect Pixels { get; init; }
    /// <summary>Pixels per canvas unit including the widget's own scale (for font sizes and borders).</summary>
    public float PixelScale { get; init; }
    /// <summary>Multiplied into every colour (dimmed subtrees of non-interactable buttons, panel alpha).</summary>
    public Color Tint { get; init; }
}
