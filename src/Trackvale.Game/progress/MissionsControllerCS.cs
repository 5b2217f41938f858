using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The three active missions of a run. For now only the entry points the car and the run call exist;
/// progress is not counted yet.
/// </summary>
public class MissionsControllerCS : Behaviour
{
    /// <summary>One more event of the given kind. Not counted yet.</summary>
    public void incrementMissionCount(MissionTypes type) { }

    /// <summary>Several events of the given kind at once. Not counted yet.</summary>
    public void incrementMissionCount(MissionTypes type, int iVal) { }
}
