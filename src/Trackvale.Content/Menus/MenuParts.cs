using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Content;

/// <summary>
/// The pieces the plain menus are built from, in the menus' own units (100 from the bottom of the screen to the
/// top, the middle at 0): rounded plates, button plates with a collider and a caption, titles and body text, all
/// outlined so they read over the road.
/// </summary>
public static class MenuParts
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.86f);
    public static readonly Color ButtonColour = new(0.16f, 0.22f, 0.36f, 0.96f);
    public static readonly Color PlayColour = new(0.14f, 0.58f, 0.28f, 0.98f);
    public static readonly Color BuyColour = new(0.8f, 0.55f, 0.1f, 0.98f);
    public static readonly Color RadioColour = new(0.12f, 0.14f, 0.2f, 0.96f);
    public static readonly Color RadioSelected = new(1f, 0.8f, 0.22f, 1f);
    public static readonly Color Body = new(0.9f, 0.93f, 1f);
    public static readonly Color Hint = new(0.7f, 0.76f, 0.88f);

    /// <summary>Width of a menu's column: it fits a tall window (56 wide) as well as a wide one.</summary>
    public const float ColumnWidth = 52f;
    public const float ButtonHeight = 9f;
    public const float CaptionSize = 4.2f;
    public const float TitleSize = 8.5f;

    /// <summary>A flat rounded picture at <paramref name="z"/> (greater lies further back).</summary>
    public static SpriteRenderer Plate(Transform parent, string name, Vector2 at, Vector2 size, Color colour, float z = 1f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, z);
        var s = o.AddBehaviour<SpriteRenderer>();
        s.Sprite = RaceTextures.HudPlate(size.X, size.Y);
        s.Color = colour;
        s.Size = size;
        return s;
    }

    /// <summary>The dark see-through panel behind a menu's column.</summary>
    public static void Panel(Transform menu, float top, float bottom, float width = ColumnWidth + 8f)
    {
        var size = new Vector2(width, top - bottom);
        var middle = new Vector2(0f, (top + bottom) * 0.5f);
        Plate(menu, "Backdrop", middle, size, Backdrop, 3f);
    }

    /// <summary>A button: a rounded plate with a box collider (what a tap's ray hits) and its caption just in front.</summary>
    public static SceneObject Button(Transform parent, string name, string caption, Vector2 at, Vector2 size, Color colour,
        float captionSize = CaptionSize)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        var s = o.AddBehaviour<SpriteRenderer>();
        s.Sprite = RaceTextures.HudPlate(size.X, size.Y);
        s.Color = colour;
        s.Size = size;
        o.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y, 1f) });
        if (caption.Length > 0) Text(o.Transform, "Text", caption, new Vector2(0f, 0.2f), captionSize, Color.White, z: -0.6f);
        return o;
    }

    /// <summary>Outlined 3D text centred (or anchored) at <paramref name="at"/>.</summary>
    public static TextMesh Text(Transform parent, string name, string text, Vector2 at, float size, Color colour,
        TextAnchor anchor = TextAnchor.MiddleCenter, float z = -0.2f)
    {
        var t = HudMenu.Text(parent, name, text, new Vector3(at, z), size, colour, anchor);
        t.OutlineColor = HudBuilder.Outline;
        return t;
    }

    public static TextMesh Title(Transform menu, string text, float y) => Text(menu, "Title", text, new Vector2(0f, y), TitleSize, HudBuilder.Gold);

    /// <summary>A small line at the foot of a menu saying which keys do what.</summary>
    public static TextMesh KeyHint(Transform menu, string text, float y) => Text(menu, "KeyHint", text, new Vector2(0f, y), 2.6f, Hint);

    /// <summary>An empty object holding other parts, at <paramref name="at"/>.</summary>
    public static Transform Group(Transform parent, string name, Vector2 at = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        return o.Transform;
    }
}
