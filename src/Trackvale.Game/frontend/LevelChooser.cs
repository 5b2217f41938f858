using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>The difficulty chooser of a race scene: an open dialog until a level is chosen, which it stores under "Difficulty".</summary>
public class LevelChooser : Behaviour
{
    public SceneObject? m_StartInfo;

    protected override void OnStart() => InGameScriptCS.instance!.IncrementDlgCounter();

    public void OnSelectLevel(int _level)
    {
        Prefs.SetInt("Difficulty", _level);
        m_StartInfo?.SetActive(true);
        SceneObject.SetActive(false);
        InGameScriptCS.instance!.DecrementDlgCounter();
    }
}
