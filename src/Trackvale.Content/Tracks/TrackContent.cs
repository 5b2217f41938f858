using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>Bad track content, reported when the race scene is built.</summary>
public sealed class TrackContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Checks of track content, run when a race scene is built so bad content fails at once and by name.</summary>
public static class TrackContent
{
    /// <summary>The patch ring recycles only with three slots or more.</summary>
    public const int MinimumPatchCount = 3;

    /// <summary>
    /// Builds one copy of every patch template and checks it: a path carrier exists, it has two control
    /// points or more with distinct names, and its stored path starts at x = 0 and runs forward along +x.
    /// Throws <see cref="TrackContentException"/> naming the track and the first bad template. The copies
    /// are switched off at once and removed at the end of the frame. Needs a running runtime.
    /// </summary>
    public static void Validate(TrackTheme theme)
    {
        if (theme.Patches.Length < MinimumPatchCount)
            throw new TrackContentException($"track '{theme.Name}' has {theme.Patches.Length} patch templates; the road needs at least {MinimumPatchCount}");
        foreach (var template in theme.Patches) ValidatePatch(theme.Name, template);
        if (theme.Elements is { } elements) ValidateElements(theme.Name, elements);
    }

    /// <summary>
    /// Every traffic template carries its placement settings (<see cref="ObstacleScriptCS"/>) and every
    /// collectible its <see cref="PowerupScriptCS"/>: a missing one fails the build, naming the template. A
    /// car that neither drives itself (<see cref="AI_Move"/>) nor has a missile sensor (<see cref="ai"/>) is
    /// warned about once, by name, here rather than at every placement.
    /// </summary>
    private static void ValidateElements(string track, TrackElements elements)
    {
        foreach (var car in elements.Obstacles)
            Inspect(track, car, "traffic template", o =>
            {
                if (o.GetBehaviour<ObstacleScriptCS>() == null) return " has no ObstacleScriptCS";
                if (o.GetBehaviour<AI_Move>() == null && o.GetBehaviourInChildren<ai>(includeInactive: true) == null)
                    Log.Warning($"traffic template '{car.Name}' of track '{track}' neither drives itself (AI_Move) nor has a missile sensor (ai): it only rolls along and no missile stops it");
                return null;
            });
        foreach (var pickup in elements.Powerups.Append(elements.Coin))
            Inspect(track, pickup, "pick-up template", o => o.GetBehaviour<PowerupScriptCS>() == null ? " has no PowerupScriptCS" : null);
    }

    /// <summary>
    /// Builds a switched-off copy of a template, asks <paramref name="problem"/> about it (what is wrong, to follow
    /// the template's name, or nothing) and removes the copy at the end of the frame.
    /// </summary>
    private static void Inspect(string track, Template template, string kind, Func<SceneObject, string?> problem)
    {
        SceneObject copy;
        try
        {
            copy = template.Instantiate();
        }
        catch (Exception ex)
        {
            throw new TrackContentException($"{kind} '{template.Name}' of track '{track}' could not be built: {ex.Message}", ex);
        }
        try
        {
            copy.SetActive(false);
            if (problem(copy) is { } what) throw new TrackContentException($"{kind} '{template.Name}' of track '{track}'{what}");
        }
        finally
        {
            SceneObject.Destroy(copy);
        }
    }

    private static void ValidatePatch(string track, Template template) =>
        Inspect(track, template, "patch template", copy =>
        {
            var drawer = copy.GetBehaviour<PathLineDrawerCS>() ?? copy.GetBehaviourInChildren<PathLineDrawerCS>(includeInactive: true);
            if (drawer == null) return " has no path carrier (an object with a PathLineDrawerCS)";
            var carrier = drawer.Transform;
            if (carrier.ChildCount < 2)
                return $": its path carrier '{carrier.SceneObject.Name}' has {carrier.ChildCount} control points; a path needs at least 2";
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var cp in carrier.Children)
                if (!names.Add(cp.SceneObject.Name)) return $": two control points are named '{cp.SceneObject.Name}'";
            var path = drawer.Parameterized_CPPositions;
            if (path.Length != PathLineDrawerCS.StoredPointCount)
                return $": its stored path has {path.Length} points instead of {PathLineDrawerCS.StoredPointCount}";
            if (MathF.Abs(path[1].X) > 0.01f || path[^2].X <= 0f)
                return $": its stored path must start at x = 0 and end ahead of it (starts at {path[1].X}, ends at {path[^2].X})";
            return null;
        });
}
