namespace Trackvale.Engine;

/// <summary>
/// One running game: the scene's objects and behaviours, the clock, routines, timed calls,
/// the build list and the engine systems. Hosts (headless or desktop) drive it with <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Runtime
{
    public const float PhysicsStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    // One current runtime per thread: a runtime runs on the thread that steps it, and runtimes on other threads
    // (tests side by side) never meet. While only one thread has ever had a runtime (the program), its runtime
    // is also kept in a plain field, which the facades read without the cost of a thread-local one.
    [ThreadStatic] private static Runtime? _current;
    private static Runtime? _onlyThreadsRuntime;
    private static int _onlyThread;
    private static volatile bool _severalThreads;

    /// <summary>The runtime game code on this thread talks to; set by the host that created it and by every frame.</summary>
    public static Runtime Current
    {
        get
        {
            var only = _onlyThreadsRuntime;
            return only != null && !_severalThreads ? only : CurrentOfThisThread();
        }
        private set
        {
            _current = value;
            if (_severalThreads) return;
            var thread = Environment.CurrentManagedThreadId;
            if (_onlyThread == 0) Interlocked.CompareExchange(ref _onlyThread, thread, 0);
            if (_onlyThread == thread) _onlyThreadsRuntime = value;
            else _severalThreads = true;
        }
    }

    public static bool HasCurrent => _severalThreads ? _current != null : _onlyThreadsRuntime != null;

    [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Runtime CurrentOfThisThread() =>
        (_severalThreads ? _current : _onlyThreadsRuntime) ?? throw new InvalidOperationException("no runtime is running");

    private readonly List<EngineSystem> _systems = new();
    // each system type has a slot number of its own, the same in every runtime: finding a system is one array read
    private EngineSystem?[] _systemSlots = new EngineSystem?[32];
    private static int _systemTypes;

    private static class SystemSlot<T> where T : EngineSystem
    {
        public static readonly int Index = Interlocked.Increment(ref _systemTypes) - 1;
    }
    private int _serial;

    public PreferenceStore Preferences { get; }
    public SceneList Scenes { get; } = new();
    public RandomNumbers Random { get; } = new(0);

    // ---- application ----
    // volatile: a host may ask from another thread (a signal handler) while the loop reads it every frame
    private volatile bool _quitRequested;
    public bool QuitRequested => _quitRequested;
    public bool ApplicationPaused { get; private set; }
    public string DataDirectory { get; }
    /// <summary>The screen's sleep timeout the game asked for (<see cref="App.SleepTimeout"/>); the desktop host follows it.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <param name="createDataDirectory">False for a runtime that only reads a folder another owns (it may be gone already).</param>
    public Runtime(string dataDirectory, int seed = 0, PreferenceStore? preferences = null, bool createDataDirectory = true)
    {
        DataDirectory = dataDirectory;
        if (createDataDirectory) Directory.CreateDirectory(dataDirectory);
        System<Seeding>().Begin(seed, isFixed: true);
        Preferences = preferences ?? new PreferenceStore(global::System.IO.Path.Combine(dataDirectory, "preferences.json"));
        Current = this;
    }

    /// <summary>Makes this runtime the one that game code reaches through the static facades.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>
    /// This runtime is done with (its host was disposed): if it is the current one on this thread it stops being
    /// so, and game code run after it fails with "no runtime is running" instead of reading and writing a dead
    /// runtime's screen and store.
    /// </summary>
    public void ReleaseCurrent()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        if (ReferenceEquals(_onlyThreadsRuntime, this) && _onlyThread == Environment.CurrentManagedThreadId) _onlyThreadsRuntime = null;
    }

    internal int NextSerial() => ++_serial;

    /// <summary>Ends the run at the end of this frame, the way closing the window does; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    // ---- systems ----

    /// <summary>The engine system of a type, created and registered on first use.</summary>
    public T System<T>() where T : EngineSystem, new()
    {
        var slot = SystemSlot<T>.Index;
        var slots = _systemSlots;
        if ((uint)slot < (uint)slots.Length && slots[slot] is { } s) return (T)s;
        return Register<T>(slot);
    }

    private T Register<T>(int slot) where T : EngineSystem, new()
    {
        var created = new T();
        created.Runtime = this;
        if (slot >= _systemSlots.Length) Array.Resize(ref _systemSlots, Math.Max(slot + 1, _systemSlots.Length * 2));
        _systemSlots[slot] = created;
        // insert after every system of the same or lower order: systems of equal order keep their registration order
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > created.Order) at--;
        _systems.Insert(at, created);
        created.OnRegistered();
        return created;
    }

    private PhysicsWorld? _physicsWorld;

    /// <summary>The physics world (the same as <c>System&lt;PhysicsWorld&gt;()</c>), kept at hand for the casts game code makes every frame.</summary>
    internal PhysicsWorld PhysicsWorld => _physicsWorld ??= System<PhysicsWorld>();

    public bool TryGetSystem<T>(out T? system) where T : EngineSystem
    {
        var slot = SystemSlot<T>.Index;
        system = slot < _systemSlots.Length ? (T?)_systemSlots[slot] : null;
        return system != null;
    }
}
