using System.Numerics;
using System.Runtime.CompilerServices;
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
    /// Checks every patch template: a path carrier exists, it has two control points or more with distinct
    /// names, and its stored path starts at x = 0 and runs forward along +x (patches made by
    /// <see cref="PatchTemplates"/> from their stored path, without a copy). Throws
    /// <see cref="TrackContentException"/> naming the track and the first bad template. Copies built to inspect
    /// other templates are switched off at once and removed at the end of the frame. Needs a running runtime.
    /// </summary>
    public static void Validate(TrackTheme theme)
    {
        if (theme.Patches.Length < MinimumPatchCount)
            throw new TrackContentException($"track '{theme.Name}' has {theme.Patches.Length} patch templates; the road needs at least {MinimumPatchCount}");
        foreach (var design in theme.Designs) ValidateDesign(theme.Name, design);
        foreach (var template in theme.Patches) ValidatePatch(theme.Name, template);
        if (theme.Elements is { } elements) ValidateElements(theme.Name, elements);
    }

    /// <summary>The longest pit the car clears at its slowest, in road segments (37.5 units each on a 3000-long patch).</summary>
    public const int LongestPit = 4;
    /// <summary>Ground before a pit for the run-up and after it for the landing, in road segments.</summary>
    public const int RunUp = 8, Landing = 8;
    /// <summary>How far the landing may lie above the take-off.</summary>
    public const float HighestLanding = 3f;

    /// <summary>
    /// A patch design's ground: level (0) at both ends so patches join, and a pit that the car can clear, with a
    /// run-up before it and a landing after it on the same patch, no higher than the take-off by much.
    /// </summary>
    private static void ValidateDesign(string track, RoadPatchDesign design)
    {
        string? Problem()
        {
            if (MathF.Abs(design.Height(0f)) > 0.01f || MathF.Abs(design.Height(1f)) > 0.01f)
                return $"its ground must be level at both ends to join the next patch (height {design.Height(0f):0.##} at the start, {design.Height(1f):0.##} at the end)";
            if (design.Pit is not var (first, end)) return null;
            if (end <= first) return $"its pit ({first}, {end}) is empty or reversed";
            if (end - first > LongestPit) return $"its pit is {end - first} road segments long; the car clears at most {LongestPit}";
            if (first < RunUp) return $"its pit starts at segment {first}: the car needs {RunUp} segments of run-up on the patch";
            if (end > RoadMeshes.Segments - Landing) return $"its pit ends at segment {end} and leaves no landing: {Landing} segments of ground must follow it on the patch (of {RoadMeshes.Segments})";
            var rise = design.Height(end / (float)RoadMeshes.Segments) - design.Height(first / (float)RoadMeshes.Segments);
            if (rise > HighestLanding) return $"its landing lies {rise:0.#} above the take-off; at most {HighestLanding} is reachable";
            return null;
        }
        if (Problem() is { } what) throw new TrackContentException($"patch design '{design.Name}' of track '{track}': {what}");
    }

    /// <summary>
    /// Every traffic template carries its placement settings (<see cref="ObstacleScriptCS"/>) and every
    /// collectible its <see cref="PowerupScriptCS"/>: a missing one fails the build, naming the template. A
    /// car that neither drives itself (<see cref="AI_Move"/>) nor has a missile sensor (<see cref="ai"/>) is
    /// warned about once, by name, here rather than at every placement. Templates made by <see cref="TrafficCars"/>
    /// and <see cref="Pickups"/> carry them by making and are not built here.
    /// </summary>
    private static void ValidateElements(string track, TrackElements elements)
    {
        foreach (var car in elements.Obstacles.Where(t => !SoundByMaking.TryGetValue(t, out _)))
            Inspect(track, car, "traffic template", o =>
            {
                if (o.GetBehaviour<ObstacleScriptCS>() == null) return " has no ObstacleScriptCS";
                if (o.GetBehaviour<AI_Move>() == null && o.GetBehaviourInChildren<ai>(includeInactive: true) == null)
                    Log.Warning($"traffic template '{car.Name}' of track '{track}' neither drives itself (AI_Move) nor has a missile sensor (ai): it only rolls along and no missile stops it");
                return null;
            });
        foreach (var pickup in elements.Powerups.Append(elements.Coin).Where(t => !SoundByMaking.TryGetValue(t, out _)))
            Inspect(track, pickup, "pick-up template", o => o.GetBehaviour<PowerupScriptCS>() == null ? " has no PowerupScriptCS" : null);
    }

    private static readonly ConditionalWeakTable<Template, object> SoundByMaking = new();

    /// <summary>
    /// Marks an element template whose maker always gives it its placement settings and its driving or missile
    /// sensor (<see cref="TrafficCars"/>, <see cref="Pickups"/>): the content check trusts it instead of building a copy.
    /// </summary>
    internal static Template SoundByConstruction(Template template)
    {
        SoundByMaking.AddOrUpdate(template, template);
        return template;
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

    /// <summary>
    /// A patch made by <see cref="PatchTemplates"/> is checked from its stored path alone (its carrier is sound by
    /// construction), without building a copy; any other template is built once and its carrier inspected.
    /// </summary>
    private static void ValidatePatch(string track, Template template)
    {
        Vector3[]? stored;
        try
        {
            stored = PatchTemplates.StoredPath(template);
        }
        catch (Exception ex)
        {
            throw new TrackContentException($"patch template '{template.Name}' of track '{track}' could not be built: {ex.Message}", ex);
        }
        if (stored != null)
        {
            if (PathProblem(stored) is { } what) throw new TrackContentException($"patch template '{template.Name}' of track '{track}'{what}");
            return;
        }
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
            return PathProblem(drawer.Parameterized_CPPositions);
        });
    }

    /// <summary>What is wrong with a patch's stored path, to follow the template's name, or nothing.</summary>
    private static string? PathProblem(Vector3[] path)
    {
        if (path.Length != PathLineDrawerCS.StoredPointCount)
            return $": its stored path has {path.Length} points instead of {PathLineDrawerCS.StoredPointCount}";
        if (MathF.Abs(path[1].X) > 0.01f || path[^2].X <= 0f)
            return $": its stored path must start at x = 0 and end ahead of it (starts at {path[1].X}, ends at {path[^2].X})";
        return null;
    }
}
