/*
 * Polls the keyboard, mouse and first gamepad through raylib once a frame and leaves the result in
 * the state object owned by the mapper. Install makes that mapper the runtime's input source, so
 * the runtime's next input fill reads what Poll has just written; Poll therefore has to run before
 * the frame it is meant for. In the other direction, Poll compares the input system's running
 * count of vibration requests with the last one it handled and rumbles the gamepad when it
 * changes.
 */
using Raylib_cs;
using Trackvale.Engine;

namespace Trackvale.Input;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad each frame into the mapper's <see cref="RawDesktopState"/>;
/// the <see cref="DesktopInputMapper"/> is the runtime's input source and turns them into the game's inputs.
/// Game vibration requests rumble the gamepad.
/// </summary>
public sealed class RaylibInput
{
    public const int Gamepad = 0;

    private static readonly (KeyboardKey raylib, Key key)[] KeyTable = BuildKeyTable();
    /// <summary>
    /// Null until Install; until then Poll still fills the device state but skips the rumble step.
    /// </summary>
    private Runtime? _runtime;
    /// <summary>
    /// The vibration count already acted on; a different count means a new request.
    /// </summary>
    private int _rumbledFor;

    public DesktopInputMapper Mapper { get; } = new();

    /// <summary>Makes the mapper the runtime's input source.</summary>
    public void Install(Runtime runtime)
    {
        _runtime = runtime;
        var input = runtime.System<InputSystem>();
        input.Source = Mapper;
        // Starting from the current count keeps requests made before installation from rumbling on
        // the first poll.
        _rumbledFor = input.VibrationCount;
    }

    /// <summary>Polls the devices for the coming frame.</summary>
    public void Poll(float frameTime)
    {
        var raw = Mapper.Raw;
        // The same object is refilled every frame, so without this, released keys and already
        // delivered text would carry over.
        raw.Clear();
        raw.FrameTime = frameTime;
        raw.WindowWidth = Math.Max(1, Raylib.GetRenderWidth());
        raw.WindowHeight = Math.Max(1, Raylib.GetRenderHeight());
        foreach (var (rk, k) in KeyTable)
            if (Raylib.IsKeyDown(rk)) raw.KeysHeld.Add(k);
        // Each call takes one character off raylib's queue and 0 means it is empty, so several
        // typed in one frame all arrive. Control codes and code points too large for one char are
        // dropped: 0x1F600 is above 0xFFFF.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0xFFFF) raw.Typed.Append((char)c);
        // Backspace repeats while held, whereas Enter counts once per press. Both come after the
        // frame's other characters.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) raw.Typed.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) raw.Typed.Append('\n');

        // the mouse in render pixels (the window may be scaled on high-density screens)
        var scale = Raylib.GetWindowScaleDPI();
        var m = Raylib.GetMousePosition();
        raw.MousePosition = new System.Numerics.Vector2(m.X * MathF.Max(scale.X, 1f), m.Y * MathF.Max(scale.Y, 1f));
        raw.MouseLeft = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.MouseRight = Raylib.IsMouseButtonDown(MouseButton.Right);
        raw.MouseMiddle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        raw.Wheel = Raylib.GetMouseWheelMove();

        // With no gamepad, its fields keep the released values Clear gave them.
        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            raw.GamepadPresent = true;
            raw.LeftStick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            // triggers report -1 released .. 1 pulled
            raw.LeftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
            // A half-pulled trigger reports 0, which becomes (0 + 1) * 0.5 = 0.5.
            raw.RightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
            raw.ButtonA = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown);
            raw.ButtonB = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceRight);
            raw.ButtonX = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceLeft);
            raw.ButtonRB = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightTrigger1);
            raw.ButtonStart = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleRight);
            raw.ButtonBack = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleLeft);
        }

        if (_runtime != null)
        {
            var count = _runtime.System<InputSystem>().VibrationCount;
            // Called on every poll, not just for new requests, because the mapper counts its
            // remaining rumble time down by the frame time.
            var strength = Mapper.Rumble(count, frameTime);
            // every new request starts its own rumble, also while the last one is still going
            if (count != _rumbledFor)
            {
                // Recorded even when no gamepad is present, so an old request does not rumble one
                // connected later. Several requests within one frame give a single rumble.
                _rumbledFor = count;
                if (strength > 0f && raw.GamepadPresent)
                {
                    // raylib's desktop (GLFW) build cannot rumble and would print a warning for every request
                    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                    Raylib.SetGamepadVibration(Gamepad, strength, strength, DesktopInputMapper.RumbleSeconds);
                    // Back to the level RaylibLog.Install sets; otherwise later raylib warnings
                    // would stay hidden.
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                }
            }
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, Key)>();
        // Adding an offset relies on both enums numbering these keys consecutively in the same
        // order: i = 25 must be Z in each. The digit and function key loops need the same.
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // Both Enter keys map to one Key; the held keys are a set, so pressing both still gives
        // one entry.
        list.AddRange([
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftControl, Key.LeftCtrl), (KeyboardKey.RightControl, Key.RightCtrl), (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Grave, Key.Grave),
        ]);
        return list.ToArray();
    }
}
