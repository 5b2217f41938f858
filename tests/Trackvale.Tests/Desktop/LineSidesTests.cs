using System.Numerics;
using Trackvale.Rendering;

namespace Trackvale.Tests.Desktop;

/// <summary>Which way a line renderer's strip spreads at each point so that it faces the camera.</summary>
public class LineSidesTests
{
    private static readonly CameraView FromAbove = new(new Vector3(0, 10, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, false);
    private static readonly CameraView AlongX = new(new Vector3(-10, 0, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, false);

    public static TheoryData<string, Vector3[], Vector3> Cases => new()
    {
        // a line on the ground seen from above spreads flat on the ground, square to the line
        { "above, along x", [new(-5, 0, 0), new(0, 0, 0), new(5, 0, 0)], Vector3.UnitZ },
        { "above, along z", [new(0, 0, -5), new(0, 0, 5)], Vector3.UnitX },
        // a line across the view of a camera looking along x spreads up and down
        { "ahead, across", [new(10, 0, 3), new(10, 0, -3)], Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_strip_spreads_square_to_the_line_and_the_view(string name, Vector3[] points, Vector3 expectedAxis)
    {
        var view = name.StartsWith("above") ? FromAbove : AlongX;
        var sides = new Vector3[points.Length];
        EffectsDrawer.LineSides(points, view, sides);
        foreach (var s in sides)
        {
            Assert.Equal(1f, s.Length(), 3);
            Assert.Equal(1f, MathF.Abs(Vector3.Dot(s, expectedAxis)), 3);
        }
    }

    [Fact]
    public void Where_the_line_points_at_the_camera_the_side_stays_finite_and_carries_on()
    {
        // the last piece runs straight away from the camera: no side of its own, the one before is kept;
        // a line whose points all coincide falls back to the camera's up
        Vector3[] points = [new(10, 0, 2), new(10, 0, 0), new(20, 0, 0)];
        var sides = new Vector3[3];
        EffectsDrawer.LineSides(points, AlongX, sides);
        Assert.All(sides, s => Assert.Equal(1f, s.Length(), 3));
        Assert.Equal(sides[1], sides[2]);

        Vector3[] same = [new(5, 5, 5), new(5, 5, 5)];
        EffectsDrawer.LineSides(same, AlongX, sides);
        Assert.Equal(Vector3.UnitY, sides[0]);
        Assert.Equal(Vector3.UnitY, sides[1]);
    }
}
