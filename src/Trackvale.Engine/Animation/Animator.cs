namespace Trackvale.Engine;

/// <summary>Where a layer of an <see cref="Animator"/> is in one of its states.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float time)
    {
        NameHash = state?.NameHash ?? 0;
        ShortNameHash = state?.ShortNameHash ?? 0;
        Length = state?.Clip?.Length ?? 0f;
        NormalizedTime = Length > 0f ? time / Length : 0f;
        Speed = state?.Speed ?? 0f;
        Loop = state?.Clip?.Wrap == WrapMode.Loop;
    }

    /// <summary>Hash of the full name ("Base.Run"); 0 when there is no state.</summary>
    public int NameHash { get; }
    public int ShortNameHash { get; }
    /// <summary>Passes through the clip so far: 0.5 halfway through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime { get; }
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>The state is the one named, by full name ("Base.Run") or short name ("Run").</summary>
    public bool IsName(string name)
    {
        var h = Animator.StringToHash(name);
        return NameHash != 0 && (h == NameHash || h == ShortNameHash);
    }
}

/// <summary>The transition a layer of an <see cref="Animator"/> is in, if any.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(AnimatorTransition? transition, float elapsed)
    {
        NameHash = transition?.NameHash ?? 0;
        Duration = transition?.Duration ?? 0f;
        NormalizedTime = transition == null ? 0f : Duration > 0f ? MathF.Min(1f, elapsed / Duration) : 1f;
    }

    /// <summary>Hash of the transition's name ("Base.Slide -> Base.Run"); 0 when not in a transition.</summary>
    public int NameHash { get; }

    /// <summary>The same as <see cref="NameHash"/>, under the name the car controller reads.</summary>
    public int nameHash => NameHash;

    /// <summary>Progress of the blend, 0..1.</summary>
    public float NormalizedTime { get; }
    public float Duration { get; }

    public bool IsName(string name) => NameHash != 0 && Animator.StringToHash(name) == NameHash;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on a model: holds its bool parameters, takes the transitions
/// whose conditions hold, and poses the objects below this one from the clips of the states, blending
/// across transitions. The animation system advances it every frame in game time, after the behaviours'
/// frame steps, so a parameter set in a frame step is acted on in the same frame.
/// </summary>
public sealed class Animator : Component
{
    private sealed class LayerRun
    {
        public AnimatorState? Current;
        public float CurrentTime;
        public AnimatorTransition? Transition;
        public float NextTime;
        public float Elapsed;
    }

    private AnimatorController? _controller;
    private bool[] _values = [];
    private LayerRun[] _layers = [];
    private readonly Dictionary<AnimatorState, int[]> _channels = new();
    private readonly PoseMixer _mixer = new();
    private HashSet<string>? _reportedMissing;

