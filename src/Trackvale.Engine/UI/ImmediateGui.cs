using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>The kind of an immediate-mode GUI pass.</summary>
public enum GuiEventType
{
    /// <summary>First pass of a frame: controls are declared, nothing is drawn or pressed.</summary>
    Layout,
    /// <summary>The primary pointer went down.</summary>
    MouseDown,
    /// <summary>The primary pointer went up.</summary>
    MouseUp,
    /// <summary>A character was typed ('\b' backspace, '\n' Enter).</summary>
    KeyDown,
    /// <summary>Last pass of a frame: controls draw themselves.</summary>
    Repaint,
    /// <summary>A control took the event; later controls of the pass ignore it.</summary>
    Used,
}

/// <summary>The event of the GUI pass running now. Positions are in pixels with the origin at the TOP left (y down).</summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; }
    public Vector2 MousePosition { get; internal set; }
    public char Character { get; internal set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use()
    {
        if (Type is not (GuiEventType.Layout or GuiEventType.Repaint)) Type = GuiEventType.Used;
    }
}

/// <summary>The look of immediate-mode GUI controls: the font size (of the game's one font) and colours.</summary>
public sealed class GuiSkin
{
    public string FontName { get; set; } = "DejaVu Sans";
    public float FontSize { get; set; } = 20f;
    public Color TextColor { get; set; } = Color.White;
    public TextAlign LabelAlignment { get; set; } = TextAlign.TopLeft;
    public bool WrapLabels { get; set; } = true;
    public TextEffect LabelEffect { get; set; } = TextEffect.Shadow;
    public Color ButtonColor { get; set; } = new(0.22f, 0.25f, 0.32f, 0.95f);
    public Color ButtonHoverColor { get; set; } = new(0.3f, 0.34f, 0.44f, 0.95f);
    public Color ButtonActiveColor { get; set; } = new(0.14f, 0.16f, 0.2f, 0.95f);
    public Color ButtonTextColor { get; set; } = Color.White;
    public Color BorderColor { get; set; } = new(1f, 1f, 1f, 0.4f);
    public Color BoxColor { get; set; } = new(0f, 0f, 0f, 0.55f);
    public float Padding { get; set; } = 6f;

    public GuiSkin Clone() => (GuiSkin)MemberwiseClone();
}

/// <summary>
/// Immediate-mode GUI for behaviours' <c>OnGuiPass</c>: each frame runs a layout pass, one pass per input
/// event (pointer down, pointer up, each typed character) and a repaint pass; controls are calls that draw
/// in the repaint pass and report presses in the event passes. Rectangles are in screen pixels with the
/// origin at the TOP left and y down (unlike widgets and the pointer, which are y up).
/// </summary>
public static class ImmediateGui
{
    public static readonly GuiSkin DefaultSkin = new();

    // the passes' state belongs to the current runtime's GUI system
    private static GuiSystem Sys => Runtime.Current.System<GuiSystem>();
    private static GuiState State => Sys.State;
    private static GuiEvent Current => Sys.Event;

    /// <summary>The event of the pass running now.</summary>
    public static GuiEvent CurrentEvent => Current;

    /// <summary>The skin controls use; set back to <see cref="DefaultSkin"/> at the start of every pass.</summary>
    public static GuiSkin Skin
    {
        get => State.Skin;
        set => State.Skin = value;
    }

    /// <summary>Tint multiplied into everything drawn; white at the start of every pass.</summary>
    public static Color Color
    {
        get => State.Color;
        set => State.Color = value;
    }

    public static void Label(Rect r, string text)
    {
        State.NextId();
        if (Current.Type != GuiEventType.Repaint) return;
        var s = Skin;
        State.List.Text(text, s.FontSize, r, s.LabelAlignment, s.WrapLabels, s.TextColor * Color, s.LabelEffect, new Color(0, 0, 0, 0.7f) * Color);
    }

    public static void Box(Rect r, string text = "")
    {
        State.NextId();
        if (Current.Type != GuiEventType.Repaint) return;
        var s = Skin;
        State.List.Fill(r, s.BoxColor * Color);
        if (text.Length > 0) State.List.Text(text, s.FontSize, r, TextAlign.Top, true, s.TextColor * Color);
    }

