using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// The colliders of one running game. Inside every physics step, after the behaviours' physics steps,
/// it finds the pairs of colliders that started to overlap and tells the behaviours of both objects
/// (trigger enter when either is a trigger, collision enter otherwise); a pair is told once until it
/// separates. It also answers ray and line casts.
/// </summary>
/// <remarks>
/// Colliders are kept sorted by the lower x of their world bounds (the road runs along +x), so both the
/// contact sweep and a ray look only at colliders near them in x. Placements are recomputed only for
/// colliders whose transform or shape changed. Nothing is allocated per step once the pools have grown.
/// </remarks>
public sealed class PhysicsWorld : EngineSystem
{
    public override int Order => FrameOrder.Systems.Physics;

    /// <summary>Colliders wider than this along x are kept aside and tested by every ray.</summary>
    private const float WideExtent = 40f;

    private struct Entry
    {
        public float MinX, MaxX;
        public Vector3 Min, Max;
        public Collider Collider;
        public int Layer;
        public bool Live;
        public bool IsMesh;
    }

    private struct ContactEvent
    {
        public Collider A, B;
        public bool Trigger;
    }

    private readonly int[] _ignore = new int[32];
    private Entry[] _entries = new Entry[64];
    private int _count;
    private readonly List<Collider> _dirty = new(64);
    private readonly List<MeshCollider> _meshColliders = new();
    private readonly List<Collider> _wide = new();
    /// <summary>Widest x extent of the colliders not kept aside (an upper bound between steps).</summary>
    private float _narrowWidth;
    private HashSet<long> _pairs = new();
    private HashSet<long> _nextPairs = new();
    private ContactEvent[] _events = new ContactEvent[16];
    private int _eventCount;
    private int _nextPairId;
    /// <summary><see cref="Mesh.Edits"/> when this world last looked for edited meshes.</summary>
    private int _meshEditsSeen = -1;

    /// <summary>Colliders attached to objects of this game, enabled or not.</summary>
    public int ColliderCount => _count;

    /// <summary>Pairs of colliders overlapping at the last contact pass.</summary>
    public int ContactCount => _pairs.Count;

    // ---- membership ----

    internal void Add(Collider c)
    {
        c.World = this;
        c.PairId = ++_nextPairId;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        // placed last with an unknown placement; the flush before the next query sorts it in
        _entries[_count] = new Entry { MinX = float.PositiveInfinity, MaxX = float.PositiveInfinity, Collider = c };
        c.SortIndex = _count++;
        if (c is MeshCollider m) _meshColliders.Add(m);
        c.PlacementChanged();
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        var i = c.SortIndex;
        Array.Copy(_entries, i + 1, _entries, i, _count - i - 1);
        _count--;
        _entries[_count] = default;
        for (var k = i; k < _count; k++) _entries[k].Collider.SortIndex = k;
        if (c is MeshCollider m) _meshColliders.Remove(m);
        if (c.IsWide) _wide.Remove(c);
        c.World = null;
        c.SortIndex = -1;
    }

    /// <summary>The collider left the simulation (disabled or deactivated): its pairs end, and start afresh when it returns.</summary>
    internal void Forget(Collider c) => c.PairId = ++_nextPairId;

    internal void MarkDirty(Collider c) => _dirty.Add(c);

