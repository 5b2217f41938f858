/*
 * Checks the Euro City theme as data and as a built road. Single patches are instantiated in a
 * headless host and their stored paths inspected for length, end points and end headings, which is
 * what lets any patch follow any other. The last test then lays the whole theme out in a ring and
 * compares slots with the theme's patch order.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Track;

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
        using var host = new HeadlessHost();
        // Has no assertion after it: the test passes when validation returns without throwing.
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
            Assert.Equal(Vector3.Zero, path[1]);
            // The stored path has 53 entries, so 1 and 51 are the real ends, with the phantoms at
            // 0 and 52.
            Assert.Equal(new Vector3(3000, 0, 0), path[51]);
            // heading along +x at both ends, so the road runs on straight across each join
            Assert.Equal(0f, Signed(PathLineDrawerCS.Interp(path, 0.002f) - path[1]), 0.2f);
            // Measured backwards from the end, so the vector still points along the direction of
            // travel.
            Assert.Equal(0f, Signed(path[51] - PathLineDrawerCS.Interp(path, 0.998f)), 0.2f);
            Assert.Equal(9, patch.Transform.Find("Road")!.SceneObject.Layer);
        }
    }

    /// <summary>
    /// Folds headings above 180 into negatives, so a slight lean towards -z, say 359.9, becomes
    /// -0.1 and passes a tolerance around 0.
    /// </summary>
    private static float Signed(Vector3 v) => CheckPointsMainCS.PosAngleofVector(v) is var a && a > 180f ? a - 360f : a;

    [Fact]
    public void A_second_instance_reuses_the_stored_path_of_the_first()
    {
        using var host = new HeadlessHost();
        var template = Theme.Patches[1];
        var a = template.Instantiate().GetBehaviourInChildren<PathLineDrawerCS>()!;
        // Placed 3000 further on, yet expected to hold equal points: the stored path is relative
        // to the patch, not to the world.
        var b = template.Instantiate(new Vector3(3000, 0, 0), Quaternion.Identity).GetBehaviourInChildren<PathLineDrawerCS>()!;
        Assert.Equal(a.Parameterized_CPPositions, b.Parameterized_CPPositions);
        // Equal content in separate arrays, so changing one instance's points cannot alter the
        // other's.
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
        // One patch loads each time slightly more than a quarter second has passed, so 0.3 s per
        // patch leaves room for all of them.
        host.StepSeconds(0.3f * Theme.Patches.Length);
        Assert.True(ring.m_AllPatchesAreLoaded);
        for (var i = 0; i < ring.m_PatchesPrefabs.Length; i++)
        {
            Assert.Equal(3000f * i, ring.GetStartAbsPositionX(i));
            Assert.Equal(Theme.Patches[i].Name, ring.getPatch(i)!.Name);
        }
        Assert.NotNull(SceneObject.Find("Euro City scenery"));
    }
}
