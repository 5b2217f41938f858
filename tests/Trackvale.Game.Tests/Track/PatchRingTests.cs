/*
 * Follows the ring of patches that keeps road ahead of the car: start-up lays two patches, a timer
 * loads the rest, and each crossing moves the patch left behind to the far end. Most tests build a
 * four-slot track of 3000-long patches, let the host run until the needed slots are loaded, and
 * then drive to a world x. Slot order stays fixed while start positions grow, so the assertions
 * compare starts per slot.
 */
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Track;

public class PatchRingTests
{
    private static HeadlessHost FourSlots(bool stepFirstFrame = true, float frameTime = 1f / 60f) =>
        TrackFixtures.RingHost(StraightRoad.Track("four", StraightRoad.Bare), stepFirstFrame, frameTime);

    /// <summary>
    /// Lists the start of each slot in slot order, not road order; a slot not loaded yet shows as
    /// 0.
    /// </summary>
    private static float[] Starts(PatchesRandomizerCS ring) =>
        Enumerable.Range(0, ring.m_PatchesPrefabs.Length).Select(ring.GetStartAbsPositionX).ToArray();

    /// <summary>What the car controller does on a physics step at world x.</summary>
    private static void DriveTo(PatchesRandomizerCS ring, float x)
    {
        // MoveUpOneStrip takes no target and advances a single slot, so tests must cross the
        // patches one at a time and not jump ahead.
        if (ring.GetPatchIndex(x) != ring.m_CurrentPatchIndex) ring.MoveUpOneStrip();
    }

    [Fact]
    public void Start_up_lays_two_patches_and_the_rest_load_end_to_end()
    {
        using var host = FourSlots();
        var ring = host.Ring();
        // The last two zeros mean "not loaded", while the first is a real position.
        Assert.Equal([0f, 3000f, 0f, 0f], Starts(ring));
        Assert.Null(ring.getPatch(2));
        Assert.Same(ring.getPatch(0), ring.goCurrentPatch);
        Assert.Null(ring.goPreviousPatch);
        Assert.Equal((0, 1), (ring.m_CurrentPatchIndex, ring.m_NextPatchIndex));
        Assert.Equal(6000f, ring.m_MaxAbsXPosition);
        Assert.NotNull(ring.m_PatchesPrefabs[0].m_CPPositions);
        Assert.NotNull(ring.m_PatchesPrefabs[1].m_CPs);

        host.StepSeconds(1f);
        Assert.True(ring.m_AllPatchesAreLoaded);
        Assert.Equal([0f, 3000f, 6000f, 9000f], Starts(ring));
        Assert.Equal(12000f, ring.m_MaxAbsXPosition);
        Assert.Equal(0f, ring.GetStartAbsPositionX(0));
        Assert.Equal(3000f, ring.GetEndAbsPositionX(0));
    }

    [Fact]
    public void Crossing_into_the_next_patch_moves_the_one_left_to_the_far_end()
    {
        using var host = FourSlots();
        var ring = host.Ring();
        var generator = SceneObject.Find("Player")!.GetRequired<ElementsGeneratorCS>();
        host.StepSeconds(1f);
        var first = ring.getPatch(0);

        // Still inside slot 0, so nothing may move and no elements may be requested.
        DriveTo(ring, 2999.9f);
        Assert.Equal(0, ring.m_CurrentPatchIndex);
        Assert.False(generator.bGenerateElements);

        DriveTo(ring, 3000.1f);
        // Slot 0 is put at the old road end of 12000, and the end grows by one patch to 15000.
        Assert.Equal([12000f, 3000f, 6000f, 9000f], Starts(ring));
        Assert.Equal(15000f, ring.m_MaxAbsXPosition);
        Assert.Equal((1, 2), (ring.m_CurrentPatchIndex, ring.m_NextPatchIndex));
        Assert.Same(first, ring.goPreviousPatch);
        Assert.Same(ring.getPatch(1), ring.goCurrentPatch);
        // The world-space points of the path must travel with the patch, or the car would be
        // steered by the old place.
        Assert.Equal(12000f, ring.m_PatchesPrefabs[0].m_CPPositions![1].X);
        Assert.True(generator.bGenerateElements);
        // The strip to fill with elements is the slot that was just recycled, not the one being
        // driven on.
        Assert.Equal(0, generator.m_genElementsStripIndex);

        DriveTo(ring, 6000.1f);
        Assert.Equal([12000f, 15000f, 6000f, 9000f], Starts(ring));
        Assert.Equal(18000f, ring.m_MaxAbsXPosition);
        Assert.Equal(1, generator.m_genElementsStripIndex);

        // round the ring once more: the current slot wraps to 0 and next to 1
        DriveTo(ring, 9000.1f);
        // Slot 3 at 9000 is left behind and goes to 21000, while slot 0, waiting at 12000, becomes
        // current again.
        DriveTo(ring, 12000.1f);
        Assert.Equal((0, 1), (ring.m_CurrentPatchIndex, ring.m_NextPatchIndex));
        Assert.Equal([12000f, 15000f, 18000f, 21000f], Starts(ring));
    }

