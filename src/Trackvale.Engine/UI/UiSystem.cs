using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>The primary pointer for one frame: position in screen pixels (y up) and its button edges.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Down, bool Held, bool Up);

/// <summary>
/// Runs the widgets of one runtime: lays them out in draw order, finds what the pointer is over (the topmost
/// widget the pointer can hit; inactive objects hide their subtree and block nothing), turns the pointer's
/// presses and releases into presses, drags, releases and clicks (press and release on the same control),
/// feeds the keyboard to the focused control, and builds the list of what to draw.
/// Pointer work happens after the behaviours' frame steps, so handlers see a fully started scene.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Transform> _children = new();
    // what the last layout was made of: every object walked (its placement version, whether it was on, how many
    // children it had) and every canvas, so an unchanged frame keeps the layout instead of making it again
    private readonly List<Seen> _seen = new();
    private int _version, _builtVersion = -1, _builtWidth = -1, _builtHeight = -1;

    private struct Seen
    {
        public Transform Transform;
        public int Version;
        public int Children;
        public bool Active;
        public bool Canvas; // a canvas root: Active is its active-in-hierarchy
    }

    private struct Entry
    {
        public Widget? Widget;
        public UiDrawKind Marker; // Fill for a widget, ClipBegin / ClipEnd for clip markers
        public Rect Pixels;       // y up
        public Rect Clip;         // y up
        public float PixelScale;
        public Color Tint;
    }

    public override int Order => FrameOrder.Systems.UI;

    /// <summary>The control the pointer is over (or null), as of the last pointer update.</summary>
    public Widget? Hovered { get; private set; }
    /// <summary>The control a press is going on (from pointer down to pointer up).</summary>
    public Widget? Pressed { get; private set; }
    /// <summary>The control that gets the keyboard (an input field being edited).</summary>
    public Widget? Focused { get; private set; }

    /// <summary>What the widgets drew at the last <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Every attached checkbox of this runtime, in creation order (radio groups look here).</summary>
    internal List<CheckBox> CheckBoxes { get; } = new();

    /// <summary>How text is measured for layout: the approximate metrics unless the window gives its real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Where the pointer comes from; the input module's primary pointer unless replaced.</summary>
    public Func<PointerSample> PointerSource { get; set; } = ReadPointer;

    /// <summary>Where typing comes from; the input module's typed characters and caret keys unless replaced.</summary>
    public Func<TypingInput> TypingSource { get; set; } = ReadTyping;

    public static PointerSample ReadPointer() =>
        new(Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0));

    public static TypingInput ReadTyping() =>
        new(Input.InputString, Input.GetKeyDown(Key.Left), Input.GetKeyDown(Key.Right), Input.GetKeyDown(Key.Home), Input.GetKeyDown(Key.End));

    /// <summary>How many times the widgets were laid out afresh.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Something a widget's layout is made of changed: the next layout is made afresh.</summary>
    internal void LayoutChanged() => _version++;

    internal void Register(Widget w)
    {
        _version++;
        if (w is Canvas c && !_canvases.Contains(c))
        {
            _canvases.Add(c);
            _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        }
    }

    internal void Forget(Widget w)
    {
        _version++;
        if (w is Canvas c) _canvases.Remove(c);
        if (Hovered == w) Hovered = null;
        if (Pressed == w) Pressed = null;
        if (Focused == w) Focused = null;
    }

    protected internal override void OnSceneUnloaded()
    {
        Hovered = Pressed = Focused = null;
        _entries.Clear();
        _seen.Clear();
        _version++;
        DrawList.Clear();
    }

    protected internal override void OnFrameStep()
    {
        foreach (var c in _canvases) if (c is UiRoot r) r.FitCamera();
        ProcessPointer(PointerSource());
        if (Focused != null)
        {
            if (!Focused.Visible) SetFocus(null);
            else
            {
                var typing = TypingSource();
                var f = Focused;
                // runs every frame while a field has the keyboard, so without a closure
                try { f.HandleTyping(typing); }
                catch (Exception ex) { Runtime.ReportFailure(f, "typing", ex); }
            }
        }
    }

    /// <summary>Moves the keyboard focus (null: nobody).</summary>
    public void SetFocus(Widget? w)
    {
        if (Focused == w) return;
        var old = Focused;
        Focused = w;
        if (old != null) Runtime.Guard(old, "focus", () => old.HandleFocus(false));
        if (w != null) Runtime.Guard(w, "focus", () => w.HandleFocus(true));
    }

    /// <summary>Applies one frame of pointer input. Called by the frame; tests may call it to drive widgets directly.</summary>
    /// <remarks>Each handler runs in its own guard, written out rather than as a closure, so a frame without a press allocates nothing.</remarks>
    public void ProcessPointer(PointerSample p)
    {
        Rebuild();
        var pos = p.Position;
        Hovered = ControlInLayout(pos);
        if (p.Down)
        {
            var target = Hovered;
            if (Focused != null && Focused != target) SetFocus(null);
            Pressed = target;
            if (target != null)
            {
                try { target.HandlePointerDown(pos); }
                catch (Exception ex) { Runtime.ReportFailure(target, "pointer down", ex); }
            }
        }
        else if (p.Held && Pressed != null)
        {
            var target = Pressed;
            try { target.HandlePointerDrag(pos); }
            catch (Exception ex) { Runtime.ReportFailure(target, "pointer drag", ex); }
        }
        if (p.Up && Pressed != null)
        {
            var was = Pressed;
            Pressed = null;
            Rebuild(); // the press and drag handlers may have moved or hidden widgets
            var inside = was.Visible && ControlInLayout(pos) == was;
            try { was.HandlePointerUp(pos, inside); }
            catch (Exception ex) { Runtime.ReportFailure(was, "pointer up", ex); }
            if (inside)
            {
                try { was.HandleClick(); }
                catch (Exception ex) { Runtime.ReportFailure(was, "click", ex); }
            }
        }
    }

    /// <summary>The topmost visible widget the pointer can hit at a screen point (pixels, y up), or null.</summary>
    public Widget? HitTest(Vector2 pixels)
    {
        Rebuild();
        return HitInLayout(pixels);
    }

    /// <summary><see cref="ControlAt"/> in the layout as last rebuilt.</summary>
    private Widget? ControlInLayout(Vector2 pixels)
    {
        for (var t = HitInLayout(pixels)?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Widget { IsControl: true } w && w.Enabled)
                    return w.TakesPointer ? w : null;
        }
        return null;
    }

    /// <summary><see cref="HitTest"/> in the layout as last rebuilt.</summary>
    private Widget? HitInLayout(Vector2 pixels)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            var w = e.Widget;
            if (w == null || !w.RaycastTarget || !w.Visible) continue;
            if (e.Pixels.Contains(pixels) && e.Clip.Contains(pixels)) return w;
        }
        return null;
    }

    /// <summary>The control that a press at this point goes to: the hit widget's own control or the nearest above it.</summary>
    public Widget? ControlAt(Vector2 pixels)
    {
        Rebuild();
        return ControlInLayout(pixels);
    }

    /// <summary>Whether a screen point lies on a widget that blocks the pointer (so game taps there can be ignored).</summary>
    public bool IsOverUi(Vector2 pixels) => HitTest(pixels) != null;

    /// <summary>Visible widgets in draw order (first drawn first).</summary>
    public List<Widget> WidgetsInDrawOrder()
    {
        Rebuild();
        var list = new List<Widget>();
        foreach (var e in _entries) if (e.Widget != null) list.Add(e.Widget);
        return list;
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the widgets as they are now.</summary>
    public UiDrawList BuildDrawList()
    {
        Rebuild();
        DrawList.Clear();
        var h = Screen.Height;
        foreach (var e in _entries)
        {
            if (e.Widget == null)
            {
                if (e.Marker == UiDrawKind.ClipBegin) DrawList.PushClip(e.Pixels.FlipY(h));
                else DrawList.PopClip();
                continue;
            }
            var ctx = new WidgetDrawContext { Pixels = e.Pixels.FlipY(h), PixelScale = e.PixelScale, Tint = e.Tint };
            var w = e.Widget;
            try { w.Draw(DrawList, ctx); }
            catch (Exception ex) { Runtime.ReportFailure(w, "draw", ex); }
        }
        return DrawList;
    }

    // ---- ordering ----

    /// <summary>
    /// Lays out every canvas, when something it is made of has changed since the last layout: a widget's or a
    /// canvas's settings, an object moved, switched on or off, given or robbed of children, or the screen's size.
    /// A menu standing still is laid out once and then only checked.
    /// </summary>
    private void Rebuild()
    {
        if (!LayoutIsStale()) return;
        _entries.Clear();
        _seen.Clear();
        var screen = new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed) continue;
            var active = c.SceneObject.ActiveInHierarchy;
            // put away or brought back, a canvas tells by itself
            _seen.Add(new Seen { Transform = c.Transform, Version = c.Transform.Version, Children = c.Transform.ChildCount, Active = active, Canvas = true });
            if (!c.Shown || !active) continue;
            var k = c.Scale;
            Walk(c.Transform, null, default, Vector2.One, k, screen, Color.White, root: true);
        }
        _builtVersion = _version;
        _builtWidth = Screen.Width;
        _builtHeight = Screen.Height;
        LayoutCount++;
    }

    /// <summary>Whether anything the last layout was made of has changed.</summary>
    private bool LayoutIsStale()
    {
        if (_builtVersion != _version || _builtWidth != Screen.Width || _builtHeight != Screen.Height) return true;
        for (var i = 0; i < _seen.Count; i++)
        {
            var s = _seen[i];
            var t = s.Transform;
            if (t.Version != s.Version || t.ChildCount != s.Children) return true;
            var o = t.SceneObject;
            if (s.Canvas ? o.ActiveInHierarchy != s.Active : o.ActiveSelf != s.Active) return true;
        }
        return false;
    }

    private void Walk(Transform t, Widget? parent, Rect pr, Vector2 ps, float k, Rect clip, Color tint, bool root)
    {
        var o = t.SceneObject;
        if (!root) _seen.Add(new Seen { Transform = t, Version = t.Version, Children = t.ChildCount, Active = o.ActiveSelf });
        if (!o.ActiveSelf) return;
        Widget? first = null;
        Rect rect = pr;
        Vector2 scale = ps;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w) continue;
            if (w is Canvas && !root) return; // a nested canvas is a root of its own
            Rect r;
            Vector2 s;
            if (w is Canvas canvas) { r = new Rect(0, 0, Screen.Width / canvas.Scale, Screen.Height / canvas.Scale); s = Vector2.One; }
            else w.LayOut(pr, ps, parent, out r, out s);
            if (first == null)
            {
                first = w;
                rect = r;
                scale = s;
                tint *= w.SubtreeTint;
            }
            if (w.Enabled)
                _entries.Add(new Entry { Widget = w, Pixels = r.Scaled(k), Clip = clip, PixelScale = k * s.Y, Tint = tint });
        }
        var childClip = clip;
        if (first is { ClipChildren: true })
        {
            childClip = clip.Intersect(rect.Scaled(k));
            _entries.Add(new Entry { Marker = UiDrawKind.ClipBegin, Pixels = childClip });
        }
        var start = _children.Count;
        for (var i = 0; i < t.ChildCount; i++) _children.Add(t.GetChild(i));
        var count = _children.Count - start;
        if (count > 1) SortByDepth(start, count);
        for (var i = 0; i < count; i++)
            Walk(_children[start + i], first ?? parent, rect, scale, k, childClip, tint, false);
        _children.RemoveRange(start, count);
        if (first is { ClipChildren: true }) _entries.Add(new Entry { Marker = UiDrawKind.ClipEnd });
    }

    private void SortByDepth(int start, int count)
    {
        // insertion sort: stable, and children lists are short
        for (var i = start + 1; i < start + count; i++)
        {
            var x = _children[i];
            var d = DepthOf(x);
            var j = i - 1;
            while (j >= start && DepthOf(_children[j]) > d) { _children[j + 1] = _children[j]; j--; }
            _children[j + 1] = x;
        }
    }

    private static int DepthOf(Transform t) => t.SceneObject.GetBehaviour<Widget>()?.Depth ?? 0;
}
