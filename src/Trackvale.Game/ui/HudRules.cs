using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// What both HUDs share: every 0.1 s the whole units of mileage gained become run score and are reported
/// with one distance mark to missions and achievements; and when the mileage reaches a milestone.
/// </summary>
public sealed class HudScoring
{
    /// <summary>Milestone spacing of the distance notice.</summary>
    public const float MilestoneSpacing = 500f;
    public const float ReportInterval = 0.1f;

    public float fPreviousDistance, fCurrentDistance, fCurrentTime, fPreviousTime;

    private readonly InGameScriptCS _run;
    private readonly ControllerScriptCS _car;
    private readonly MissionsControllerCS _missions;
    private readonly GlobalAchievementControllerCS _achievements;

    public HudScoring(InGameScriptCS run, ControllerScriptCS car, MissionsControllerCS missions, GlobalAchievementControllerCS achievements)
    {
        _run = run;
        _car = car;
        _missions = missions;
        _achievements = achievements;
    }

    /// <summary>One physics step of the running HUD: the 0.1 s score and distance reports.</summary>
    public void Update()
    {
        if (fCurrentTime - fPreviousTime >= ReportInterval)
        {
            // only mileage gained scores: the score never goes down
            var d = Math.Max(0, (int)(fCurrentDistance - fPreviousDistance));
            _run.incrementLevelScore(d);
            _missions.incrementMissionCount(MissionTypes.Score, d);
            _achievements.incrementAchievementCount(GlobalAchievementTypes.Score, d);
            fPreviousDistance = fCurrentDistance;
            fCurrentDistance = _car.getCurrentMileage();
            _missions.incrementMissionCount(MissionTypes.Distance);
            _achievements.incrementAchievementCount(GlobalAchievementTypes.Distance);
            fPreviousTime = fCurrentTime;
        }
        else fCurrentDistance = _car.getCurrentMileage();
        fCurrentTime = Time.GameTime;
    }

    /// <summary>
    /// The milestone the mileage stands at (a multiple of the spacing once rounded), or 0 for none. A mileage
    /// that rounds to 0 is the start of the run, not a milestone.
    /// </summary>
    public static int MilestoneAt(float mileage, float spacing = MilestoneSpacing)
    {
        var r = MathUtil.RoundToInt(mileage);
        return r != 0 && r % spacing == 0f ? r : 0;
    }
}

/// <summary>Heights of a mission notice: where it shows and hides, and when it counts as arrived.</summary>
public readonly record struct NoticeHeights(float ShownY, float ShownLimit, float HiddenY, float HiddenLimit);

/// <summary>The motions both HUDs' notices make, one physics step at a time.</summary>
public static class HudMotion
{
    public enum MilestoneAction { Show, None, Hide, Stop }

    /// <summary>Values of a HUD's <c>iDistanceNotifState</c>: where the milestone notice has got to.</summary>
    public static class MilestoneState
    {
        /// <summary>No notice up; the next step shows one.</summary>
        public const int Idle = 0;
        public const int Growing = 1;
        /// <summary>Grown to full size; the next step hides it.</summary>
        public const int Grown = 2;
        /// <summary>Hidden; the next step stops the notice's routines and goes back to idle.</summary>
        public const int Finished = 3;
    }

    /// <summary>Values of a HUD's <c>missionDropDownState</c>: where the mission notice has got to.</summary>
    public static class DropState
    {
        /// <summary>No notice running.</summary>
        public const int Idle = -1;
        public const int DroppingIn = 0;
        public const int SlidingOut = 1;
        /// <summary>Back up; the next step ends the notice.</summary>
        public const int Done = 2;
    }

    /// <summary>
    /// One step of the milestone notice in <paramref name="state"/> (a <see cref="MilestoneState"/>): grows
    /// <paramref name="notice"/> and says what the HUD has to do itself (show it, hide it, or stop the routines).
    /// </summary>
    public static MilestoneAction MilestoneStep(ref int state, Transform notice)
    {
        switch (state)
        {
            case MilestoneState.Idle:
                notice.LocalScale = Vector3.Zero;
                state = MilestoneState.Growing;
                return MilestoneAction.Show;
            case MilestoneState.Growing:
                notice.LocalScale = MathUtil.Lerp(notice.LocalScale, HUDControllerCS.MilestoneFullScale, Time.PhysicsStepTime * 2.5f);
                if (notice.LocalScale.X >= 1.65f) state = MilestoneState.Grown;
                return MilestoneAction.None;
            case MilestoneState.Grown:
                state = MilestoneState.Finished;
                return MilestoneAction.Hide;
            default:
                state = MilestoneState.Idle;
                return MilestoneAction.Stop;
        }
    }

    /// <summary>One step of the mission notice in <paramref name="state"/> (a <see cref="DropState"/>); false once it has ended.</summary>
    public static bool DropStep(ref int state, Transform notice, in NoticeHeights h)
    {
        var p = notice.LocalPosition;
        switch (state)
        {
            case DropState.DroppingIn:
                notice.LocalPosition = p with { Y = MathUtil.Lerp(p.Y, h.ShownY, Time.PhysicsStepTime * 2.5f) };
                if (notice.LocalPosition.Y <= h.ShownLimit) state = DropState.SlidingOut;
                return true;
            case DropState.SlidingOut:
                notice.LocalPosition = p with { Y = MathUtil.Lerp(p.Y, h.HiddenY, Time.PhysicsStepTime * 4.5f) };
                if (notice.LocalPosition.Y >= h.HiddenLimit) state = DropState.Done;
                return true;
            case DropState.Done:
                state = DropState.Idle;
                return false;
            default:
                // another notice's routine ended this one's run; it waits for the next notice
                return true;
        }
    }
}
