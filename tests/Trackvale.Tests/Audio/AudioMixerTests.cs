/*
 * Drives the mixer without a sound device: Follow tells it which voices exist now, and Mix then
 * produces the next samples, moving fades and playheads on. Constant and ramp clips make the
 * output readable, since a sample's value gives the volume or the position in the clip. The last
 * test puts the mixer behind a headless scene, where stepping a frame takes the place of calling
 * Follow.
 */
using Trackvale.Audio;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Tests.Audio;

public class AudioMixerTests
{
    private static AudioClip Constant(float value, int frames) => AudioClip.Generate("k", frames, d => Array.Fill(d, value), 1, AudioMixer.OutputRate);

    private static AudioVoice Voice(int id, AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false, bool paused = false, float time = 0f) =>
        new() { Id = id, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Paused = paused, Time = time, Source = null! };

    private static float[] Mix(AudioMixer m, int n)
    {
        var buf = new float[n];
        m.Mix(buf);
        return buf;
    }

    [Fact]
    public void A_voice_fades_in_to_its_volume_and_out_when_paused_or_gone()
    {
        var clip = Constant(0.5f, 44100);
        var m = new AudioMixer();
        m.Follow([Voice(1, clip, volume: 0.8f)]);
        var first = Mix(m, 1024);
        Assert.True(first[0] < 0.01f, "starts without a click");
        // The clip's 0.5 times the volume of 0.8 gives 0.4, reached by the end of the 1024
        // samples.
        Assert.Equal(0.4f, first[^1], 3);

        m.Follow([Voice(1, clip, volume: 0.8f, paused: true)]);
        var paused = Mix(m, 1024);
        Assert.Equal(0f, paused[^1]);
        // A paused voice keeps its track while silent; one missing from the list loses it once
        // faded out.
        Assert.Equal(1, m.TrackCount);

        m.Follow([Voice(1, clip, volume: 0.8f)]);
        Assert.Equal(0.4f, Mix(m, 1024)[^1], 3);

        m.Follow([]);
        var gone = Mix(m, 1024);
        Assert.True(gone[0] > 0.3f, "fades rather than cuts");
        Assert.Equal(0f, gone[^1]);
        Assert.Equal(0, m.TrackCount);
    }

    [Theory]
    [InlineData(1f, false, 1)]
    [InlineData(2f, false, 0)]  // twice as fast: done within the half
    [InlineData(2f, true, 1)]   // but a loop goes round
    public void Pitch_sets_how_fast_the_clip_is_used_up(float pitch, bool loop, int tracksLeft)
    {
        var m = new AudioMixer();
        m.Follow([Voice(1, Constant(0.5f, 4410), pitch: pitch, loop: loop)]);
        // At double pitch, 2300 output frames need 4600 of the clip's 4410, so it runs out; at
        // normal pitch 2110 are left.
        var out1 = Mix(m, 2300);
        Assert.Equal(tracksLeft, m.TrackCount);
        if (loop) Assert.Equal(0.5f, out1[^1], 3);
    }

    [Fact]
    public void A_voice_joins_at_the_model_playhead_and_a_restart_is_a_new_voice()
    {
        var ramp = AudioClip.Generate("ramp", 1f, (f, _) => f / (float)AudioMixer.OutputRate * 0.5f, 1, AudioMixer.OutputRate);
        var m = new AudioMixer();
        m.Follow([Voice(1, ramp, time: 0.5f)]);
        var buf = Mix(m, 600);
        // Half a second is frame 22050, and the last of 600 samples lies 599 further on: 22649 /
        // 44100 * 0.5 is about 0.257.
        Assert.Equal((22050 + 599) / 44100f * 0.5f, buf[^1], 3);

        m.Follow([Voice(2, ramp)]); // the same source played again
        Mix(m, 600);
        Assert.Equal(1, m.TrackCount);
    }

    [Fact]
    public void Many_loud_voices_stay_within_full_scale()
    {
        var loud = Constant(1f, 44100);
        var m = new AudioMixer();
        // Unlimited, twenty voices at full volume would add up to 20.
        m.Follow(Enumerable.Range(1, 20).Select(i => Voice(i, loud)).ToArray());
        Assert.All(Mix(m, 2048), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void The_mixer_follows_a_scene_played_through_the_headless_host()
    {
        AudioSource? src = null;
        using var host = new HeadlessHost(s => s.Register("s", () =>
        {
            src = new SceneObject("SoundManager").AddBehaviour<AudioSource>();
            src.Clip = SoundBank.Get(GameSound.EngineHum);
            src.Loop = true;
        }));
        host.LoadScene("s");
        var mixer = new AudioMixer();
        host.Runtime.System<AudioSystem>().Backend = mixer;
        src!.Play();
        host.StepFrame();
        var heard = Mix(mixer, 4096);
        Assert.Contains(heard, v => MathF.Abs(v) > 0.05f);

        src.Stop();
        host.StepFrame();
        // The fade-out falls into this block, which is thrown away; the next must be silent.
        Mix(mixer, 1024);
        Assert.All(Mix(mixer, 1024), v => Assert.Equal(0f, v));
    }
}
