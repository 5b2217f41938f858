namespace Trackvale.Engine;

/// <summary>
/// Plays a clip on a scene object. The playhead runs in game time: scaled by the time scale and by
/// <see cref="Pitch"/>, so a one-second clip at pitch 2 ends half a second of game time after it starts,
/// and a time scale of 0 holds it where it is. A disabled source, or one on an inactive object, is silent
/// and not playing; enabling it (or activating its object) plays it from the start when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component, IAwakePlayer
{
    /// <summary>One-shots that may overlap on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    internal struct Voice
    {
        public AudioClip? Clip;
        public float Time;
        public float VolumeScale;
        public int Id;
        public long StartFrame;
        public bool Active;
    }

    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _enabled = true;
    private bool _paused;
    internal Voice Main;
    internal Voice[]? Shots;
    internal AudioSystem? System;
    internal bool AwakePending;

    bool IAwakePlayer.AwakePending { get => AwakePending; set => AwakePending = value; }

    void IAwakePlayer.PlayIfAwake()
    {
        if (PlayOnAwake && IsActiveAndEnabled) Play();
    }

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the clip playing now.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            Main.Active = false;
            Main.Time = 0f;
        }
    }

    /// <summary>Loudness 0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 2 plays an octave up in half the time; 0 holds the playhead.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>The clip starts again from its beginning when it ends (one-shots never loop).</summary>
    public bool Loop { get; set; }

    /// <summary>A muted source plays on (its playhead moves) but is not heard.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip when the source is enabled or its object becomes active (also when the scene is built).</summary>
    public bool PlayOnAwake { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) Silence();
            else if (IsAttached && SceneObject.ActiveInHierarchy) Awaken();
        }
    }

    /// <summary>Enabled and on an active object: only then can it play.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The clip or a one-shot is sounding (not paused, not stopped, not ended).</summary>
    public bool IsPlaying => !_paused && (Main.Active || AnyShot());

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed or stopped.</summary>
    public bool IsPaused => _paused;

    /// <summary>The playhead of the clip in seconds of the clip (0 when stopped).</summary>
    public float Time
    {
        get => Main.Time;
        set
        {
            var len = _clip?.Length ?? 0f;
            Main.Time = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, len);
        }
    }

    /// <summary>Plays the clip from its start (a paused source is resumed from the start).</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        var sys = EnsureSystem();
        _paused = false;
        Main = new Voice { Clip = _clip, Time = 0f, VolumeScale = 1f, Id = sys.NextVoiceId(), StartFrame = sys.Runtime.FrameCount, Active = true };
    }

    /// <summary>Plays another clip once over whatever else this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        var sys = EnsureSystem();
        Shots ??= new Voice[MaxOneShots];
        var slot = 0;
        for (var i = 0; i < Shots.Length; i++)
        {
            if (!Shots[i].Active) { slot = i; break; }
            if (Shots[i].StartFrame < Shots[slot].StartFrame) slot = i;
        }
        _paused = false;
        Shots[slot] = new Voice { Clip = clip, Time = 0f, VolumeScale = Math.Max(0f, volumeScale), Id = sys.NextVoiceId(), StartFrame = sys.Runtime.FrameCount, Active = true };
    }

    /// <summary>Holds the playhead; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (Main.Active || AnyShot()) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Stops the clip and every one-shot; the playhead goes back to 0.</summary>
    public void Stop()
    {
        _paused = false;
        Main.Active = false;
        Main.Time = 0f;
        if (Shots != null)
            for (var i = 0; i < Shots.Length; i++) Shots[i].Active = false;
    }

    private bool AnyShot()
    {
        if (Shots == null) return false;
        for (var i = 0; i < Shots.Length; i++)
            if (Shots[i].Active) return true;
        return false;
    }

    private AudioSystem EnsureSystem() => System ??= SceneObject.Runtime.System<AudioSystem>();

    private void Silence()
    {
        AwakePending = false;
        Stop();
    }

    private void Awaken()
    {
        // while a scene or template is being built its values are still being set: decide once the build is done
        if (SceneObject.Runtime.IsBuilding) EnsureSystem().QueueAwake(this);
        else if (PlayOnAwake) Play();
    }

    /// <summary>Moves the playheads on by <paramref name="dt"/> seconds of game time.</summary>
    internal void Advance(float dt, long frame)
    {
        if (_paused) return;
        var rate = Pitch > 0f ? Pitch : 0f;
        if (Main.Active && Main.StartFrame != frame) AdvanceVoice(ref Main, dt * rate, Loop);
        if (Shots == null) return;
        for (var i = 0; i < Shots.Length; i++)
            if (Shots[i].Active && Shots[i].StartFrame != frame) AdvanceVoice(ref Shots[i], dt * rate, false);
    }

    private static void AdvanceVoice(ref Voice v, float step, bool loop)
    {
        var len = v.Clip!.Length;
        v.Time += step;
        if (v.Time < len) return;
        if (loop && len > 0f) v.Time %= len;
        else { v.Active = false; v.Time = 0f; }
    }

    protected internal override void OnAttached() => EnsureSystem().Register(this);

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy) Silence();
        else if (_enabled) Awaken();
    }

    protected internal override void OnDetached()
    {
        Silence();
        System?.Unregister(this);
    }

    public override string ToString() => IsAttached ? $"AudioSource on {SceneObject}" : "AudioSource";
}
