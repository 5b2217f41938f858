namespace Trackvale.Engine;

/// <summary>One sounding voice as a sound device should play it this frame.</summary>
public readonly struct AudioVoice
{
    /// <summary>Unique per start: a source that is played again gets a new id, so a device starts over.</summary>
    public int Id { get; init; }
    public AudioClip Clip { get; init; }
    public AudioSource Source { get; init; }
    /// <summary>Loudness after the source's volume, the one-shot scale, mute and the listener volume.</summary>
    public float Volume { get; init; }
    /// <summary>Playback speed (never negative).</summary>
    public float Pitch { get; init; }
    public bool Loop { get; init; }
    /// <summary>Held: the source is paused or game time stands still.</summary>
    public bool Paused { get; init; }
    /// <summary>The playhead in seconds of the clip, in game time.</summary>
    public float Time { get; init; }
}

/// <summary>
/// A sound device that follows the audio model: once a frame, after the playheads moved, it is shown
/// every voice that sounds or is held. Voices that are gone since the last frame have stopped.
/// </summary>
public interface IAudioBackend
{
    void Sync(AudioSystem audio);
}

/// <summary>Advances every audio source's playhead in game time and hands the voices to the sound device.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly AwakeQueue<AudioSource> _awake = new();
    private AudioVoice[] _voices = new AudioVoice[32];
    private int _voiceCount;
    private int _nextVoiceId;
    private float _masterVolume = 1f;

    public override int Order => FrameOrder.Systems.Audio;

    /// <summary>The sound device, or null to run silent (headless).</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Loudness of everything, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Game time stands still (time scale 0): the device holds every voice.</summary>
    public bool Frozen => Runtime.TimeScale <= 0f;

    /// <summary>
    /// The application is in the background (the window lost focus or was minimised): every voice holds where it
    /// is, playheads included, until the application comes back.
    /// </summary>
    public bool Backgrounded => Runtime.ApplicationPaused;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The voices of this frame, refreshed after the playheads moved.</summary>
    public ReadOnlySpan<AudioVoice> Voices => _voices.AsSpan(0, _voiceCount);

    internal int NextVoiceId() => ++_nextVoiceId;

    internal void Register(AudioSource s) => _sources.Add(s);

    internal void Unregister(AudioSource s)
    {
        _sources.Remove(s);
        _awake.Remove(s);
    }

    internal void QueueAwake(AudioSource s) => _awake.Add(s);

    protected internal override void OnFrameStart() => _awake.PlayAll();

    protected internal override void OnFrameStep()
    {
        _awake.PlayAll();
        var dt = Runtime.FrameTime;
        var frame = Runtime.FrameCount;
        if (!Backgrounded)
            for (var i = 0; i < _sources.Count; i++) _sources[i].Advance(dt, frame);
        CollectVoices();
        SyncBackend();
    }

    private void SyncBackend()
    {
        if (Backend is not { } b) return;
        try { b.Sync(this); }
        catch (Exception ex) { Runtime.ReportFailure(b, "audio device", ex); }
    }

    private void CollectVoices()
    {
        _voiceCount = 0;
        var held = Frozen || Backgrounded;
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            var vol = s.Mute ? 0f : s.Volume * _masterVolume;
            var pitch = s.Pitch > 0f ? s.Pitch : 0f;
            var paused = held || s.IsPaused;
            if (s.Main.Active) Add(s, in s.Main, vol, pitch, s.Loop, paused);
            if (s.Shots is { } shots)
                for (var k = 0; k < shots.Length; k++)
                    if (shots[k].Active) Add(s, in shots[k], vol * shots[k].VolumeScale, pitch, false, paused);
        }
    }

    private void Add(AudioSource s, in AudioSource.Voice v, float volume, float pitch, bool loop, bool paused)
    {
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        _voices[_voiceCount++] = new AudioVoice
        {
            Id = v.Id, Clip = v.Clip!, Source = s, Volume = volume, Pitch = pitch, Loop = loop, Paused = paused, Time = v.Time,
        };
    }

    protected internal override void OnSceneUnloaded()
    {
        _awake.Clear();
        // the old scene's sources were detached; the device hears that they are gone now
        CollectVoices();
        SyncBackend();
    }
}

/// <summary>The ear of the scene: the loudness of everything.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The current runtime's master volume, 0..1.</summary>
    public static float Volume
    {
        get => Runtime.Current.System<AudioSystem>().MasterVolume;
        set => Runtime.Current.System<AudioSystem>().MasterVolume = value;
    }
}
