using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Hides its object a few seconds after it shows, or as soon as a run starts when it is told to.</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 2f;
    /// <summary>Gone once the run is launched: a line about the choice before the race has no place over the race.</summary>
    public bool untilRunStarts;

    protected override void OnEnable() => StartRoutine(Hide());

    private IEnumerator Hide()
    {
        yield return new WaitSeconds(seconds);
        SceneObject.SetActive(false);
    }

    protected override void OnFrameStep()
    {
        if (untilRunStarts && InGameScriptCS.instance is { m_IsGameRunning: true }) SceneObject.SetActive(false);
    }
}
