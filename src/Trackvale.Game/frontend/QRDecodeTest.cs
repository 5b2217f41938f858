using System.Collections;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The car scan: a text read from a car's code unlocks that car ("color", then its flag, then its notice), selects
/// it for the next race and after 2.0 s goes back to "menu"; any other text says "QR Code Is Not Match" for 2.0 s
/// and the scan waits for a reset. Each result owns the notice: a new one cancels the waits of the last, and once
/// a car is matched the scene is leaving and nothing else changes it. A name half typed in the name entry holds the
/// leaving until it is saved or skipped, so it is never lost.
/// </summary>
public class QRDecodeTest : Behaviour
{
    public const string NotMatchText = "QR Code Is Not Match";
    public const string MenuScene = "menu";

    public QrCodeDecoder? e_qrController;
    public Label? UiText;
    public SceneObject? resetBtn;
    public SceneObject? scanLineObj;
    public SceneObject? not_popup;
    public Label? not_text;
    public SceneObject? m_RegisterNamePopup;

    /// <summary>A result is up (scanning waits for a reset, unless a car was matched).</summary>
    public bool bResultShown;
    /// <summary>A car was matched: the scene leaves for the menu 2.0 s later.</summary>
    public bool bLeaving;
    /// <summary>The car matched, when one was.</summary>
    public GarageCar? matchedCar;

    private WaitingRoutine? _noticeWait;
    private static readonly WaitSeconds TwoSeconds = new(2.0f);

    protected override void OnStart()
    {
        if (e_qrController != null) e_qrController.onQRScanFinished += qrScanFinished;
        m_RegisterNamePopup!.SetActive(true);
    }

    public void qrScanFinished(string dataText)
    {
        if (bLeaving) return; // a match always ends in leaving the scene
        StopRoutine(_noticeWait);
        bResultShown = true;
        UiText!.Text = dataText;
        if (Garage.ByCode(dataText) is { } car)
        {
            not_popup!.SetActive(true);
            Prefs.SetString(Garage.ColorKey, car.ColorValue);
            Prefs.SetInt(car.FlagKey, 1);
            not_text!.Text = car.NoticeText;
            matchedCar = car;
            SceneObject.Runtime.System<NextRun>().ChooseCar(car.Index);
            bLeaving = true;
            _noticeWait = StartRoutine(_wait());
        }
        else
        {
            not_text!.Text = NotMatchText;
            not_popup!.SetActive(true); // the notice is for the player to see
            _noticeWait = StartRoutine(_wait1());
        }
        scanLineObj?.SetActive(false);
    }

    public void Reset()
    {
        if (bLeaving) return;
        StopRoutine(_noticeWait);
        bResultShown = false;
        if (not_popup != null) not_popup.SetActive(false);
        if (not_text != null) not_text.Text = "";
        e_qrController?.Reset();
        if (UiText != null) UiText.Text = "";
        resetBtn?.SetActive(false);
        scanLineObj?.SetActive(true);
    }

    public void _menu() => Scenes.Load(MenuScene);

    public IEnumerator _wait()
    {
        yield return TwoSeconds;
        // a name half typed in the name entry is not thrown away: the scene leaves once it is saved or skipped
        while (m_RegisterNamePopup?.GetBehaviour<RegisterPlayerName>() is { Editing: true }) yield return null;
        not_popup!.SetActive(false);
        Scenes.Load(MenuScene);
    }

    public IEnumerator _wait1()
    {
        yield return TwoSeconds;
        not_popup!.SetActive(false);
        not_text!.Text = "";
    }
}
