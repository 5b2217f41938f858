using System.Numerics;

namespace Trackvale.Engine;

public enum CameraClear { SolidColor, Depth, Nothing, Sky }

/// <summary>
/// A view of the world. The camera looks along its transform's forward (+z), with +x right and +y up.
/// Screen points are in pixels with the origin at the bottom left (y up), as the input reports them.
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;
    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Cameras draw in ascending depth; the highest draws last, on top.</summary>
    public float Depth { get; set; }
    /// <summary>Bit i set: objects on layer i are drawn by this camera.</summary>
    public int CullingMask { get; set; } = -1;
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>The part of the screen drawn into, in 0..1 of its width and height (x, y from the bottom left).</summary>
    public Vector4 ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera" on an active object, if any.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Runtime.Current.System<RenderingSystem>().Cameras)
                if (c.IsUsable && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>Usable cameras in drawing order (ascending depth, then creation order).</summary>
    public static List<Camera> AllInDrawOrder()
    {
        var list = new List<Camera>();
        AllInDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the usable cameras in drawing order, allocating nothing.</summary>
    public static void AllInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Runtime.Current.System<RenderingSystem>().Cameras)
        {
            if (!c.IsUsable) continue;
            // insert after every camera of the same or lower depth: equal depths keep their creation order
            var at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    private bool IsUsable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal override void OnAttached() => SceneObject.Runtime.System<RenderingSystem>().Cameras.Add(this);
    protected internal override void OnDetached() => SceneObject.Runtime.System<RenderingSystem>().Cameras.Remove(this);

    public float PixelWidth => MathF.Max(1f, ViewportRect.Z * Screen.Width);
    public float PixelHeight => MathF.Max(1f, ViewportRect.W * Screen.Height);
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>Ray from the camera through a screen point in pixels (y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (nx, ny) = ToNdc(screen);
        var t = Transform;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (nx * OrthographicSize * Aspect) + t.Up * (ny * OrthographicSize) + t.Forward * NearClip;
            return new Ray(origin, t.Forward);
        }
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(t.TransformDirection(local));
        return new Ray(t.Position + dir * NearClip, dir);
    }

    /// <summary>
    /// A world point in screen pixels (y up); Z is the distance in front of the camera along its forward
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        var px = ViewportRect.X * Screen.Width + (nx + 1f) * 0.5f * PixelWidth;
        var py = ViewportRect.Y * Screen.Height + (ny + 1f) * 0.5f * PixelHeight;
        return new Vector3(px, py, local.Z);
    }

    /// <summary>Whether a screen point in pixels lies inside this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var (nx, ny) = ToNdc(screen);
        return nx >= -1f && nx <= 1f && ny >= -1f && ny <= 1f;
    }

    private (float nx, float ny) ToNdc(Vector2 screen)
    {
        var x0 = ViewportRect.X * Screen.Width;
        var y0 = ViewportRect.Y * Screen.Height;
        return ((screen.X - x0) / PixelWidth * 2f - 1f, (screen.Y - y0) / PixelHeight * 2f - 1f);
    }
}