    /// <summary>
    /// Slot 0 doubles as the answer for "no match", so a result of 0 does not prove that x lies on
    /// slot 0. With starts 0, 3000, 6000 and 9000, the farthest patch gets that answer too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2999.99f, 0)]
    [InlineData(3000f, 1)]      // start inclusive, end exclusive
    [InlineData(5999.5f, 1)]
    [InlineData(6000f, 2)]
    [InlineData(9000f, 0)]      // on the farthest patch
    [InlineData(11999f, 0)]
    [InlineData(20000f, 0)]     // beyond the road's end
    [InlineData(-5f, 0)]        // behind the road
    public void Patch_under_a_world_x(float x, int slot)
    {
        using var host = FourSlots();
        host.StepSeconds(1f);
        Assert.Equal(slot, host.Ring().GetPatchIndex(x));
    }

    [Fact]
    public void A_patch_whose_successor_is_not_loaded_yet_reports_slot_0()
    {
        using var host = FourSlots();
        var ring = host.Ring();
        // x 4000 lies on slot 1, which is loaded, but slot 2 behind it is not, so the lookup falls
        // through to 0.
        Assert.Equal(0, ring.GetPatchIndex(4000f));
        Assert.Equal(0f, ring.GetStartAbsPositionX(3));
        Assert.Equal(0f, ring.GetEndAbsPositionX(3));
    }

    /// <summary>
    /// The limit is strict: four frames of 0.0625 s give exactly 0.25 and load nothing, the fifth
    /// passes it, loads one patch and sets the timer back to 0. Frames of 1/60 s could not show
    /// this, as their sum is not exact.
    /// </summary>
    [Fact]
    public void The_load_timer_fires_only_past_a_quarter_second_and_stops_once_all_are_loaded()
    {
        // frames of 1/16 s add up exactly; the first frame also runs start-up
        using var host = FourSlots(stepFirstFrame: false, frameTime: 0.0625f);
        var ring = host.Ring();
        host.StepFrames(4);
        Assert.Equal(0.25f, ring.m_PatchLoadTimer); // exactly a quarter: no load yet
        Assert.Null(ring.getPatch(2));
        host.StepFrame();
        Assert.NotNull(ring.getPatch(2));
        Assert.Equal(0f, ring.m_PatchLoadTimer);
        Assert.False(ring.m_AllPatchesAreLoaded);
        host.StepFrames(4);
        Assert.Null(ring.getPatch(3));
        host.StepFrame();
        Assert.NotNull(ring.getPatch(3));
        Assert.True(ring.m_AllPatchesAreLoaded);

        var instances = Enumerable.Range(0, 4).Select(ring.getPatch).ToArray();
        var objects = host.Runtime.ObjectCount;
        host.StepFrames(10);
        Assert.True(ring.m_AllPatchesAreLoaded);
        Assert.Equal(instances, Enumerable.Range(0, 4).Select(ring.getPatch).ToArray());
        // An unchanged object count shows that the timer creates nothing more once the ring is
        // full.
        Assert.Equal(objects, host.Runtime.ObjectCount);
    }

    [Theory]
    [InlineData(0, 16f)]
    [InlineData(3, 16f)]
    public void The_road_is_16_either_side_of_the_centre_line(int slot, float halfWidth)
    {
        using var host = FourSlots();
        Assert.Equal(halfWidth, host.Ring().getRoadHalfWidth(slot));
    }

    /// <summary>
    /// Only the sign of the lane matters: -7 gives the same as -1 and 4 the same as 1. The side
    /// lanes lie 16 to either side of -21.51.
    /// </summary>
    [Theory]
    [InlineData(0, -21.51f)]
    [InlineData(-1, -37.51f)]
    [InlineData(-7, -37.51f)]
    [InlineData(1, -5.51f)]
    [InlineData(4, -5.51f)]
    public void Lane_offsets(int lane, float offset)
    {
        using var host = FourSlots();
        Assert.Equal(offset, host.Ring().getLaneOffset(0, lane));
    }

    [Fact]
    public void A_recycle_during_loading_puts_later_patches_after_their_ring_predecessor()
    {
        using var host = FourSlots();
        var ring = host.Ring();
        // Just over a quarter second loads one patch, which is the state needed here: the crossing
        // below is only recognised once slot 2 exists.
        host.StepSeconds(0.3f); // slot 2 loaded, slot 3 not yet
        Assert.NotNull(ring.getPatch(2));
        Assert.Null(ring.getPatch(3));
        DriveTo(ring, 3000.5f);
        Assert.Equal(9000f, ring.GetStartAbsPositionX(0)); // end of the road as loaded so far
        host.StepSeconds(0.3f);
        // Slot 3 is placed from the end of slot 2, 6000 + 3000, and not from the road's end, which
        // slot 0 has already pushed to 12000.
        Assert.Equal(9000f, ring.GetStartAbsPositionX(3)); // on top of slot 0, as the ring orders it
    }
}
