using System.Numerics;
using System.Text;

namespace Trackvale.Engine.UI;

/// <summary>
/// A frame's keyboard input for the focused widget: the typed characters ('\b' backspace, '\n' Enter)
/// and the caret keys.
/// </summary>
public readonly record struct TypingInput(string Characters, bool Left = false, bool Right = false, bool Home = false, bool End = false);

/// <summary>
/// A one-line text entry. A press gives it the keyboard focus and puts the caret at the pressed character;
/// dragging selects. Typed characters replace the selection or go in at the caret, up to
/// <see cref="CharacterLimit"/>; backspace removes the selection or the character before the caret;
/// Enter submits (<see cref="OnSubmit"/> with the text) and gives the focus up. A press elsewhere also
/// gives it up. While empty it shows the placeholder.
/// </summary>
public class InputField : Widget
{
    private string _text = "";
    private int _caret, _anchor;

    public InputField()
    {
        RaycastTarget = true;
        Size = new Vector2(360f, 52f);
        Color = new Color(0.06f, 0.07f, 0.1f, 0.9f);
    }

    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.45f);
    public Color SelectionColor { get; set; } = new(0.3f, 0.55f, 1f, 0.55f);
    public Color FocusBorderColor { get; set; } = new(1f, 0.8f, 0.25f);
    public Color BorderColor { get; set; } = new(1f, 1f, 1f, 0.5f);
    /// <summary>Space between the frame and the text, in canvas units.</summary>
    public float Padding { get; set; } = 10f;
    private bool _interactable = true;
    public bool Interactable { get => _interactable; set { _interactable = value; LayoutChanged(); } }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiAction<string> OnValueChanged { get; } = new();
    /// <summary>Enter was pressed while editing; called with the text.</summary>
    public UiAction<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>The text; a longer value is cut to the limit.</summary>
    public string Text
    {
        get => _text;
        set => Replace(Limit(value ?? ""), notify: true, caretToEnd: true);
    }

    public int CaretPosition => _caret;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    public void SelectAll() { _anchor = 0; _caret = _text.Length; }

    /// <summary>Puts the caret at a character index (selection collapsed).</summary>
    public void MoveCaret(int index, bool extendSelection = false)
    {
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extendSelection) _anchor = _caret;
    }

    /// <summary>Gives this field the keyboard focus (or takes it away).</summary>
    public void Focus(bool focused = true)
    {
        var ui = SceneObject.Runtime.System<UiSystem>();
        if (focused) ui.SetFocus(this);
        else if (ui.Focused == this) ui.SetFocus(null);
    }

    /// <summary>Applies typing as if it came from the keyboard (the UI system feeds the real keyboard here).</summary>
    public void Type(string characters) => HandleTyping(new TypingInput(characters));

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    private void Replace(string text, bool notify, bool caretToEnd)
    {
        var changed = text != _text;
        _text = text;
        if (caretToEnd) _caret = _anchor = _text.Length;
        else { _caret = Math.Min(_caret, _text.Length); _anchor = Math.Min(_anchor, _text.Length); }
        if (changed && notify && IsAttached) OnValueChanged.Invoke(this, "input change", _text);
    }

    protected internal override bool IsControl => true;
    protected internal override bool TakesPointer => Interactable;
    protected internal override Color SubtreeTint => Interactable ? Color.White : Button.DimTint;

    protected internal override void HandleFocus(bool focused)
    {
        IsFocused = focused;
        if (!focused) _anchor = _caret;
    }

    protected internal override void HandlePointerDown(Vector2 pixels)
    {
        Focus();
        MoveCaret(IndexAt(pixels.X));
    }

    protected internal override void HandlePointerDrag(Vector2 pixels) => MoveCaret(IndexAt(pixels.X), extendSelection: true);

    protected internal override void HandleTyping(in TypingInput typing)
    {
        if (!Interactable) return;
        if (typing.Home) MoveCaret(0);
        if (typing.End) MoveCaret(_text.Length);
        if (typing.Left) MoveCaret(SelectionStart == SelectionEnd ? _caret - 1 : SelectionStart);
        if (typing.Right) MoveCaret(SelectionStart == SelectionEnd ? _caret + 1 : SelectionEnd);
        var chars = typing.Characters;
        if (string.IsNullOrEmpty(chars)) return;
        var sb = new StringBuilder(_text);
        var caret = _caret;
        var anchor = _anchor;
        foreach (var ch in chars)
        {
            var s = Math.Min(caret, anchor);
            var e = Math.Max(caret, anchor);
            if (ch == '\b')
            {
                if (e > s) { sb.Remove(s, e - s); caret = s; }
                else if (caret > 0) { sb.Remove(caret - 1, 1); caret--; }
                anchor = caret;
            }
            else if (ch is '\n' or '\r')
            {
                Commit(sb.ToString(), caret);
                OnSubmit.Invoke(this, "input submit", _text);
                Focus(false);
                return;
            }
            else if (!char.IsControl(ch))
            {
                if (e > s) { sb.Remove(s, e - s); caret = s; }
                if (CharacterLimit <= 0 || sb.Length < CharacterLimit) { sb.Insert(caret, ch); caret++; }
                anchor = caret;
            }
        }
        Commit(sb.ToString(), caret);
    }

    private void Commit(string text, int caret)
    {
        Replace(text, notify: true, caretToEnd: false);
        _caret = _anchor = Math.Clamp(caret, 0, _text.Length);
    }

    /// <summary>The character boundary nearest to a screen x (pixels).</summary>
    private int IndexAt(float pixelX)
    {
        var k = (Canvas?.Scale ?? 1f) * Transform.LossyScale.X;
        var font = FontSize * k;
        var r = PixelRect;
        var x = pixelX - (r.X + Padding * k) + ScrollPixels(r.Width - 2 * Padding * k, font);
        if (x <= 0f) return 0;
        var m = TextLayout.Measurer;
        var prev = 0f;
        for (var i = 1; i <= _text.Length; i++)
        {
            var w = m.MeasureWidth(_text.AsSpan(0, i), font);
            if (x < (prev + w) * 0.5f) return i - 1;
            prev = w;
        }
        return _text.Length;
    }

    /// <summary>How far the text is shifted left so the caret stays inside the box.</summary>
    private float ScrollPixels(float innerWidth, float font)
    {
        var caretX = TextLayout.Measurer.MeasureWidth(_text.AsSpan(0, _caret), font);
        return MathF.Max(0f, caretX - innerWidth + 2f);
    }

    private readonly TextLayoutCache _placeholderLayout = new();
    private readonly TextLayoutCache _textLayout = new();

    protected internal override void Draw(UiDrawList list, in WidgetDrawContext ctx)
    {
        var r = ctx.Pixels;
        var k = ctx.PixelScale;
        list.Fill(r, Color * ctx.Tint);
        list.Frame(r, (IsFocused ? FocusBorderColor : BorderColor) * ctx.Tint, MathF.Max(1f, 2f * k));
        var pad = Padding * k;
        var inner = new Rect(r.X + pad, r.Y, MathF.Max(0f, r.Width - 2 * pad), r.Height);
        var font = FontSize * k;
        var m = TextLayout.Measurer;
        list.PushClip(inner);
        if (_text.Length == 0 && !IsFocused)
            list.Text(_placeholderLayout, Placeholder, font, inner, TextAlign.Left, false, PlaceholderColor * ctx.Tint);
        else
        {
            var scroll = ScrollPixels(inner.Width, font);
            var lh = m.LineHeight(font);
            var top = inner.Y + (inner.Height - lh) * 0.5f;
            if (SelectionEnd > SelectionStart)
            {
                var x0 = m.MeasureWidth(_text.AsSpan(0, SelectionStart), font);
                var x1 = m.MeasureWidth(_text.AsSpan(0, SelectionEnd), font);
                list.Fill(new Rect(inner.X + x0 - scroll, top, x1 - x0, lh), SelectionColor * ctx.Tint);
            }
            list.Text(_textLayout, _text, font, new Rect(inner.X - scroll, inner.Y, inner.Width + scroll, inner.Height), TextAlign.Left, false, TextColor * ctx.Tint);
            if (IsFocused && ((int)(SceneObject.Runtime.UnscaledTime * 2f) & 1) == 0)
            {
                var cx = inner.X + m.MeasureWidth(_text.AsSpan(0, _caret), font) - scroll;
                list.Fill(new Rect(MathF.Round(cx), top, MathF.Max(1f, 2f * k), lh), TextColor * ctx.Tint);
            }
        }
        list.PopClip();
    }
}
