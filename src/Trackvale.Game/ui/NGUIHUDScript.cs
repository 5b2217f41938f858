using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The toolkit HUD on "UI Root (2D)/Camera/Anchor/HUDGroup", in labels: the score and currency counters,
/// the distance-milestone notice and the mission notice (offsets in canvas units).
/// </summary>
public class NGUIHUDScript : RunHud
{
    public const float NoticeShownY = 0f, NoticeShownLimit = 1f;
    public const float NoticeHiddenY = 100f, NoticeHiddenLimit = 99f;
    /// <summary>
    /// Where the milestone notice and the power-up meter wait, out of sight: far enough up to be off the
    /// screen in a tall window too (whose canvas is over 2000 units high, so 1000 up would still show).
    /// </summary>
    public const float HiddenHeight = 5000f;
    private static readonly NoticeHeights Heights = new(NoticeShownY, NoticeShownLimit, NoticeHiddenY, NoticeHiddenLimit);

    public Label uilScoreText = null!, uilCurrencyText = null!;
    public Label uilMissionDescription = null!;
    public SceneObject goDistanceNotification = null!;
    public System.Numerics.Vector3 distanceNotifDefaultPosition;
    public Label uilDistanceNotif = null!;

    private readonly CounterText _score = new(), _currency = new();

    protected override NoticeHeights NoticeHeights => Heights;
    protected override Transform MilestoneNotice => goDistanceNotification.Transform;
    protected override Transform CurrencyCounter => uilCurrencyText.Transform;

    protected override void OnStart()
    {
        FindCollaborators();
        uilScoreText = ChildLabel("ScoreGroup/Text_Score");
        uilCurrencyText = ChildLabel("CurrencyGroup/Text_Currency");
        goDistanceNotification = SceneLookup.Required("UI Root (2D)/Camera/Anchor/HUDGroup/DistanceNotifier");
        uilDistanceNotif = ChildLabel("DistanceNotifier/Text_Distance");
        tMissionDropDown = Child("MissionNotifier");
        uilMissionDescription = ChildLabel("MissionNotifier/Text_MissionDescription");

        distanceNotifDefaultPosition = goDistanceNotification.Transform.LocalPosition;
        HideMilestone();
        RefreshCounters();
    }

    private Label ChildLabel(string path) => Child(path).SceneObject.GetRequired<Label>();

    protected override void RefreshCounters()
    {
        _score.Show(uilScoreText, hInGameScriptCS.getLevelScore());
        _currency.Show(uilCurrencyText, hInGameScriptCS.getCurrencyCount());
    }

    protected override void ShowMilestone(string text)
    {
        goDistanceNotification.Transform.LocalPosition = distanceNotifDefaultPosition;
        uilDistanceNotif.Text = text;
    }

    protected override void HideMilestone() =>
        goDistanceNotification.Transform.LocalPosition = distanceNotifDefaultPosition with { Y = HiddenHeight };

    protected override void SetMissionText(string text) => uilMissionDescription.Text = text;

    /// <summary>Does nothing: the menu controller switches the HUD group.</summary>
    public void toggleHUDGroupState(bool state) { }
}
