using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Input;

/// <summary>
/// Turns keyboard, mouse and gamepad into the phone inputs the game reads, so every control goes
/// through the same paths as on a phone:
/// <list type="bullet">
/// <item>Left/Right, A/D (ramped over <see cref="TiltRampSeconds"/>) and the left stick tilt the device (acceleration x),
/// with the sign the current orientation needs for the car to move the way the key points.</item>
/// <item>Up/W/Space and gamepad A, Down/S and B, Q and E start a finger stroke (up, down, left, right) from
/// <see cref="StrokeOrigin"/>; the stroke is finger 0 and the primary pointer alike.</item>
/// <item>Left Ctrl or the left trigger tilt the device back (acceleration y −1, the brake).</item>
/// <item>Gamepad X, RB, Start and Back press Key.F, Key.N, Key.P and Key.Escape (the back key).</item>
/// <item>The mouse is the pointer; a left-button press is a tap and a drag with it a finger-0 stroke.</item>
/// <item>Every keyboard key held is passed on as it is (F3, F11, F12, letters for text fields).</item>
/// </list>
/// Set it as the runtime's input source and fill <see cref="Raw"/> before each frame.
/// </summary>
public sealed class DesktopInputMapper : IInputSource
{
    /// <summary>Seconds for a steering key to take the tilt from level to full.</summary>
    public const float TiltRampSeconds = 0.15f;

    /// <summary>Frames a key stroke moves over (it takes two more: going down and lifting).</summary>
    public const int StrokeFrames = 4;

    /// <summary>Seconds a gamepad rumbles for one vibration request.</summary>
    public const float RumbleSeconds = 0.25f;

    /// <summary>Left stick movement below this is ignored.</summary>
    public const float StickDeadZone = 0.15f;

    private enum Stroke { Up, Down, Left, Right }

    private static readonly (Key key, Stroke stroke)[] StrokeKeys =
    [
        (Key.Up, Stroke.Up), (Key.W, Stroke.Up), (Key.Space, Stroke.Up),
        (Key.Down, Stroke.Down), (Key.S, Stroke.Down),
        (Key.Q, Stroke.Left), (Key.E, Stroke.Right),
    ];

    private readonly bool[] _strokeKeyWasHeld = new bool[StrokeKeys.Length];
    private bool _padAWasHeld, _padBWasHeld;
    private readonly Queue<Stroke> _pendingStrokes = new();
    private readonly ScriptedInput _strokeFinger = new();
    private float _keySteer;
    private bool _mouseTouching;
    private Vector2 _mouseLast;
    private int _vibrationsSeen;
    private float _rumbleLeft;

    /// <summary>The devices' state for the coming frame; the desktop poller writes it.</summary>
    public RawDesktopState Raw { get; } = new();

    /// <summary>Where key strokes start, as a fraction of the window (x right, y up).</summary>
    public Vector2 StrokeOrigin { get; set; } = new(0.5f, 0.6f);

    void IInputSource.Fill(InputState next, float deltaTime)
    {
        Raw.FrameTime = deltaTime;
        Map(Raw, next);
    }

    /// <summary>Maps one frame of <paramref name="raw"/> into <paramref name="next"/> (which the caller has cleared).</summary>
    public void Map(RawDesktopState raw, InputState next)
    {
        var width = Math.Max(1, raw.WindowWidth);
        var height = Math.Max(1, raw.WindowHeight);
        var dt = Math.Clamp(raw.FrameTime, 0f, Runtime.MaxFrameTime);
        var pad = raw.GamepadPresent;
        next.ScreenWidth = width;
        next.ScreenHeight = height;

        // keys pass through; gamepad buttons press the keys of the on-screen buttons and the back key
        foreach (var k in raw.KeysHeld) next.SetKey(k, true);
        if (pad)
        {
            if (raw.ButtonX) next.SetKey(Key.F, true);
            if (raw.ButtonRB) next.SetKey(Key.N, true);
            if (raw.ButtonStart) next.SetKey(Key.P, true);
            if (raw.ButtonBack) next.SetKey(Key.Escape, true);
        }
        next.Typed.Append(raw.Typed);
        next.ScrollWheel = raw.Wheel;

        var tilt = Tilt(raw, dt, width, height);
        QueueStrokes(raw);
        Pointer(raw, next, width, height);
        next.Acceleration = tilt;
        next.SetButton(1, raw.MouseRight);
        next.SetButton(2, raw.MouseMiddle);
    }

