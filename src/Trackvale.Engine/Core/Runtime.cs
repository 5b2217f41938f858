using System.Collections;

namespace Trackvale.Engine;

/// <summary>
/// One running game: the scene's objects and behaviours, the clock, routines, timed calls,
/// the build list and the engine systems. Hosts (headless or desktop) drive it with <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Runtime
{
    public const float PhysicsStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    private static Runtime? _current;

    /// <summary>The runtime game code talks to; set by the host that created it.</summary>
    public static Runtime Current
    {
        get => _current ?? throw new InvalidOperationException("no runtime is running");
        private set => _current = value;
    }

    public static bool HasCurrent => _current != null;

    private readonly List<SceneObject?> _objects = new();
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _pendingWake = new();
    private readonly List<WaitingRoutine> _routines = new();
    private readonly List<TimedCall> _timedCalls = new();
    private readonly List<(object target, float at)> _delayedDestroys = new();
    private readonly List<object> _destroyNow = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private int _buildDepth;
    private int _serial;
    private bool _objectsDirty, _behavioursDirty;
    private float _physicsAccumulator;

    public PreferenceStore Preferences { get; }
    public SceneList Scenes { get; } = new();
    public RandomNumbers Random { get; } = new(0);

    // ---- clock ----
    public float FrameTime { get; private set; }
    public float GameTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledFrameTime { get; private set; }
    public float SceneLoadTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = -1;
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; private set; }
    private float _frameGameTime;
    private float _physicsTime;

    // ---- application ----
    public bool QuitRequested { get; private set; }
    public bool ApplicationPaused { get; private set; }
    public string DataDirectory { get; }

    public Runtime(string dataDirectory, int seed = 0, PreferenceStore? preferences = null)
    {
        DataDirectory = dataDirectory;
        Directory.CreateDirectory(dataDirectory);
        Random.SetSeed(seed);
        Preferences = preferences ?? new PreferenceStore(global::System.IO.Path.Combine(dataDirectory, "preferences.json"));
        Current = this;
    }

    /// <summary>Makes this runtime the one that game code reaches through the static facades.</summary>
    public void MakeCurrent() => Current = this;

    internal int NextSerial() => ++_serial;

    public void RequestQuit() => QuitRequested = true;

    // ---- systems ----

    /// <summary>The engine system of a type, created and registered on first use.</summary>
    public T System<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        created.Runtime = this;
        _systemsByType[typeof(T)] = created;
        // insert after every system of the same or lower order: systems of equal order keep their registration order
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > created.Order) at--;
        _systems.Insert(at, created);
        created.OnRegistered();
        return created;
    }

    public bool TryGetSystem<T>(out T? system) where T : EngineSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) { system = (T)s; return true; }
        system = null;
        return false;
    }

    // ---- objects ----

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

    // ---- building ----

    /// <summary>While a build runs (a scene or a template), behaviours are woken only when it ends, so builders can set their values first.</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public bool IsBuilding => _buildDepth > 0;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // wake everything that became active during the build, in creation order
        for (var i = 0; i < _pendingWake.Count; i++)
        {
            var b = _pendingWake[i];
            b.WakePending = false;
            RefreshBehaviour(b);
        }
        _pendingWake.Clear();
    }

    public readonly struct BuildScope(Runtime rt) : IDisposable
    {
        public void Dispose() => rt.EndBuild();
    }

    // ---- behaviours ----

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.ListIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (b.Hooks.Gui) System<UI.GuiSystem>(); // GUI passes run once a behaviour has one
        RefreshBehaviour(b);
    }

    internal void OnBehaviourRemoved(Behaviour b)
    {
        if (b.Removed) return;
        if (b.Running)
        {
            b.Running = false;
            Call(b, static x => x.OnDisable(), "disable");
        }
        if (b.Woken) Call(b, static x => x.OnDestroy(), "destroy");
        b.Removed = true;
        StopRoutines(b);
        CancelTimedCalls(b, null);
        if (b.ListIndex >= 0 && b.ListIndex < _behaviours.Count && _behaviours[b.ListIndex] == b)
        {
            _behaviours[b.ListIndex] = null;
            _behavioursDirty = true;
        }
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.Removed || !b.IsAttached) return;
        var active = b.SceneObject.ActiveInHierarchy && !b.SceneObject.IsDestroyed;
        if (_buildDepth > 0 && active && !b.Woken)
        {
            if (!b.WakePending) { b.WakePending = true; _pendingWake.Add(b); }
            return;
        }
        if (active && !b.Woken)
        {
            b.Woken = true;
            Call(b, static x => x.OnWake(), "wake");
            if (b.Removed) return;
        }
        var run = active && b.Enabled && b.Woken;
        if (run == b.Running) return;
        b.Running = run;
        if (run)
        {
            Call(b, static x => x.OnEnable(), "enable");
            if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
        }
        else Call(b, static x => x.OnDisable(), "disable");
    }

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Removed || b.Started || !b.Running) continue;
            b.Started = true;
            Call(b, static x => x.OnStart(), "start");
        }
        _startQueue.Clear();
    }

    // ---- guard ----

    public int GuardedFailures { get; private set; }

    internal void Call(Behaviour b, Action<Behaviour> hook, string what)
    {
        try { hook(b); }
        catch (Exception ex) { ReportFailure(b, what, ex); }
    }

    internal void Guard<TState>(Component c, Action<Component, TState> hook, TState state)
    {
        try { hook(c, state); }
        catch (Exception ex) { ReportFailure(c, "callback", ex); }
    }

    /// <summary>Runs an arbitrary action inside the guard (UI callbacks, contact callbacks, host hooks).</summary>
    public void Guard(object? owner, string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { ReportFailure(owner, what, ex); }
    }

    public void ReportFailure(object? owner, string what, Exception ex)
    {
        GuardedFailures++;
        var where = owner switch
        {
            Component c when c.IsAttached => $"{c.GetType().Name} on '{c.SceneObject.Transform.Path}'",
            Component c => c.GetType().Name,
            null => "engine",
            _ => owner.ToString() ?? "?",
        };
        Log.Error($"{where}: {what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", counted: false);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds of real time:
    /// input, starts, physics steps, frame steps, routines, late steps, <paramref name="render"/>, end of frame.
    /// </summary>
    public void RunFrame(float deltaTime, Action? render = null)
    {
        Current = this;
        if (deltaTime < 0f) deltaTime = 0f;
        if (deltaTime > MaxFrameTime) deltaTime = MaxFrameTime;
        FrameCount++;
        UnscaledFrameTime = deltaTime;
        UnscaledTime += deltaTime;
        var scaled = deltaTime * TimeScale;
        _frameGameTime += scaled;
        GameTime = _frameGameTime;
        FrameTime = scaled;

        // 1. input
        for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], 0);

        // 2. starts
        RunStarts();

        // 3. physics steps
        _physicsAccumulator += scaled;
        while (TimeScale > 0f && _physicsAccumulator >= PhysicsStep - 1e-6f)
        {
            _physicsAccumulator -= PhysicsStep;
            _physicsTime += PhysicsStep;
            InPhysicsStep = true;
            FrameTime = PhysicsStep;
            GameTime = _physicsTime;
            var n = _behaviours.Count;
            for (var i = 0; i < n; i++)
            {
                var b = _behaviours[i];
                if (b == null || !b.Running || !b.Started || !b.Hooks.Physics) continue;
                try { b.OnPhysicsStep(); }
                catch (Exception ex) { ReportFailure(b, "physics step", ex); }
            }
            for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], 1);
            ResumeRoutines(WaitKind.PhysicsStep);
            InPhysicsStep = false;
        }
        FrameTime = scaled;
        GameTime = _frameGameTime;
        RunStarts();

        // 4. frame steps, routines and timed calls, engine systems, late steps
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Started || !b.Hooks.Frame) continue;
            try { b.OnFrameStep(); }
            catch (Exception ex) { ReportFailure(b, "frame step", ex); }
        }
        ResumeRoutines(WaitKind.NextFrame);
        RunTimedCalls();
        for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], 2);
        count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Started || !b.Hooks.Late) continue;
            try { b.OnLateStep(); }
            catch (Exception ex) { ReportFailure(b, "late step", ex); }
        }

        // 5. render and GUI passes
        if (render != null)
        {
            try { render(); }
            catch (Exception ex) { ReportFailure(null, "render", ex); }
        }

        // 6. end of frame
        ResumeRoutines(WaitKind.EndOfFrame);
        RunDestroys();
        Compact();
        Scenes.CarryOutPendingLoad(this);
    }

    private void GuardSystem(EngineSystem s, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: s.OnFrameStart(); break;
                case 1: s.OnPhysicsStep(); break;
                default: s.OnFrameStep(); break;
            }
        }
        catch (Exception ex) { ReportFailure(s, s.GetType().Name, ex); }
    }

    /// <summary>Runs one GUI pass: every enabled behaviour with a GUI hook, in creation order.</summary>
    public void RunGuiPass()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Started || !b.Hooks.Gui) continue;
            try { b.OnGuiPass(); }
            catch (Exception ex) { ReportFailure(b, "GUI pass", ex); }
        }
    }

    /// <summary>The operating system paused or resumed the application (focus lost, minimised).</summary>
    public void NotifyApplicationPause(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Hooks.Pause) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { ReportFailure(b, "application pause", ex); }
        }
    }

    // ---- routines ----

    internal WaitingRoutine StartRoutine(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new WaitingRoutine(owner, body, name);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"{owner}: routine {name ?? "(anonymous)"} started on an inactive object");
            r.Stop();
            return r;
        }
        if (r.Advance(this)) _routines.Add(r);
        return r;
    }

    internal void StopRoutines(Behaviour owner, string? name = null)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner && (name == null || r.Name == name)) r.Stop();
        }
    }

    public int RoutineCount
    {
        get { var n = 0; foreach (var r in _routines) if (!r.IsDone) n++; return n; }
    }

    private void ResumeRoutines(WaitKind kind)
    {
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            var due = r.Wait switch
            {
                WaitKind.NextFrame => kind == WaitKind.NextFrame,
                WaitKind.Seconds => kind == WaitKind.NextFrame && GameTime >= r.ResumeAt - 1e-5f,
                WaitKind.PhysicsStep => kind == WaitKind.PhysicsStep,
                WaitKind.EndOfFrame => kind == WaitKind.EndOfFrame,
                WaitKind.Routine => kind == WaitKind.NextFrame && (r.WaitingOn?.IsDone ?? true),
                _ => false,
            };
            if (!due) continue;
            r.Advance(this);
        }
        // drop finished ones without allocating
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
            if (!_routines[i].IsDone) _routines[w++] = _routines[i];
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    // ---- timed calls ----

    internal void AddTimedCall(Behaviour owner, string name, float delay, float period)
    {
        var call = ReflectionCache.Bind(owner, name);
        if (call == null) return;
        _timedCalls.Add(new TimedCall { Owner = owner, Name = name, Call = call, NextAt = GameTime + delay, Period = period });
    }

    internal void CancelTimedCalls(Behaviour owner, string? name)
    {
        foreach (var c in _timedCalls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal bool HasTimedCall(Behaviour owner, string? name)
    {
        foreach (var c in _timedCalls)
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    private void RunTimedCalls()
    {
        var n = _timedCalls.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _timedCalls[i];
            // a period shorter than the frame fires at most once per frame
            if (c.Cancelled || GameTime < c.NextAt - 1e-5f) continue;
            if (c.Owner.Removed) { c.Cancelled = true; continue; }
            try { c.Call(); }
            catch (Exception ex) { ReportFailure(c.Owner, $"timed call {c.Name}", ex); }
            if (c.Period < 0f) c.Cancelled = true;
            else c.NextAt += MathF.Max(c.Period, 1e-4f);
        }
        var w = 0;
        for (var i = 0; i < _timedCalls.Count; i++)
            if (!_timedCalls[i].Cancelled) _timedCalls[w++] = _timedCalls[i];
        if (w < _timedCalls.Count) _timedCalls.RemoveRange(w, _timedCalls.Count - w);
    }

    // ---- destroying ----

    internal void ScheduleDestroy(object target, float delay)
    {
        if (delay <= 0f)
        {
            if (target is SceneObject o) o.DestroyPending = true;
            _destroyNow.Add(target);
        }
        else _delayedDestroys.Add((target, GameTime + delay));
    }

    private void RunDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (GameTime < _delayedDestroys[i].at - 1e-5f) continue;
            _destroyNow.Add(_delayedDestroys[i].target);
            _delayedDestroys.RemoveAt(i);
        }
        if (_destroyNow.Count == 0) return;
        for (var i = 0; i < _destroyNow.Count; i++)
        {
            switch (_destroyNow[i])
            {
                case SceneObject o: o.DestroyNow(); break;
                case Component c when !c.IsDestroyed: c.SceneObject.RemoveComponent(c); break;
            }
        }
        _destroyNow.Clear();
    }

    private void Compact()
    {
        if (_objectsDirty)
        {
            _objects.RemoveAll(o => o == null);
            _objectsDirty = false;
        }
        if (_behavioursDirty)
        {
            _behaviours.RemoveAll(b => b == null);
            for (var i = 0; i < _behaviours.Count; i++) _behaviours[i]!.ListIndex = i;
            _behavioursDirty = false;
        }
    }

    // ---- scenes ----

    /// <summary>Tears the current scene down and builds another; called by the scene list at the end of a frame.</summary>
    internal void ReplaceScene(Action build)
    {
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
            if (o != null && o.Transform.Parent == null) roots.Add(o);
        foreach (var r in roots) r.DestroyNow();
        _delayedDestroys.Clear();
        _destroyNow.Clear();
        _routines.Clear();
        _timedCalls.Clear();
        _startQueue.Clear();
        Compact();
        foreach (var s in _systems) Guard(s, "scene unload", s.OnSceneUnloaded);
        SceneLoadTime = _frameGameTime;
        RenderSettings.Reset(); // fog, ambient and sky belong to the scene
        TimeScale = TimeScale; // kept: the time scale survives a load
        using (BeginBuild())
        {
            try { build(); }
            catch (Exception ex) { ReportFailure(null, "scene build", ex); }
        }
    }

    public float TimeSinceSceneLoad => GameTime - SceneLoadTime;
}

/// <summary>A module of the engine stepped by the runtime: input, physics, animation, audio, particles.</summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnRegistered() { }
    /// <summary>Start of a frame, before any behaviour runs (input is latched here).</summary>
    protected internal virtual void OnFrameStart() { }
    /// <summary>After the behaviours' physics steps, inside each physics step (contacts are detected here).</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>After the behaviours' frame steps and routines, before the late steps (animation, audio, particles advance here).</summary>
    protected internal virtual void OnFrameStep() { }
    protected internal virtual void OnSceneUnloaded() { }
}
