using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>A panel that hides itself after a set time, counting as an open dialog while it shows.</summary>
public class HideObject : Behaviour
{
    /// <summary>Seconds until the panel hides itself.</summary>
    public float m_HideAfterSeconds;

    protected override void OnStart()
    {
        var run = InGameScriptCS.instance ?? throw new MissingComponentException("the scene has no run controller");
        run.m_DlgCount += 1;
    }

    protected override void OnFrameStep()
    {
        m_HideAfterSeconds -= Time.FrameTime;
        if (m_HideAfterSeconds > 0f) return;
        SceneObject.SetActive(false);
        var run = InGameScriptCS.instance ?? throw new MissingComponentException("the scene has no run controller");
        run.m_DlgCount = Math.Max(0, run.m_DlgCount - 1);
    }
}
