using System.Collections;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The nitro button: a press burns nitro for 5 s, the boost label blinks meanwhile and the button is
/// locked until the burn is over.
/// </summary>
public class nos : Behaviour
{
    public const float BurnSeconds = 5f;

    public Label? m_nosText;
    public Label? m_boostText;
    public Button? m_Button;
    public bool m_WantButtonOn;
    public float m_BoostTimer;

    private static readonly WaitSeconds Burn = new(BurnSeconds);

    protected override void OnStart()
    {
        m_Button = GetRequired<Button>();
        m_WantButtonOn = false;
        m_Button.Interactable = true;
        m_BoostTimer = 0f;
    }

    /// <summary>The button's click: nitro on for 5 s, unless the game is paused.</summary>
    public void nosOn()
    {
        if (InGameScriptCS.instance!.isGamePaused()) return;
        ControllerScriptCS.instance!.isNitrousOn = true;
        Show(m_nosText, false);
        m_Button!.Interactable = false;
        m_BoostTimer = BurnSeconds;
        StartRoutine("SetInteractable");
    }

    private IEnumerator SetInteractable()
    {
        yield return Burn;
        m_WantButtonOn = true;
    }

    protected override void OnFrameStep()
    {
        if (InGameScriptCS.instance!.isGamePaused()) return;
        var car = ControllerScriptCS.instance!;
        if (m_BoostTimer > 0f)
        {
            m_BoostTimer -= Time.FrameTime;
            // the label follows the burn: a burn ended some other way (a pause) stops the blinking too
            if (!car.isNitrousOn) m_BoostTimer = 0f;
            Show(m_boostText, m_BoostTimer > 0f && (int)(m_BoostTimer * 10f % 10f) % 2 == 1);
        }
        if (m_WantButtonOn)
        {
            car.isNitrousOn = false;
            Show(m_nosText, true);
            Show(m_boostText, false);
            m_Button!.Interactable = true;
            m_WantButtonOn = false;
        }
    }

    private static void Show(Label? label, bool on)
    {
        if (label != null && label.SceneObject.ActiveSelf != on) label.SceneObject.SetActive(on);
    }
}
