using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Testing;

namespace Trackvale.Game.Tests.Race;

/// <summary>Traffic reads the road's height from the patches' ground profiles: the heights the ground rays give.</summary>
public class TrafficHeightTests
{
    /// <summary>How far a height read from a profile may lie from the ray's.</summary>
    private const float Tolerance = 0.01f;

    /// <summary>Every track that has a road (one still being laid leads to the stand-in scene, which has no patches).</summary>
    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var t in TrackThemes.All)
            if (t.HasRoad) data.Add(t.Name);
        return data;
    }

    private static float Ray(float x) =>
        Physics.Raycast(new Vector3(x, 100f, 0f), -Vector3.UnitY, out var hit, 200f, ControllerScriptCS.GroundLayerMask) ? hit.Point.Y : 0f;

    /// <summary>Every x along every laid patch (and a little past both ends), the traffic probe against the ray.</summary>
    private static (int probes, int fromProfile) CompareAlongTheRoad(PatchesRandomizerCS ring, AI_Move car, string track, string when)
    {
        int probes = 0, fromProfile = 0;
        for (var s = 0; s < ring.m_PatchesPrefabs.Length; s++)
        {
            var start = ring.GetStartAbsPositionX(s);
            var end = ring.GetEndAbsPositionX(s);
            // an odd step, so probes fall at every place within the samples, not only on them
            for (var x = start - 3f; x <= end + 3f; x += 0.173f)
            {
                var ray = Ray(x);
                var probe = car.GetRoadHeightAt(x);
                probes++;
                if (ring.TryGetGroundHeight(x, out _)) fromProfile++;
                if (MathF.Abs(probe - ray) > Tolerance)
                    Assert.Fail($"{track}, {when}: slot {s} at x {x:0.000}: the traffic reads {probe:0.0000}, the ray hits {ray:0.0000}");
                // a car reads its two probes, 4 apart, in one pass: exactly what each alone gives
                ring.TryGetGroundHeights(x + 4f, x, out var foundFront, out var front, out var foundHere, out var here);
                var aloneFront = ring.TryGetGroundHeight(x + 4f, out var front1);
                var aloneHere = ring.TryGetGroundHeight(x, out var here1);
                if (foundFront != aloneFront || foundHere != aloneHere || (aloneFront && front != front1) || (aloneHere && here != here1))
                    Assert.Fail($"{track}, {when}: slot {s} at x {x:0.000}: both probes at once give {(foundFront, front, foundHere, here)}, each alone {(aloneFront, front1, aloneHere, here1)}");
            }
        }
        return (probes, fromProfile);
    }

    [Theory, MemberData(nameof(Tracks))]
    public void Traffic_finds_the_height_the_ray_finds_on_every_patch_laid_and_recycled(string track)
    {
        using var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(TrackThemes.Named(track))));
        host.LoadScene("race");
        host.StepFrame();
        var ring = host.Ring();
        for (var i = 0; i < 60 * 30 && !ring.m_AllPatchesAreLoaded; i++) host.StepFrame();
        Assert.True(ring.m_AllPatchesAreLoaded, $"{track}: every patch is laid within 30 s");
        var car = host.Generator().elements.SelectMany(e => e.tPrefabHandle)
            .Select(o => o.GetBehaviour<AI_Move>()).First(m => m != null)!;

        var (probes, fromProfile) = CompareAlongTheRoad(ring, car, track, "as laid");
        // each patch recycled once to the road's far end: its profile moves with it
        for (var i = 0; i < ring.m_PatchesPrefabs.Length; i++) ring.MoveUpOneStrip();
        var (probes2, fromProfile2) = CompareAlongTheRoad(ring, car, track, "recycled");

        // the profiles answer nearly everywhere: the ray is left for edges, holes and creases
        Assert.True(fromProfile + fromProfile2 > 0.9 * (probes + probes2),
            $"{track}: the profiles answered {fromProfile + fromProfile2} of {probes + probes2} probes");
    }
}
