using System.Numerics;

namespace Trackvale.Engine;

/// <summary>A node of the scene graph: a name, a tag, a physics layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _name;

    public Transform Transform { get; }
    public Runtime Runtime { get; }
    public string Tag { get; set; } = "Untagged";

    private int _layer;
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            _layer = value;
        }
    }

    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }
    /// <summary>The pool this object is a copy of (set on the copy's root): destroying it hands it back.</summary>
    internal TemplatePool? Pool;
    /// <summary>The renewable template this object is a copy of (set on the copy's root): a scene load keeps it for the next build.</summary>
    internal Template? MadeFrom;
    internal int SerialId { get; private set; }

    /// <summary>Creates an active root object in the current runtime's scene.</summary>
    public SceneObject(string name) : this(name, null) { }

    public SceneObject(string name, Transform? parent, int? layer = null)
    {
        Runtime = Runtime.Current;
        _name = name ?? "";
        SerialId = Runtime.NextSerial();
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (layer is int l) Layer = l;
        else if (parent != null) _layer = parent.SceneObject.Layer;
        Runtime.RegisterObject(this);
        if (parent != null) Transform.SetParent(parent, false);
        else RecomputeActive();
    }

    public string Name
    {
        get => _name;
        set
        {
            var name = value ?? "";
            if (name == _name) return;
            var old = _name;
            _name = name;
            Runtime.Renamed(this, old);
        }
    }

    /// <summary>Where the object stands in its runtime's list of objects (creation order).</summary>
    internal int ObjectIndex = -1;

    /// <summary>Listed in its runtime's scene (false once destroyed, or while kept out of it across a load).</summary>
    internal bool InScene => ObjectIndex >= 0;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RecomputeActive();
    }

    internal void OnParentChanged() => RecomputeActive();

    private void RecomputeActive()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && !IsDestroyed && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            for (var i = 0; i < _components.Count; i++)
                Runtime.Guard(_components[i], static (c, a) => c.OnActiveChanged(a), now);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RecomputeActive();
    }

    // ---- components ----

    public T AddBehaviour<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        if (c.IsAttached) throw new InvalidOperationException($"{c.GetType().Name} is already attached");
        c.Attach(this);
        _components.Add(c);
        Runtime.Guard(c, static (x, _) => x.OnAttached(), false);
        if (c is Behaviour b) Runtime.OnBehaviourAdded(b);
        else if (_activeInHierarchy) Runtime.Guard(c, static (x, a) => x.OnActiveChanged(a), true);
        return c;
    }

    /// <summary>Removes (destroys) one component; the transform cannot be removed.</summary>
    public void RemoveComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("the transform cannot be removed");
        if (!_components.Remove(c)) return;
        if (c is Behaviour b) Runtime.OnBehaviourRemoved(b);
        Runtime.Guard(c, static (x, _) => x.OnDetached(), false);
    }

    public T? GetBehaviour<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>Like <see cref="GetBehaviour{T}"/> but a missing one is a failure naming the object.</summary>
    public T GetRequired<T>() where T : class =>
        GetBehaviour<T>() ?? throw new MissingComponentException($"'{Transform.Path}' has no {typeof(T).Name}");

    public void GetBehaviours<T>(List<T> into) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
    }

    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var r = Transform.GetChild(i).SceneObject.GetBehaviourInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetBehaviours(into);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(into, includeInactive);
    }

    // ---- finding ----

    /// <summary>
    /// Finds an active object by name, or by a path from a root ("HUDMainGroup/HUDGroup/HUDPause").
    /// Returns null when nothing active matches.
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => Runtime.Current.Find(nameOrPath);

    /// <summary>Every object carrying a <typeparamref name="T"/>, in creation order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => Runtime.Current.FindAll<T>(includeInactive);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class => Runtime.Current.FindFirst<T>(includeInactive);

    public static List<SceneObject> FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    // ---- destroying ----

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys a component at the end of this frame.</summary>
    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.IsDestroyed) return;
        if (c is Transform t) { Destroy(t.SceneObject, delay); return; }
        c.SceneObject.Runtime.ScheduleDestroy(c, delay);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (Runtime.KeepsCopyAtUnload(this))
        {
            TakeOutOfScene(keep: true);
            Transform.DetachForDestroy();
            Runtime.Keep(this);
            return;
        }
        TakeOutOfScene(keep: false);
        IsDestroyed = true;
        Transform.DetachForDestroy();
    }

    /// <summary>
    /// What destroying does to the object and everything under it: children first (deepest last-in-first-out),
    /// each behaviour disabled and destroyed, each component detached from its systems, the object gone from the
    /// runtime's lists. A tree kept for the next build (<paramref name="keep"/>) stays whole and undestroyed, without
    /// its behaviours: the template's renewal gives it new ones when it is taken again.
    /// </summary>
    private void TakeOutOfScene(bool keep)
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (keep) child.TakeOutOfScene(keep: true);
            else child.DestroyNow();
        }
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            for (var i = 0; i < _components.Count; i++)
                Runtime.Guard(_components[i], static (c, a) => c.OnActiveChanged(a), false);
        }
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c is Behaviour b) Runtime.OnBehaviourRemoved(b);
            Runtime.Guard(c, static (x, _) => x.OnDetached(), false);
            if (keep && c is Behaviour)
            {
                _components.RemoveAt(i);
                c.Detach();
            }
        }
        Runtime.UnregisterObject(this);
    }

    /// <summary>
    /// A kept tree comes back into the scene as a new root: its objects listed again in their order (parents before
    /// children, as a build makes them), its components attached to their systems again, its active state worked out.
    /// </summary>
    internal void ReturnToScene()
    {
        SerialId = Runtime.NextSerial();
        Runtime.RegisterObject(this);
        for (var i = 0; i < _components.Count; i++)
            Runtime.Guard(_components[i], static (x, _) => x.OnAttached(), false);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.ReturnToScene();
        if (Transform.Parent == null) RecomputeActive();
    }

    /// <summary>Instantiates a copy of a template at the given placement.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Transform.Path;
}

/// <summary>A lookup that the scene contract requires found nothing.</summary>
public sealed class MissingComponentException(string message) : Exception(message);
