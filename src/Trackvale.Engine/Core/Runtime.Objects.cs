namespace Trackvale.Engine;

// The scene objects the runtime knows, and finding them by name, path, tag or behaviour.
public sealed partial class Runtime
{
    private readonly List<SceneObject?> _objects = new();
    private bool _objectsDirty;

    internal void RegisterObject(SceneObject o) => _objects.Add(o);

    internal void UnregisterObject(SceneObject o)
    {
        var i = _objects.IndexOf(o);
        if (i >= 0) { _objects[i] = null; _objectsDirty = true; }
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
            foreach (var o in _objects)
                if (o != null && o.ActiveInHierarchy && !o.DestroyPending && o.Name == nameOrPath) return o;
            return null;
        }
        var rootName = nameOrPath[..slash];
        var rest = nameOrPath[(slash + 1)..];
        foreach (var o in _objects)
        {
            if (o == null || o.Transform.Parent != null || o.Name != rootName) continue;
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
