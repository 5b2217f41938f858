using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// A group of the main menu that an open dialog's plate covers only in part (the garage under the leaderboard)
/// fades as a whole to what the plate leaves of the covered part, so no car beside the plate reads bright
/// through the dimming while the others hide under it. Uncovered, or with no dialog open, it shows whole.
/// </summary>
public sealed class DimBesideDialog : Behaviour
{
    public FrontEndKeys? keys;
    /// <summary>How much of what lies under a dialog's plate still shows through it.</summary>
    public float coveredAlpha = 0.25f;
    private Panel? _group;

    /// <summary>The name of the plate each dialog holds under its shade.</summary>
    public const string PlateName = "Plate";

    protected override void OnWake() => _group = SceneObject.GetBehaviour<Panel>();

    protected override void OnLateStep()
    {
        if (_group == null) return;
        var alpha = Covered() ? coveredAlpha : 1f;
        if (_group.Alpha != alpha) _group.Alpha = alpha;
    }

    private bool Covered()
    {
        if (keys?.OpenDialog is not { } dialog) return false;
        if (dialog.Transform.Find(PlateName)?.SceneObject.GetBehaviour<Widget>() is not { } plate) return false;
        var overlap = plate.PixelRect.Intersect(_group!.PixelRect);
        return overlap.Width > 0f && overlap.Height > 0f;
    }
}
