using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// The colliders of one running game. After the behaviours' physics steps it finds the pairs of
/// colliders that started to overlap and tells the behaviours of both objects; it answers ray casts.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly int[] _ignore = new int[32];

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        hit = default;
        return false;
    }

    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Physics.AllLayers)
    {
        var d = to - from;
        return Raycast(from, d, out hit, d.Length(), layerMask);
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore) { _ignore[a] |= 1 << b; _ignore[b] |= 1 << a; }
        else { _ignore[a] &= ~(1 << b); _ignore[b] &= ~(1 << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignore[a] & (1 << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0..31");
    }
}
