/*
 * Tests a line renderer's points, its blending of width and colour, and its place in the effects
 * system's list. Scene puts one renderer on an object that is both moved and turned, so that a
 * point read as local and the same point read as world land in different places. The tests set
 * properties and read the results straight away; a frame is stepped where a destroyed object has
 * to leave the list.
 */
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Effects;

public class LineRendererTests
{
    private static (HeadlessHost, LineRenderer) Scene()
    {
        // Assigned by the build function during LoadScene, so it is set by the time the tuple is
        // returned.
        LineRenderer? line = null;
        var host = new HeadlessHost(s => s.Register("s", () =>
        {
            var o = new SceneObject("Path");
            o.Transform.Position = new Vector3(10, 0, 0);
            o.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
            line = o.AddBehaviour<LineRenderer>();
        }));
        host.LoadScene("s");
        return (host, line!);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 1f)]    // world points are used as they are
    [InlineData(false, 11f, 0f, 0f)]  // local +z of an object turned 90° about y is world +x, from its position
    public void Points_are_in_world_or_local_space(bool world, float x, float y, float z)
    {
        var (host, line) = Scene();
        using var _ = host;
        line.UseWorldSpace = world;
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 0, 1));
        var p = line.GetWorldPosition(1);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
        // GetPosition gives back the point as it was stored, whichever space is chosen. The
        // conversion belongs to GetWorldPosition.
        Assert.Equal(new Vector3(0, 0, 1), line.GetPosition(1));
    }

    [Fact]
    public void The_point_list_grows_keeping_its_points_and_rejects_indices_outside_it()
    {
        var (host, line) = Scene();
        using var _ = host;
        line.SetPositions([new Vector3(1, 0, 0), new Vector3(2, 0, 0)]);
        // Grows the list from 2 points to 5. The added ones are zero and the first two stay.
        line.PositionCount = 5;
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.PositionCount = 1;
        Assert.Equal(1, line.Positions.Length);
        // Index 1 was valid until the count dropped to 1. The limit is the present count, not the
        // largest one so far.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.Zero));
    }

    [Fact]
    public void Width_and_colour_blend_along_the_line_and_it_is_listed_for_the_renderer()
    {
        var (host, line) = Scene();
        using var _ = host;
        line.StartWidth = 2f;
        line.EndWidth = 0f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        // Halfway from 2 to 0 is 1, and halfway from red to blue is half of each.
        Assert.Equal(1f, line.WidthAt(0.5f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), line.ColorAt(0.5f));
        Assert.Contains(line, host.Runtime.System<EffectsSystem>().Lines);
        line.SceneObject.SetActive(false);
        Assert.False(line.Visible);
        // Switching the object off hides the line, but it takes the destroy and the following
        // frame to remove it from the list.
        SceneObject.Destroy(line.SceneObject);
        host.StepFrame();
        Assert.DoesNotContain(line, host.Runtime.System<EffectsSystem>().Lines);
    }
}
