/*
 * Checks what the audio system hands to an output device. Setup loads a scene with one source and
 * installs a RecordingBackend, whose Sync stores the list of voices it is given. Tests change the
 * source, step a frame so that a sync takes place, and then look at the latest recorded list.
 */
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Audio;

public class AudioSystemTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<AudioVoice[]> Frames = new();
        public bool Fail;

        public void Sync(AudioSystem audio)
        {
            // Copying to an array keeps this frame's list apart from later ones. Recording comes
            // before the throw, so failing syncs are logged too.
            Frames.Add(audio.Voices.ToArray());
            if (Fail) throw new InvalidOperationException("device unplugged");
        }

        /// <summary>
        /// Needs at least one sync, so a test must step a frame or load a scene before reading it.
        /// </summary>
        public AudioVoice[] Last => Frames[^1];
    }

    /// <summary>
    /// Two seconds long, so that voices do not run out by themselves during the tests.
    /// </summary>
    private static readonly AudioClip Clip = new("c", new float[2000], 1, 1000);

    private static (HeadlessHost, AudioSource, RecordingBackend) Setup()
    {
        AudioSource? src = null;
        var host = new HeadlessHost(s => s.Register("s", () =>
        {
            src = new SceneObject("Speaker").AddBehaviour<AudioSource>();
            src.Clip = Clip;
        }));
        host.LoadScene("s");
        var backend = new RecordingBackend();
        // Installed after the first load, so recording starts with the frames a test steps itself.
        host.Runtime.System<AudioSystem>().Backend = backend;
        return (host, src!, backend);
    }

    [Fact]
    public void The_device_sees_starts_restarts_changes_pauses_and_stops()
    {
        var (host, src, dev) = Setup();
        using var _ = host;
        host.StepFrame();
        Assert.Empty(dev.Last);

        src.Volume = 0.5f;
        src.Pitch = 1.5f;
        src.Play();
        host.StepFrame();
        var v = Assert.Single(dev.Last);
        Assert.Same(Clip, v.Clip);
        Assert.Same(src, v.Source);
        Assert.Equal(0.5f, v.Volume);
        Assert.Equal(1.5f, v.Pitch);
        Assert.False(v.Paused);
        var firstId = v.Id;

        src.Mute = true;
        src.Pause();
        host.StepFrame();
        v = Assert.Single(dev.Last);
        // Muting and pausing change the same voice: it stays listed with volume 0 and its old id.
        Assert.Equal(firstId, v.Id);
        Assert.Equal(0f, v.Volume);
        Assert.True(v.Paused);

        src.Play();
        host.StepFrame();
        // Playing again gives a new id, which is how a device can tell a restart from a voice that
        // simply goes on.
        Assert.NotEqual(firstId, Assert.Single(dev.Last).Id);

        src.Stop();
        host.StepFrame();
        Assert.Empty(dev.Last);
    }

    [Fact]
    public void Frozen_game_time_holds_every_voice_and_one_shots_are_voices_of_their_own()
    {
        var (host, src, dev) = Setup();
        using var _ = host;
        src.Volume = 0.8f;
        src.Play();
        src.PlayOneShot(Clip, 0.5f);
        host.Runtime.TimeScale = 0f;
        host.StepFrame();
        // Counting first matters, as the check on all voices would also pass for an empty list.
        Assert.Equal(2, dev.Last.Length);
        Assert.All(dev.Last, v => Assert.True(v.Paused));
        // A one-shot's own volume is multiplied by that of its source: 0.8 * 0.5 = 0.4.
        Assert.Contains(dev.Last, v => Math.Abs(v.Volume - 0.4f) < 1e-6f);
    }

    [Fact]
    public void Unloading_the_scene_tells_the_device_its_voices_are_gone()
    {
        var (host, src, dev) = Setup();
        using var _ = host;
        src.Play();
        host.StepFrame();
        Assert.Single(dev.Last);
        host.LoadScene("s");
        // No frame is stepped after the load, so loading must itself sync the device; otherwise
        // the last record would still hold the old voice.
        Assert.Empty(dev.Last);
    }

    /// <summary>
    /// The exception from the device is caught and counted by the runtime. The playhead still
    /// reaches about 0.5 s, so game code that waits for a sound to end does not depend on a working
    /// device.
    /// </summary>
    [Fact]
    public void A_failing_device_is_reported_and_the_model_goes_on()
    {
        var (host, src, dev) = Setup();
        using var _ = host;
        dev.Fail = true;
        src.Play();
        host.StepSeconds(0.5f);
        Assert.True(host.Runtime.GuardedFailures > 0);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.45f, 0.55f);
    }

    [Fact]
    public void The_listener_volume_scales_every_voice()
    {
        var (host, src, dev) = Setup();
        using var _ = host;
        AudioListener.Volume = 0.25f;
        src.Play();
        host.StepFrame();
        // The source is at its default volume of 1, so the product is the listener's 0.25.
        Assert.Equal(0.25f, Assert.Single(dev.Last).Volume);
    }

    [Fact]
    public void In_the_background_every_voice_holds_where_it_is_until_the_window_comes_back()
    {
        var (host, src, dev) = Setup();
        using var _ = host;
        src.Play();
        host.StepSeconds(0.5f);
        var at = src.Time;

        host.Runtime.NotifyApplicationPause(true);
        // Frames are still stepped here, but the voices are marked paused and the playhead stays
        // put. IsPlaying remains true, so game code does not mistake the break for the end of the
        // clip.
        host.StepSeconds(1f);
        Assert.All(dev.Last, v => Assert.True(v.Paused));
        Assert.Equal(at, src.Time);
        Assert.True(src.IsPlaying);

        host.Runtime.NotifyApplicationPause(false);
        host.StepFrame();
        Assert.False(Assert.Single(dev.Last).Paused);
        Assert.True(src.Time > at);
    }
}
