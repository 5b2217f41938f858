using Trackvale.Engine;

namespace Trackvale;

/// <summary>
/// Follows the game's screen sleep setting. The window library has no way to hold off the screen saver or
/// the display's power saving, so when a race asks for a screen that never dims, this says once in the log
/// that it cannot, and otherwise leaves the screen to the system.
/// </summary>
public sealed class KeepAwake
{
    public const string CannotText = "the race asks for a screen that never dims or sleeps, but the window library cannot keep it awake; the system's own settings apply";

    /// <summary>The line has been written.</summary>
    public bool Told { get; private set; }

    /// <summary>Called once a frame with <see cref="App.SleepTimeout"/>.</summary>
    public void Follow(int sleepTimeout)
    {
        if (sleepTimeout != Game.game.NeverSleep || Told) return;
        Told = true;
        Log.Info(CannotText);
    }
}
