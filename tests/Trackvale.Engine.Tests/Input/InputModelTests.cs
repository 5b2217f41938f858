/*
 * Scripts gestures, keys, tilt and text on a host's Input, steps frames, and checks what a
 * behaviour reads through the static Engine.Input. InputRecorder adds one Frame to its list per
 * step, so an index in that list is the number of frames since the scene began. Input is scripted
 * before the step that should show it. The caller of InputRecorder.Start owns the host and must
 * dispose it.
 */
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Input;

/// <summary>Records what the game would read from the input model in each frame step.</summary>
public sealed class InputRecorder : Behaviour
{
    public readonly record struct Frame(
        bool Down, bool Held, bool Up, Vector2 Pointer, Touch[] Touches, Vector3 Acceleration, string Typed,
        bool EscapeDown, bool EscapeHeld, bool EscapeUp, bool AnyKeyDown);

    public readonly List<Frame> Frames = new();

    protected internal override void OnFrameStep()
    {
        // Sized from TouchCount because GetTouch throws for an index outside it. Each frame gets
        // its own array, so earlier records stay as they were.
        var touches = new Touch[Engine.Input.TouchCount];
        for (var i = 0; i < touches.Length; i++) touches[i] = Engine.Input.GetTouch(i);
        Frames.Add(new Frame(
            Engine.Input.GetMouseButtonDown(0), Engine.Input.GetMouseButton(0), Engine.Input.GetMouseButtonUp(0),
            Engine.Input.MousePosition, touches, Engine.Input.Acceleration, Engine.Input.InputString,
            Engine.Input.GetKeyDown(Key.Escape), Engine.Input.GetKey(Key.Escape), Engine.Input.GetKeyUp(Key.Escape),
            Engine.Input.AnyKeyDown));
    }

    public static (HeadlessHost host, InputRecorder recorder) Start()
    {
        // Filled in by the scene's builder, which has run by the time LoadScene returns; until
        // then it is null.
        InputRecorder? recorder = null;
        var host = new HeadlessHost(s => s.Register("input", () => recorder = new SceneObject("Recorder").AddBehaviour<InputRecorder>()));
        host.LoadScene("input");
        return (host, recorder!);
    }
}

public class InputModelTests
{
    private static readonly Vector2 A = new(100, 100), B = new(100, 300);

