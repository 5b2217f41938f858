using Raylib_cs;
using Trackvale.Engine;

namespace Trackvale.Input;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad each frame for the game's input mapping.
/// The mapping itself (keys and sticks to tilt, strokes and taps) is the desktop input mapper's; until it is
/// in the build this only keeps the devices' state.
/// </summary>
public sealed class RaylibInput
{
    public const int Gamepad = 0;

    /// <summary>Attaches to the runtime (the input mapper becomes its input source here).</summary>
    public void Install(Runtime runtime)
    {
        // TODO(input): runtime's input source = the DesktopInputMapper, fed with RawDesktopState by Poll
    }

    /// <summary>Polls the devices for the coming frame.</summary>
    public void Poll(float frameTime)
    {
        // TODO(input): fill RawDesktopState (keys held, typed text, mouse, gamepad) and hand it to the mapper
    }

    /// <summary>Rumbles the gamepad, where the platform supports it.</summary>
    public static void Rumble(float strength, float seconds)
    {
        if (Raylib.IsGamepadAvailable(Gamepad)) Raylib.SetGamepadVibration(Gamepad, strength, strength, seconds);
    }
}