    private Vector3 Tilt(RawDesktopState raw, float dt, int width, int height)
    {
        var right = raw.KeysHeld.Contains(Key.Right) || raw.KeysHeld.Contains(Key.D);
        var left = raw.KeysHeld.Contains(Key.Left) || raw.KeysHeld.Contains(Key.A);
        var target = (right ? 1f : 0f) - (left ? 1f : 0f);
        var step = dt / TiltRampSeconds;
        _keySteer = _keySteer < target ? MathF.Min(target, _keySteer + step) : MathF.Max(target, _keySteer - step);

        var steer = _keySteer;
        if (raw.GamepadPresent && MathF.Abs(raw.LeftStick.X) > StickDeadZone) steer = Math.Clamp(raw.LeftStick.X, -1f, 1f);

        // the game steers right on positive x when held upright and on negative x when held sideways
        var x = height > width ? steer : -steer;
        var y = raw.KeysHeld.Contains(Key.LeftCtrl) ? -1f : 0f;
        if (raw.GamepadPresent) y = MathF.Min(y, -Math.Clamp(raw.LeftTrigger, 0f, 1f));
        return new Vector3(x, y, 0f);
    }

    private void QueueStrokes(RawDesktopState raw)
    {
        for (var i = 0; i < StrokeKeys.Length; i++)
        {
            var held = raw.KeysHeld.Contains(StrokeKeys[i].key);
            if (held && !_strokeKeyWasHeld[i]) _pendingStrokes.Enqueue(StrokeKeys[i].stroke);
            _strokeKeyWasHeld[i] = held;
        }
        var a = raw.GamepadPresent && raw.ButtonA;
        var b = raw.GamepadPresent && raw.ButtonB;
        if (a && !_padAWasHeld) _pendingStrokes.Enqueue(Stroke.Up);
        if (b && !_padBWasHeld) _pendingStrokes.Enqueue(Stroke.Down);
        _padAWasHeld = a;
        _padBWasHeld = b;
    }

    private void Pointer(RawDesktopState raw, InputState next, int width, int height)
    {
        var mouse = new Vector2(raw.MousePosition.X, height - raw.MousePosition.Y);

        // a key stroke waits for the mouse finger to lift, then owns finger 0 until it ends
        if (_strokeFinger.IsIdle && !_mouseTouching && _pendingStrokes.Count > 0)
            StartStroke(_pendingStrokes.Dequeue(), width, height);
        if (!_strokeFinger.IsIdle)
        {
            ((IInputSource)_strokeFinger).Fill(next, raw.FrameTime);
            return;
        }

        next.PointerPosition = mouse;
        next.SetButton(0, raw.MouseLeft);
        if (raw.MouseLeft)
        {
            var phase = !_mouseTouching ? TouchPhase.Began : mouse != _mouseLast ? TouchPhase.Moved : TouchPhase.Stationary;
            next.AddTouch(0, mouse, phase);
            _mouseTouching = true;
        }
        else if (_mouseTouching)
        {
            next.AddTouch(0, mouse, TouchPhase.Ended);
            _mouseTouching = false;
        }
        _mouseLast = mouse;
    }

    private void StartStroke(Stroke stroke, int width, int height)
    {
        var from = new Vector2(StrokeOrigin.X * width, StrokeOrigin.Y * height);
        // long enough for the game's swipe test (more than a fifteenth of the width) on any window shape
        var length = MathF.Max(0.2f * Math.Min(width, height), width / 10f);
        var direction = stroke switch
        {
            Stroke.Up => Vector2.UnitY,
            Stroke.Down => -Vector2.UnitY,
            Stroke.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        _strokeFinger.Stroke(from, from + direction * length, StrokeFrames);
    }

    /// <summary>
    /// The gamepad rumble strength (0 or 1) for this frame, given the game's vibration requests so far
    /// (<see cref="Handheld.VibrationCount"/>); each new request rumbles for <see cref="RumbleSeconds"/>.
    /// </summary>
    public float Rumble(int vibrationCount, float deltaTime)
    {
        if (vibrationCount != _vibrationsSeen)
        {
            _vibrationsSeen = vibrationCount;
            _rumbleLeft = RumbleSeconds;
            return 1f;
        }
        _rumbleLeft -= deltaTime;
        return _rumbleLeft > 0f ? 1f : 0f;
    }
}
