using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>Puts a built mesh into a patch as a child object: drawn, and solid on the ground layer when asked.</summary>
internal static class TrackMeshes
{
    /// <summary>Physics layer of the ground and road.</summary>
    public const int GroundLayer = 9;

    public static SceneObject Attach(SceneObject parent, string name, Mesh mesh, SurfaceKind kind)
    {
        var o = new SceneObject(name, parent.Transform, kind == SurfaceKind.Ground ? GroundLayer : 0);
        // renderers are added here once the engine has them
        if (kind == SurfaceKind.Ground) o.AddComponent(new MeshCollider { Mesh = mesh });
        return o;
    }
}

internal enum SurfaceKind
{
    /// <summary>Drawn and solid: what the car and traffic stand on.</summary>
    Ground,
    /// <summary>Drawn only.</summary>
    Decoration,
    /// <summary>Drawn only, glowing (lamp heads, lit windows).</summary>
    Light,
}
