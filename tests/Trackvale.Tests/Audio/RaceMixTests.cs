/*
 * Plays a race without a window, takes a block of samples from the AudioMixer after each stepped
 * frame, and judges the collected signal by its RMS and peak. Another test compares the loudness
 * of single sources without mixing them, and a third writes every sound and tune to disk. All of
 * them measure with Rms or write through SoundFolder and WriteWav. When the environment variable
 * names a folder, the race file and the single sounds land side by side in it, so the file count
 * there leaves out names with "race-".
 */
using Trackvale.Audio;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Tests.Audio;

/// <summary>
/// The race scene's sound heard through the desktop mixer, rendered headless. Set TRACKVALE_SOUND_FILES to a
/// folder to keep the WAV files written here (each sound, each tune, and a few seconds of a race) for listening.
/// </summary>
public class RaceMixTests
{
    /// <summary>
    /// A sixtieth of a second of output in whole samples: a rate of 48000 would give 800. The race
    /// test mixes this many per stepped frame.
    /// </summary>
    private const int SamplesPerFrame = AudioMixer.OutputRate / 60;

    /// <summary>
    /// The pattern treats an empty variable like an unset one, and both fall back to a test folder.
    /// </summary>
    private static string SoundFolder() => Environment.GetEnvironmentVariable("TRACKVALE_SOUND_FILES") is { Length: > 0 } dir
        ? Directory.CreateDirectory(dir).FullName
        : Testing.TestFolder.Create("sounds");

    /// <summary>
    /// The sum is kept in double so that long buffers do not lose small terms. Dividing by at least
    /// 1 makes an empty span give 0 instead of NaN. A signal that is always 0.5 or -0.5 gives 0.5.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    [Fact]
    public void A_race_heard_through_the_mixer_is_neither_silent_nor_clipped()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        var mixer = new AudioMixer();
        // The mixer has to be in place before the first step, or the sounds started in the early
        // frames would not reach it.
        host.Runtime.System<AudioSystem>().Backend = mixer;
        var sounds = SoundManagerCS.get!;

        var mix = new List<float>();
        var frame = new float[SamplesPerFrame];
        var heardSiren = false;
        while (host.Runtime.GameTime < 6f)
        {
            host.StepFrame();
            mixer.Mix(frame);
            mix.AddRange(frame);
            // The siren may have stopped by the end of the run, so it is looked for in every
            // frame; the footsteps are asked about only once, after the loop.
            heardSiren |= sounds.isPlaying(EnemySounds.Siren);
        }
        Assert.True(InGameScriptCS.instance!.m_IsGameRunning, "the autopilot started the run");
        Assert.True(heardSiren);
        Assert.True(sounds.isPlaying(CharacterSounds.Footsteps));
        WriteWav(Path.Combine(SoundFolder(), "race-euro-city.wav"), mix.ToArray(), AudioMixer.OutputRate);

        var samples = mix.ToArray().AsSpan();
        // every second of it sounds
        for (var s = 0; s + AudioMixer.OutputRate <= samples.Length; s += AudioMixer.OutputRate)
            Assert.True(Rms(samples.Slice(s, AudioMixer.OutputRate)) > 0.03f, $"second {s / AudioMixer.OutputRate} is silent");
        var peak = 0f;
        // The limit below is one sample in 200, which over six seconds of sound comes to about
        // 0.03 s in total.
        var limited = 0;
        foreach (var v in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
            if (MathF.Abs(v) > 0.7f) limited++;
        }
        Assert.True(peak < 0.99f, $"peak {peak}");
        // the mixer's soft ceiling bends what passes 0.7: it should hardly ever have to
        Assert.True(limited < samples.Length / 200, $"{limited} of {samples.Length} samples over 0.7");
    }

    /// <summary>A source's loudness as the scene plays it: volume × the clip's RMS (its first second for a loop).</summary>
    private static float Level(AudioSource s)
    {
        var clip = s.Clip!;
        // A clip shorter than this window is measured whole, so a short effect is not averaged
        // with silence it does not have.
        var n = Math.Min(clip.Samples.Length, clip.Frequency);
        return s.Volume * Rms(clip.Samples.AsSpan(0, n));
    }

    [Fact]
    public void The_music_sits_under_the_effects()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrame();
        var sounds = SoundManagerCS.get!;
        var music = Level(sounds.asMusic[0]);
        // The enum values serve as indices into the source arrays, so the order of each enum must
        // match the order of its array.
        var effects = new[]
        {
            sounds.asCharacterSounds[(int)CharacterSounds.Footsteps], sounds.asCharacterSounds[(int)CharacterSounds.JumpLand],
            sounds.asPowerupSounds[(int)PowerupSounds.CurrencyCollection], sounds.asPowerupSounds[(int)PowerupSounds.PowerupCollection],
            sounds.asEnemySounds[(int)EnemySounds.TiresSqueal], sounds.asEnemySounds[(int)EnemySounds.Siren],
        };
        foreach (var e in effects)
            Assert.True(Level(e) > music, $"{e.SceneObject.Name} ({Level(e):0.000}) is not above the music ({music:0.000})");
    }

    [Fact]
    public void Every_sound_and_tune_is_written_for_listening()
    {
        var dir = SoundFolder();
        foreach (var s in Enum.GetValues<GameSound>()) WriteWav(Path.Combine(dir, $"sound-{s}.wav"), SoundBank.Get(s));
        foreach (var t in SoundBank.AllTunes) WriteWav(Path.Combine(dir, $"music-{MusicCache.FileKey(t.Name)}.wav"), SoundBank.Music(t));
        // Two tunes with the same FileKey would overwrite each other and lower the count. Any
        // other .wav already in the folder would raise it.
        Assert.Equal(Enum.GetValues<GameSound>().Length + SoundBank.AllTunes.Count(), Directory.GetFiles(dir, "*.wav").Count(f => !f.Contains("race-")));
        var header = File.ReadAllBytes(Path.Combine(dir, "sound-Siren.wav")).AsSpan(0, 12).ToArray();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(header, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(header, 8, 4));
    }

    private static void WriteWav(string path, AudioClip clip) => WriteWav(path, clip.Samples, clip.Frequency, clip.Channels);

    /// <summary>16-bit PCM.</summary>
    private static void WriteWav(string path, float[] samples, int rate, int channels = 1)
    {
        using var w = new BinaryWriter(File.Create(path));
        var bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes of the file: 1000 samples make 2000 data
        // bytes, 2036 here and a file of 2044. BinaryWriter writes little-endian, as the format
        // requires.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second, then bytes per sample frame, at two bytes a sample: mono at 22050 Hz
        // gives 44100 and 2.
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Full scale maps to 32767, so 0.5 becomes 16384 after rounding. The clamp keeps samples
        // beyond ±1 from wrapping round to the opposite sign in the cast.
        foreach (var v in samples) w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
    }
}
