using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>
/// A button: a background that changes colour when hovered and held, and three events: <see cref="OnPress"/>
/// when the pointer goes down on it, <see cref="OnRelease"/> when that press ends, and <see cref="OnClick"/>
/// (the tap) when it is pressed and released on the button. A button that is not interactable takes no
/// presses, fires nothing and is drawn dimmed together with its children. Children (a label) are not hit
/// themselves: a press on them is a press on the button.
/// </summary>
public class Button : Widget
{
    public static readonly Color DimTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    private bool _interactable = true;

    public Button()
    {
        RaycastTarget = true;
        Size = new Vector2(200f, 56f);
        Color = new Color(0.16f, 0.42f, 0.82f);
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) IsPressed = false;
            LayoutChanged(); // it tints the button and its children
        }
    }

    /// <summary>Background while hovered and while held, multiplied with <see cref="Widget.Color"/>.</summary>
    public Color HoverTint { get; set; } = new(1.15f, 1.15f, 1.15f);
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Texture2D? Sprite { get; set; }
    public float BorderWidth { get; set; } = 2f;
    public Color BorderColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>Pressed and released on the button: the tap.</summary>
    public UiAction OnClick { get; } = new();
    /// <summary>The pointer went down on the button.</summary>
    public UiAction OnPress { get; } = new();
    /// <summary>The press that began on the button ended (wherever the pointer is).</summary>
    public UiAction OnRelease { get; } = new();

    public bool IsPressed { get; private set; }
    public bool IsHovered => Interactable && SceneObject.Runtime.TryGetSystem<UiSystem>(out var ui) && ui!.Hovered == this;

    /// <summary>Taps the button from code, as a press and release on it would (nothing when not interactable).</summary>
    public void Tap()
    {
        if (!Visible || !Interactable) return;
        OnClick.Invoke(this, "button tap");
    }

    protected internal override bool IsControl => true;
    protected internal override bool TakesPointer => Interactable;
    protected internal override Color SubtreeTint => Interactable ? Color.White : DimTint;

    protected internal override void HandlePointerDown(Vector2 pixels)
    {
        IsPressed = true;
        OnPress.Invoke(this, "button press");
    }

    protected internal override void HandlePointerUp(Vector2 pixels, bool inside)
    {
        IsPressed = false;
        OnRelease.Invoke(this, "button release");
    }

    protected internal override void HandleClick()
    {
        if (Interactable) OnClick.Invoke(this, "button tap");
    }

    protected internal override void Draw(UiDrawList list, in WidgetDrawContext ctx)
    {
        var c = Color;
        if (Interactable && IsPressed) c *= PressedTint;
        else if (IsHovered) c = Brighten(c, HoverTint);
        c *= ctx.Tint;
        if (Sprite != null) list.Texture(ctx.Pixels, Sprite, c);
        else list.Fill(ctx.Pixels, c);
        if (BorderWidth > 0f) list.Frame(ctx.Pixels, BorderColor * ctx.Tint, MathF.Max(1f, BorderWidth * ctx.PixelScale));
    }

    private static Color Brighten(Color c, Color k) =>
        new(MathF.Min(1f, c.R * k.R), MathF.Min(1f, c.G * k.G), MathF.Min(1f, c.B * k.B), c.A);
}

/// <summary>
/// A checkbox with a checked state. A tap toggles it; in a radio group (<see cref="Group"/> other than 0)
/// a tap only checks it, and checking one unchecks the others of the group. Every change of the state,
/// from a tap or from code, calls <see cref="OnCheckedChanged"/> with the new state.
/// </summary>
public class CheckBox : Widget
{
    private bool _checked;

    public CheckBox()
    {
        RaycastTarget = true;
        Size = new Vector2(40f, 40f);
        Color = new Color(0.1f, 0.12f, 0.16f, 0.9f);
    }

    /// <summary>Radio group number: at most one checkbox of a group (per runtime) is checked. 0 is no group.</summary>
    public int Group { get; set; }
    private bool _interactable = true;
    /// <summary>Whether a tap changes it; one that does not is drawn dimmed.</summary>
    public bool Interactable { get => _interactable; set { _interactable = value; LayoutChanged(); } }
    public Color CheckColor { get; set; } = new(0.35f, 0.9f, 0.4f);
    public Color BorderColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    public UiAction<bool> OnCheckedChanged { get; } = new();

    public bool Checked
    {
        get => _checked;
        set => Set(value, true);
    }

