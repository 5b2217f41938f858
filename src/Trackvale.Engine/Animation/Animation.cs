namespace Trackvale.Engine;

/// <summary>A clip as one <see cref="Animation"/> plays it: its own time, speed, weight and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.Wrap;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Playing speed, 1 = as keyed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip (wrapped for looping clips).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>How much of the pose this clip gives, 0..1; cross-fades move it over time.</summary>
    public float Weight { get; set; }

    public float Length => Clip.Length;
    public WrapMode WrapMode { get; set; }

    /// <summary>The clip advances and contributes to the pose.</summary>
    public bool Enabled { get; set; }

    internal float TargetWeight;
    internal float FadeRate;
    /// <summary>A once clip that has reached its end; it only lingers to fade out.</summary>
    internal bool Finished;
    /// <summary>Completed a pass this step (once clip ended, clamped clip reached its end, loop wrapped).</summary>
    internal bool CompletedThisStep;
    internal float Overshoot;
    internal int[] Channels = [];

    internal void Halt()
    {
        Enabled = false;
        Finished = false;
        Time = 0f;
        Weight = 0f;
        TargetWeight = 0f;
    }
}

/// <summary>
/// The plain clip player of a model: clips by name, played at once or cross-faded, queued to follow
/// the clips playing now, each with its own speed. Curves drive the objects below this one.
/// The animation system advances it every frame in game time.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new();
    private readonly List<(string name, float fade, bool crossFade)> _queue = new();
    private readonly PoseMixer _mixer = new();

    /// <summary>A paused player keeps its pose and times.</summary>
    public bool Enabled { get; set; } = true;

    public int ClipCount => _states.Count;

    /// <summary>The state of a clip; a name that is not a clip of this player is a failure.</summary>
    public AnimationState this[string name] =>
        _byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"'{PathForLog}' has no animation clip '{name}'");

    public AnimationState? GetState(string name) => _byName.GetValueOrDefault(name);

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>Adds a clip under its own name (or another); a clip of the same name is replaced.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        if (_byName.TryGetValue(name, out var old)) _states.Remove(old);
        var state = new AnimationState(clip, name);
        if (IsAttached) state.Channels = _mixer.BindClip(Transform, clip);
        _states.Add(state);
        _byName[name] = state;
        return state;
    }

    protected internal override void OnAttached()
    {
        foreach (var s in _states) s.Channels = _mixer.BindClip(Transform, s.Clip);
        SceneObject.Runtime.System<AnimationSystem>().Add(this);
    }

    protected internal override void OnDetached() => SceneObject.Runtime.System<AnimationSystem>().Remove(this);

    /// <summary>Looks again for the objects the curves drive (after the model's children changed).</summary>
    public void Rebind()
    {
        if (IsAttached) _mixer.Rebind(Transform);
    }

    /// <summary>Plays a clip at full weight and stops every other; a clip already playing goes on from where it is.</summary>
    public bool Play(string name)
    {
        var s = Find(name);
        if (s == null) return false;
        _queue.Clear();
        foreach (var o in _states) if (o != s) o.Halt();
        Start(s, 0f);
        s.Weight = 1f;
        s.TargetWeight = 1f;
        return true;
    }

    /// <summary>Fades a clip in and every other out over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = Find(name);
        if (s == null) return;
        _queue.Clear();
        FadeTo(s, fadeLength, 0f);
    }

    /// <summary>A cross-fade that starts when the clips playing now complete.</summary>
    public void CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode mode = QueueMode.CompleteOthers)
    {
        if (Find(name) == null) return;
        if (mode == QueueMode.PlayNow) { CrossFade(name, fadeLength); return; }
        _queue.Add((name, fadeLength, true));
    }

    /// <summary>Plays a clip when the clips playing now complete.</summary>
    public void PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        if (Find(name) == null) return;
        if (mode == QueueMode.PlayNow) { Play(name); return; }
        _queue.Add((name, 0f, false));
    }

    /// <summary>Stops every clip (rewound) and forgets the queue; the pose stays as it is.</summary>
    public void Stop()
    {
        _queue.Clear();
        foreach (var s in _states) s.Halt();
    }

    public void Stop(string name) => Find(name)?.Halt();

    /// <summary>Back to the start of every clip, playing or not.</summary>
    public void Rewind()
    {
        foreach (var s in _states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        if (Find(name) is { } s) s.Time = 0f;
    }

    /// <summary>The clip is playing (a once clip stops being so when it reaches its end).</summary>
    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.Enabled && !s.Finished;

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states) if (s.Enabled && !s.Finished) return true;
            return false;
        }
    }

    /// <summary>Clips waiting in the queue.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Writes the current pose to the transforms without advancing time.</summary>
    public void Sample()
    {
        _mixer.Begin();
        foreach (var s in _states)
            if (s.Enabled) _mixer.AddClip(s.Clip, s.Channels, AnimationClip.PoseTime(s.Time, s.Length, s.WrapMode), s.Weight);
        _mixer.Apply();
    }

    /// <summary>Advances the clips by <paramref name="deltaTime"/> seconds, starts a due queued clip and writes the pose.</summary>
    public void Advance(float deltaTime)
    {
        if (!Enabled) return;
        var anyBusy = false;
        var allComplete = true;
        var overshoot = float.MaxValue;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            AdvanceState(s, deltaTime);
            if (!s.Enabled || s.TargetWeight <= 0f) continue;
            anyBusy = true;
            if (s.CompletedThisStep) overshoot = MathF.Min(overshoot, s.Overshoot);
            else if (!(s.WrapMode == WrapMode.ClampForever && s.Time >= s.Length)) allComplete = false;
        }

        if (_queue.Count > 0 && (!anyBusy || allComplete))
        {
            var (name, fade, crossFade) = _queue[0];
            _queue.RemoveAt(0);
            var next = _byName[name];
            var carry = anyBusy && overshoot != float.MaxValue ? overshoot : 0f;
            if (crossFade && fade > 0f)
            {
                FadeTo(next, fade, carry);
            }
            else
            {
                foreach (var o in _states) if (o != next) o.Halt();
                next.Halt();
                Start(next, carry);
                next.Weight = next.TargetWeight = 1f;
            }
        }

        Sample();

        // a finished once clip that is not fading out stops here, its last pose written
        foreach (var s in _states)
            if (s.Finished && s.TargetWeight > 0f) s.Halt();
    }

    private static void AdvanceState(AnimationState s, float dt)
    {
        s.CompletedThisStep = false;
        if (s.Weight != s.TargetWeight)
        {
            var step = s.FadeRate * dt;
            s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
            if (s.Weight <= 0f && s.TargetWeight <= 0f) { s.Halt(); return; }
        }
        if (s.Finished) return;
        var length = s.Length;
        var speed = s.Speed;
        s.Time += dt * speed;
        if (length <= 0f || speed == 0f) { s.CompletedThisStep = s.WrapMode == WrapMode.Once; s.Finished = s.CompletedThisStep; return; }
        switch (s.WrapMode)
        {
            case WrapMode.Loop:
                if (s.Time >= length - 1e-5f)
                {
                    s.CompletedThisStep = true;
                    s.Overshoot = MathF.Max(0f, s.Time - length) / MathF.Abs(speed);
                    s.Time %= length;
                    if (s.Time > length - 1e-5f) s.Time = 0f;
                }
                else if (s.Time < 0f) s.Time = length + s.Time % length;
                break;
            case WrapMode.ClampForever:
                if (s.Time >= length - 1e-5f && s.Time - dt * speed < length - 1e-5f)
                {
                    s.CompletedThisStep = true;
                    s.Overshoot = MathF.Max(0f, s.Time - length) / MathF.Abs(speed);
                }
                s.Time = Math.Clamp(s.Time, 0f, length);
                break;
            default:
                if (s.Time >= length - 1e-5f || s.Time < 0f)
                {
                    s.CompletedThisStep = true;
                    s.Overshoot = s.Time < 0f ? -s.Time / MathF.Abs(speed) : MathF.Max(0f, s.Time - length) / MathF.Abs(speed);
                    s.Time = s.Time < 0f ? 0f : length;
                    s.Finished = true;
                }
                break;
        }
    }

    private void FadeTo(AnimationState s, float fadeLength, float startTime)
    {
        if (fadeLength <= 0f)
        {
            foreach (var o in _states) if (o != s) o.Halt();
            Start(s, startTime);
            s.Weight = s.TargetWeight = 1f;
            return;
        }
        var rate = 1f / fadeLength;
        foreach (var o in _states)
        {
            if (o == s || !o.Enabled) continue;
            o.TargetWeight = 0f;
            o.FadeRate = rate;
        }
        Start(s, startTime);
        s.TargetWeight = 1f;
        s.FadeRate = rate;
    }

    private static void Start(AnimationState s, float startTime)
    {
        if (!s.Enabled || s.Finished)
        {
            s.Time = startTime * s.Speed;
            if (!s.Enabled) s.Weight = 0f;
        }
        s.Enabled = true;
        s.Finished = false;
    }

    private AnimationState? Find(string name)
    {
        if (_byName.TryGetValue(name, out var s)) return s;
        Log.Warning($"'{PathForLog}' has no animation clip '{name}' to play");
        return null;
    }

    private string PathForLog => IsAttached ? Transform.Path : "(unattached animation)";
}
