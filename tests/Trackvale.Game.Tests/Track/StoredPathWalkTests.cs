/*
 * Guards two shortcuts in computing stored paths by demanding results identical to the slow way.
 * The first class compares ParameterizeCPs with a plain sequential walk over the same padded
 * points; the second compares a template prepared in advance with one that computes its path on
 * first build. Both run over hand-made lines and the designs of all tracks, and both compare
 * floats exactly, so a changed order of additions can already make them fail.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Track;

/// <summary>The stored path, measured in parallel, is exactly that of one plain walk along the spline.</summary>
public class StoredPathWalkTests
{
    /// <summary>The plain walk: one step after another, the distance summed as it goes.</summary>
    private static Vector3[] WalkedOneByOne(Vector3[] pts)
    {
        // The 51 points bound 50 stretches, hence the division by 50.
        var spacing = PathLineDrawerCS.PathLength(pts) / 50;
        var output = new Vector3[51];
        output[0] = pts[1];
        var previous = pts[1];
        var accumulated = 0f;
        var slot = 1;
        // Runs up to and including WalkSteps so that parameter 1 is reached; the step at 0 adds no
        // distance.
        for (var k = 0; k <= PathLineDrawerCS.WalkSteps; k++)
        {
            var p = PathLineDrawerCS.Interp(pts, k / (float)PathLineDrawerCS.WalkSteps);
            accumulated += Vector3.Distance(p, previous);
            previous = p;
            if (accumulated >= spacing)
            {
                // The guard keeps rounding from writing past the array when the spacing is reached
                // once more near the end.
                if (slot < 51) output[slot++] = p;
                // Restarts from zero and drops the overshoot instead of carrying it over.
                // ParameterizeCPs must do likewise, or its later points would drift away from
                // these.
                accumulated = 0f;
            }
        }
        // Overwrites whatever the walk left there, so the path ends exactly on the last control
        // point, which lies just before the closing phantom.
        output[50] = pts[^2];
        return PathLineDrawerCS.PathControlPointGenerator(output);
    }

    public static TheoryData<string, Vector3[]> Lines()
    {
        var data = new TheoryData<string, Vector3[]>
        {
            { "straight", [new(0, 0, 0), new(1500, 0, 0), new(3000, 0, 0)] },
            { "two points", [new(0, 0, 0), new(3000, 0, 40)] },
            { "s-bend", [new(0, 0, 0), new(1000, 0, 200), new(2000, 0, -200), new(3000, 0, 0)] },
            { "closed loop", [new(0, 0, 0), new(1000, 0, 0), new(1000, 0, 1000), new(0, 0, 1000), new(0, 0, 0)] },
            { "short and tight", [new(0, 0, 0), new(3, 0, 4), new(1, 0, 9), new(8, 0, 8), new(12, 0, 1)] },
        };
        // Heights are set to zero here because these points go straight to the static methods,
        // past the flattening a carrier does.
        foreach (var track in TrackThemes.All)
            foreach (var design in track.Designs)
                data.Add($"{track.Name}: {design.Name}", design.ControlPoints.Select(p => new Vector3(p.X, 0f, p.Z)).ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_stored_path_is_exactly_the_one_a_single_walk_gives(string line, Vector3[] controlPoints)
    {
        var padded = PathLineDrawerCS.PathControlPointGenerator(controlPoints);
        var expected = WalkedOneByOne(padded);
        var stored = PathLineDrawerCS.ParameterizeCPs(padded);
        Assert.Equal(PathLineDrawerCS.StoredPointCount, stored.Length);
        // Compares with == and no tolerance; the R format prints enough digits to show a
        // difference in the last bit.
        for (var i = 0; i < stored.Length; i++)
            Assert.True(expected[i] == stored[i], $"{line}: point {i} is {stored[i]:R}, a single walk gives {expected[i]:R}");
    }
}

/// <summary>A patch template prepared ahead of its first build stores the path that build would have computed.</summary>
public class PreparedPatchTests
{
    public static TheoryData<string, Vector3[]> Designs()
    {
        var data = new TheoryData<string, Vector3[]>
        {
            // more than nine points, so name order ("CP_09" < "CP_10") is tested, with heights to flatten
            { "eleven points", Enumerable.Range(0, 11).Select(i => new Vector3(i * 300f, i % 3 * 5f, MathF.Sin(i) * 80f)).ToArray() },
        };
        // The designs keep their heights here, since both templates have to flatten them on their
        // own.
        foreach (var track in TrackThemes.All)
            foreach (var design in track.Designs)
                data.Add($"{track.Name}: {design.Name}", design.ControlPoints);
        return data;
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_prepared_template_stores_exactly_the_path_its_first_build_computes(string design, Vector3[] controlPoints)
    {
        using var host = new Trackvale.Engine.HeadlessHost();
        // Two templates are needed: instances of one template share its stored path, so a single
        // one would be compared with itself.
        var plain = PatchTemplates.Create(design, controlPoints);
        var prepared = PatchTemplates.Create(design, controlPoints);
        // Must come before the first Instantiate, or that build would compute the path and
        // preparation would not be tested.
        PatchTemplates.Prepare(prepared);

        var built = plain.Instantiate().GetBehaviourInChildren<PathLineDrawerCS>()!;
        var copied = prepared.Instantiate().GetBehaviourInChildren<PathLineDrawerCS>()!;
        Assert.Equal(built.fPathLength, copied.fPathLength);
        for (var i = 0; i < PathLineDrawerCS.StoredPointCount; i++)
            Assert.True(built.Parameterized_CPPositions[i] == copied.Parameterized_CPPositions[i],
                $"{design}: point {i} is {copied.Parameterized_CPPositions[i]:R} prepared, {built.Parameterized_CPPositions[i]:R} built");
    }
}
