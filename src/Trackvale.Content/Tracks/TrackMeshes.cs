using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>Puts a built mesh into a patch as a child object: drawn, and solid on the ground layer when asked.</summary>
internal static class TrackMeshes
{
    /// <summary>Physics layer of the ground and road.</summary>
    public const int GroundLayer = 9;

    // vertex colours carry the look; the materials only say how light and fog treat them
    private static readonly Material Surface = new(Color.White, name: "track surface");
    private static readonly Material Decoration = new(Color.White, name: "track props");
    private static readonly Material Glow = new(Color.White, lit: false, name: "track lights") { Emission = new Color(0.4f, 0.35f, 0.2f) };
    private static readonly Material Backdrop = new(Color.White, lit: false, name: "track backdrop");

    public static SceneObject Attach(SceneObject parent, string name, Mesh mesh, SurfaceKind kind)
    {
        var o = new SceneObject(name, parent.Transform, kind == SurfaceKind.Ground ? GroundLayer : 0);
        var material = kind switch
        {
            SurfaceKind.Ground => Surface,
            SurfaceKind.Light => Glow,
            SurfaceKind.Backdrop => Backdrop,
            _ => Decoration,
        };
        o.AddComponent(new MeshRenderer(mesh, material));
        if (kind == SurfaceKind.Ground) o.AddComponent(new MeshCollider { Mesh = mesh });
        return o;
    }

    /// <summary>A stretch of dressed road under <paramref name="root"/>: the solid road, its markings, the pit's walls if any, the roadside and its lamps if any.</summary>
    public static void AttachRoad(SceneObject root, RoadMeshSet road, PropMeshSet? props)
    {
        Attach(root, "Road", road.Ground, SurfaceKind.Ground);
        Attach(root, "Markings", road.Markings, SurfaceKind.Decoration);
        if (road.PitWalls != null) Attach(root, "Pit", road.PitWalls, SurfaceKind.Decoration);
        if (props == null) return;
        Attach(root, "Roadside", props.Props, SurfaceKind.Decoration);
        Attach(root, "Lamps", props.Lamps, SurfaceKind.Light);
    }
}

internal enum SurfaceKind
{
    /// <summary>Drawn and solid on the ground layer: what the car and traffic stand on.</summary>
    Ground,
    /// <summary>Drawn only.</summary>
    Decoration,
    /// <summary>Drawn only, glowing (lamp heads).</summary>
    Light,
    /// <summary>Far scenery: drawn flat, its colour set by the fog and sky.</summary>
    Backdrop,
}