    public static void DrawTexture(Rect r, Texture2D? texture)
    {
        State.NextId();
        if (Current.Type != GuiEventType.Repaint || texture == null) return;
        State.List.Texture(r, texture, Color);
    }

    /// <summary>A button; true in the pass of the pointer release that ends a press begun on it (the pointer still over it).</summary>
    public static bool Button(Rect r, string text)
    {
        var st = State;
        var id = st.NextId();
        var ev = Current;
        switch (ev.Type)
        {
            case GuiEventType.MouseDown when r.Contains(ev.MousePosition):
                st.Active = id;
                ev.Use();
                return false;
            case GuiEventType.MouseUp when st.Active == id:
                st.Active = 0;
                ev.Use();
                return r.Contains(ev.MousePosition);
            case GuiEventType.Repaint:
                var s = Skin;
                var over = r.Contains(st.Pointer);
                var bg = st.Active == id ? s.ButtonActiveColor : over ? s.ButtonHoverColor : s.ButtonColor;
                st.List.Fill(r, bg * Color);
                st.List.Frame(r, s.BorderColor * Color, 1f);
                st.List.Text(text, s.FontSize, r, TextAlign.Center, true, s.ButtonTextColor * Color);
                return false;
            default:
                return false;
        }
    }

    // ---- running passes ----

    internal sealed class GuiState
    {
        public int Counter;
        public int Active;
        public Vector2 Pointer;
        public UiDrawList List = new();
        public GuiSkin Skin = DefaultSkin;
        public Color Color = Color.White;
        public int NextId() => ++Counter;
    }
}

/// <summary>
/// Runs the immediate-mode GUI passes of a runtime once per frame, after the frame steps: layout, then one
/// pass per input event, then repaint (whose drawing is kept in <see cref="DrawList"/> for the window).
/// Present as soon as a behaviour with a GUI pass is added.
/// </summary>
public sealed class GuiSystem : EngineSystem
{
    private readonly List<(GuiEventType type, char ch)> _events = new();
    // what the layout and event passes would draw; nothing of it is shown, so it is only emptied each frame
    private readonly UiDrawList _scratch = new();

    public override int Order => FrameOrder.Systems.ImmediateGui;

    internal ImmediateGui.GuiState State { get; } = new();
    internal GuiEvent Event { get; } = new();

    /// <summary>What the last repaint pass drew (pixels, top-left origin).</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Passes run in the last frame, in order (for diagnostics and tests of the pass order).</summary>
    public IReadOnlyList<GuiEventType> LastFramePasses => _lastPasses;
    private readonly List<GuiEventType> _lastPasses = new();

    protected internal override void OnFrameStep()
    {
        // the widgets' sources when the runtime has widgets, the input module's otherwise
        if (Runtime.TryGetSystem<UiSystem>(out var ui)) RunPasses(ui!.PointerSource(), ui.TypingSource());
        else RunPasses(UiSystem.ReadPointer(), UiSystem.ReadTyping());
    }

    /// <summary>Runs one frame's passes for the given input.</summary>
    public void RunPasses(PointerSample pointer, TypingInput typing)
    {
        var pos = new Vector2(pointer.Position.X, Screen.Height - pointer.Position.Y);
        _events.Clear();
        _lastPasses.Clear();
        if (pointer.Down) _events.Add((GuiEventType.MouseDown, '\0'));
        if (typing.Characters != null)
            foreach (var ch in typing.Characters) _events.Add((GuiEventType.KeyDown, ch));
        if (pointer.Up) _events.Add((GuiEventType.MouseUp, '\0'));
        _scratch.Clear();
        Pass(GuiEventType.Layout, pos, '\0', _scratch);
        foreach (var (type, ch) in _events) Pass(type, pos, ch, _scratch);
        DrawList.Clear();
        Pass(GuiEventType.Repaint, pos, '\0', DrawList);
        if (!(pointer.Held && !pointer.Up)) State.Active = 0;
    }

    private void Pass(GuiEventType type, Vector2 pos, char ch, UiDrawList list)
    {
        State.Counter = 0;
        State.Pointer = pos;
        State.List = list;
        State.Skin = ImmediateGui.DefaultSkin;
        State.Color = Color.White;
        Event.Type = type;
        Event.MousePosition = pos;
        Event.Character = ch;
        _lastPasses.Add(type);
        Runtime.RunGuiPass();
    }
}
