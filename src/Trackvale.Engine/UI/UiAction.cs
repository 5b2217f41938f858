using System.Reflection;

namespace Trackvale.Engine.UI;

/// <summary>
/// The operations a widget event calls: code listeners and behaviour operations bound by target and method
/// name (the way a scene binds a button to a handler). Each call runs inside the engine's guard, so a failing
/// handler is logged with its object and the other handlers still run.
/// </summary>
public class UiAction
{
    private readonly List<Action> _listeners = new();
    private readonly List<(Behaviour target, string method)> _bound = new();

    public int Count => _listeners.Count + _bound.Count;

    public void Add(Action listener) => _listeners.Add(listener);
    public void Remove(Action listener) => _listeners.Remove(listener);

    /// <summary>Binds the operation <paramref name="method"/> (no parameters) of a behaviour.</summary>
    public void Add(Behaviour target, string method) => _bound.Add((target, method));

    public void Clear() { _listeners.Clear(); _bound.Clear(); }

    internal void Invoke(Component owner, string what)
    {
        var rt = owner.SceneObject.Runtime;
        // copies: a handler may add or remove handlers
        foreach (var l in _listeners.ToArray()) rt.Guard(owner, what, l);
        foreach (var (target, method) in _bound.ToArray())
        {
            if (target.IsDestroyed) continue;
            rt.Guard(target, $"{what} {method}", () => BoundMethods.Action(target, method)());
        }
    }
}

/// <summary>Like <see cref="UiAction"/>, with a value passed to every handler (a checked state, a slider value, text).</summary>
public class UiAction<T>
{
    private readonly List<Action<T>> _listeners = new();
    private readonly List<(Behaviour target, string method)> _bound = new();

    public int Count => _listeners.Count + _bound.Count;

    public void Add(Action<T> listener) => _listeners.Add(listener);
    public void Remove(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Binds the operation <paramref name="method"/> of a behaviour taking one <typeparamref name="T"/> (or none).</summary>
    public void Add(Behaviour target, string method) => _bound.Add((target, method));

    public void Clear() { _listeners.Clear(); _bound.Clear(); }

    internal void Invoke(Component owner, string what, T value)
    {
        var rt = owner.SceneObject.Runtime;
        foreach (var l in _listeners.ToArray()) rt.Guard(owner, what, () => l(value));
        foreach (var (target, method) in _bound.ToArray())
        {
            if (target.IsDestroyed) continue;
            rt.Guard(target, $"{what} {method}", () => BoundMethods.Action<T>(target, method)(value));
        }
    }
}

/// <summary>Resolves bound operations by name once per type and method; a missing one fails the call that needs it.</summary>
internal static class BoundMethods
{
    private static readonly Dictionary<(Type, string, Type?), MethodInfo> Cache = new();

    private static MethodInfo Find(Type type, string name, Type? argument)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, argument), out var found)) return found;
            MethodInfo? best = null;
            for (var t = type; t != null && best == null; t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name) continue;
                    var ps = m.GetParameters();
                    if (argument != null && ps.Length == 1 && ps[0].ParameterType == argument) { best = m; break; }
                    if (ps.Length == 0) best ??= m;
                }
            if (best == null)
                throw new MissingMethodException($"{type.Name} has no operation '{name}'" + (argument != null ? $" taking {argument.Name} or nothing" : ""));
            Cache[(type, name, argument)] = best;
            return best;
        }
    }

    public static Action Action(Behaviour target, string name) =>
        (Action)Delegate.CreateDelegate(typeof(Action), target, Find(target.GetType(), name, null));

    public static Action<T> Action<T>(Behaviour target, string name)
    {
        var m = Find(target.GetType(), name, typeof(T));
        if (m.GetParameters().Length == 1) return (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, m);
        var plain = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        return _ => plain();
    }
}
