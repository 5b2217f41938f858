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
    }

    private static void ValidatePatch(string track, Template template)
    {
        var what = $"patch template '{template.Name}' of track '{track}'";
        SceneObject copy;
        try
        {
            copy = template.Instantiate();
        }
        catch (Exception ex)
        {
            throw new TrackContentException($"{what} could not be built: {ex.Message}", ex);
        }
        try
        {
            copy.SetActive(false);
            var drawer = copy.GetBehaviour<PathLineDrawerCS>() ?? copy.GetBehaviourInChildren<PathLineDrawerCS>(includeInactive: true)
                ?? throw new TrackContentException($"{what} has no path carrier (an object with a PathLineDrawerCS)");
            var carrier = drawer.Transform;
            if (carrier.ChildCount < 2)
                throw new TrackContentException($"{what}: its path carrier '{carrier.SceneObject.Name}' has {carrier.ChildCount} control points; a path needs at least 2");
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var cp in carrier.Children)
                if (!names.Add(cp.SceneObject.Name))
                    throw new TrackContentException($"{what}: two control points are named '{cp.SceneObject.Name}'");
            var path = drawer.Parameterized_CPPositions;
            if (path.Length != PathLineDrawerCS.StoredPointCount)
                throw new TrackContentException($"{what}: its stored path has {path.Length} points instead of {PathLineDrawerCS.StoredPointCount}");
            if (MathF.Abs(path[1].X) > 0.01f || path[^2].X <= 0f)
                throw new TrackContentException($"{what}: its stored path must start at x = 0 and end ahead of it (starts at {path[1].X}, ends at {path[^2].X})");
        }
        finally
        {
            SceneObject.Destroy(copy);
        }
    }
}
