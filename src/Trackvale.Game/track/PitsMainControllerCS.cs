using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Records that the car has fallen into a pit; a fall, once started, lasts for the rest of the scene.</summary>
public sealed class PitsMainControllerCS : Behaviour
{
    /// <summary>The car is falling into a pit.</summary>
    public bool bPitFallingStart;
    /// <summary>Setting; nothing reads it.</summary>
    public float fCurrentEnergyDepletionSpeed = 10f;

    /// <summary>Starts a pit fall.</summary>
    public void setPitValues()
    {
        bPitFallingStart = true;
        Log.Info("Fell in a Pit");
    }

    public bool isFallingInPit() => bPitFallingStart;
}
