using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The plain HUD on "HUDMainGroup", in 3D text: the score and currency counters with backgrounds that widen
/// as the numbers gain digits, the distance-milestone notice and the mission notice. Heights are in the
/// HUD's own space (the group's local space: 100 units from the top of the screen to the bottom).
/// </summary>
public class HUDControllerCS : RunHud
{
    public const float NoticeShownY = -1f, NoticeShownLimit = -0.9f;
    public const float NoticeHiddenY = 23f, NoticeHiddenLimit = 22f;
    public const float BackgroundStartWidth = 0.45f, BackgroundDigitWidth = 0.4f;
    public static readonly Vector3 MilestoneFullScale = new(1.79f, 1.79f, 1f);
    private static readonly NoticeHeights Heights = new(NoticeShownY, NoticeShownLimit, NoticeHiddenY, NoticeHiddenLimit);

    public TextMesh tmHUDCurrencyText = null!, tmHUDScoreText = null!;
    public Transform tHUDScoreContainerMid = null!, tHUDCurrencyContainerMid = null!;
    public Transform tDistanceNotification = null!;
    public TextMesh tmDistanceNotif = null!;
    public int iDivisorScore = 10, iDivisorCurrency = 10;
    public TextMesh missionDescription = null!;

    private readonly CounterText _score = new(), _currency = new();

    protected override NoticeHeights NoticeHeights => Heights;
    protected override Transform MilestoneNotice => tDistanceNotification;
    protected override Transform CurrencyCounter => tmHUDCurrencyText.Transform;

    protected override void OnStart()
    {
        FindCollaborators();
        tMissionDropDown = Child("HUDGroup/MissionNotifier");
        missionDescription = Child("HUDGroup/MissionNotifier/Text_MissionDescription").SceneObject.GetRequired<TextMesh>();
        tmHUDCurrencyText = SceneLookup.Required("HUDMainGroup/HUDGroup/HUDCurrencyGroup/HUD_Currency_Text").GetRequired<TextMesh>();
        tmHUDScoreText = SceneLookup.Required("HUDMainGroup/HUDGroup/HUDScoreGroup/HUD_Score_Text").GetRequired<TextMesh>();
        tHUDScoreContainerMid = SceneLookup.Required("HUDMainGroup/HUDGroup/HUDScoreGroup/HUD_Score_BG").Transform;
        tHUDCurrencyContainerMid = SceneLookup.Required("HUDMainGroup/HUDGroup/HUDCurrencyGroup/HUD_Currency_BG").Transform;
        tmDistanceNotif = SceneLookup.Required("HUDMainGroup/HUDGroup/DistanceNotifier/Text_Distance").GetRequired<TextMesh>();
        tDistanceNotification = SceneLookup.Required("HUDMainGroup/HUDGroup/DistanceNotifier").Transform;

        tHUDScoreContainerMid.LocalScale = tHUDScoreContainerMid.LocalScale with { Z = BackgroundStartWidth };
        tHUDCurrencyContainerMid.LocalScale = tHUDCurrencyContainerMid.LocalScale with { Z = BackgroundStartWidth };
        tDistanceNotification.SceneObject.SetActive(false);
        iDivisorScore = 10;
        iDivisorCurrency = 10;
        resizeDigitContainer();
        RepeatCall(nameof(resizeDigitContainer), 1f, 0.5f);
        RefreshCounters();
    }

    protected override void RefreshCounters()
    {
        _score.Show(tmHUDScoreText, hInGameScriptCS.getLevelScore());
        // the run's coins, as the toolkit HUD shows them and as the background below them is sized (the
        // stored "Score" nothing ever writes would keep this counter at 0 for good)
        _currency.Show(tmHUDCurrencyText, hInGameScriptCS.getCurrencyCount());
    }

    protected override void ShowMilestone(string text)
    {
        tDistanceNotification.SceneObject.SetActive(true);
        tmDistanceNotif.Text = text;
    }

    protected override void HideMilestone() => tDistanceNotification.SceneObject.SetActive(false);

    protected override void SetMissionText(string text) => missionDescription.Text = text;

    /// <summary>Widens each counter's background by one digit when its number has gained one.</summary>
    public void resizeDigitContainer()
    {
        if (hInGameScriptCS.getLevelScore() / iDivisorScore >= 1)
        {
            tHUDScoreContainerMid.LocalScale += new Vector3(0f, 0f, BackgroundDigitWidth);
            iDivisorScore *= 10;
        }
        if (hInGameScriptCS.getCurrencyCount() / iDivisorCurrency >= 1)
        {
            tHUDCurrencyContainerMid.LocalScale += new Vector3(0f, 0f, BackgroundDigitWidth);
            iDivisorCurrency *= 10;
        }
    }
}

/// <summary>A counter's text, rebuilt only when its number changes.</summary>
internal sealed class CounterText
{
    private int _shown = int.MinValue;

    /// <summary>The counter's text for <paramref name="value"/>, or null when it already shows it.</summary>
    public string? Changed(int value)
    {
        if (value == _shown) return null;
        _shown = value;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Show(TextMesh text, int value)
    {
        if (Changed(value) is { } s) text.Text = s;
    }

    public void Show(Engine.UI.Label label, int value)
    {
        if (Changed(value) is { } s) label.Text = s;
    }
}
