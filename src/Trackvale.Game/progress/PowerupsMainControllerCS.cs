using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Collectible power-ups and their timed effects. For now only the call that ends a run's power-ups
/// exists; no power-up is collected yet, so there is nothing to end.
/// </summary>
public class PowerupsMainControllerCS : Behaviour
{
    /// <summary>Ends every running power-up at once. Nothing runs yet.</summary>
    public void deactivateAllPowerups() { }
}
