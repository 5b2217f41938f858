using System.Collections;
using System.Numerics;
using System.Xml;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The menu scene's message popup, the name field, and the outcome of a kept registration reply. A reply that
/// cannot be read logs one line and shows nothing.
/// </summary>
public class formshowdata : Behaviour
{
    public const string RegisteredText = "Registered Successfully";
    public const string AlreadyText = "Device_id Already Registered";

    public SceneObject? ResponsePop;
    public Label? Result;
    [ThreadStatic] public static formshowdata? instance;
    public InputField? m_name;
    public SceneObject? img;
    public SceneObject? loading;

    private static readonly WaitSeconds TwoSeconds = new(2.0f);

    // the popup works before the first frame step too: the menu may use it on its first frame
    protected override void OnWake() => instance = this;

    public void StoreName()
    {
        var text = PlayerName.Clean(m_name!.Text);
        if (text.Length > 0) Prefs.SetString(PlayerName.Key, text);
    }

    public void LoadDataIntoXml()
    {
        var reply = Prefs.GetString("leaderboard", "");
        if (RegistrationReply.Parse(reply, out var problem) is not { } doc)
        {
            Log.Warning("registration reply not shown: " + problem);
            return;
        }
        StartRoutine(Showdata(doc));
    }

    /// <summary>The popup with the spinner and <paramref name="text"/>, while the score service is asked (its answer replaces it).</summary>
    public void ShowWaiting(string text)
    {
        StopRoutine(_notice);
        loading?.SetActive(true);
        Result!.Text = text;
        ResponsePop!.SetActive(true);
    }

    /// <summary>The popup with <paramref name="text"/> for 2.0 s (the score service could not be asked, say).</summary>
    public void ShowNotice(string text)
    {
        loading?.SetActive(false);
        Result!.Text = text;
        ResponsePop!.SetActive(true);
        _notice = StartRoutine(HideAfterNotice());
    }

    private WaitingRoutine? _notice;

    private IEnumerator HideAfterNotice()
    {
        yield return TwoSeconds;
        Result!.Text = "";
        ResponsePop!.SetActive(false);
    }

    public IEnumerator Showdata(XmlDocument xmldoc)
    {
        if (RegistrationReply.ResultCode(xmldoc, out var problem) is not int code)
        {
            Log.Warning("registration reply not shown: " + problem);
            yield break;
        }
        loading?.SetActive(false);
        Result!.Text = code == 1 ? RegisteredText : AlreadyText;
        ResponsePop!.SetActive(true);
        yield return TwoSeconds;
        Result.Text = "";
        ResponsePop.SetActive(false);
        if (code == 1) checkstatus.instance!.main!.SetActive(true);
    }

    protected override void OnFrameStep()
    {
        if (img != null) img.Transform.Rotate(Vector3.UnitZ, -360f * Time.FrameTime);
    }
}
