/*
 * Covers the way from named control points to the stored path of a patch. SetCPValues collects the
 * carrier's children, orders them by name, flattens their heights and resamples the curve to
 * evenly spaced points; the static steps behind it, sorting, padding and resampling, are also
 * tested alone. The stored path has 53 entries: a phantom, 51 points that bound 50 equal
 * stretches, and another phantom. Until SetCPValues runs, the points are all zero.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Track;

public class PathLineDrawerTests
{
    [Fact]
    public void Collinear_control_points_give_an_evenly_spaced_straight_path()
    {
        using var host = new HeadlessHost();
        var drawer = TrackFixtures.Carrier(("CP_01", new(0, 0, 5)), ("CP_02", new(1500, 0, 5)), ("CP_03", new(3000, 0, 5)));
        drawer.SetCPValues();

        var path = drawer.Parameterized_CPPositions;
        Assert.Equal(53, path.Length);
        Assert.Equal(3000f, drawer.fPathLength, 0.5f);
        // Points come from small steps along the curve and are taken at the first step that
        // reaches the spacing of 3000 / 50 = 60, hence the tolerance.
        for (var k = 1; k <= 50; k++)
        {
            Assert.Equal(60f * (k - 1), path[k].X, 0.05f);
            Assert.Equal(5f, path[k].Z, 0.001f);
        }
        // Exact, unlike the points before it, because the last slot is set from the control point
        // itself.
        Assert.Equal(3000f, path[51].X);
        Assert.Equal(-60f, path[0].X, 0.05f);
        // The phantoms mirror the neighbouring stretch: one spacing before 0 and one past 3000.
        Assert.Equal(3060f, path[52].X, 0.05f);
    }

    [Fact]
    public void A_curved_line_fills_the_resampled_slots_in_order_and_ends_on_the_last_control_point()
    {
        using var host = new HeadlessHost();
        var drawer = TrackFixtures.Carrier(
            ("CP_01", new(0, 0, 0)), ("CP_02", new(1000, 0, 200)), ("CP_03", new(2000, 0, -200)), ("CP_04", new(3000, 0, 0)));
        drawer.SetCPValues();

        var path = drawer.Parameterized_CPPositions;
        Assert.Equal(53, path.Length);
        Assert.Equal(new Vector3(0, 0, 0), path[1]);
        Assert.Equal(new Vector3(3000, 0, 0), path[51]);
        var spacing = drawer.fPathLength / 50f;
        // Stops at 50, since the stretch from 50 to 51 takes up whatever the earlier steps left
        // over and need not match the spacing.
        for (var k = 2; k <= 50; k++)
        {
            Assert.True(path[k].X > path[k - 1].X, $"point {k} is not ahead of point {k - 1}");
            // even arc-length spacing: each chord is at most one spacing and not much shorter
            var chord = Vector3.Distance(path[k], path[k - 1]);
            // A chord cannot be longer than its arc; the extra 1% allows for a point being taken
            // slightly past the spacing.
            Assert.InRange(chord, spacing * 0.95f, spacing * 1.01f);
        }
    }

    [Fact]
    public void Heights_of_control_points_are_flattened_away()
    {
        using var host = new HeadlessHost();
        var drawer = TrackFixtures.Carrier(("CP_01", new(0, 10, 0)), ("CP_02", new(1500, 80, 30)), ("CP_03", new(3000, -40, 0)));
        drawer.SetCPValues();
        // Includes the two phantoms, which are built from points that are already flat.
        Assert.All(drawer.Parameterized_CPPositions, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void Control_points_are_taken_in_name_order_not_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var drawer = TrackFixtures.Carrier(("CP_02", new(1500, 0, 300)), ("CP_01", new(0, 0, 0)), ("CP_03", new(3000, 0, 0)));
        drawer.SetCPValues();
        var path = drawer.Parameterized_CPPositions;
        Assert.Equal(new Vector3(0, 0, 0), path[1]);
        Assert.Equal(new Vector3(3000, 0, 0), path[51]);
        // Index 26 is 25 of the 50 stretches along, the middle of this symmetric line. In
        // hierarchy order CP_02 would have been the start.
        Assert.True(path[26].Z > 250f, "the middle of the path should pass near CP_02");
    }

    [Fact]
    public void Sorting_by_name_covers_only_the_range_and_resolves_a_repeated_name_to_its_first_entry()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        Transform Make(string name) => new SceneObject(name, root.Transform).Transform;
        var a = Make("CP_03"); var b = Make("CP_01"); var c = Make("CP_02"); var d = Make("CP_00");
        var sorted = PathLineDrawerCS.SortCPsbyName([a, b, c, d], 0, 3);
        // CP_00 would sort first, but it stands at index 3, outside the range of three, and so
        // stays where it is.
        Assert.Equal([b, c, a, d], sorted);

        var first = Make("CP_01"); var second = Make("CP_01"); var other = Make("CP_02");
        // Names are sorted and then looked up again, so both CP_01 places receive the first object
        // and the second drops out. Control points need distinct names if each is to shape the
        // path.
        Assert.Equal([first, first, other], PathLineDrawerCS.SortCPsbyName([other, first, second], 0, 3));
    }

    [Fact]
    public void Phantom_points_extend_the_ends_or_close_a_loop()
    {
        var open = PathLineDrawerCS.PathControlPointGenerator([new(0, 0, 0), new(10, 0, 0), new(20, 0, 5)]);
        // Each end is reflected: 0 - (10 - 0) = -10 in front, and (20, 5) + (10, 5) = (30, 10)
        // behind.
        Assert.Equal([new(-10, 0, 0), new(0, 0, 0), new(10, 0, 0), new(20, 0, 5), new(30, 0, 10)], open);

        // First and last points being equal is what marks a loop; the phantoms then come from the
        // other end, so the curve passes smoothly through the seam.
        Vector3[] loop = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10), new(0, 0, 0)];
        var closed = PathLineDrawerCS.PathControlPointGenerator(loop);
        Assert.Equal(7, closed.Length);
        Assert.Equal(loop[3], closed[0]); // the point before the loop's end
        Assert.Equal(loop[1], closed[6]); // the point after the loop's start
    }

    [Fact]
    public void A_closed_loop_resamples_into_a_closed_stored_path()
    {
        Vector3[] loop = [new(0, 0, 0), new(1000, 0, 0), new(1000, 0, 1000), new(0, 0, 1000), new(0, 0, 0)];
        var stored = PathLineDrawerCS.ParameterizeCPs(PathLineDrawerCS.PathControlPointGenerator(loop));
        Assert.Equal(53, stored.Length);
        Assert.Equal(stored[1], stored[51]);
        Assert.Equal(stored[50], stored[0]);
        Assert.Equal(stored[2], stored[52]);
    }

    /// <summary>
    /// Code that reads a carrier before SetCPValues gets a full-sized array of zeros and a length
    /// of 3000, not null or an exception.
    /// </summary>
    [Fact]
    public void A_carrier_never_computed_keeps_zero_points()
    {
        using var host = new HeadlessHost();
        var drawer = TrackFixtures.Carrier(("CP_01", new(0, 0, 0)), ("CP_02", new(3000, 0, 0)));
        Assert.Equal(53, drawer.Parameterized_CPPositions.Length);
        Assert.All(drawer.Parameterized_CPPositions, p => Assert.Equal(Vector3.Zero, p));
        Assert.Equal(3000f, drawer.fPathLength);
    }

    /// <summary>
    /// A phantom is derived from an end point and its neighbour, so a single point gives nothing to
    /// extend.
    /// </summary>
    [Fact]
    public void A_path_of_fewer_than_two_points_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PathLineDrawerCS.PathControlPointGenerator([new(0, 0, 0)]));
    }
}
