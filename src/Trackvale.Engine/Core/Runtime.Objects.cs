namespace Trackvale.Engine;

// The scene objects the runtime knows, and finding them by name, path, tag or behaviour.
public sealed partial class Runtime
{
    private readonly List<SceneObject?> _objects = new();
    private bool _objectsDirty;

    /// <summary>The objects of each name, in creation order: finding by name looks only at those.</summary>
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);

    internal void RegisterObject(SceneObject o)
    {
        o.ObjectIndex = _objects.Count;
        _objects.Add(o);
        Named(o.Name).Add(o);
    }

    internal void UnregisterObject(SceneObject o)
    {
        var i = o.ObjectIndex;
        if (i >= 0 && i < _objects.Count && ReferenceEquals(_objects[i], o))
        {
            _objects[i] = null;
            _objectsDirty = true;
        }
        o.ObjectIndex = -1;
        // at a scene's teardown every name list is swept once afterwards (one by one is quadratic)
        if (!_unloading && _byName.TryGetValue(o.Name, out var same)) same.Remove(o);
    }

    /// <summary>After a scene's teardown: the objects that left go from the name lists, the others keep their order.</summary>
    private void SweepNamesAfterUnload()
    {
        foreach (var list in _byName.Values) list.RemoveAll(static o => !o.InScene);
    }

    private List<SceneObject> Named(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<SceneObject>(1);
        return list;
    }

    /// <summary>A renamed object moves to its new name's list, at its place in creation order.</summary>
    internal void Renamed(SceneObject o, string oldName)
    {
        if (o.ObjectIndex < 0) return;
        if (_byName.TryGetValue(oldName, out var old)) old.Remove(o);
        var list = Named(o.Name);
        var at = list.Count;
        while (at > 0 && list[at - 1].ObjectIndex > o.ObjectIndex) at--;
        list.Insert(at, o);
    }

    /// <summary>After destroyed objects leave the list, the others' places are renumbered (their order is kept).</summary>
    private void RenumberObjects()
    {
        for (var i = 0; i < _objects.Count; i++) _objects[i]!.ObjectIndex = i;
    }

    public int ObjectCount
    {
        get { var n = 0; foreach (var o in _objects) if (o != null) n++; return n; }
    }

    public SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            if (!_byName.TryGetValue(nameOrPath, out var named)) return null;
            foreach (var o in named)
                if (o.ActiveInHierarchy && !o.DestroyPending) return o;
            return null;
        }
        var rootName = nameOrPath[..slash];
        var rest = nameOrPath[(slash + 1)..];
        if (!_byName.TryGetValue(rootName, out var roots)) return null;
        foreach (var o in roots)
        {
            if (o.Transform.Parent != null) continue;
            var t = o.Transform.Find(rest);
            if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
            if (o != null && (includeInactive || o.ActiveInHierarchy)) o.GetBehaviours(list);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var o in _objects)
            if (o != null && (includeInactive || o.ActiveInHierarchy) && o.GetBehaviour<T>() is { } t) return t;
        return null;
    }

    public List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (o != null && o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        for (var i = 0; i < _objects.Count; i++)
            if (_objects[i] is { } o) yield return o;
    }
}
