/*
 * Times downward line casts against the ground of a RoadScene whose patches are replaced by a
 * finer mesh. The scene is stepped a few frames, start points are drawn in advance so that random
 * numbers stay out of the timing, and an untimed run of casts precedes the measured rounds.
 */
using System.Diagnostics;
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>The car's ground line test against a 2000-triangle road patch among 300 colliders.</summary>
public sealed class RaycastBench : IBenchmark
{
    public string Name => "raycast";
    public string Description => "ground ray on a 2000-triangle road patch among 300 colliders (budget 2 us per cast)";

    public void Run(string[] args)
    {
        // 100 x 10 squares of two triangles: 2000 triangles over a 1000 x 12 unit patch
        var patch = RoadScene.Patch(1000f, 12f, 100, 10);
        using var host = RoadScene.Host(cars: 50, patch);
        host.FrameTime = Runtime.PhysicsStep;
        host.StepFrames(10);

        var random = new Random(2);
        var points = new Vector3[4096];
        // Points stay on the road: z runs from -5 to 5 on a patch reaching from -6 to 6.
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector3(random.NextSingle() * RoadScene.RoadLength, 0f, random.NextSingle() * 10f - 5f);
        const int mask = 1 << RoadScene.GroundLayer;
        var hits = 0;
        for (var i = 0; i < 100_000; i++) // warm-up
            if (Engine.Physics.Linecast(points[i & 4095] + new Vector3(0, 20, 0), points[i & 4095] - new Vector3(0, 100, 0), out _, mask)) hits++;

        const int casts = 400_000;
        hits = 0;
        var r = Rounds.Measure(7, casts, i =>
        {
            var p = points[i & 4095];
            // From y = 20 to y = -100 the line crosses the whole height of the hills, which stay
            // within 1.7 of zero.
            if (Engine.Physics.Linecast(p + new Vector3(0, 20, 0), p - new Vector3(0, 100, 0), out _, mask)) hits++;
        });
        // The count adds up over the 7 rounds, so it is divided to compare with one round's casts.
        hits /= 7;
        Console.WriteLine($"triangles per patch: {patch.TriangleCount}, hits: {hits} of {casts}");
        Console.WriteLine($"rounds (us/cast): {r.List("0.000")}");
        Console.WriteLine($"raycast: {r.MedianMicroseconds:0.00} us/cast");
    }
}
