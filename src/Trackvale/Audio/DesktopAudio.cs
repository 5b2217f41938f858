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

    /// <summary>Opens the sound device and hooks it to the runtime's audio; false (after one warning) when there is none.</summary>
    public static bool Start(Runtime runtime)
    {
        Stop();
        var audio = runtime.System<AudioSystem>();
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"no sound: the audio library did not load ({ex.GetType().Name}); the game runs silent");
            return false;
        }
        if (!ready)
        {
            Log.Warning("no sound device; the game runs silent");
            return false;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            Log.Warning("the sound device refused an audio stream; the game runs silent");
            return false;
        }
        Raylib.PlayAudioStream(stream);
        _backend = new StreamBackend(stream);
        _audio = audio;
        audio.Backend = _backend;
        return true;
    }

    /// <summary>Unhooks and closes the sound device (nothing happens when none is open).</summary>
    public static void Stop()
    {
        if (_backend == null) return;
        if (_audio != null && ReferenceEquals(_audio.Backend, _backend)) _audio.Backend = null;
        Raylib.StopAudioStream(_backend.Stream);
        Raylib.UnloadAudioStream(_backend.Stream);
        Raylib.CloseAudioDevice();
        _backend = null;
        _audio = null;
    }

    /// <summary>Follows the model each frame and refills every device buffer that has played.</summary>
    private sealed class StreamBackend(AudioStream stream) : IAudioBackend
    {
        private readonly float[] _buffer = new float[BufferFrames];
        public AudioStream Stream { get; } = stream;
        public AudioMixer Mixer { get; } = new();

        public void Sync(AudioSystem audio)
        {
            Mixer.Sync(audio);
            // at most both buffers: a long stall is heard as a gap, never as a burst of catching up
            for (var n = 0; n < 2 && Raylib.IsAudioStreamProcessed(Stream); n++)
            {
                Mixer.Mix(_buffer);
                unsafe
                {
                    fixed (float* p = _buffer) Raylib.UpdateAudioStream(Stream, p, BufferFrames);
                }
            }
        }
    }
}
