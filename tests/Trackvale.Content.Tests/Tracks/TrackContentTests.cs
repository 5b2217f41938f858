/*
 * Feeds the track validator broken patch templates and broken patch designs, and checks that it
 * refuses them with a message naming both the track and the culprit. The broken templates are
 * built by hand from scene objects, the broken designs are straight roads with one property
 * spoiled. Each is placed between two sound ones, so the name in the message has to be the right
 * one. Further tests compare the runtime's object count before and after, to show when validation
 * builds copies and that it leaves none behind.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Tracks;

public class TrackContentTests
{
    private static readonly Template NoCarrier = new("No Carrier", () => new SceneObject("No Carrier"));

    /// <summary>
    /// Has a carrier with a path drawer but a single control point, so the count is what gets
    /// reported.
    /// </summary>
    private static readonly Template OnePoint = new("One Point", () =>
    {
        var root = new SceneObject("One Point");
        var carrier = new SceneObject("CPs", root.Transform);
        new SceneObject("CP_01", carrier.Transform);
        carrier.AddBehaviour<PathLineDrawerCS>();
        return root;
    });

    /// <summary>
    /// Has two well-placed control points, but SetCPValues is not called, so no path is stored. It
    /// is therefore reported with the same words as a road that runs backwards.
    /// </summary>
    private static readonly Template NeverComputed = new("Never Computed", () =>
    {
        var root = new SceneObject("Never Computed");
        var carrier = new SceneObject("CPs", root.Transform);
        new SceneObject("CP_01", carrier.Transform);
        new SceneObject("CP_02", carrier.Transform).Transform.LocalPosition = new Vector3(3000, 0, 0);
        carrier.AddBehaviour<PathLineDrawerCS>();
        return root;
    });

    private static readonly Template Twins = new("Twins", () =>
    {
        var root = new SceneObject("Twins");
        var carrier = new SceneObject("CPs", root.Transform);
        new SceneObject("CP_01", carrier.Transform);
        new SceneObject("CP_02", carrier.Transform).Transform.LocalPosition = new Vector3(1500, 0, 0);
        new SceneObject("CP_02", carrier.Transform).Transform.LocalPosition = new Vector3(3000, 0, 0);
        var drawer = carrier.AddBehaviour<PathLineDrawerCS>();
        // Computes the path, so the stored path is in place and the repeated name is left as the
        // thing to report.
        drawer.SetCPValues();
        return root;
    });

    // made by the patch maker, so checked from its stored path without a copy
    private static readonly Template Backwards = PatchTemplates.Create("Backwards", [new(0, 0, 0), new(-1500, 0, 0), new(-3000, 0, 0)]);

    /// <summary>
    /// Pairs a template's name with a fragment of the message, which ties the refusal to its cause
    /// and not merely to the exception type.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { "Backwards", "must start at x = 0 and end ahead" },
        { "No Carrier", "no path carrier" },
        { "One Point", "1 control points" },
        { "Never Computed", "must start at x = 0 and end ahead" },
        { "Twins", "two control points are named 'CP_02'" },
    };

    /// <summary>
    /// The last arm catches every other name, so a new entry in the table needs its own arm here or
    /// it will silently test Twins.
    /// </summary>
    private static Template ByName(string name) => name switch
    {
        "No Carrier" => NoCarrier,
        "One Point" => OnePoint,
        "Never Computed" => NeverComputed,
        "Backwards" => Backwards,
        _ => Twins,
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_patch_template_is_reported_by_name(string template, string problem)
    {
        using var host = new HeadlessHost();
        var theme = StraightRoad.Track("Bad Town", StraightRoad.Bare[0], ByName(template), StraightRoad.Bare[1]);
        var e = Assert.Throws<TrackContentException>(() => TrackContent.Validate(theme));
        Assert.Contains($"'{template}'", e.Message);
        Assert.Contains("'Bad Town'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    private static readonly Vector3[] Straight = RoadPatchDesign.Points((0, 0), (1000, 0), (2000, 0), (3000, 0));

    /// <summary>Patch designs a track cannot race on: pits the car cannot clear or land from, ground that does not join.</summary>
    public static TheoryData<string, string> BadDesigns => new()
    {
        { "Wide Gap", "segments long; the car clears at most 4" },
        { "Gap At The End", "leaves no landing" },
        { "Gap At The Start", "needs 8 segments of run-up" },
        { "Reversed Gap", "empty or reversed" },
        { "Cliff Landing", "above the take-off" },
        { "Step Up", "level at both ends" },
    };

    /// <summary>
    /// Each design breaks one rule on a road of 80 segments. The wide gap is 6 segments against 4
    /// allowed; a pit ending at 77 leaves 3 to land on; one starting at 2 lacks the run-up of 8.
    /// The cliff is flat at the take-off (t = 0.5), stands at about 29.6 by the landing (t = 0.55)
    /// and is back to 0 at the end, so the join is level. The last one ends 10 units higher than it
    /// starts.
    /// </summary>
    private static RoadPatchDesign Design(string name) => name switch
    {
        "Wide Gap" => new(name, Straight) { Pit = (40, 46) },
        "Gap At The End" => new(name, Straight) { Pit = (74, 77) },
        "Gap At The Start" => new(name, Straight) { Pit = (2, 5) },
        "Reversed Gap" => new(name, Straight) { Pit = (44, 40) },
        "Cliff Landing" => new(name, Straight) { Pit = (40, 44), Height = t => t < 0.52f ? 0f : 30f * MathF.Sin(MathF.PI * t) },
        _ => new(name, Straight) { Height = t => 10f * t },
    };

    [Theory]
    [MemberData(nameof(BadDesigns))]
    public void A_bad_patch_design_is_reported_at_content_build_by_track_and_design_name(string design, string problem)
    {
        using var host = new HeadlessHost();
        // Fine B has a pit of exactly 4 segments with ample run-up and landing, so the refusal
        // cannot come from having a pit as such.
        var theme = new TrackTheme { Name = "Bad Coast", Palette = new TrackPalette(), Designs = [new("Fine A", Straight), Design(design), new("Fine B", Straight) { Pit = (40, 44) }] };
        var e = Assert.Throws<TrackContentException>(() => TrackContent.Validate(theme));
        Assert.Contains($"'{design}'", e.Message);
        Assert.Contains("'Bad Coast'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_road_of_fewer_than_three_patches_is_refused()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<TrackContentException>(() => TrackContent.Validate(StraightRoad.Track("Short", StraightRoad.Bare[..2])));
        Assert.Contains("at least 3", e.Message);
    }

    [Fact]
    public void A_template_made_with_one_control_point_is_refused_when_made()
    {
        // The patch maker throws at once, before there is a theme to validate, so the message can
        // name the template but no track.
        var e = Assert.Throws<TrackContentException>(() => PatchTemplates.Create("Dot", [Vector3.Zero]));
        Assert.Contains("'Dot'", e.Message);
    }

    [Fact]
    public void Installing_a_bad_track_fails_the_scene_build_and_names_the_template()
    {
        using var host = new HeadlessHost(scenes => scenes.Register("bad race", () =>
            TrackInstaller.Install(new SceneObject("Player"), StraightRoad.Track("Bad Town", StraightRoad.Bare[0], NoCarrier, StraightRoad.Bare[1]))));
        // Capture has to begin before the load, because the failed build does not throw out of
        // LoadScene and shows in the log instead.
        using var log = Log.Capture();
        host.LoadScene("bad race");
        Assert.True(log.Contains("'No Carrier'", LogLevel.Error));
        // The player made before the failure is still there, but without the patch randomizer: the
        // install stopped before adding it.
        Assert.Null(SceneObject.Find("Player")!.GetBehaviour<PatchesRandomizerCS>());
    }

    [Fact]
    public void Patches_made_by_the_patch_maker_are_checked_without_building_a_copy()
    {
        using var host = new HeadlessHost();
        // The count is taken after the host starts, so any object the validation adds would show
        // as a difference.
        var before = host.Runtime.ObjectCount;
        TrackContent.Validate(StraightRoad.Track("Unbuilt", StraightRoad.Patch("Unbuilt A"), StraightRoad.Patch("Unbuilt B"), StraightRoad.Patch("Unbuilt C")));
        Assert.Equal(before, host.Runtime.ObjectCount);
    }

    public static TheoryData<string> TracksWithRoads => new(TrackThemes.All.Where(t => t.HasRoad).Select(t => t.Name));

    [Theory, MemberData(nameof(TracksWithRoads))]
    public void The_game_s_own_tracks_are_checked_without_building_a_copy(string track)
    {
        using var host = new HeadlessHost();
        var before = host.Runtime.ObjectCount;
        TrackContent.Validate(TrackThemes.All.Single(t => t.Name == track));
        Assert.Equal(before, host.Runtime.ObjectCount);
    }

    [Fact]
    public void Validation_copies_do_not_stay_in_the_scene()
    {
        using var host = new HeadlessHost();
        TrackContent.Validate(StraightRoad.Track("Copies", StraightRoad.Bare));
        Assert.Null(SceneObject.Find("Straight A"));
        // The copies can no longer be found by name straight after validation; a frame is stepped
        // before the runtime's total is expected to be 0.
        host.StepFrame();
        Assert.Equal(0, host.Runtime.ObjectCount);
    }
}