    /// <summary>The state machine; setting one starts every layer in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _channels.Clear();
            if (value == null) { _values = []; _layers = []; return; }
            _values = new bool[value.ParameterCount];
            for (var i = 0; i < _values.Length; i++) _values[i] = value.ParameterDefault(i);
            _layers = new LayerRun[value.Layers.Count];
            for (var i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun { Current = value.Layers[i].DefaultState };
            if (IsAttached) BindAll();
        }
    }

    /// <summary>A disabled animator stands still and keeps its pose.</summary>
    public bool Enabled { get; set; } = true;

    public float Speed { get; set; } = 1f;

    /// <summary>A stable hash of a state or transition name, as the state infos report them.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units
        var h = 2166136261u;
        foreach (var c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)h;
    }

    public void SetBool(string name, bool value)
    {
        var i = Index(name);
        if (i >= 0) _values[i] = value;
    }

    public bool GetBool(string name)
    {
        var i = Index(name);
        return i >= 0 && _values[i];
    }

    private int Index(string name)
    {
        var i = _controller?.ParameterIndex(name) ?? -1;
        if (i < 0 && (_reportedMissing ??= new()).Add(name))
            Log.Warning($"{PathForLog}: the animator has no parameter '{name}'");
        return i;
    }

    /// <summary>Jumps to a state at once (no blend), from its start.</summary>
    public void Play(string stateName, int layer = 0)
    {
        var run = Layer(layer);
        var state = _controller!.Layers[layer].Find(stateName);
        if (state == null)
        {
            Log.Warning($"{PathForLog}: the animator has no state '{stateName}'");
            return;
        }
        run.Current = state;
        run.CurrentTime = 0f;
        run.Transition = null;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var run = Layer(layer);
        return new AnimatorStateInfo(run.Current, run.CurrentTime);
    }

    /// <summary>The state a transition is heading to (no state when not in a transition).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var run = Layer(layer);
        return run.Transition == null ? default : new AnimatorStateInfo(run.Transition.To, run.NextTime);
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        var run = Layer(layer);
        return new AnimatorTransitionInfo(run.Transition, run.Elapsed);
    }

    public bool IsInTransition(int layer) => Layer(layer).Transition != null;

    private LayerRun Layer(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), $"{PathForLog}: the animator has {_layers.Length} layer(s)");
        return _layers[layer];
    }

    protected internal override void OnAttached()
    {
        BindAll();
        SceneObject.Runtime.System<AnimationSystem>().Add(this);
    }

    protected internal override void OnDetached() => SceneObject.Runtime.System<AnimationSystem>().Remove(this);

    /// <summary>Looks again for the objects the clips drive (after the model's children changed).</summary>
    public void Rebind()
    {
        if (IsAttached) _mixer.Rebind(Transform);
    }

    private void BindAll()
    {
        if (_controller == null) return;
        foreach (var layer in _controller.Layers)
            foreach (var s in layer.States)
                if (s.Clip != null) _channels[s] = _mixer.BindClip(Transform, s.Clip);
    }

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds, takes due transitions and writes the pose.</summary>
    public void Advance(float deltaTime)
    {
        if (!Enabled || _controller == null) return;
        var dt = deltaTime * Speed;
        for (var i = 0; i < _layers.Length; i++) AdvanceLayer(_controller.Layers[i], _layers[i], dt);
        Sample();
    }

    private void AdvanceLayer(AnimatorLayer layer, LayerRun run, float dt)
    {
        if (run.Current == null) return;
        run.CurrentTime += dt * run.Current.Speed;
        if (run.Transition != null)
        {
            run.NextTime += dt * run.Transition.To.Speed;
            run.Elapsed += dt;
            // a transition is seen for at least the frame after it starts, however short
            if (run.Elapsed < run.Transition.Duration) return;
            run.Current = run.Transition.To;
            run.CurrentTime = run.NextTime;
            run.Transition = null;
        }

        var taken = Pick(layer.AnyStateTransitions, run) ?? Pick(run.Current.Transitions, run);
        if (taken == null) return;
        run.Transition = taken;
        run.NextTime = 0f;
        run.Elapsed = 0f;
    }

    private AnimatorTransition? Pick(IReadOnlyList<AnimatorTransition> transitions, LayerRun run)
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.To == run.Current && t.From == null) continue;
            if (t.ExitTime is float exit && new AnimatorStateInfo(run.Current, run.CurrentTime).NormalizedTime < exit) continue;
            if (Holds(t)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var index = _controller!.ParameterIndex(conditions[i].Parameter);
            if (index < 0 || _values[index] != conditions[i].Value) return false;
        }
        return true;
    }

    /// <summary>Writes the current pose without advancing time.</summary>
    public void Sample()
    {
        _mixer.Begin();
        foreach (var run in _layers)
        {
            if (run.Current == null) continue;
            var blend = run.Transition == null ? 0f
                : run.Transition.Duration > 0f ? MathF.Min(1f, run.Elapsed / run.Transition.Duration) : 1f;
            AddState(run.Current, run.CurrentTime, 1f - blend);
            if (run.Transition != null) AddState(run.Transition.To, run.NextTime, blend);
        }
        _mixer.Apply();
    }

    private void AddState(AnimatorState state, float time, float weight)
    {
        if (state.Clip == null || weight <= 0f || !_channels.TryGetValue(state, out var channels)) return;
        _mixer.AddClip(state.Clip, channels, AnimationClip.PoseTime(time, state.Clip.Length, state.Clip.Wrap), weight);
    }

    private string PathForLog => IsAttached ? Transform.Path : "(unattached animator)";
}
