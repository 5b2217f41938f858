using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Content;

/// <summary>The front end's look: its colours and the few kinds of widget its screens are made of.</summary>
public static class FrontEndStyle
{
    public static readonly Color Gold = new(1f, 0.78f, 0.25f);
    public static readonly Color Plate = new(0.04f, 0.05f, 0.09f, 0.78f);
    public static readonly Color Play = new(0.92f, 0.38f, 0.1f);
    public static readonly Color Blue = new(0.14f, 0.38f, 0.78f);
    public static readonly Color Quiet = new(0.16f, 0.19f, 0.26f, 0.92f);
    public static readonly Color Danger = new(0.72f, 0.16f, 0.14f);
    public static readonly Color Locked = new(0.22f, 0.22f, 0.25f);

    public static Label Title(Transform parent, string name, string text, float size, Vector2 box, Vector2 offset, AnchorPreset anchors = AnchorPreset.Center)
    {
        var l = WidgetFactory.Label(parent, name, text, size, box, offset, anchors);
        l.Color = Gold;
        l.Effect = TextEffect.Outline;
        l.EffectColor = new Color(0.1f, 0.05f, 0f, 0.9f);
        l.EffectDistance = 2.5f;
        return l;
    }

    public static Button Button(Transform parent, string name, string text, Color colour, Vector2 size, Vector2 offset,
        AnchorPreset anchors = AnchorPreset.Center, float fontSize = 26f)
    {
        var b = WidgetFactory.Button(parent, name, text, size, offset, anchors, fontSize);
        b.Color = colour;
        b.BorderColor = new Color(1f, 1f, 1f, 0.45f);
        var label = b.Transform.Find("Label")!.SceneObject.GetRequired<Label>();
        label.Effect = TextEffect.Shadow;
        return b;
    }

    /// <summary>A dark rounded-looking plate with a gold rim, for popups and panels.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 offset = default, AnchorPreset anchors = AnchorPreset.Center)
    {
        var p = WidgetFactory.Image(parent, name, Plate, size, offset, anchors);
        p.BorderWidth = 2f;
        p.BorderColor = new Color(Gold.R, Gold.G, Gold.B, 0.7f);
        return p;
    }

    /// <summary>The same plate as <see cref="Panel"/> as a group whose alpha fades everything on it.</summary>
    public static Panel Group(Transform parent, string name, Vector2 size, Vector2 offset = default, AnchorPreset anchors = AnchorPreset.Center)
    {
        var p = WidgetFactory.Add<Panel>(parent, name, anchors, size, offset);
        p.Color = Plate;
        p.BorderWidth = 2f;
        p.BorderColor = new Color(Gold.R, Gold.G, Gold.B, 0.7f);
        return p;
    }

    /// <summary>A dark band across the whole width of the screen, <paramref name="height"/> tall, its middle <paramref name="y"/> above the centre.</summary>
    public static Image Band(Transform parent, string name, float height, float y)
    {
        var b = WidgetFactory.Image(parent, name, new Color(0.02f, 0.03f, 0.06f, 0.55f), Vector2.Zero);
        b.AnchorMin = new Vector2(0f, 0.5f);
        b.AnchorMax = new Vector2(1f, 0.5f);
        b.Size = new Vector2(0f, height);
        b.Offset = new Vector2(0f, y);
        return b;
    }

    /// <summary>A screen-filling shade behind a dialog that also catches presses meant for what lies under it.</summary>
    public static Image Shade(Transform parent, string name, float alpha = 0.6f)
    {
        var s = WidgetFactory.Image(parent, name, new Color(0f, 0f, 0f, alpha), Vector2.Zero);
        s.Fill();
        return s;
    }
}
