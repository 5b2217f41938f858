using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The race scene's controller. For now it carries what the player's car works on: the three
/// indicator lights, the blink-loop stop flag and the wreck pieces. Its score lines, buttons and
/// missiles come later.
/// </summary>
public class check : Behaviour
{
    /// <summary>Indicator lights 1, 2 and 3 (objects with a sprite).</summary>
    public SceneObject? o1, o2, o3;
    /// <summary>Stop flag of the idle blink loop.</summary>
    public bool on;
    /// <summary>The pick-up effect: shown when a coin is collected, hidden by the pick-up's flash of lamps 2 and 3.</summary>
    public SceneObject? pickupEffect;
    /// <summary>Wreck pieces shown when the player's death scene completes.</summary>
    public SceneObject? destroy_part, destroy_part1, destroy_part2;

    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static check? instance;

    protected override void OnWake() => instance = this;
}