    [Fact]
    public void A_stroke_is_began_then_moved_in_even_steps_then_ended_on_the_pointer_and_finger_0()
    {
        var (host, rec) = InputRecorder.Start();
        using var _ = host;
        // Four moves over 200 units make 50 a frame. The stroke takes six frames: Began at 100,
        // Moved at 150, 200, 250 and 300, then Ended, still at 300. The seventh step shows the
        // state after the finger has gone.
        host.Input.Stroke(A, B, 4);
        host.StepFrames(7);

        var f = rec.Frames;
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended },
            f.Take(6).Select(x => x.Touches.Single().Phase));
        Assert.Equal(new[] { 100f, 150f, 200f, 250f, 300f, 300f }, f.Take(6).Select(x => x.Touches[0].Position.Y));
        Assert.Equal(Vector2.Zero, f[0].Touches[0].DeltaPosition);
        Assert.All(f.Skip(1).Take(4), x => Assert.Equal(new Vector2(0, 50), x.Touches[0].DeltaPosition));
        Assert.All(f.Take(6), x => Assert.Equal(0, x.Touches[0].FingerId));
        Assert.All(f.Take(6), x => Assert.Equal(x.Touches[0].Position, x.Pointer));

        Assert.Equal(new[] { true, false, false, false, false, false, false }, f.Select(x => x.Down));
        // The button is no longer held in the frame that reports it up, so a stroke of four moves
        // is held for five frames.
        Assert.Equal(new[] { true, true, true, true, true, false, false }, f.Select(x => x.Held));
        Assert.Equal(new[] { false, false, false, false, false, true, false }, f.Select(x => x.Up));
        Assert.Empty(f[6].Touches);
        // The pointer stays where the finger left it, even with no touch present.
        Assert.Equal(B, f[6].Pointer);
        Assert.True(host.Input.IsIdle);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_hold_is_down_for_its_frames_and_up_on_the_next(int frames)
    {
        var (host, rec) = InputRecorder.Start();
        using var _ = host;
        if (frames == 1) host.Input.Tap(A); else host.Input.Hold(A, frames);
        // Two frames more than the hold: one for the release and one to see that no touch remains.
        host.StepFrames(frames + 2);

        var phases = rec.Frames.Take(frames + 1).Select(x => x.Touches.Single().Phase).ToArray();
        Assert.Equal(TouchPhase.Began, phases[0]);
        // For a hold of 3 the phases are Began, Stationary, Stationary, Ended. For a tap this
        // middle range is empty and the check passes with nothing to look at.
        Assert.All(phases[1..^1], p => Assert.Equal(TouchPhase.Stationary, p));
        Assert.Equal(TouchPhase.Ended, phases[^1]);
        Assert.True(rec.Frames[0].Down);
        Assert.Equal(frames, rec.Frames.Count(x => x.Held));
        Assert.True(rec.Frames[frames].Up);
        Assert.Empty(rec.Frames[frames + 1].Touches);
    }

    [Fact]
    public void Gestures_of_one_finger_follow_each_other_while_other_fingers_run_alongside_off_the_pointer()
    {
        var (host, rec) = InputRecorder.Start();
        using var _ = host;
        host.Input.Tap(A).Tap(B).Hold(new Vector2(500, 500), 3, finger: 1, cancel: true);
        host.StepFrames(5);

        var f = rec.Frames;
        // finger 0: tap at A (frames 0-1), then tap at B (frames 2-3)
        Assert.Equal(new[] { true, false, true, false, false }, f.Select(x => x.Down));
        Assert.Equal(B, f[2].Pointer);
        // finger 1 runs from the first frame and never moves the pointer
        var second = f.Take(4).Select(x => x.Touches.Single(t => t.FingerId == 1).Phase);
        // The hold of 3 takes frames 0 to 2, and cancel makes the release in frame 3 Canceled
        // instead of Ended.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Canceled }, second);
        Assert.Equal(2, f[0].Touches.Length);
        Assert.Equal(A, f[1].Pointer);
    }

    [Fact]
    public void Clearing_the_script_lifts_a_finger_where_it_is_and_drops_what_was_queued()
    {
        var (host, rec) = InputRecorder.Start();
        using var _ = host;
        host.Input.Stroke(A, B, 4).Tap(A).PressKey(Key.Escape, 10);
        host.StepFrames(2);
        // Two frames in, the stroke has reached y = 150 and Escape is down. Clearing must not
        // leave either stuck, so the next frame still reports a release for both, with the touch
        // at 150 and not at the stroke's end.
        host.Input.Clear();
        host.StepFrames(3);

        var end = rec.Frames[2];
        Assert.Equal(TouchPhase.Ended, end.Touches.Single().Phase);
        Assert.Equal(rec.Frames[1].Touches[0].Position, end.Touches[0].Position);
        Assert.True(end.Up);
        Assert.True(end.EscapeUp);
        Assert.All(rec.Frames.Skip(3), x => Assert.True(x.Touches.Length == 0 && !x.Down && !x.EscapeHeld));
        Assert.True(host.Input.IsIdle);
    }

    [Fact]
    public void A_key_press_goes_down_stays_held_and_comes_up_and_presses_of_one_key_queue()
    {
        var (host, rec) = InputRecorder.Start();
        using var _ = host;
        // The first press is held in frames 0 and 1 and comes up in frame 2; the second goes down
        // in frame 3 and up in frame 4. The release between them is what lets the second press
        // report a new key down.
        host.Input.PressKey(Key.Escape, 2).PressKey(Key.Escape);
        host.StepFrames(6);

        var f = rec.Frames;
        Assert.Equal(new[] { true, false, false, true, false, false }, f.Select(x => x.EscapeDown));
        Assert.Equal(new[] { true, true, false, true, false, false }, f.Select(x => x.EscapeHeld));
        Assert.Equal(new[] { false, false, true, false, true, false }, f.Select(x => x.EscapeUp));
        Assert.Equal(f.Select(x => x.EscapeDown), f.Select(x => x.AnyKeyDown));
    }

    [Fact]
    public void Tilt_is_set_at_once_or_ramped_evenly_and_stays()
    {
        var (host, rec) = InputRecorder.Start();
        using var _ = host;
        host.Input.Tilt(new Vector3(0, -1, 0));
        host.StepFrame();
        // The ramp starts from the tilt in force, so its first frame already shows a quarter of
        // the way. Quarters are exact in binary floating point, which allows the comparison below
        // to be exact.
        host.Input.Tilt(new Vector3(1, -1, 0), frames: 4);
        host.StepFrames(6);

        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f, 1f }, rec.Frames.Select(x => x.Acceleration.X));
        Assert.All(rec.Frames, x => Assert.Equal(-1f, x.Acceleration.Y));
    }

    [Fact]
    public void Typed_text_arrives_in_one_frame()
    {
        var (host, rec) = InputRecorder.Start();
        using var _ = host;
        // Backspace and newline travel as characters of the same string, in their typed order.
        host.Input.Type("ab\b\n");
        host.StepFrames(2);

        Assert.Equal("ab\b\n", rec.Frames[0].Typed);
        Assert.Equal("", rec.Frames[1].Typed);
    }

    [Fact]
    public void Each_runtime_has_its_own_input_and_vibration_count()
    {
        var (one, recOne) = InputRecorder.Start();
        var (two, recTwo) = InputRecorder.Start();
        using var _1 = one;
        using var _2 = two;
        one.Input.Tap(A);
        one.StepFrame();
        // Stepping this host last makes its runtime the current one, which is where the static
        // Handheld calls go.
        two.StepFrame();
        // game code reaches the runtime that ran last
        Handheld.Vibrate();
        Handheld.Vibrate();

        Assert.True(recOne.Frames[0].Down);
        Assert.False(recTwo.Frames[0].Down);
        Assert.Equal(0, one.Runtime.System<InputSystem>().VibrationCount);
        Assert.Equal(2, two.Runtime.System<InputSystem>().VibrationCount);
        Assert.Equal(2, Handheld.VibrationCount);
    }

    [Fact]
    public void Reading_a_touch_that_is_not_there_fails()
    {
        var (host, _) = InputRecorder.Start();
        using var _h = host;
        host.Input.Tap(A);
        host.StepFrame();
        Assert.Equal(A, Engine.Input.GetTouch(0).Position);
        // One finger is down, so 0 is the only valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(-1));
    }
}
