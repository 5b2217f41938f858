namespace Trackvale.Engine;

/// <summary>
/// A sound held in memory: PCM float samples in −1..1, interleaved by channel, at a sample rate.
/// Clips are shared by any number of sources and never change once made.
/// </summary>
public sealed class AudioClip
{
    private static int _nextId;

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Interleaved samples, <see cref="SampleFrames"/> × <see cref="Channels"/> of them.</summary>
    public float[] Samples { get; }
    public int SampleFrames { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    /// <summary>A number unique to this clip in the process (device mirrors key their buffers by it).</summary>
    public int Id { get; }

    /// <param name="samples">Interleaved samples; the array is kept, not copied.</param>
    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1 || channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency < 1000) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip plays at 1000 Hz or more");
        if (samples.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = samples.Length / channels;
        Length = SampleFrames / (float)frequency;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A clip of <paramref name="seconds"/> whose samples a generator writes: sample(frame, channel) → value.</summary>
    public static AudioClip Generate(string name, float seconds, Func<int, int, float> sample, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(sample);
        var frames = Math.Max(0, (int)MathF.Round(seconds * frequency));
        var data = new float[frames * channels];
        for (var f = 0; f < frames; f++)
            for (var c = 0; c < channels; c++)
                data[f * channels + c] = sample(f, c);
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>A clip filled in one go by a writer that gets the whole interleaved buffer.</summary>
    public static AudioClip Generate(string name, int sampleFrames, Action<float[]> fill, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(fill);
        var data = new float[Math.Max(0, sampleFrames) * channels];
        fill(data);
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>The sample of a channel at a frame; 0 outside the clip.</summary>
    public float SampleAt(int frame, int channel = 0) =>
        frame < 0 || frame >= SampleFrames ? 0f : Samples[frame * Channels + Math.Min(channel, Channels - 1)];

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
