using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// The input of the running game, as behaviours read it: the primary pointer (button 0), fingers,
/// keys, acceleration and typed text of this frame. Pixels have their origin bottom-left, y up.
/// </summary>
public static class Input
{
    private static InputSystem Sys => Runtime.Current.System<InputSystem>();

    /// <summary>The button went down this frame (0 is the primary pointer: left mouse button or first finger).</summary>
    public static bool GetMouseButtonDown(int button) => Sys.ButtonDown(button);
    public static bool GetMouseButton(int button) => Sys.ButtonHeld(button);
    public static bool GetMouseButtonUp(int button) => Sys.ButtonUp(button);

    public static Vector2 MousePosition => Sys.Current.PointerPosition;

    public static int TouchCount => Sys.Current.TouchCount;

    /// <summary>A finger of this frame; an index outside 0..TouchCount-1 is a failure.</summary>
    public static Touch GetTouch(int index)
    {
        var state = Sys.Current;
        if ((uint)index >= (uint)state.TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {state.TouchCount}");
        return state.GetTouch(index);
    }

    /// <summary>Notches the mouse wheel turned this frame: positive scrolls up.</summary>
    public static float MouseScrollDelta => Sys.Current.ScrollWheel;

    public static bool GetKeyDown(Key key) => Sys.KeyDown(key);
    public static bool GetKey(Key key) => Sys.KeyHeld(key);
    public static bool GetKeyUp(Key key) => Sys.KeyUp(key);

    /// <summary>Any key or pointer button went down this frame.</summary>
    public static bool AnyKeyDown => Sys.AnyDown;

    /// <summary>Device acceleration in g (x across the screen, y along it).</summary>
    public static Vector3 Acceleration => Sys.Current.Acceleration;

    /// <summary>Characters typed this frame; '\b' is backspace and '\n' Enter.</summary>
    public static string InputString => Sys.Typed;
}

/// <summary>The device in the player's hand.</summary>
public static class Handheld
{
    /// <summary>Asks for a short vibration; the desktop rumbles a gamepad that can.</summary>
    public static void Vibrate() => Runtime.Current.System<InputSystem>().Vibrate();

    /// <summary>Vibration requests of the running game so far.</summary>
    public static int VibrationCount => Runtime.Current.System<InputSystem>().VibrationCount;
}