    /// <summary>Sets the state without calling the handlers (and without touching the group).</summary>
    public void SetCheckedQuietly(bool value) => _checked = value;

    private void Set(bool value, bool notify)
    {
        if (_checked == value) return;
        _checked = value;
        if (value && Group != 0 && IsAttached)
            foreach (var other in SceneObject.Runtime.System<UiSystem>().CheckBoxes.ToArray())
                if (other != this && other.Group == Group && other._checked && !other.IsDestroyed)
                    other.Set(false, notify);
        if (notify) OnCheckedChanged.Invoke(this, "checked change", value);
    }

    protected internal override bool IsControl => true;
    protected internal override bool TakesPointer => Interactable;
    protected internal override Color SubtreeTint => Interactable ? Color.White : Button.DimTint;

    protected internal override void HandleClick()
    {
        if (!Interactable) return;
        if (Group != 0) Checked = true;
        else Checked = !Checked;
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        SceneObject.Runtime.System<UiSystem>().CheckBoxes.Add(this);
    }

    protected internal override void OnDetached()
    {
        base.OnDetached();
        SceneObject.Runtime.System<UiSystem>().CheckBoxes.Remove(this);
    }

    protected internal override void Draw(UiDrawList list, in WidgetDrawContext ctx)
    {
        var box = ctx.Pixels;
        list.Fill(box, Color * ctx.Tint);
        list.Frame(box, BorderColor * ctx.Tint, MathF.Max(1f, 2f * ctx.PixelScale));
        if (!_checked) return;
        var inset = MathF.Min(box.Width, box.Height) * 0.22f;
        list.Fill(new Rect(box.X + inset, box.Y + inset, box.Width - 2 * inset, box.Height - 2 * inset), CheckColor * ctx.Tint);
    }
}

public enum SliderDirection { LeftToRight, BottomToTop }

/// <summary>A bar with a value from 0 to 1, shown as the filled part; pressing or dragging on it sets the value.</summary>
public class Slider : Widget
{
    private float _value;

    public Slider()
    {
        RaycastTarget = true;
        Size = new Vector2(300f, 24f);
        Color = new Color(0.1f, 0.12f, 0.16f, 0.85f);
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public Color FillColor { get; set; } = new(1f, 0.78f, 0.2f);
    public Color ThumbColor { get; set; } = Color.White;
    /// <summary>Whether the pointer can change the value (a progress meter is not).</summary>
    public bool Interactable { get; set; } = true;
    public bool ShowThumb { get; set; } = true;

    public UiAction<float> OnValueChanged { get; } = new();

    /// <summary>The value, kept in 0..1; a change calls <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
            if (v == _value) return;
            _value = v;
            if (IsAttached) OnValueChanged.Invoke(this, "slider change", v);
        }
    }

    protected internal override bool IsControl => true;
    protected internal override bool TakesPointer => Interactable;
    protected internal override void HandlePointerDown(Vector2 pixels) => SetFromPointer(pixels);
    protected internal override void HandlePointerDrag(Vector2 pixels) => SetFromPointer(pixels);

    private void SetFromPointer(Vector2 pixels)
    {
        var r = PixelRect;
        Value = Direction == SliderDirection.LeftToRight
            ? (pixels.X - r.X) / MathF.Max(1f, r.Width)
            : (pixels.Y - r.Y) / MathF.Max(1f, r.Height);
    }

    protected internal override void Draw(UiDrawList list, in WidgetDrawContext ctx)
    {
        var r = ctx.Pixels;
        list.Fill(r, Color * ctx.Tint);
        Rect fill, thumb;
        if (Direction == SliderDirection.LeftToRight)
        {
            fill = new Rect(r.X, r.Y, r.Width * _value, r.Height);
            var tw = MathF.Max(4f, r.Height * 0.5f);
            thumb = new Rect(r.X + r.Width * _value - tw * 0.5f, r.Y - r.Height * 0.15f, tw, r.Height * 1.3f);
        }
        else
        {
            // the draw list is y down: fill from the bottom edge
            var h = r.Height * _value;
            fill = new Rect(r.X, r.YMax - h, r.Width, h);
            var th = MathF.Max(4f, r.Width * 0.5f);
            thumb = new Rect(r.X - r.Width * 0.15f, r.YMax - h - th * 0.5f, r.Width * 1.3f, th);
        }
        list.Fill(fill, FillColor * ctx.Tint);
        if (ShowThumb && Interactable) list.Fill(thumb, ThumbColor * ctx.Tint);
    }
}
