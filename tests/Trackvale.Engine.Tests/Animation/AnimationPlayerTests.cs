/*
 * Checks clip playback by stepping a small scene a known number of frames and reading back clip
 * times, blend weights and the body's position. A PlayerScene builds the model and its player when
 * the scene loads; a test then starts clips through Player and calls Step to let game time pass.
 * Two kinds of clip make the results readable: a Ramp turns the body's x into the clip time, and a
 * Hold gives a constant x, so that a blended x shows the weights. Expected values follow from the
 * 1/8 s frame, so changing the frame length or time scale changes the frame counts and numbers in
 * the tests.
 */
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Animation;

/// <summary>
/// A model "Model" with a child "Body" and its clip player, stepped in frames of 1/8 s of game time
/// (1/16 s frames at double time scale: exact in binary, and under the longest frame the runtime takes).
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    /// <summary>
    /// Game seconds per step, not real seconds: the host runs frames of half this length and the
    /// time scale of 2 doubles them, 0.0625 * 2 = 0.125.
    /// </summary>
    public const float Frame = 0.125f;
    public readonly HeadlessHost Host;
    /// <summary>
    /// Filled in by the scene builder, which runs during LoadScene in the constructor, so tests can
    /// use it as soon as the scene exists.
    /// </summary>
    public Engine.Animation Player = null!;
    public Transform Body = null!;

    /// <summary>
    /// The builder lambda only runs once LoadScene is called, so Host must be assigned first. The
    /// body is a child named "Body" because the curves of Hold and Ramp find their target by that
    /// name.
    /// </summary>
    public PlayerScene(params AnimationClip[] clips)
    {
        Host = new HeadlessHost(s => s.Register("model", () =>
        {
            var model = new SceneObject("Model");
            Body = new SceneObject("Body", model.Transform).Transform;
            Player = model.AddBehaviour<Engine.Animation>();
            foreach (var c in clips) Player.AddClip(c);
        })) { FrameTime = Frame / 2f };
        Host.LoadScene("model");
        Host.Runtime.TimeScale = 2f;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>A clip holding the body at x = <paramref name="x"/>.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        new AnimationClip(name, length, wrap).AddCurve("Body", AnimatedProperty.LocalPosition, new Keyframe3(0, x, 0, 0));

    /// <summary>A clip moving the body from x = 0 to x = <paramref name="length"/> (so x is the clip time).</summary>
    public static AnimationClip Ramp(string name, float length, WrapMode wrap) =>
        new AnimationClip(name, length, wrap).AddCurve("Body", AnimatedProperty.LocalPosition,
            new Keyframe3(0, 0, 0, 0), new Keyframe3(length, length, 0, 0));

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The tests mostly assert on both sides of a boundary: one frame before a clip should end and then
/// the frame in which it does. A change that shifts timing by a single frame therefore fails here.
/// </summary>
public class AnimationPlayerTests
{
    /// <summary>
    /// The ramp is 0.5 s long, so it needs four frames: after three the time is 3 * 0.125 = 0.375,
    /// and the fourth lands exactly on the end. Reaching the end already counts as finished.
    /// </summary>
    [Fact]
    public void A_once_clip_plays_to_its_end_stops_and_holds_its_last_pose()
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("jump", 0.5f, WrapMode.Once));
        scene.Player.Play("jump");
        scene.Step(3);
        Assert.True(scene.Player.IsPlaying("jump"));
        Assert.Equal(0.375f, scene.Body.LocalPosition.X, 5);

        scene.Step();
        Assert.False(scene.Player.IsPlaying("jump"));
        Assert.False(scene.Player.IsPlayingAny);
        Assert.Equal(0.5f, scene.Body.LocalPosition.X, 5);
        // Further frames must neither move the body on nor put it back to where it was before the
        // clip.
        scene.Step(2);
        Assert.Equal(0.5f, scene.Body.LocalPosition.X, 5);
    }

    /// <summary>
    /// Ten frames are 1.25 s on a 1 s clip. Loop wraps that to 0.25, while ClampForever stays at 1.
    /// Both still report playing, which is what sets ClampForever apart from Once.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 10, 0.25f)]
    [InlineData(WrapMode.ClampForever, 10, 1f)]
    public void Looping_clips_start_over_and_clamped_ones_hold_the_end_while_still_playing(WrapMode wrap, int frames, float x)
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("run", 1f, wrap));
        scene.Player.Play("run");
        scene.Step(frames);
        Assert.True(scene.Player.IsPlaying("run"));
        Assert.Equal(x, scene.Body.LocalPosition.X, 4);
    }

    /// <summary>
    /// Each frame moves 0.125 / 0.5 = 0.25 of the weight from one clip to the other. With run
    /// holding x = 0 and slide holding x = 10, the blended x is ten times slide's weight, for
    /// example 2.5 after the first frame.
    /// </summary>
    [Fact]
    public void A_cross_fade_moves_the_weights_evenly_over_its_length()
    {
        using var scene = new PlayerScene(PlayerScene.Hold("run", 0f), PlayerScene.Hold("slide", 10f));
        scene.Player.Play("run");
        scene.Step();
        scene.Player.CrossFade("slide", 0.5f);

        var weights = new List<(float run, float slide, float x)>();
        for (var i = 0; i < 5; i++)
        {
            scene.Step();
            weights.Add((scene.Player["run"].Weight, scene.Player["slide"].Weight, scene.Body.LocalPosition.X));
        }
        // The fifth entry repeats the fourth, which shows that the weights stay at 0 and 1 once
        // the fade is over. The exact comparison works because these quarter steps have no
        // rounding in binary.
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f, 0f }, weights.Select(w => w.run));
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, weights.Select(w => w.slide));
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f, 10f }, weights.Select(w => w.x));
        Assert.False(scene.Player.IsPlaying("run"));
        Assert.True(scene.Player.IsPlaying("slide"));
    }

    /// <summary>
    /// With no other clip playing, the missing weight goes to the pose set by hand. After one of
    /// two frames that gives 0.5 * 2 + 0.5 * 10 = 6, not the 10 that a jump to the clip would give.
    /// </summary>
    [Fact]
    public void A_cross_fade_from_nothing_blends_from_the_pose_the_model_had()
    {
        using var scene = new PlayerScene(PlayerScene.Hold("slide", 10f));
        scene.Body.LocalPosition = new Vector3(2, 0, 0);
        scene.Player.CrossFade("slide", 0.25f);
        scene.Step();
        Assert.Equal(6f, scene.Body.LocalPosition.X, 4);
        scene.Step();
        Assert.Equal(10f, scene.Body.LocalPosition.X, 4);
    }

    /// <summary>
    /// The third case ends between frames: the fourth frame reaches 0.5 s on a clip of 0.4375 s,
    /// and the 0.0625 s left over goes to the queued clip. Where the clip ends exactly on a frame,
    /// nothing is carried and the queued clip starts at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 0.5f, 0f)]
    [InlineData(false, 0.4375f, 0.0625f)]
    public void A_queued_clip_starts_in_the_frame_the_playing_once_clip_completes(bool crossFade, float length, float carriedTime)
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("slide", length, WrapMode.Once), PlayerScene.Ramp("run", 4f, WrapMode.Loop));
        scene.Player.Play("slide");
        if (crossFade) scene.Player.CrossFadeQueued("run", 0.25f);
        else scene.Player.PlayQueued("run");

        scene.Step(3);
        Assert.True(scene.Player.IsPlaying("slide"));
        Assert.False(scene.Player.IsPlaying("run"));

        scene.Step();
        Assert.False(scene.Player.IsPlaying("slide"));
        Assert.True(scene.Player.IsPlaying("run"));
        Assert.Equal(carriedTime, scene.Player["run"].Time, 5);
        // Starting a queued clip takes it out of the queue.
        Assert.Equal(0, scene.Player.QueuedCount);
        if (!crossFade) return;
        // the finished clip's last pose fades out under the queued one
        scene.Step();
        Assert.Equal(0.5f, scene.Player["run"].Weight, 5);
        Assert.Equal(0.5f, scene.Player["slide"].Weight, 5);
        Assert.False(scene.Player.IsPlaying("slide"));
    }

    /// <summary>
    /// Both idles last two frames. Idle_1 ends in frame 2, where Idle_2 takes over at time 0;
    /// Idle_2 then ends in frame 4, where run takes over. Sampling after the step thus shows Idle_1
    /// once and Idle_2 twice.
    /// </summary>
    [Fact]
    public void Clips_queued_one_after_another_each_wait_for_the_one_before()
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("Idle_1", 0.25f, WrapMode.Once), PlayerScene.Ramp("Idle_2", 0.25f, WrapMode.Once),
            PlayerScene.Ramp("run", 1f, WrapMode.Loop));
        scene.Player.Play("Idle_1");
        scene.Player.PlayQueued("Idle_2");
        scene.Player.PlayQueued("run");

        var playing = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            scene.Step();
            playing.Add(string.Join(",", scene.Player.States.Where(s => scene.Player.IsPlaying(s.Name)).Select(s => s.Name)));
        }
        Assert.Equal(new[] { "Idle_1", "Idle_2", "Idle_2", "run", "run" }, playing);
    }

    /// <summary>
    /// A looping clip never completes, so the queue waits for its wrap instead. The clip is queued
    /// at 0.125 s of a 0.5 s cycle; two frames later it is at 0.375 s and still playing, and the
    /// next frame reaches the wrap.
    /// </summary>
    [Fact]
    public void A_clip_queued_behind_a_looping_clip_starts_at_the_end_of_its_cycle()
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("run", 0.5f, WrapMode.Loop), PlayerScene.Hold("death", 7f));
        scene.Player.Play("run");
        scene.Step();
        scene.Player.PlayQueued("death");
        scene.Step(2);
        Assert.True(scene.Player.IsPlaying("run"));
        scene.Step();
        Assert.True(scene.Player.IsPlaying("death"));
        Assert.False(scene.Player.IsPlaying("run"));
    }

    [Fact]
    public void Rewind_goes_back_to_the_start_and_play_does_not_rewind_a_playing_clip()
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("jump", 1f, WrapMode.Once));
        scene.Player.Play("jump");
        scene.Step(4);
        // Play on a clip that is already playing keeps its time, here 4 * 0.125 = 0.5, so repeated
        // calls do not restart it.
        scene.Player.Play("jump");
        Assert.Equal(0.5f, scene.Player["jump"].Time, 5);

        // Rewind sets the time back, and the CrossFade to the same clip must not disturb that. The
        // next frame then poses the body at one frame's worth of the ramp.
        scene.Player.Rewind("jump");
        scene.Player.CrossFade("jump", 0.1f);
        Assert.Equal(0f, scene.Player["jump"].Time);
        scene.Step();
        Assert.Equal(0.125f, scene.Body.LocalPosition.X, 5);
    }

    /// <summary>
    /// At speed 2 a frame advances the clip by 0.25 s, so 0.5 s takes two frames; at speed 0.5 it
    /// advances by 0.0625 s and takes eight.
    /// </summary>
    [Theory]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 8)]
    public void A_clip_speed_scales_its_time(float speed, int framesToEnd)
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("slide", 0.5f, WrapMode.Once));
        scene.Player["slide"].Speed = speed;
        scene.Player.Play("slide");
        scene.Step();
        Assert.Equal(PlayerScene.Frame * speed, scene.Player["slide"].Time, 5);
        // One frame is already done and the last is kept for the final check, hence minus 2. At
        // speed 2 this steps no frames at all.
        scene.Step(framesToEnd - 2);
        Assert.True(scene.Player.IsPlaying("slide"));
        scene.Step();
        Assert.False(scene.Player.IsPlaying("slide"));
    }

    /// <summary>
    /// Two separate ways to halt the clip are tried in turn, and neither may let the time run on
    /// from the 0.25 s reached in two frames.
    /// </summary>
    [Fact]
    public void A_paused_player_and_a_stopped_clock_hold_the_pose()
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("run", 2f, WrapMode.Loop));
        scene.Player.Play("run");
        scene.Step(2);
        scene.Player.Enabled = false;
        scene.Step(3);
        Assert.Equal(0.25f, scene.Player["run"].Time, 5);

        scene.Player.Enabled = true;
        scene.Host.Runtime.TimeScale = 0f;
        scene.Step(3);
        Assert.Equal(0.25f, scene.Player["run"].Time, 5);
        Assert.Equal(0.25f, scene.Body.LocalPosition.X, 5);
    }

    /// <summary>
    /// Four frames are twice what slide needs to finish, so a queue that outlived Stop would have
    /// started run by then.
    /// </summary>
    [Fact]
    public void Stop_ends_every_clip_and_forgets_the_queue()
    {
        using var scene = new PlayerScene(PlayerScene.Ramp("slide", 0.25f, WrapMode.Once), PlayerScene.Hold("run", 3f));
        scene.Player.Play("slide");
        scene.Player.PlayQueued("run");
        scene.Player.Stop();
        scene.Step(4);
        Assert.False(scene.Player.IsPlayingAny);
        Assert.Equal(0f, scene.Player["slide"].Time);
    }

    /// <summary>
    /// Starting an unknown name fails quietly, and GetState answers null, but the indexer throws.
    /// Code unsure whether a clip exists should go through GetState.
    /// </summary>
    [Fact]
    public void An_unknown_clip_is_not_played_and_its_state_cannot_be_read()
    {
        using var scene = new PlayerScene(PlayerScene.Hold("run", 1f));
        Assert.False(scene.Player.Play("fly"));
        scene.Player.CrossFade("fly");
        Assert.False(scene.Player.IsPlaying("fly"));
        Assert.Null(scene.Player.GetState("fly"));
        Assert.Throws<KeyNotFoundException>(() => scene.Player["fly"].Speed = 2f);
    }

    /// <summary>
    /// Four frames are half of the 1 s clip: 0 to 90 degrees gives 45, and a scale of 1 to 3 gives
    /// 2. An empty path targets the object that carries the player instead of a child.
    /// </summary>
    [Fact]
    public void Rotation_and_scale_curves_pose_their_objects()
    {
        var clip = new AnimationClip("left", 1f)
            .AddCurve("Body", AnimatedProperty.LocalEuler, new Keyframe3(0, 0, 0, 0), new Keyframe3(1, 0, 90, 0))
            .AddCurve("", AnimatedProperty.LocalScale, new Keyframe3(0, Vector3.One), new Keyframe3(1, new Vector3(3)));
        using var scene = new PlayerScene(clip);
        scene.Player.Play("left");
        scene.Step(4);
        Assert.Equal(45f, scene.Body.LocalEulerAngles.Y, 2);
        Assert.Equal(2f, scene.Player.Transform.LocalScale.X, 4);
    }
}
