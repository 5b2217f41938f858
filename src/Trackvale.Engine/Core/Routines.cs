using System.Collections;
using System.Reflection;

namespace Trackvale.Engine;

/// <summary>Yielded by a routine: resume after this many seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume right after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Yielded by a routine: resume at the end of this frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

internal enum WaitKind { NextFrame, Seconds, PhysicsStep, EndOfFrame, Routine, Done }

/// <summary>A running routine of a behaviour. Yield null to wait a frame, or one of the wait objects.</summary>
public sealed class WaitingRoutine
{
    internal readonly Behaviour Owner;
    internal readonly string? Name;
    private readonly Stack<IEnumerator> _stack = new();
    internal WaitKind Wait;
    internal double ResumeAt;
    internal WaitingRoutine? WaitingOn;
    /// <summary>In the runtime's list of routines (a finished one leaves it at the next resume pass).</summary>
    internal bool Listed;

    internal WaitingRoutine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(body);
    }

    /// <summary>A finished routine that has left the runtime's list takes a new body, to be run again.</summary>
    internal void Rearm(IEnumerator body)
    {
        _stack.Clear();
        _stack.Push(body);
        Wait = WaitKind.NextFrame;
        ResumeAt = 0;
        WaitingOn = null;
    }

    public bool IsDone => Wait == WaitKind.Done;

    public void Stop() => Wait = WaitKind.Done;

    /// <summary>Runs the routine up to its next wait. Returns false when it has finished.</summary>
    internal bool Advance(Runtime rt)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                rt.ReportFailure(Owner, $"routine {Name ?? "(anonymous)"}", ex);
                Wait = WaitKind.Done;
                return false;
            }
            if (Wait == WaitKind.Done) return false; // stopped from inside
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: Wait = WaitKind.NextFrame; return true;
                case WaitSeconds s: Wait = WaitKind.Seconds; ResumeAt = rt.PreciseGameTime + s.Seconds; return true;
                case WaitForPhysicsStep: Wait = WaitKind.PhysicsStep; return true;
                case WaitForEndOfFrame: Wait = WaitKind.EndOfFrame; return true;
                case WaitingRoutine other: Wait = WaitKind.Routine; WaitingOn = other; return true;
                case IEnumerator nested: _stack.Push(nested); continue;
                default: Wait = WaitKind.NextFrame; return true;
            }
        }
        Wait = WaitKind.Done;
        return false;
    }
}

internal sealed class TimedCall
{
    public Behaviour Owner = null!;
    public string Name = "";
    public Action Call = null!;
    public double NextAt;
    public float Period; // < 0: once
    public bool Cancelled;
}

internal static class ReflectionCache
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    private static MethodInfo? Lookup(Type t, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((t, name), out var m)) return m;
            for (var type = t; type != null && m == null; type = type.BaseType)
                m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(x => x.Name == name && x.GetParameters().Length <= 1);
            Methods[(t, name)] = m;
            return m;
        }
    }

    public static IEnumerator? InvokeRoutine(Behaviour b, string name, object? arg)
    {
        var m = Lookup(b.GetType(), name);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"{b}: no routine named '{name}'");
            return null;
        }
        var args = m.GetParameters().Length == 1 ? new[] { arg } : null;
        try { return (IEnumerator?)m.Invoke(b, args); }
        catch (TargetInvocationException ex) { b.SceneObject.Runtime.ReportFailure(b, $"routine {name}", ex.InnerException ?? ex); return null; }
    }

    public static Action? Bind(Behaviour b, string name)
    {
        var m = Lookup(b.GetType(), name);
        if (m == null || m.GetParameters().Length != 0)
        {
            Log.Error($"{b}: no method named '{name}' to call");
            return null;
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), b, m);
    }
}