    /// <summary>Brings every changed collider's placement and sort position up to date.</summary>
    internal void Flush()
    {
        // a mesh edited in place since the last look: its colliders' placements are computed again
        var edits = Mesh.Edits;
        if (edits != _meshEditsSeen)
        {
            _meshEditsSeen = edits;
            for (var i = 0; i < _meshColliders.Count; i++)
                if (_meshColliders[i].MeshChanged) _meshColliders[i].PlacementChanged();
        }
        if (_dirty.Count == 0) return;
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.PlacementDirty = false;
            if (c.World != this) continue;
            c.UpdatePlacement();
            ref var e = ref _entries[c.SortIndex];
            e.Min = c.WorldMin;
            e.Max = c.WorldMax;
            e.MinX = c.WorldMin.X;
            e.MaxX = c.WorldMax.X;
            var width = e.MaxX - e.MinX;
            var wide = width > WideExtent;
            if (wide != c.IsWide)
            {
                c.IsWide = wide;
                if (wide) _wide.Add(c);
                else _wide.Remove(c);
            }
            if (!wide && width > _narrowWidth) _narrowWidth = width;
            Resort(c.SortIndex);
        }
        _dirty.Clear();
    }

    /// <summary>Moves one entry whose lower x changed to its place in the sorted order.</summary>
    private void Resort(int i)
    {
        var e = _entries[i];
        while (i > 0 && _entries[i - 1].MinX > e.MinX)
        {
            _entries[i] = _entries[i - 1];
            _entries[i].Collider.SortIndex = i;
            i--;
        }
        while (i < _count - 1 && _entries[i + 1].MinX < e.MinX)
        {
            _entries[i] = _entries[i + 1];
            _entries[i].Collider.SortIndex = i;
            i++;
        }
        _entries[i] = e;
        e.Collider.SortIndex = i;
    }

    // ---- contacts ----

    protected internal override void OnPhysicsStep()
    {
        Flush();
        var entries = _entries;
        var n = _count;
        var narrow = 0f;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            e.Live = e.Collider.IsLive;
            e.Layer = e.Collider.Layer;
            e.IsMesh = e.Collider.Kind == ShapeKind.Mesh;
            var w = e.MaxX - e.MinX;
            if (!e.Collider.IsWide && w > narrow) narrow = w;
        }
        _narrowWidth = narrow;

        var next = _nextPairs;
        next.Clear();
        _eventCount = 0;
        for (var i = 0; i < n; i++)
        {
            ref var a = ref entries[i];
            if (!a.Live) continue;
            var ignore = _ignore[a.Layer];
            // a layer that touches none (a race's road meshes, a thousand units long) looks at nothing along it
            if (ignore == -1) continue;
            for (var j = i + 1; j < n; j++)
            {
                ref var b = ref entries[j];
                if (b.MinX > a.MaxX) break;
                if ((ignore & (1 << b.Layer)) != 0
                    || !b.Live
                    || b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y
                    || b.Min.Z > a.Max.Z || b.Max.Z < a.Min.Z
                    || (a.IsMesh && b.IsMesh)) continue;
                if (!Touch(a.Collider, b.Collider)) continue;
                var key = PairKey(a.Collider.PairId, b.Collider.PairId);
                next.Add(key);
                if (_pairs.Contains(key)) continue;
                if (_eventCount == _events.Length) Array.Resize(ref _events, _eventCount * 2);
                _events[_eventCount++] = new ContactEvent
                {
                    A = a.Collider, B = b.Collider,
                    Trigger = a.Collider.IsTrigger || b.Collider.IsTrigger,
                };
            }
        }
        _nextPairs = _pairs;
        _pairs = next;
        Dispatch();
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Touch(Collider a, Collider b)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Box, ShapeKind.Box):
                return Geometry.BoxesOverlap(((BoxCollider)a).WorldBox, ((BoxCollider)b).WorldBox);
            case (ShapeKind.Sphere, ShapeKind.Sphere):
            {
                var s = (SphereCollider)a;
                var t = (SphereCollider)b;
                return Geometry.SpheresOverlap(s.WorldCenter, s.WorldRadius, t.WorldCenter, t.WorldRadius);
            }
            case (ShapeKind.Sphere, ShapeKind.Box):
            {
                var s = (SphereCollider)a;
                return Geometry.SphereOverlapsBox(s.WorldCenter, s.WorldRadius, ((BoxCollider)b).WorldBox);
            }
            case (ShapeKind.Box, ShapeKind.Sphere):
            {
                var s = (SphereCollider)b;
                return Geometry.SphereOverlapsBox(s.WorldCenter, s.WorldRadius, ((BoxCollider)a).WorldBox);
            }
            case (ShapeKind.Mesh, _):
                return ((MeshCollider)a).Overlaps(b);
            case (_, ShapeKind.Mesh):
                return ((MeshCollider)b).Overlaps(a);
            default:
                return false;
        }
    }

    /// <summary>
    /// Tells both objects of every new pair, in sweep order. A pair whose collider was switched off or
    /// deactivated by an earlier callback of the same step is not told (switching off renews the
    /// collider's pairs, so it is told afresh once back and still overlapping).
    /// </summary>
    private void Dispatch()
    {
        for (var i = 0; i < _eventCount; i++)
        {
            var ev = _events[i];
            _events[i] = default;
            if (!ev.A.IsLive || !ev.B.IsLive || ev.A.World != this || ev.B.World != this) continue;
            Deliver(ev.A, ev.B, ev.Trigger);
            Deliver(ev.B, ev.A, ev.Trigger);
        }
        _eventCount = 0;
    }

    private void Deliver(Collider self, Collider other, bool trigger)
    {
        var components = self.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { Running: true } b) continue;
            try
            {
                if (trigger) b.OnTriggerEnter(other);
                else b.OnCollisionEnter(other);
            }
            catch (Exception ex)
            {
                Runtime.ReportFailure(b, trigger ? "trigger enter" : "collision enter", ex);
            }
        }
    }

    protected internal override void OnSceneUnloaded()
    {
        _pairs.Clear();
        _nextPairs.Clear();
    }

    // ---- casts ----

    /// <summary>
    /// The nearest enabled collider on an active object, on the layers of <paramref name="layerMask"/>,
    /// that a ray from <paramref name="origin"/> along <paramref name="direction"/> enters within
    /// <paramref name="maxDistance"/>. A box or sphere the ray starts inside is not hit; triggers are.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0f)) return false;
        var d = direction / length;
        Flush();

        // the stretch of x the ray covers
        float x0 = origin.X, x1;
        if (float.IsPositiveInfinity(maxDistance)) x1 = d.X > 0f ? float.PositiveInfinity : d.X < 0f ? float.NegativeInfinity : x0;
        else x1 = x0 + d.X * maxDistance;
        var qMin = MathF.Min(x0, x1);
        var qMax = MathF.Max(x0, x1);
        var inv = Geometry.SafeInverse(d);

        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        for (var i = LowerBound(qMin - _narrowWidth); i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.MinX > qMax) break;
            var c = e.Collider;
            if (c.IsWide || e.MaxX < qMin) continue;
            TryHit(c, origin, d, inv, layerMask, ref best, ref bestCollider, ref bestNormal);
        }
        for (var i = 0; i < _wide.Count; i++)
            TryHit(_wide[i], origin, d, inv, layerMask, ref best, ref bestCollider, ref bestNormal);

        if (bestCollider == null) return false;
        hit = new RaycastHit { Point = origin + d * best, Normal = bestNormal, Distance = best, Collider = bestCollider };
        return true;
    }

    /// <summary>
    /// Whether the ray enters one of <paramref name="target"/>'s own colliders within <paramref name="maxDistance"/>, the
    /// rest of the world left out: when it does not, no <see cref="Raycast"/> along it ends on that object, so a
    /// behaviour asking "is it me the pointer hits" can stop here before casting through the whole scene.
    /// </summary>
    public bool RayReaches(SceneObject target, Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance >= 0f)) return false;
        var d = direction / length;
        Flush();
        var inv = Geometry.SafeInverse(d);
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { } c || c.World != this) continue;
            var best = maxDistance;
            Collider? hit = null;
            var normal = Vector3.Zero;
            TryHit(c, origin, d, inv, layerMask, ref best, ref hit, ref normal);
            if (hit != null) return true;
        }
        return false;
    }

    private static void TryHit(Collider c, Vector3 origin, Vector3 d, Vector3 inv, int layerMask, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if ((layerMask & (1 << c.Layer)) == 0 || !c.IsLive) return;
        if (!Geometry.RayBox(origin, inv, c.WorldMin, c.WorldMax, best, out _)) return;
        if (!c.RaycastShape(origin, d, best, out var t, out var normal)) return;
        best = t;
        bestCollider = c;
        bestNormal = normal;
    }

    /// <summary>First entry whose lower x is at least <paramref name="x"/>.</summary>
    private int LowerBound(float x)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_entries[mid].MinX < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The collider nearest to <paramref name="from"/> on the segment to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Physics.AllLayers)
    {
        var d = to - from;
        return Raycast(from, d, out hit, d.Length(), layerMask);
    }

    // ---- layer matrix ----

    /// <summary>Stops (or restarts) contacts between colliders on layers <paramref name="a"/> and <paramref name="b"/>; casts are unaffected.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore) { _ignore[a] |= 1 << b; _ignore[b] |= 1 << a; }
        else { _ignore[a] &= ~(1 << b); _ignore[b] &= ~(1 << a); }
    }

    /// <summary>
    /// The whole matrix at once: bit b of <paramref name="ignored"/>[a] set stops contacts between layers a and b. It
    /// must read the same both ways (a with b as b with a), as one pair at a time sets it.
    /// </summary>
    public void IgnoreLayerCollisions(ReadOnlySpan<int> ignored)
    {
        if (ignored.Length != 32) throw new ArgumentException("one mask for each of the 32 layers", nameof(ignored));
        for (var a = 0; a < 32; a++)
            for (var b = a + 1; b < 32; b++)
                if (((ignored[a] >> b) & 1) != ((ignored[b] >> a) & 1))
                    throw new ArgumentException($"layers {a} and {b} do not ignore each other alike", nameof(ignored));
        ignored.CopyTo(_ignore);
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
