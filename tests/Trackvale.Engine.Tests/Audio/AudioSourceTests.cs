/*
 * Checks an audio source's playback state as seen from game code: whether it is playing, where its
 * playhead is, and how pause, stop, enabling and time scale change that. The Scene helper loads a
 * scene with a source that has a one-second silent clip, and the tests then step the host and read
 * the source. Time checks use ranges or leave a margin around the clip's end, because playback
 * advances in whole frames.
 */
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 1000 samples on one channel at 1000 per second make exactly one second, so the playhead
    /// reads directly as the fraction played.
    /// </summary>
    private static readonly AudioClip OneSecond = new("tone", new float[1000], 1, 1000);

    /// <summary>A host with one scene "s" holding a source on "Speaker", built by <paramref name="setup"/>.</summary>
    private static (HeadlessHost host, AudioSource source) Scene(Action<AudioSource>? setup = null)
    {
        AudioSource? src = null;
        var host = new HeadlessHost(s => s.Register("s", () =>
        {
            src = new SceneObject("Speaker").AddBehaviour<AudioSource>();
            src.Clip = OneSecond;
            setup?.Invoke(src);
        }));
        host.LoadScene("s");
        return (host, src!);
    }

    /// <summary>
    /// Time is measured in clip seconds, so pitch scales it: at pitch 2, after about 0.45 s the
    /// playhead is near 0.9. The two steps stop 0.05 s before and 0.05 s after the expected end. A
    /// finished clip reads time 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void A_clip_that_does_not_loop_stops_when_it_ends_in_game_time(float pitch, float seconds)
    {
        var (host, src) = Scene(s => s.Pitch = pitch);
        using var _ = host;
        src.Play();
        host.StepSeconds(seconds - 0.05f);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, (seconds - 0.06f) * pitch, (seconds - 0.04f) * pitch);
        host.StepSeconds(0.1f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps_its_playhead()
    {
        var (host, src) = Scene(s => { s.Loop = true; s.Pitch = 2f; });
        using var _ = host;
        src.Play();
        // The whole plays drop out and the remaining half leaves the playhead near 0.5.
        host.StepSeconds(1.75f); // 3.5 clip lengths at pitch 2
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.45f, 0.55f);
    }

    [Fact]
    public void Pause_holds_the_playhead_and_unpause_goes_on_from_there()
    {
        var (host, src) = Scene();
        using var _ = host;
        src.Play();
        host.StepSeconds(0.5f);
        src.Pause();
        var held = src.Time;
        // Two seconds is longer than the clip, so a playhead that ran on during the pause would be
        // noticed.
        host.StepSeconds(2f);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(held, src.Time);

        src.UnPause();
        // 0.5 s was played before the pause, so this brings the total to 0.9 s, and the next step
        // to 1.1 s, past the end.
        host.StepSeconds(0.4f);
        Assert.True(src.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Stop_rewinds_and_play_starts_from_the_beginning_again()
    {
        var (host, src) = Scene();
        using var _ = host;
        src.Play();
        host.StepSeconds(0.6f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        src.Play();
        // Had Stop kept the old position of 0.6 s, the clip would have ended by now; still playing
        // after 0.9 s proves a fresh start.
        host.StepSeconds(0.9f);
        Assert.True(src.IsPlaying);

        // playing a paused source also starts it over
        src.Pause();
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_clip()
    {
        var (host, src) = Scene();
        using var _ = host;
        src.Play();
        host.StepSeconds(0.3f);
        var at = src.Time;
        host.Runtime.TimeScale = 0f;
        host.StepFrames(300);
        // A source frozen by the time scale still counts as playing, unlike a paused one. Once
        // time runs again, 0.3 s plus 0.8 s takes it past its end.
        Assert.True(src.IsPlaying);
        Assert.Equal(at, src.Time);

        host.Runtime.TimeScale = 1f;
        host.StepSeconds(0.8f);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Play and PlayOneShot do nothing while the source is disabled. Disabling the source or
    /// deactivating its object ends playback at once, without waiting for a frame.
    /// </summary>
    [Fact]
    public void A_disabled_source_or_an_inactive_object_is_silent()
    {
        var (host, src) = Scene();
        using var _ = host;
        src.Enabled = false;
        src.Play();
        src.PlayOneShot(OneSecond);
        Assert.False(src.IsPlaying);

        src.Enabled = true;
        src.Play();
        host.StepFrame();
        src.Enabled = false;
        Assert.False(src.IsPlaying);

        src.Enabled = true;
        src.Play();
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Playback begins within the Enabled setter, as no frame is stepped before the check.
    /// Reactivating the object does the same and starts from 0, not from where it was.
    /// </summary>
    [Fact]
    public void Enabling_a_play_on_awake_source_plays_it_from_the_start()
    {
        var (host, src) = Scene(s => { s.PlayOnAwake = true; s.Enabled = false; });
        using var _ = host;
        host.StepFrames(3);
        Assert.False(src.IsPlaying);

        src.Enabled = true;
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        src.SceneObject.SetActive(false);
        host.StepSeconds(0.5f);
        src.SceneObject.SetActive(true);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    /// <summary>
    /// The object is already active when its options are set, so playing as soon as the behaviour
    /// is added would find neither the flag nor the clip.
    /// </summary>
    [Fact]
    public void Play_on_awake_waits_for_the_scene_build_so_the_builder_can_set_the_clip()
    {
        AudioSource? src = null;
        using var host = new HeadlessHost(s => s.Register("s", () =>
        {
            src = new SceneObject("Music").AddBehaviour<AudioSource>();
            src.PlayOnAwake = true;
            src.Loop = true;
            src.Clip = OneSecond; // set after the object became active
        }));
        host.LoadScene("s");
        host.StepFrame();
        Assert.True(src!.IsPlaying);
    }

    /// <summary>
    /// IsPlaying covers one-shots as well as the main clip, while Time follows only the main clip.
    /// The blip lasts 250 / 1000 = 0.25 s, so 0.3 s ends it.
    /// </summary>
    [Fact]
    public void One_shots_overlap_the_clip_and_stop_with_the_source()
    {
        var shot = new AudioClip("blip", new float[250], 1, 1000);
        var (host, src) = Scene();
        using var _ = host;
        src.PlayOneShot(shot);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time); // the clip itself is not playing
        host.StepSeconds(0.3f);
        Assert.False(src.IsPlaying);

        src.Play();
        src.PlayOneShot(shot);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing_and_a_missing_clip_never_plays()
    {
        var (host, src) = Scene();
        using var _ = host;
        src.Play();
        // No frame is stepped after this, so it is the change of clip that stops playback and not
        // the short new clip running out.
        src.Clip = new AudioClip("other", new float[10], 1, 1000);
        Assert.False(src.IsPlaying);
        src.Clip = null;
        src.Play();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_clip_knows_its_frames_and_length()
    {
        // 44100 samples shared by two channels are 22050 frames, which at 22050 per second last 1
        // s.
        var stereo = new AudioClip("st", new float[44100], 2, 22050);
        Assert.Equal(22050, stereo.SampleFrames);
        Assert.Equal(1f, stereo.Length, 4);
        // 0.5 s at 1000 per second gives 500 frames, and frame 125 holds 125 / 500 = 0.25. Reading
        // before the first frame gives silence instead of an error.
        var made = AudioClip.Generate("ramp", 0.5f, (f, c) => f / 500f, 1, 1000);
        Assert.Equal(500, made.SampleFrames);
        Assert.Equal(0.25f, made.SampleAt(125), 4);
        Assert.Equal(0f, made.SampleAt(-1));
        // Three samples cannot be split evenly over two channels.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, 1000));
    }
}
