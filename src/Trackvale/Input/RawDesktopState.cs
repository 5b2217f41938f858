using System.Numerics;
using System.Text;
using Trackvale.Engine;

namespace Trackvale.Input;

/// <summary>
/// What the window's devices report for one frame, before any game mapping. The desktop poller fills
/// one every frame (clearing <see cref="KeysHeld"/> and <see cref="Typed"/> first) and hands it to
/// <see cref="DesktopInputMapper"/>.
/// </summary>
public sealed class RawDesktopState
{
    /// <summary>Keys held down at the moment of polling.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Characters typed since the last poll, in order; '\b' for Backspace, '\n' for Enter.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Mouse position in window pixels, origin top-left, y DOWN (as the window reports it).</summary>
    public Vector2 MousePosition;

    public bool MouseLeft, MouseRight, MouseMiddle;

    /// <summary>Notches the mouse wheel turned since the last poll, positive away from the person.</summary>
    public float Wheel;

    /// <summary>Window client size in pixels.</summary>
    public int WindowWidth = 1280, WindowHeight = 720;

    /// <summary>A gamepad is connected; the gamepad fields below are read only then.</summary>
    public bool GamepadPresent;

    /// <summary>Left stick, each axis −1..1; x positive to the right, y positive DOWN.</summary>
    public Vector2 LeftStick;

    /// <summary>Triggers, 0 released .. 1 fully pulled.</summary>
    public float LeftTrigger, RightTrigger;

    /// <summary>Face buttons (A bottom, B right, X left), right bumper, Start and Back (Select / View).</summary>
    public bool ButtonA, ButtonB, ButtonX, ButtonRB, ButtonStart, ButtonBack;

    /// <summary>Real seconds since the previous poll.</summary>
    public float FrameTime = 1f / 60f;

    /// <summary>Back to nothing pressed (window size and frame time kept).</summary>
    public void Clear()
    {
        KeysHeld.Clear();
        Typed.Clear();
        MouseLeft = MouseRight = MouseMiddle = false;
        Wheel = 0f;
        GamepadPresent = false;
        LeftStick = default;
        LeftTrigger = RightTrigger = 0f;
        ButtonA = ButtonB = ButtonX = ButtonRB = ButtonStart = ButtonBack = false;
    }
}
