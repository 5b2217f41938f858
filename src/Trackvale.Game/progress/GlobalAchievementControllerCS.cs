using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The global achievements. For now only the entry points the car and the run call exist;
/// progress is not counted yet.
/// </summary>
public class GlobalAchievementControllerCS : Behaviour
{
    /// <summary>One more event of the given kind. Not counted yet.</summary>
    public void incrementAchievementCount(GlobalAchievementTypes type) { }

    /// <summary>Several events of the given kind at once. Not counted yet.</summary>
    public void incrementAchievementCount(GlobalAchievementTypes type, int iVal) { }
}
