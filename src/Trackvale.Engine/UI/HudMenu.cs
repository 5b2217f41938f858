using System.Numerics;

namespace Trackvale.Engine.UI;

/// <summary>
/// Plain 3D menus: 3D text and flat button meshes with box colliders on their own layer, placed in front
/// of an orthographic HUD camera (which looks along +z, so they sit at positive z in its space and face it).
/// A tap is found by casting a ray from that camera through the pointer with that layer as the mask.
/// Text meshes are drawn by the window at the size they cover on screen, so they stay crisp.
/// </summary>
public static class HudMenu
{
    /// <summary>The layer 3D menus and the HUD camera use unless told otherwise.</summary>
    public const int HudLayer = 8;

    /// <summary>
    /// An orthographic camera that sees only <paramref name="layer"/> and draws over the scene (depth-only clear).
    /// <paramref name="orthographicSize"/> is half the view's height in world units.
    /// </summary>
    public static Camera CreateHudCamera(Transform? parent, string name = "HUDCamera", float orthographicSize = 10f,
        int layer = HudLayer, float depth = 50f)
    {
        var o = new SceneObject(name, parent, layer);
        var cam = o.AddBehaviour<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = orthographicSize;
        cam.CullingMask = 1 << layer;
        cam.ClearFlags = CameraClear.Depth;
        cam.Depth = depth;
        cam.NearClip = 0.1f;
        cam.FarClip = 100f;
        return cam;
    }

    /// <summary>3D text centred on its object; <paramref name="characterSize"/> sets the line height (world units per 10 font points).</summary>
    public static TextMesh Text(Transform parent, string name, string text, Vector3 localPosition, float characterSize = 1f,
        Color? color = null, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        var tm = (TextMesh)o.AddComponent(new TextMesh());
        tm.Text = text;
        tm.CharacterSize = characterSize;
        tm.Anchor = anchor;
        tm.Alignment = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? TextAlignment.Left
            : anchor is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? TextAlignment.Right : TextAlignment.Center;
        tm.Color = color ?? Color.White;
        return tm;
    }

    /// <summary>
    /// A button: a flat plate of <paramref name="size"/> facing the camera, with a box collider as thick as
    /// <paramref name="depth"/> and its caption as a child "Text" just in front of it.
    /// </summary>
    public static SceneObject TextButton(Transform parent, string name, string caption, Vector3 localPosition, Vector2 size,
        Color plate, Color? textColor = null, float characterSize = 0.8f, float depth = 0.2f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent(new MeshRenderer(Plate(size, plate), new Material(Color.White, lit: false, name: "menu plate")));
        var box = o.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, depth);
        if (caption.Length > 0) Text(o.Transform, "Text", caption, new Vector3(0, 0, -0.05f), characterSize, textColor);
        return o;
    }

    /// <summary>A flat rectangle facing −z (towards a camera looking along +z), centred on the origin.</summary>
    public static Mesh Plate(Vector2 size, Color color)
    {
        var w = size.X * 0.5f;
        var h = size.Y * 0.5f;
        return new MeshBuilder()
            .Quad(new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0), color)
            .Build("plate");
    }

    /// <summary>The object a ray from the camera through a screen point (pixels, y up) hits first on the masked layers.</summary>
    public static SceneObject? HitAt(Camera camera, Vector2 screenPoint, int layerMask = 1 << HudLayer)
    {
        if (!camera.ContainsScreenPoint(screenPoint)) return null;
        return Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, float.PositiveInfinity, layerMask) ? hit.SceneObject : null;
    }

    /// <summary>The object the primary pointer went down on this frame, or null (no press, or nothing hit).</summary>
    public static SceneObject? TappedThisFrame(Camera camera, int layerMask = 1 << HudLayer) =>
        Input.GetMouseButtonDown(0) ? HitAt(camera, Input.MousePosition, layerMask) : null;
}
