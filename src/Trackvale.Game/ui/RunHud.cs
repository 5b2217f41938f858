using System.Collections;
using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// What the two HUDs share: their collaborators on "Player", the 0.1 s score and distance reports, the
/// milestone notice's routine and the mission notice's routine. Each HUD says how its own widgets show.
/// </summary>
public abstract class RunHud : Behaviour
{
    public InGameScriptCS hInGameScriptCS = null!;
    public MissionsControllerCS hMissionsControllerCS = null!;
    public GlobalAchievementControllerCS hGlobalAchievementControllerCS = null!;
    public PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    public ControllerScriptCS hControllerScriptCS = null!;
    /// <summary>Milestone spacing of the distance notice.</summary>
    public float fDistanceNotification = HudScoring.MilestoneSpacing;
    /// <summary>A <see cref="HudMotion.MilestoneState"/>.</summary>
    public int iDistanceNotifState;
    /// <summary>A <see cref="HudMotion.DropState"/>.</summary>
    public int missionDropDownState = HudMotion.DropState.Idle;
    /// <summary>The mission notice's placement.</summary>
    public Transform tMissionDropDown = null!;

    private HudScoring _scoring = null!;
    private int _milestone;

    public float fPreviousDistance => _scoring.fPreviousDistance;
    public float fCurrentDistance => _scoring.fCurrentDistance;
    public float fCurrentTime => _scoring.fCurrentTime;
    public float fPreviousTime => _scoring.fPreviousTime;

    /// <summary>The mission notice's heights in this HUD's units.</summary>
    protected abstract NoticeHeights NoticeHeights { get; }
    /// <summary>The milestone notice's placement (it grows by its scale).</summary>
    protected abstract Transform MilestoneNotice { get; }
    protected abstract void ShowMilestone(string text);
    protected abstract void HideMilestone();
    protected abstract void SetMissionText(string text);
    /// <summary>Shows the run's score and currency on the counters.</summary>
    protected abstract void RefreshCounters();
    /// <summary>The currency counter's text, which swells for a moment when a coin comes in.</summary>
    protected abstract Transform CurrencyCounter { get; }

    private int _coinsSeen = -1;
    private float _coinPulse;

    /// <summary>Looks up the collaborators on "Player" and starts the reports from zero.</summary>
    protected void FindCollaborators()
    {
        var player = SceneLookup.Required("Player");
        hInGameScriptCS = player.GetRequired<InGameScriptCS>();
        hControllerScriptCS = player.GetRequired<ControllerScriptCS>();
        hMissionsControllerCS = player.GetRequired<MissionsControllerCS>();
        hGlobalAchievementControllerCS = player.GetRequired<GlobalAchievementControllerCS>();
        hPowerupsMainControllerCS = player.GetRequired<PowerupsMainControllerCS>();
        _scoring = new HudScoring(hInGameScriptCS, hControllerScriptCS, hMissionsControllerCS, hGlobalAchievementControllerCS);
    }

    protected Transform Child(string path) =>
        Transform.Find(path) ?? throw new MissingComponentException($"'{Transform.Path}' has no child '{path}'");

    protected override void OnPhysicsStep()
    {
        if (!hInGameScriptCS.m_IsGameRunning) return;
        UpdateHUDStats();
        if (iDistanceNotifState != HudMotion.MilestoneState.Idle) return;
        var r = HudScoring.MilestoneAt(_scoring.fCurrentDistance, fDistanceNotification);
        if (r == 0) return;
        _milestone = r;
        StartRoutine(nameof(displayDistanceNotificaiton));
    }

    protected override void OnFrameStep()
    {
        var coins = hInGameScriptCS.getCurrencyCount();
        if (coins != _coinsSeen)
        {
            if (_coinsSeen >= 0 && coins > _coinsSeen) _coinPulse = 1f;
            _coinsSeen = coins;
        }
        if (_coinPulse <= 0f) return;
        _coinPulse = MathF.Max(0f, _coinPulse - Time.FrameTime * 4f);
        var s = 1f + 0.35f * _coinPulse * _coinPulse;
        CurrencyCounter.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    /// <summary>
    /// The counters once more after every behaviour's frame step while the run goes (they stand still with it): a
    /// coin taken in a frame step, after the physics steps, shows in the frame it was taken, as the race
    /// controller's counter shows it.
    /// </summary>
    protected override void OnLateStep()
    {
        if (hInGameScriptCS.m_IsGameRunning) RefreshCounters();
    }

    /// <summary>Score accrual (every 0.1 s) and the counters.</summary>
    public void UpdateHUDStats()
    {
        _scoring.Update();
        RefreshCounters();
    }

    /// <summary>The milestone notice: pops up showing the milestone, grows, and goes.</summary>
    public IEnumerator displayDistanceNotificaiton()
    {
        while (true)
        {
            yield return WaitForPhysicsStep.Instance;
            switch (HudMotion.MilestoneStep(ref iDistanceNotifState, MilestoneNotice))
            {
                case HudMotion.MilestoneAction.Show:
                    ShowMilestone(_milestone.ToString(CultureInfo.InvariantCulture));
                    break;
                case HudMotion.MilestoneAction.Hide:
                    HideMilestone();
                    yield break;
                case HudMotion.MilestoneAction.Stop:
                    StopRoutine(nameof(displayDistanceNotificaiton));
                    yield break;
            }
        }
    }

    /// <summary>The mission notice: drops in with <paramref name="description"/> and slides straight back out. The caller runs it.</summary>
    /// <remarks>
    /// Notices take turns: one asked for while another is showing (two missions done by one report) waits until
    /// that one has slid out, instead of taking its place at once.
    /// </remarks>
    public IEnumerator displayMissionDescriptionDropDown(string description)
    {
        var turn = _noticesAsked++;
        while (turn != _noticesShown) yield return WaitForPhysicsStep.Instance;
        try
        {
            missionDropDownState = HudMotion.DropState.DroppingIn;
            SetMissionText(description);
            do yield return WaitForPhysicsStep.Instance;
            while (HudMotion.DropStep(ref missionDropDownState, tMissionDropDown, NoticeHeights));
        }
        finally { _noticesShown++; }
    }

    /// <summary>Mission notices asked for and those shown and gone, which give each its turn.</summary>
    private int _noticesAsked, _noticesShown;

    /// <summary>Mission notices asked for that have not finished showing yet.</summary>
    public int NoticesWaiting => _noticesAsked - _noticesShown;
}
