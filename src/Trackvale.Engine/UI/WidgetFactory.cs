using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>
/// Short ways for scene builders to make widgets: each call makes a child object with the widget on it,
/// placed by anchors, size and offset (canvas units, y up). Buttons get a child "Label" with their text.
/// </summary>
public static class WidgetFactory
{
    public static T Add<T>(Transform parent, string name, AnchorPreset anchors, Vector2 size, Vector2 offset = default)
        where T : Widget, new()
    {
        var o = new SceneObject(name, parent);
        var w = o.AddBehaviour<T>();
        w.Place(anchors, size, offset);
        return w;
    }

    /// <summary>A panel filling its parent (a menu page), with an optional background colour.</summary>
    public static Panel Panel(Transform parent, string name, Color? background = null)
    {
        var p = new SceneObject(name, parent).AddBehaviour<Panel>();
        p.Fill();
        if (background is { } c) p.Color = c;
        return p;
    }

    /// <summary>A screen anchor (a point children are pinned to) under a root or panel.</summary>
    public static ScreenAnchor Anchor(Transform parent, string name = "Anchor", AnchorSide side = AnchorSide.Center)
    {
        var a = new SceneObject(name, parent).AddBehaviour<ScreenAnchor>();
        a.Side = side;
        return a;
    }

    public static Label Label(Transform parent, string name, string text, float fontSize, Vector2 size, Vector2 offset = default,
        AnchorPreset anchors = AnchorPreset.Center, TextAlign align = TextAlign.Center)
    {
        var l = Add<Label>(parent, name, anchors, size, offset);
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        return l;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 size, Vector2 offset = default,
        AnchorPreset anchors = AnchorPreset.Center, Texture2D? sprite = null)
    {
        var i = Add<Image>(parent, name, anchors, size, offset);
        i.Color = color;
        i.Sprite = sprite;
        return i;
    }

    /// <summary>A button with its text on a child "Label" filling it.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 size, Vector2 offset = default,
        AnchorPreset anchors = AnchorPreset.Center, float fontSize = 26f)
    {
        var b = Add<Button>(parent, name, anchors, size, offset);
        var l = new SceneObject("Label", b.Transform).AddBehaviour<Label>();
        l.Fill(4f);
        l.Text = text;
        l.FontSize = fontSize;
        l.Wrap = false;
        return b;
    }

    /// <summary>A checkbox with a caption to its right (child "Label"); <paramref name="group"/> other than 0 makes it a radio button.</summary>
    public static CheckBox CheckBox(Transform parent, string name, string caption, Vector2 offset = default, int group = 0,
        AnchorPreset anchors = AnchorPreset.Center, float boxSize = 40f, float fontSize = 24f)
    {
        var c = Add<CheckBox>(parent, name, anchors, new Vector2(boxSize), offset);
        c.Group = group;
        if (caption.Length > 0)
        {
            var l = new SceneObject("Label", c.Transform).AddBehaviour<Label>();
            l.Place(AnchorPreset.Right, new Vector2(260f, boxSize), new Vector2(10f, 0f), new Vector2(0f, 0.5f));
            l.Text = caption;
            l.FontSize = fontSize;
            l.Alignment = TextAlign.Left;
            l.Wrap = false;
        }
        return c;
    }

    public static Slider Slider(Transform parent, string name, float value, Vector2 size, Vector2 offset = default,
        AnchorPreset anchors = AnchorPreset.Center)
    {
        var s = Add<Slider>(parent, name, anchors, size, offset);
        s.Value = value;
        return s;
    }

    public static InputField InputField(Transform parent, string name, string placeholder, Vector2 size, Vector2 offset = default,
        AnchorPreset anchors = AnchorPreset.Center, int characterLimit = 0)
    {
        var f = Add<InputField>(parent, name, anchors, size, offset);
        f.Placeholder = placeholder;
        f.CharacterLimit = characterLimit;
        return f;
    }
}
