using Trackvale.Engine;

namespace Trackvale.Audio;

/// <summary>
/// Mixes the audio model's voices into one mono stream for the sound card. Each frame <see cref="Sync"/> tells it
/// which voices sound (a new id starts a voice at the model's playhead, a missing one fades out); <see cref="Mix"/>
/// then renders as many samples as the device wants. Volume and pause changes are ramped over a few milliseconds
/// so nothing clicks. No allocations once running.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    public const int OutputRate = 44100;
    /// <summary>Voices mixed at once; more are left out until a slot is free.</summary>
    public const int MaxTracks = 64;
    private const float RampPerSample = 1f / 256f;

    private struct Track
    {
        public int Id;
        public AudioClip Clip;
        public double Position;
        public float Gain;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public bool Gone;
        public bool Seen;
    }

    private readonly Track[] _tracks = new Track[MaxTracks];
    private int _count;

    /// <summary>Voices being mixed (fading ones included).</summary>
    public int TrackCount => _count;

    /// <summary>Follows the model: new voices start, known ones take the new volume, pitch and pause, missing ones fade out.</summary>
    public void Sync(AudioSystem audio) => Follow(audio.Voices);

    public void Follow(ReadOnlySpan<AudioVoice> voices)
    {
        for (var i = 0; i < _count; i++) _tracks[i].Seen = false;
        foreach (ref readonly var v in voices)
        {
            var k = IndexOf(v.Id);
            if (k < 0)
            {
                if (_count == MaxTracks) continue;
                k = _count++;
                _tracks[k] = new Track { Id = v.Id, Clip = v.Clip, Position = v.Time * (double)v.Clip.Frequency, Gain = 0f };
            }
            ref var t = ref _tracks[k];
            t.Volume = v.Volume;
            t.Pitch = v.Pitch;
            t.Loop = v.Loop;
            t.Paused = v.Paused;
            t.Seen = true;
            t.Gone = false;
        }
        for (var i = 0; i < _count; i++)
            if (!_tracks[i].Seen) _tracks[i].Gone = true;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _count; i++)
            if (_tracks[i].Id == id && !_tracks[i].Gone) return i;
        return -1;
    }

    /// <summary>Renders the next <paramref name="output"/>.Length mono samples at <see cref="OutputRate"/>.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (var i = 0; i < _count; i++) MixTrack(ref _tracks[i], output);
        // drop the tracks that ended or faded out, keeping the order of the rest
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var t = ref _tracks[i];
            var finished = t.Clip == null! || (t.Gone && t.Gain <= 0f);
            if (!finished) _tracks[w++] = t;
        }
        for (var i = w; i < _count; i++) _tracks[i] = default;
        _count = w;
        for (var i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    private static void MixTrack(ref Track t, Span<float> output)
    {
        var clip = t.Clip;
        var frames = clip.SampleFrames;
        if (frames == 0) { t.Clip = null!; return; }
        var data = clip.Samples;
        var ch = clip.Channels;
        var step = t.Pitch * (double)clip.Frequency / OutputRate;
        var target = t.Gone || t.Paused ? 0f : t.Volume;
        for (var i = 0; i < output.Length; i++)
        {
            if (t.Gain < target) t.Gain = MathF.Min(target, t.Gain + RampPerSample);
            else if (t.Gain > target) t.Gain = MathF.Max(target, t.Gain - RampPerSample);
            if (t.Gain <= 0f && target <= 0f) return;
            var p = t.Position;
            var i0 = (int)p;
            var frac = (float)(p - i0);
            var i1 = i0 + 1;
            if (i1 >= frames) i1 = t.Loop ? 0 : i0;
            float a, b;
            if (ch == 1) { a = data[i0]; b = data[i1]; }
            else { a = (data[i0 * 2] + data[i0 * 2 + 1]) * 0.5f; b = (data[i1 * 2] + data[i1 * 2 + 1]) * 0.5f; }
            output[i] += (a + (b - a) * frac) * t.Gain;
            p += step;
            if (p >= frames)
            {
                if (!t.Loop) { t.Clip = null!; return; }
                p %= frames;
            }
            t.Position = p;
        }
    }

    /// <summary>Soft ceiling: unchanged below 0.7, bending smoothly toward ±1 above.</summary>
    private static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= 0.7f) return x;
        var y = 0.7f + 0.3f * MathF.Tanh((a - 0.7f) / 0.3f);
        return x < 0f ? -y : y;
    }
}
