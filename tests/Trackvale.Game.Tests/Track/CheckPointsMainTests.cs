/*
 * Pins down how a point and a heading are read off a patch's path, first as bare spline arithmetic
 * on CheckPointsMainCS, then through a ring of patches in a headless host. The arithmetic tests
 * call the static methods directly on padded control points, whose first and last entries only
 * shape the curve. The ring tests query host.Paths(), which leaves its results in state such as
 * WaypointAngle and CurrentAngle, so a query has to run before the assertion that reads them.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Track;

public class CheckPointsMainTests
{
    // a padded path: phantom, 0..3 along x with a bend, phantom
    private static readonly Vector3[] Padded = PathLineDrawerCS.PathControlPointGenerator(
        [new(0, 0, 0), new(100, 0, 0), new(200, 0, 50), new(300, 0, 50)]);

    /// <summary>
    /// Four control points become six once padded, so parameter 0 lands on index 1 and parameter 1
    /// on index 4. A negative parameter is held at the start and does not run back towards the
    /// phantom.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-0.5f, 1)]
    [InlineData(1f, 4)]
    public void Spline_parameters_0_and_1_hit_the_ends_of_the_centre_line(float t, int point)
    {
        var p = CheckPointsMainCS.Interp(Padded, t);
        Assert.Equal(Padded[point].X, p.X, 0.001f);
        Assert.Equal(Padded[point].Z, p.Z, 0.001f);
    }

    /// <summary>
    /// Parameter 1 is not a stop: a look-ahead may run past the last control point, and the curve
    /// carries on until 2. From there the result is frozen, which is why 3 must give exactly the
    /// point that 2 gives.
    /// </summary>
    [Fact]
    public void Beyond_the_end_the_last_cubic_continues_up_to_parameter_2()
    {
        var end = CheckPointsMainCS.Interp(Padded, 1f);
        var past = CheckPointsMainCS.Interp(Padded, 1.5f);
        var two = CheckPointsMainCS.Interp(Padded, 2f);
        Assert.True(past.X > end.X + 1f, $"1.5 gave {past}, the end is {end}");
        Assert.True(two.X > past.X);
        Assert.Equal(two, CheckPointsMainCS.Interp(Padded, 3f));
    }

    /// <summary>
    /// Angles run from +x towards +z and negative ones are lifted by 360: (0, -1) is -1.5708 rad,
    /// times 57.3 is -90.0066, which becomes 269.9934. The y of 7 must have no influence, and a
    /// zero vector reads as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 45.0033f)]    // 57.3 per radian, not 180/pi
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90.0066f)]
    [InlineData(0f, -1f, 269.9934f)]
    [InlineData(0f, 0f, 0f)]
    public void Heading_uses_the_57_3_factor(float x, float z, float expected) =>
        Assert.Equal(expected, CheckPointsMainCS.PosAngleofVector(new Vector3(x, 7f, z)), 0.001f);

    [Fact]
    public void Ground_plane_rotation_uses_the_57_3_factor_and_drops_y()
    {
        var r = CheckPointsMainCS.RotateY0Vector(new Vector3(1, 5, 0), 90f);
        Assert.Equal(MathF.Cos(90f / 57.3f), r.X, 1e-6f);
        // 90 / 57.3 is 1.570681 rad, slightly short of a quarter turn, so a small x remains; an
        // exact degree conversion would fail here.
        Assert.Equal(0.000116f, r.X, 1e-5f);
        Assert.Equal(0f, r.Y);
        Assert.Equal(1f, r.Z, 1e-6f);
    }

    [Theory]
    [InlineData(0f, 0f)]        // straight along +x
    [InlineData(300f, 1f)]      // turning toward +z: positive
    [InlineData(-300f, -1f)]    // toward -z: negative
    public void Signed_heading_of_a_patch_follows_the_turn(float endZ, float sign)
    {
        using var host = TrackFixtures.RingHost(StraightRoad.Track("headings",
            Bent(endZ), StraightRoad.Bare[1], StraightRoad.Bare[2]));
        var paths = host.Paths();
        paths.getWSPointBasedOnPercent(0, 0.5f);
        // Rounding to two decimals first turns float noise on the straight patch into 0, whose
        // sign is 0; without it a tiny residue would count as a turn.
        Assert.Equal(sign, MathF.Sign(MathF.Round(paths.WaypointAngle, 2)));
        Assert.InRange(paths.WaypointAngle, -180f, 180f);
    }

    /// <summary>
    /// Templates are kept per endZ, so tests asking for the same bend share one template and the
    /// path stored with it.
    /// </summary>
    private static readonly Dictionary<float, Template> BentPatches = new();

    private static Template Bent(float endZ)
    {
        // Lookup and insert sit under one lock, so two callers cannot both miss and create the
        // same bend twice.
        lock (BentPatches)
        {
            if (!BentPatches.TryGetValue(endZ, out var t))
                BentPatches[endZ] = t = Trackvale.Content.PatchTemplates.Create($"bent {endZ}",
                    [new(0, 0, 0), new(1000, 0, 0), new(2000, 0, endZ), new(3000, 0, endZ)]);
            return t;
        }
    }

    [Fact]
    public void A_tangent_along_minus_x_reads_as_a_half_turn()
    {
        // with 57.3 per radian a half turn comes out about 0.013 away from 180 either side
        Vector3[] back = PathLineDrawerCS.PathControlPointGenerator([new(300, 0, 0), new(200, 0, 0), new(100, 0, 0), new(0, 0, 0)]);
        // The difference of two samples around the middle stands in for the tangent. Its z is
        // about zero, so the angle may come out as 180.013 or, lifted from the negative side, as
        // 179.987; the 0.02 tolerance admits both.
        var angle = CheckPointsMainCS.PosAngleofVector(CheckPointsMainCS.Interp(back, 0.6f) - CheckPointsMainCS.Interp(back, 0.4f));
        Assert.Equal(180f, angle, 0.02f);
    }

    [Fact]
    public void Near_parameter_0_the_heading_is_that_of_the_first_stretch()
    {
        using var host = TrackFixtures.RingHost(StraightRoad.Track("start", Bent(300f), StraightRoad.Bare[1], StraightRoad.Bare[2]));
        var paths = host.Paths();
        var start = paths.getWSPointBasedOnPercent(0, 0f);
        // Index 1 is the first real point of the stored path, since index 0 holds the phantom
        // before it.
        Assert.Equal(host.Ring().m_PatchesPrefabs[0].m_CPPositions![1], start);
        Assert.Equal(0f, paths.WaypointAngle, 0.5f);
    }

    [Fact]
    public void A_moved_patch_shifts_its_points_by_the_move_and_keeps_its_length()
    {
        using var host = TrackFixtures.RingHost(StraightRoad.Track("move", Bent(300f), StraightRoad.Bare[1], StraightRoad.Bare[2]));
        var ring = host.Ring();
        var paths = host.Paths();
        host.StepSeconds(1f); // all three loaded
        Assert.True(ring.m_AllPatchesAreLoaded);

        var before = paths.getWSPointBasedOnPercent(0, 0.3f);
        var length = paths.GetPathLength(0);
        var startBefore = ring.GetStartAbsPositionX(0);
        // Gives CurrentAngle a value other than 90 beforehand, so that the 90 seen after the move
        // can only come from the move.
        paths.SetNextMidPointandRotation(0, 100f, 10f);
        Assert.NotEqual(90f, paths.CurrentAngle);

        ring.MoveUpOneStrip();
        var shift = ring.GetStartAbsPositionX(0) - startBefore;
        // Slot 0 goes from 0 to the end of three patches of 3000, hence 9000.
        Assert.Equal(9000f, shift);
        Assert.Equal(90f, paths.CurrentAngle);
        var after = paths.getWSPointBasedOnPercent(0, 0.3f);
        // Only x is given a tolerance: adding 9000 costs float precision there, while y and z are
        // not shifted and must match exactly.
        Assert.Equal(before.X + shift, after.X, 0.01f);
        Assert.Equal(before.Y, after.Y);
        Assert.Equal(before.Z, after.Z);
        Assert.Equal(length, paths.GetPathLength(0));
    }

    [Fact]
    public void The_look_ahead_sets_midpoint_direction_and_angle_and_returns_the_distance_into_the_patch()
    {
        using var host = TrackFixtures.RingHost(StraightRoad.Track("ahead", StraightRoad.Bare));
        var paths = host.Paths();
        var ring = host.Ring();
        var d = paths.SetNextMidPointandRotation(1, 3000f + 750f, 12f);
        // The look-ahead of 12 is added to the world x, and the patch start is taken off: 3750 +
        // 12 - 3000 = 762.
        Assert.Equal(762f, d);
        var mid = paths.getMidPoint(1);
        Assert.Equal(3762f, mid.X, 0.5f);
        Assert.Equal(0f, mid.Y, 0.001f);
        Assert.Equal(ring.m_PatchesPrefabs[1].m_Current_MidPoint, mid);
        Assert.Equal(0f, paths.CurrentAngle, 0.001f);
        // two samples 0.002 apart on a 3000-long patch: about 6 units along +x, not normalised
        Assert.Equal(6f, paths.CurrentDir.X, 0.05f);
        Assert.Equal(paths.CurrentDir, paths.getCurrentDirection());
    }

    [Fact]
    public void A_patch_without_a_path_carrier_logs_and_keeps_the_slot_without_a_path()
    {
        using var host = TrackFixtures.RingHost(StraightRoad.Track("carrierless", StraightRoad.Bare));
        var ring = host.Ring();
        var paths = host.Paths();
        var entry = ring.m_PatchesPrefabs[2];
        // Slot 2 is loaded by the timer, not at start-up, so time must pass before it has points
        // that could be kept.
        host.StepSeconds(1f);
        var kept = entry.m_CPPositions;
        Assert.NotNull(kept);
        // swap in an instance without a carrier and rebuild
        entry.m_PatchInstance = new SceneObject("Bare patch");
        using var log = Log.Capture();
        paths.SetPathData(2);
        Assert.True(log.Contains("current PathLineDrawer not found!!", LogLevel.Error));
        // The same array must remain, not an equal copy: a failed rebuild leaves the slot's
        // earlier points in place.
        Assert.Same(kept, entry.m_CPPositions);
    }

    /// <summary>
    /// Slot 3 is still waiting to be loaded after the first frame. That is a normal state during
    /// loading, so unlike a missing carrier it must not log an error.
    /// </summary>
    [Fact]
    public void A_slot_without_an_instance_is_skipped_quietly()
    {
        using var host = TrackFixtures.RingHost(StraightRoad.Track("quiet", StraightRoad.Bare));
        using var log = Log.Capture();
        host.Paths().SetPathData(3);
        Assert.Null(host.Ring().m_PatchesPrefabs[3].m_CPPositions);
        Assert.Equal(0, log.ErrorCount);
    }
}
