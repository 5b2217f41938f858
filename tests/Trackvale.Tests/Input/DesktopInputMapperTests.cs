/*
 * Checks how raw keyboard, mouse and gamepad state becomes the touches, tilt, keys and text the
 * game reads. MappedDesk makes a DesktopInputMapper the source of a headless runtime's
 * InputSystem; a test writes to Raw, steps one or more frames, then reads Now or Input. A change
 * in Raw shows only after a step, and a key left in KeysHeld counts as held from frame to frame.
 * The window size reaches the static Screen, which MappedDesk puts back when disposed.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Input;

namespace Trackvale.Tests.Input;

/// <summary>A runtime whose input comes from the desktop mapping, stepped a frame at a time.</summary>
internal sealed class MappedDesk : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly DesktopInputMapper Mapper = new();
    public RawDesktopState Raw => Mapper.Raw;
    public InputSystem Input => Host.Runtime.System<InputSystem>();
    public InputState Now => Input.Current;

    /// <summary>
    /// Field initializers run in the order written, so this is read after Host is built and before
    /// the constructor body sets a window size: it holds the size to put back.
    /// </summary>
    private readonly (int w, int h) _screen = (Screen.Width, Screen.Height);

    public MappedDesk(int width = 1280, int height = 720)
    {
        Input.Source = Mapper;
        Raw.WindowWidth = width;
        Raw.WindowHeight = height;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Steps until the finger lifts, returning finger 0 of every frame from now on.</summary>
    public List<Touch> StepStroke()
    {
        var touches = new List<Touch>();
        // The limit of 20 frames keeps a finger that does not lift from hanging the test. The list
        // is empty when the first frame has no touch, and it ends at the first gap between
        // touches.
        for (var i = 0; i < 20; i++)
        {
            Step();
            if (Now.TouchCount == 0) break;
            touches.Add(Now.GetTouch(0));
        }
        return touches;
    }

    public void Dispose()
    {
        // the mapping sizes the shared screen; leave it as other tests expect
        (Screen.Width, Screen.Height) = _screen;
        Host.Dispose();
    }
}

public class DesktopInputMapperTests
{
    [Theory]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.W, 0, 1)]
    [InlineData(Key.Space, 0, 1)]
    [InlineData(Key.Down, 0, -1)]
    [InlineData(Key.S, 0, -1)]
    [InlineData(Key.Q, -1, 0)]
    [InlineData(Key.E, 1, 0)]
    public void Stroke_keys_draw_a_finger_stroke_that_is_also_the_pointer(Key key, int dx, int dy)
    {
        using var desk = new MappedDesk();
        desk.Raw.KeysHeld.Add(key);
        var touches = desk.StepStroke();

        // One frame for Began, StrokeFrames for Moved and one for Ended.
        Assert.Equal(DesktopInputMapper.StrokeFrames + 2, touches.Count);
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.All(touches.Skip(1).SkipLast(1), t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(TouchPhase.Ended, touches[^1].Phase);
        // Positions have y up, so an up key gives (0, 1). The direction is compared exactly, which
        // also rules out sideways drift. The length must exceed 1280 / 15, about 85.3 pixels.
        var move = touches[^1].Position - touches[0].Position;
        Assert.Equal(new Vector2(dx, dy), Vector2.Normalize(move));
        // long enough for the game's swipe test, a fifteenth of the width
        Assert.True(move.Length() > 1280 / 15f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void Gamepad_A_and_B_stroke_up_and_down(bool buttonA, int dy)
    {
        using var desk = new MappedDesk();
        desk.Raw.GamepadPresent = true;
        if (buttonA) desk.Raw.ButtonA = true; else desk.Raw.ButtonB = true;
        var touches = desk.StepStroke();

        var move = touches[^1].Position - touches[0].Position;
        Assert.Equal(dy, MathF.Sign(move.Y));
        Assert.Equal(0f, move.X);
    }

    [Fact]
    public void A_stroke_presses_and_releases_the_pointer_and_a_held_key_strokes_once()
    {
        using var desk = new MappedDesk();
        desk.Raw.KeysHeld.Add(Key.Up);
        var downs = new List<bool>();
        var ups = new List<bool>();
        for (var i = 0; i < 20; i++)
        {
            desk.Step();
            downs.Add(desk.Input.ButtonDown(0));
            ups.Add(desk.Input.ButtonUp(0));
        }
        Assert.Equal(1, downs.Count(d => d));
        Assert.True(downs[0]);
        Assert.Equal(1, ups.Count(u => u));
        Assert.True(ups[DesktopInputMapper.StrokeFrames + 1]);

        // released and pressed again: a second stroke
        desk.Raw.KeysHeld.Clear();
        // A frame has to pass with the key up. Without this step the key would be cleared and
        // added again between two frames, and the mapper would see it as still held.
        desk.Step();
        desk.Raw.KeysHeld.Add(Key.Up);
        desk.Step();
        Assert.True(desk.Input.ButtonDown(0));
    }

    [Fact]
    public void Strokes_asked_for_together_play_one_after_the_other()
    {
        using var desk = new MappedDesk();
        desk.Raw.KeysHeld.Add(Key.Q);
        desk.Raw.KeysHeld.Add(Key.E);
        var touches = desk.StepStroke();

        // left, then right from the next frame on
        var n = DesktopInputMapper.StrokeFrames + 2;
        // StepStroke stops at the first frame without a touch, so finding both strokes in one list
        // proves that no empty frame lies between them. Both must also fit in its 20 frames, which
        // limits StrokeFrames to 8.
        Assert.Equal(2 * n, touches.Count);
        Assert.Equal(TouchPhase.Began, touches[n].Phase);
        Assert.True(touches[n - 1].Position.X < touches[0].Position.X);
        Assert.True(touches[^1].Position.X > touches[n].Position.X);
    }

    /// <summary>
    /// The sign depends on the window's shape: the right key gives -1 in a 1280x720 window and 1 in
    /// a 720x1280 one.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 1280, 720, -1f)]
    [InlineData(Key.D, 1280, 720, -1f)]
    [InlineData(Key.Left, 1280, 720, 1f)]
    [InlineData(Key.A, 1280, 720, 1f)]
    [InlineData(Key.Right, 720, 1280, 1f)]
    [InlineData(Key.Left, 720, 1280, -1f)]
    public void Steering_keys_ramp_the_tilt_in_the_sign_that_steers_that_way_and_back_to_level(Key key, int width, int height, float full)
    {
        using var desk = new MappedDesk(width, height);
        // Full tilt takes 0.15 s, so three frames of 0.025 s reach half. Seven frames are 0.175 s,
        // past the end, so the exact comparison with full also checks that the ramp stops there.
        // The way back to level takes as long.
        desk.Host.FrameTime = 0.025f;
        desk.Raw.KeysHeld.Add(key);
        desk.Step(3); // 0.075 s: half way
        Assert.Equal(full / 2f, desk.Now.Acceleration.X, 3);
        desk.Step(4);
        Assert.Equal(full, desk.Now.Acceleration.X);

        desk.Raw.KeysHeld.Clear();
        desk.Step(3);
        Assert.Equal(full / 2f, desk.Now.Acceleration.X, 3);
        desk.Step(4);
        Assert.Equal(0f, desk.Now.Acceleration.X);
    }

    [Theory]
    [InlineData(0.6f, -0.6f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, 0f)]
    public void The_left_stick_tilts_at_once_outside_its_dead_zone(float stick, float tilt)
    {
        using var desk = new MappedDesk();
        desk.Raw.GamepadPresent = true;
        desk.Raw.LeftStick = new Vector2(stick, 0.5f);
        // One frame is enough, since the stick skips the ramp the keys have. Outside the dead zone
        // its value is passed on unscaled with the sign turned, 0.6 to -0.6, while 0.1 counts as
        // level.
        desk.Step();
        Assert.Equal(tilt, desk.Now.Acceleration.X, 4);
    }

    [Theory]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(false, true, 0.9f, -0.9f)]
    [InlineData(false, true, 0f, 0f)]
    [InlineData(false, false, 1f, 0f)]
    public void Left_ctrl_or_the_left_trigger_tilt_back_to_brake(bool ctrl, bool pad, float trigger, float y)
    {
        using var desk = new MappedDesk();
        if (ctrl) desk.Raw.KeysHeld.Add(Key.LeftCtrl);
        // The trigger counts only while a gamepad is present: the last case pulls it fully without
        // one and stays at 0. Ctrl needs no gamepad and gives the full -1.
        desk.Raw.GamepadPresent = pad;
        desk.Raw.LeftTrigger = trigger;
        desk.Step();
        Assert.Equal(y, desk.Now.Acceleration.Y, 4);
    }

    [Theory]
    [InlineData("X", Key.F)]
    [InlineData("RB", Key.N)]
    [InlineData("Start", Key.P)]
    [InlineData("Back", Key.Escape)]
    public void Gamepad_buttons_press_the_keys_of_the_on_screen_buttons_and_the_back_key(string button, Key key)
    {
        using var desk = new MappedDesk();
        desk.Raw.GamepadPresent = true;
        switch (button)
        {
            case "X": desk.Raw.ButtonX = true; break;
            case "RB": desk.Raw.ButtonRB = true; break;
            case "Start": desk.Raw.ButtonStart = true; break;
            default: desk.Raw.ButtonBack = true; break;
        }
        desk.Step();
        Assert.True(desk.Input.KeyDown(key));
        desk.Raw.Clear();
        desk.Step();
        Assert.True(desk.Input.KeyUp(key));
    }

    [Theory]
    [InlineData(Key.F)]
    [InlineData(Key.N)]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    [InlineData(Key.F3)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    public void Keyboard_keys_pass_through(Key key)
    {
        using var desk = new MappedDesk();
        desk.Raw.KeysHeld.Add(key);
        desk.Step();
        Assert.True(desk.Input.KeyDown(key));
    }

    [Fact]
    public void The_mouse_is_the_pointer_with_y_up_and_a_left_drag_is_finger_0()
    {
        using var desk = new MappedDesk();
        desk.Raw.MousePosition = new Vector2(100, 20);
        desk.Step();
        // Raw mouse y counts from the top of the window, the pointer's from the bottom: 720 - 20 =
        // 700. The later drag to 220 ends at 500 in the same way.
        Assert.Equal(new Vector2(100, 700), desk.Now.PointerPosition);
        Assert.Equal(0, desk.Now.TouchCount);

        desk.Raw.MouseLeft = true;
        desk.Step();
        desk.Step();
        desk.Raw.MousePosition = new Vector2(100, 220);
        desk.Step();
        desk.Raw.MouseLeft = false;
        desk.Step();

        // went down, stayed, dragged down the screen by 200 pixels, lifted
        Assert.True(desk.Input.ButtonUp(0));
        var t = desk.Now.GetTouch(0);
        Assert.Equal((0, TouchPhase.Ended, new Vector2(100, 500)), (t.FingerId, t.Phase, t.Position));
        desk.Step();
        Assert.Equal(0, desk.Now.TouchCount);
    }

    [Fact]
    public void Mouse_drag_phases_and_deltas()
    {
        using var desk = new MappedDesk();
        var phases = new List<(TouchPhase, Vector2)>();
        void Frame(bool left, float y)
        {
            desk.Raw.MouseLeft = left;
            desk.Raw.MousePosition = new Vector2(50, y);
            desk.Step();
            // The release frame still has its touch, with phase Ended, so this read works there
            // too. Raw y going from 400 to 300 is a move up, hence the delta of +100.
            var t = desk.Now.GetTouch(0);
            phases.Add((t.Phase, t.DeltaPosition));
        }
        Frame(true, 400);
        Frame(true, 400);
        Frame(true, 300);
        Frame(false, 300);

        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(0, 100)), (TouchPhase.Ended, Vector2.Zero),
        }, phases);
    }

    [Fact]
    public void A_key_stroke_waits_for_the_mouse_finger_to_lift()
    {
        using var desk = new MappedDesk();
        desk.Raw.MouseLeft = true;
        desk.Step();
        desk.Raw.KeysHeld.Add(Key.Up);
        // The mouse holds finger 0, so the key's stroke is kept waiting rather than dropped: these
        // frames stay Stationary, the lift takes one frame, and the stroke begins in the next.
        desk.Step(3);
        Assert.Equal(TouchPhase.Stationary, desk.Now.GetTouch(0).Phase);

        desk.Raw.MouseLeft = false;
        desk.Step();
        Assert.Equal(TouchPhase.Ended, desk.Now.GetTouch(0).Phase);
        desk.Step();
        Assert.Equal(TouchPhase.Began, desk.Now.GetTouch(0).Phase);
        Assert.True(desk.Input.ButtonDown(0));
    }

    [Fact]
    public void Typed_characters_and_the_window_size_reach_the_game()
    {
        using var desk = new MappedDesk(1024, 768);
        desk.Raw.Typed.Append("Ann\b");
        desk.Step();
        Assert.Equal("Ann\b", desk.Input.Typed);
        Assert.Equal((1024, 768), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void Each_vibration_request_rumbles_for_a_while()
    {
        var mapper = new DesktopInputMapper();
        // The first argument is a running number of requests, the second the time that passes. A
        // higher number starts a rumble; the same number lets it run out, so after half of
        // RumbleSeconds it still gives 1 and after a whole one more it gives 0.
        Assert.Equal(0f, mapper.Rumble(0, 0.1f));
        Assert.Equal(1f, mapper.Rumble(1, 0.1f));
        Assert.Equal(1f, mapper.Rumble(1, DesktopInputMapper.RumbleSeconds / 2));
        Assert.Equal(0f, mapper.Rumble(1, DesktopInputMapper.RumbleSeconds));
        Assert.Equal(1f, mapper.Rumble(2, 0.1f));
    }
}
