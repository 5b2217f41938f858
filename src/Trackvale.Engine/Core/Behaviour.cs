using System.Collections;

namespace Trackvale.Engine;

/// <summary>
/// Game logic attached to a scene object. The runtime calls, in this order of life:
/// wake (once, when the object is first active), enable, start (before the first frame step),
/// then physics steps, frame steps and late steps while enabled and active; disable; destroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _running, _started;
    internal bool Woken;
    internal bool StartQueued;
    internal bool Removed;
    internal bool WakePending;
    internal readonly HookSet Hooks;

    /// <summary>Enabled on an active object, woken.</summary>
    internal bool Running
    {
        get => _running;
        set { _running = value; Stepping = value && _started; }
    }

    /// <summary>Its start has run.</summary>
    internal bool Started
    {
        get => _started;
        set { _started = value; Stepping = _running && value; }
    }

    /// <summary>Running and started: the one flag the steps read for each behaviour.</summary>
    internal bool Stepping;

    protected Behaviour() { Hooks = HookSet.For(GetType()); }

    /// <summary>Enabled behaviours of active objects take part in the steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) SceneObject.Runtime.RefreshBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => Running;

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy) SceneObject.Runtime.StopRoutines(this);
        SceneObject.Runtime.RefreshBehaviour(this);
    }

    // ---- lifecycle hooks ----
    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrameStep() { }
    protected internal virtual void OnLateStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The operating system paused (true) or resumed (false) the application.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>One pass of the immediate-mode GUI (layout, repaint or an input event).</summary>
    protected internal virtual void OnGuiPass() { }
    /// <summary>This object's collider and another started to overlap, either being a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>This object's solid collider and another solid collider started to touch.</summary>
    protected internal virtual void OnCollisionEnter(Collider other) { }

    // ---- waiting routines ----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public WaitingRoutine StartRoutine(IEnumerator routine) => SceneObject.Runtime.StartRoutine(this, routine, null);

    /// <summary>Starts the routine method of this behaviour with the given name (no arguments or one).</summary>
    public WaitingRoutine? StartRoutine(string methodName, object? argument = null)
    {
        var e = ReflectionCache.InvokeRoutine(this, methodName, argument);
        return e == null ? null : SceneObject.Runtime.StartRoutine(this, e, methodName);
    }

    /// <summary>
    /// Starts a routine on <paramref name="finished"/> (a routine of this behaviour started here or by
    /// <see cref="StartRoutine(IEnumerator)"/> that has ended) instead of a new routine object, when it can; the
    /// returned routine is the one to hand back next time. For routines started on every step.
    /// </summary>
    public WaitingRoutine RestartRoutine(WaitingRoutine? finished, IEnumerator body) => SceneObject.Runtime.RestartRoutine(this, finished, body);

    /// <summary>Stops every routine of this behaviour that was started by that name.</summary>
    public void StopRoutine(string methodName) => SceneObject.Runtime.StopRoutines(this, methodName);

    public void StopRoutine(WaitingRoutine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Runtime.StopRoutines(this);

    // ---- timed calls ----

    /// <summary>Calls the named method once after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string methodName, float delay) => SceneObject.Runtime.AddTimedCall(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> seconds and then every <paramref name="period"/> seconds.</summary>
    public void RepeatCall(string methodName, float delay, float period) => SceneObject.Runtime.AddTimedCall(this, methodName, delay, period);

    public void CancelCalls(string? methodName = null) => SceneObject.Runtime.CancelTimedCalls(this, methodName);

    public bool IsCallPending(string? methodName = null) => SceneObject.Runtime.HasTimedCall(this, methodName);

    protected internal override void OnDetached() { }

    public override string ToString() => IsAttached ? $"{GetType().Name} on {SceneObject}" : GetType().Name;
}

/// <summary>Which optional hooks a behaviour type overrides; lets the runtime skip the rest.</summary>
internal sealed class HookSet
{
    private static readonly Dictionary<Type, HookSet> Cache = new();
    // the kind made last on this thread: a build makes hundreds of one kind in a row (the road's coins), each asking
    [ThreadStatic] private static HookSet? _last;
    private Type _type = null!;
    public bool Physics, Frame, Late, Gui, Pause;

    public static HookSet For(Type t)
    {
        if (_last is { } last && last._type == t) return last;
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return _last = h;
            h = new HookSet
            {
                Physics = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
                Frame = Overrides(t, nameof(Behaviour.OnFrameStep)),
                Late = Overrides(t, nameof(Behaviour.OnLateStep)),
                Gui = Overrides(t, nameof(Behaviour.OnGuiPass)),
                Pause = Overrides(t, nameof(Behaviour.OnApplicationPause)),
                _type = t,
            };
            Cache[t] = h;
            return _last = h;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
