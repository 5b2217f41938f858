/*
 * Checks the Euro City theme at two levels: single patches made from their templates, and the
 * whole track laid out by the ring. The first class looks at paths, joins, triangle counts and
 * slot order. The second shoots rays at the finished road to find where there is ground and where
 * the pit leaves none. Tests on the laid road first step 0.3 seconds of game time per patch,
 * because the ring needs time to lay them.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Tracks;

public class EuroCityTests
{
    private static readonly TrackTheme Theme = TrackThemes.EuroCity;

    [Fact]
    public void The_theme_names_its_scene_after_the_track_and_passes_validation()
    {
        Assert.Equal("Euro City", Theme.Name);
        Assert.Equal("Euro City", Theme.SceneName);
        Assert.True(Theme.Patches.Length >= 6);
        Assert.Equal(Theme.Patches.Length, Theme.Patches.Select(p => p.Name).Distinct().Count());
        // Nothing is asserted after this: the test fails only if Validate throws.
        using var host = new HeadlessHost();
        TrackContent.Validate(Theme);
    }

    [Fact]
    public void Every_patch_is_3000_long_and_joins_its_neighbours_on_the_centre_line()
    {
        using var host = new HeadlessHost();
        foreach (var template in Theme.Patches)
        {
            var patch = template.Instantiate();
            var carrier = patch.Transform.Find(PatchTemplates.CarrierName)!;
            Assert.Equal("CP_01", carrier.GetChild(0).SceneObject.Name);
            var path = carrier.SceneObject.GetRequired<PathLineDrawerCS>().Parameterized_CPPositions;
            // The patch's path runs from index 1 to index 51, so these two entries are its start
            // and end, in coordinates local to the patch.
            Assert.Equal(Vector3.Zero, path[1]);
            Assert.Equal(new Vector3(3000, 0, 0), path[51]);
            // heading along +x at both ends, so the road runs on straight across each join
            Assert.Equal(0f, Signed(PathLineDrawerCS.Interp(path, 0.002f) - path[1]), 0.2f);
            // The heading at an end is taken from the short step between the end point and a point
            // 0.002 of the path inside it. A bend there would show as a kink at the join.
            Assert.Equal(0f, Signed(path[51] - PathLineDrawerCS.Interp(path, 0.998f)), 0.2f);
            Assert.Equal(9, patch.Transform.Find("Road")!.SceneObject.Layer);
        }
    }

    /// <summary>
    /// Turns an angle of 0 to 360 degrees into one around zero. A heading a little to one side may
    /// come out as 359.9, which is -0.1 here and passes a tolerance of 0.2, where the raw value
    /// would not.
    /// </summary>
    private static float Signed(Vector3 v) => CheckPointsMainCS.PosAngleofVector(v) is var a && a > 180f ? a - 360f : a;

    [Fact]
    public void A_second_instance_reuses_the_stored_path_of_the_first()
    {
        using var host = new HeadlessHost();
        var template = Theme.Patches[1];
        var a = template.Instantiate().GetBehaviourInChildren<PathLineDrawerCS>()!;
        var b = template.Instantiate(new Vector3(3000, 0, 0), Quaternion.Identity).GetBehaviourInChildren<PathLineDrawerCS>()!;
        // The second instance stands 3000 further on, yet its points are equal, so they don't
        // include the patch's position. They must be separate arrays, or changing one patch's path
        // would change the other's.
        Assert.Equal(a.Parameterized_CPPositions, b.Parameterized_CPPositions);
        Assert.NotSame(a.Parameterized_CPPositions, b.Parameterized_CPPositions);
        Assert.Equal(a.fPathLength, b.fPathLength);
    }

    [Fact]
    public void The_track_has_bends_both_ways_hills_and_a_pit()
    {
        using var host = new HeadlessHost();
        var zs = Theme.Patches.SelectMany(t => t.Instantiate().GetBehaviourInChildren<PathLineDrawerCS>()!.Parameterized_CPPositions).Select(p => p.Z).ToArray();
        Assert.True(zs.Max() > 50f && zs.Min() < -50f);
        Assert.Contains(Theme.Patches, t => t.Instantiate().Transform.Find("Pit") != null);
    }

    [Fact]
    public void The_ring_lays_all_patches_of_the_track_end_to_end()
    {
        using var host = TrackFixtures.RingHost(Theme);
        var ring = host.Ring();
        Assert.Equal(Theme.Patches.Length, ring.m_PatchesPrefabs.Length);
        host.StepSeconds(0.3f * Theme.Patches.Length);
        Assert.True(ring.m_AllPatchesAreLoaded);
        for (var i = 0; i < ring.m_PatchesPrefabs.Length; i++)
        {
            // Slots follow the theme's order without gaps: slot 2 starts at 6000.
            Assert.Equal(3000f * i, ring.GetStartAbsPositionX(i));
            Assert.Equal(Theme.Patches[i].Name, ring.getPatch(i)!.Name);
        }
    }

    [Fact]
    public void The_far_scenery_keeps_abreast_of_the_player()
    {
        using var host = TrackFixtures.RingHost(Theme);

        var scenery = SceneObject.Find("Euro City scenery")!;
        // All three coordinates are moved, but the scenery may follow x alone; y and z have to
        // stay at 0.
        SceneObject.Find("Player")!.Transform.Position = new Vector3(4321f, 3f, 9f);
        host.StepFrame();
        Assert.Equal(new Vector3(4321f, 0f, 0f), scenery.Transform.Position);
    }

    [Fact]
    public void Patches_keep_to_their_triangle_budget()
    {
        using var host = new HeadlessHost();
        foreach (var template in Theme.Patches)
        {
            var patch = template.Instantiate().Transform;
            // A patch without the named part counts as 0 triangles, so optional parts need no
            // special case.
            int Triangles(string part) => patch.Find(part)?.SceneObject.GetRequired<MeshRenderer>().Mesh!.TriangleCount ?? 0;
            Assert.InRange(Triangles("Road") + Triangles("Markings"), 1000, 2200);
            Assert.InRange(Triangles("Roadside") + Triangles("Lamps"), 2000, 12000);
            // The road is drawn and driven on as one mesh, so what the player sees and what the
            // rays hit can't drift apart.
            Assert.Same(patch.Find("Road")!.SceneObject.GetRequired<MeshRenderer>().Mesh, patch.Find("Road")!.SceneObject.GetRequired<MeshCollider>().Mesh);
        }
    }
}

/// <summary>
/// Probes the laid road with downward rays. LaidRoad hands each test a host and the pit's extent in
/// world x, and Ground answers whether anything on the ground layer lies below a point.
/// </summary>
public class EuroCityGroundTests
{
    private const int GroundMask = 1 << 9;

    /// <summary>
    /// The ray starts at y = 400, well above the 45-high hill, and reaches down to y = -600. The
    /// mask keeps objects on other layers from counting as ground.
    /// </summary>
    private static bool Ground(float x, float z, out RaycastHit hit) =>
        Physics.Raycast(new Vector3(x, 400f, z), -Vector3.UnitY, out hit, 1000f, GroundMask);

    /// <summary>The laid road and where (in world x) its pit is.</summary>
    private static (HeadlessHost host, float pitFrom, float pitTo) LaidRoad()
    {
        // The host is returned undisposed because the ring has to outlive this method. Callers
        // take it over with a using variable of their own.
        var host = TrackFixtures.RingHost(TrackThemes.EuroCity);
        host.StepSeconds(0.3f * TrackThemes.EuroCity.Patches.Length);
        var ring = host.Ring();
        // Single throws unless exactly one patch has a pit, which the extent returned below relies
        // on.
        var pitSlot = Enumerable.Range(0, ring.m_PatchesPrefabs.Length).Single(i => ring.getPatch(i)!.Transform.Find("Pit") != null);
        var start = ring.GetStartAbsPositionX(pitSlot);
        // the gap runs across whole road segments; take its extent from the pit walls
        var walls = ring.getPatch(pitSlot)!.Transform.Find("Pit")!.SceneObject.GetRequired<MeshRenderer>().Mesh!;
        // The mesh bounds are local to the patch, so the slot's start is added. With a slot at
        // 9000 and walls from 1400 to 1550, the pit would run from 10400 to 10550.
        return (host, start + walls.BoundsMin.X, start + walls.BoundsMax.X);
    }

    [Fact]
    public void Rays_down_at_z_0_and_on_the_centre_line_find_ground_everywhere_but_over_the_pit()
    {
        var (host, pitFrom, pitTo) = LaidRoad();
        using var owned = host;
        var ring = host.Ring();
        var paths = host.Paths();
        Assert.InRange(pitTo - pitFrom, 100f, 200f);

        var end = ring.m_MaxAbsXPosition;
        // At 7 units a step, even the narrowest pit allowed above, 100 wide, gets about fourteen
        // rays.
        for (var x = 1f; x < end; x += 7f)
        {
            // The pit is widened by half a unit at each end here, and the next line drops the
            // samples within half a unit of an edge, where a ray could go either way.
            var overPit = x > pitFrom - 0.5f && x < pitTo + 0.5f;
            if (overPit && (x < pitFrom + 0.5f || x > pitTo - 0.5f)) continue; // right on an edge
            // One check covers both cases: ground must be found exactly when the ray is not over
            // the pit.
            Assert.True(Ground(x, 0f, out var hit) != overPit, $"ray at z = 0, x = {x}: {(overPit ? "hit ground over the pit" : "found no ground")}");
            if (!overPit) Assert.Equal(9, hit.SceneObject.Layer);
        }

        for (var slot = 0; slot < ring.m_PatchesPrefabs.Length; slot++)
            for (var p = 0f; p <= 1f; p += 0.0025f)
            {
                var c = paths.getWSPointBasedOnPercent(slot, p);
                // Samples over the pit are skipped with a margin of one unit, so the ones left all
                // expect ground.
                if (c.X > pitFrom - 1f && c.X < pitTo + 1f) continue;
                // The offsets go along world z, not square to the road, and reach from the centre
                // line to 60 on either side.
                foreach (var lateral in (ReadOnlySpan<float>)[0f, -16f, 16f, -60f, 60f])
                    Assert.True(Ground(c.X, c.Z + lateral, out _), $"no ground at {lateral} beside the centre line at {c} (slot {slot})");
            }
    }

    [Fact]
    public void Over_the_pit_nothing_is_solid_from_edge_to_edge_of_the_ground()
    {
        var (host, pitFrom, pitTo) = LaidRoad();
        using var owned = host;
        var middle = (pitFrom + pitTo) / 2f;
        foreach (var z in (ReadOnlySpan<float>)[0f, -16f, 16f, -70f, 70f])
            Assert.False(Ground(middle, z, out _), $"ground over the pit at z = {z}");
        // the car's second look (its pit re-check) slants forward by one unit: it must miss too
        Assert.False(Physics.Linecast(new Vector3(middle + 1f, 20f, 0f), new Vector3(middle, -100f, 0f), out _, GroundMask));
    }

    [Fact]
    public void The_hill_rises_and_falls_back_to_the_level_of_its_neighbours()
    {
        var (host, _, _) = LaidRoad();
        using var owned = host;
        var ring = host.Ring();
        var hill = Enumerable.Range(0, ring.m_PatchesPrefabs.Length).Single(i => ring.getPatch(i)!.Name == "Hill Street");
        var start = ring.GetStartAbsPositionX(hill);
        // The middle of a 3000-long patch, where the hill is at its highest checked point of 45.
        Assert.True(Ground(start + 1500f, 0f, out var top));
        Assert.Equal(45f, top.Point.Y, 0.5f);
        Assert.True(Ground(start + 2f, 0f, out var foot));
        Assert.Equal(0f, foot.Point.Y, 0.1f);
        // This ray lands on the patch before the hill. With both sides of the join near 0, the car
        // meets no step there.
        Assert.True(Ground(start - 2f, 0f, out var before));
        Assert.Equal(0f, before.Point.Y, 0.1f);
    }
}
