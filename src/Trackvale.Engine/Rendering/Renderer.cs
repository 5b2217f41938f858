using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// Something drawn in the world. It is drawn while it is enabled and its object is active in the hierarchy,
/// by every camera whose culling mask includes the object's layer.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _material;

    public bool Enabled { get; set; } = true;

    /// <summary>The material; a fresh white lit one is made on first use when none was given.</summary>
    public Material Material
    {
        get => _material ??= new Material(GetType().Name);
        set => _material = value;
    }

    /// <summary>Whether a material was given or made (the renderer draws a default look without one).</summary>
    public bool HasMaterial => _material != null;

    /// <summary>Enabled, on a live object that is active in the hierarchy.</summary>
    public bool Visible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Every attached renderer of the current runtime, in creation order (drawers filter by visibility).</summary>
    public static IReadOnlyList<Renderer> All => Runtime.Current.System<RenderingSystem>().Renderers;

    protected internal override void OnAttached() => SceneObject.Runtime.System<RenderingSystem>().Renderers.Add(this);
    protected internal override void OnDetached()
    {
        // a scene torn down for a load takes every renderer out at once, after the teardown (one by one is quadratic)
        if (!SceneObject.Runtime.Unloading) SceneObject.Runtime.System<RenderingSystem>().Renderers.Remove(this);
    }
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        if (material != null) Material = material;
    }
}

/// <summary>
/// A picture on a quad in the object's x-y plane, centred on the object and facing its -z (towards a camera
/// that looks along +z), <see cref="Size"/> world units before the object's scale. A billboard sprite turns to
/// face the camera instead. The picture is tinted by <see cref="Color"/> and the material colour.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture2D? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteRenderer()
    {
        Material = new Material("sprite") { Lit = false, Transparent = true, DoubleSided = true };
    }
}

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its transform's forward; the first enabled one on an active object
/// lights the scene (with <see cref="RenderSettings.AmbientLight"/> filling the shadows).
/// </summary>
public sealed class Light : Component
{
    public bool Enabled { get; set; } = true;
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    public bool Usable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The directional light that lights the current scene, if any.</summary>
    public static Light? MainDirectional
    {
        get
        {
            foreach (var l in Runtime.Current.System<RenderingSystem>().Lights)
                if (l.Type == LightType.Directional && l.Usable) return l;
            return null;
        }
    }

    /// <summary>Every attached light of the current runtime, in creation order.</summary>
    public static IReadOnlyList<Light> All => Runtime.Current.System<RenderingSystem>().Lights;

    protected internal override void OnAttached() => SceneObject.Runtime.System<RenderingSystem>().Lights.Add(this);
    protected internal override void OnDetached() => SceneObject.Runtime.System<RenderingSystem>().Lights.Remove(this);
}
