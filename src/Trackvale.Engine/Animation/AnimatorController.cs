namespace Trackvale.Engine;

/// <summary>
/// The state machine of an animated model: layers of states (each playing a clip), bool parameters and
/// transitions between states on conditions of those parameters and, optionally, an exit time.
/// Layer 0 is named "Base" unless told otherwise, so its states are "Base.Run", "Base.Slide" and so on.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<string, int> _parameters = new();
    private readonly List<bool> _defaults = new();

    public AnimatorController(string name = "Controller", string baseLayerName = "Base")
    {
        Name = name;
        _layers.Add(new AnimatorLayer(baseLayerName));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    public AnimatorLayer BaseLayer => _layers[0];

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Declares a bool parameter (a second declaration changes its default).</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        if (_parameters.TryGetValue(name, out var i)) _defaults[i] = defaultValue;
        else
        {
            _parameters[name] = _defaults.Count;
            _defaults.Add(defaultValue);
        }
        return this;
    }

    public int ParameterCount => _defaults.Count;
    internal int ParameterIndex(string name) => _parameters.GetValueOrDefault(name, -1);
    internal bool ParameterDefault(int index) => _defaults[index];
    public IEnumerable<string> ParameterNames => _parameters.Keys;

    /// <summary>Adds a state to the base layer; the first state of a layer is where it starts.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f) => BaseLayer.AddState(name, clip, speed);

    /// <summary>Adds a transition between two states of the base layer.</summary>
    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f, float? exitTime = null) =>
        BaseLayer.AddTransition(from, to, duration, exitTime);

    /// <summary>Adds a transition of the base layer from whatever state it is in.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.1f) => BaseLayer.AddAnyStateTransition(to, duration);
}

/// <summary>One layer of states of an <see cref="AnimatorController"/>.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in (the first one added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (Find(name) != null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(this, name, clip, speed);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>A state by its name ("Run") or full name ("Base.Run").</summary>
    public AnimatorState? Find(string name)
    {
        foreach (var s in _states)
            if (s.Name == name || s.FullName == name) return s;
        return null;
    }

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f, float? exitTime = null)
    {
        var source = Find(from) ?? throw new ArgumentException($"layer '{Name}' has no state '{from}'", nameof(from));
        var t = new AnimatorTransition(source, Require(to), duration, exitTime);
        source.AddTransition(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition(null, Require(to), duration, null);
        _anyState.Add(t);
        return t;
    }

    private AnimatorState Require(string name) => Find(name) ?? throw new ArgumentException($"layer '{Name}' has no state '{name}'", nameof(name));
}

/// <summary>A state of a layer: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip, float speed)
    {
        Layer = layer;
        Name = name;
        FullName = layer.Name + "." + name;
        Clip = clip;
        Speed = speed;
        NameHash = Animator.StringToHash(FullName);
        ShortNameHash = Animator.StringToHash(name);
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    /// <summary>"Layer.State", e.g. "Base.Slide".</summary>
    public string FullName { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; set; }
    public int NameHash { get; }
    public int ShortNameHash { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal void AddTransition(AnimatorTransition t) => _transitions.Add(t);

    public override string ToString() => FullName;
}

/// <summary>A bool parameter having a value, one of the conditions of a transition.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);

/// <summary>
/// A move from one state to another, blended over <see cref="Duration"/> seconds. It is taken when all
/// its conditions hold and, with an exit time, once the source state's normalized time has reached it.
/// Its name is "Base.Slide -> Base.Run" (source and target full names).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration, float? exitTime)
    {
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
        ExitTime = exitTime;
        Name = (from?.FullName ?? "AnyState") + " -> " + to.FullName;
        NameHash = Animator.StringToHash(Name);
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public float Duration { get; set; }
    public float? ExitTime { get; set; }
    public string Name { get; }
    public int NameHash { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Adds a condition: the bool parameter must have <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        _conditions.Add(new AnimatorCondition(parameter, value));
        return this;
    }

    public override string ToString() => Name;
}
