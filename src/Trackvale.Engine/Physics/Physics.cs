using System.Numerics;

namespace Trackvale.Engine;

/// <summary>Ray and line casts and the layer collision matrix of the running game's physics world.</summary>
public static class Physics
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld World => Runtime.Current.PhysicsWorld;

    /// <summary>The nearest collider along a ray on the layers of <paramref name="layerMask"/>, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Whether a ray meets any collider, when the hit itself is not needed.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask);

    /// <summary>Whether the ray enters one of <paramref name="target"/>'s own colliders at all: when not, no cast along it ends on that object.</summary>
    public static bool RayReaches(SceneObject target, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.RayReaches(target, ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>The collider nearest to <paramref name="from"/> on the segment to <paramref name="to"/>.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = AllLayers) =>
        World.Linecast(from, to, out hit, layerMask);

    /// <summary>Stops (or restarts) contacts between colliders on layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    /// <summary>Sets the whole matrix at once: bit b of <paramref name="ignored"/>[a] set stops contacts between layers a and b (it must read the same both ways).</summary>
    public static void IgnoreLayerCollisions(ReadOnlySpan<int> ignored) => World.IgnoreLayerCollisions(ignored);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);
}
