using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trackvale.Engine;

namespace Trackvale.Audio;

/// <summary>
/// The sound card of the desktop program: a Raylib audio stream fed by an <see cref="AudioMixer"/> that follows
/// the runtime's audio model. Without a sound device it logs one warning and the game runs silent, the model
/// (and everything that asks whether a sound is playing) going on as before.
/// </summary>
public static class DesktopAudio
{
    /// <summary>Samples per device buffer (about 46 ms); the device holds two.</summary>
    public const int BufferFrames = 2048;

    private static StreamBackend? _backend;
    private static AudioSystem? _audio;

    /// <summary>A sound device is open and being fed.</summary>
    public static bool DeviceReady => _backend != null;

    /// <summary>The mixer while the device is open (for the frame-time overlay and tests).</summary>
    public static AudioMixer? Mixer => _backend?.Mixer;

    private static Task<AudioStream?>? _opening;

    /// <summary>
    /// Starts opening the sound device on a worker: it needs no window, so it opens while the window does, and
    /// <see cref="Start"/> then only hooks it up. Any warning is the same as <see cref="Start"/> alone gives.
    /// </summary>
    public static void OpenInBackground()
    {
        if (_opening != null || _backend != null) return;
        // the sound library's own lines about missing devices go to the log, summed up when it has opened
        RaylibLog.Install();
        AlsaErrors.Install();
        _opening = Task.Run(OpenDevice);
    }

    /// <summary>Opens the sound device and hooks it to the runtime's audio; false (after one warning) when there is none.</summary>
    public static bool Start(Runtime runtime)
    {
        StopPlaying();
        var audio = runtime.System<AudioSystem>();
        OpenInBackground();
        var opened = TakeOpened();
        if (opened is not { } stream) return false;
        _backend = new StreamBackend(stream);
        _feeding = _backend;
        unsafe { Raylib.SetAudioStreamCallback(stream, &Fill); }
        Raylib.PlayAudioStream(stream);
        _audio = audio;
        audio.Backend = _backend;
        return true;
    }

    /// <summary>Waits for the device being opened: its stream, or null when there is none.</summary>
    private static AudioStream? TakeOpened()
    {
        var opening = _opening;
        _opening = null;
        return opening?.GetAwaiter().GetResult();
    }

    /// <summary>The sound device opened with a stream to feed, or null (after one warning) when there is none.</summary>
    private static AudioStream? OpenDevice()
    {
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"no sound: the audio library did not load ({ex.GetType().Name}); the game runs silent");
            return null;
        }
        if (!ready)
        {
            Log.Warning("no sound device; the game runs silent");
            AlsaErrors.Summarise();
            return null;
        }
        AlsaErrors.Summarise();
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("the sound device refused an audio stream; the game runs silent");
            return null;
        }
        return stream;
    }

    /// <summary>Unhooks and closes the sound device (nothing happens when none is open).</summary>
    public static void Stop()
    {
        if (TakeOpened() is { } unused)
        {
            // opened for a start that never came (the window did not open)
            Raylib.UnloadAudioStream(unused);
            Raylib.CloseAudioDevice();
        }
        StopPlaying();
    }

    private static void StopPlaying()
    {
        if (_backend == null) return;
        if (_audio != null && ReferenceEquals(_audio.Backend, _backend)) _audio.Backend = null;
        _feeding = null;
        Raylib.StopAudioStream(_backend.Stream);
        Raylib.UnloadAudioStream(_backend.Stream);
        Raylib.CloseAudioDevice();
        _backend = null;
        _audio = null;
        AlsaErrors.Summarise(); // what the sound library said while it played (underruns, a device gone)
    }

    /// <summary>
    /// Follows the model each frame. The device's own thread pulls the samples through <see cref="Fill"/>, so
    /// the game's frame never waits on the sound device; the two meet only on <see cref="Gate"/>, held for one
    /// sync or one mix.
    /// </summary>
    private sealed class StreamBackend(AudioStream stream) : IAudioBackend
    {
        public readonly object Gate = new();
        public AudioStream Stream { get; } = stream;
        public AudioMixer Mixer { get; } = new();
        /// <summary>Holds a device without a clock (a null device) to real time; touched on the device's thread only.</summary>
        public DevicePacer Pacer { get; } = new(AudioMixer.OutputRate, BufferFrames);
        private bool _toldClockless;

        public void Sync(AudioSystem audio)
        {
            lock (Gate) Mixer.Sync(audio);
            if (_toldClockless || !Pacer.Clockless) return;
            _toldClockless = true;
            Log.Info("the sound device keeps no time of its own (a null device): it is fed at the pace of the clock");
        }
    }

    private static volatile StreamBackend? _feeding;
    private static long _framesFed;

    /// <summary>Sample frames the sound device has pulled from the mixer since the program started.</summary>
    public static long FramesFed => Interlocked.Read(ref _framesFed);

    /// <summary>Called on the sound device's thread for every buffer it needs (mono 32-bit float samples).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        Interlocked.Add(ref _framesFed, frames);
        var backend = _feeding;
        if (backend == null) { output.Clear(); return; }
        try
        {
            lock (backend.Gate) backend.Mixer.Mix(output);
            var wait = backend.Pacer.After(frames);
            if (wait > 0) Thread.Sleep(wait);
        }
        catch (Exception)
        {
            // nothing may escape into the sound library's thread: this buffer is silence instead
            output.Clear();
        }
    }
}
