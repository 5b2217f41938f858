/*
 * Tests three small behaviours that act on their own scene object: an obstacle that drives, a
 * group that names its waypoints, and an object that slides into place. Each test sets up the
 * object, adds the behaviour, sets its inputs before the frame that reads them, and then steps a
 * host to see the effect.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Track;

public class ObstacleHelpersTests
{
    [Theory]
    [InlineData(true, 1f / 60f, -150f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, 1f / 60f, 0f)]
    public void An_obstacle_drives_150_a_second_back_along_its_own_x_while_the_run_goes(bool running, float frameTime, float perSecond)
    {
        using var host = RunFixtures.Race();
        if (running) host.Launch();
        var o = new SceneObject("obstacle");
        o.Transform.Position = new Vector3(500f, 0f, 0f);
        o.AddBehaviour<ObstacleScriptCS>();
        host.StepFrame();
        host.FrameTime = frameTime;
        // Taken after the first frame, so only the 60 frames below count: at 1/60 s they make one
        // second and -150 units, at frame time 0 nothing.
        var x = o.Transform.Position.X;
        for (var f = 0; f < 60; f++) host.StepFrame();
        Assert.Equal(perSecond, o.Transform.Position.X - x, 1.0);
    }

    [Fact]
    public void A_waypoint_group_names_its_active_descendants_in_depth_first_order()
    {
        using var host = new HeadlessHost();
        var group = new SceneObject("Waypoints");
        var a = new SceneObject("a", group.Transform);
        var b = new SceneObject("b", group.Transform);
        var under = new SceneObject("under b", b.Transform);
        var c = new SceneObject("c", group.Transform);
        var off = new SceneObject("off", group.Transform);
        off.SetActive(false);
        var system = group.AddBehaviour<waypointsystem>();
        // One entry is enough to switch the naming on. It does not appear twice afterwards,
        // because the list ends up holding just the active descendants found.
        system.waypoints.Add(a);
        host.StepFrame();
        Assert.Equal(["Way_0", "Way_1", "Way_2", "Way_3"], new[] { a, b, under, c }.Select(o => o.Name));
        Assert.Equal([a, b, under, c], system.waypoints);
        Assert.Equal("off", off.Name);
    }

    [Fact]
    public void A_waypoint_group_with_an_empty_list_does_nothing()
    {
        using var host = new HeadlessHost();
        var group = new SceneObject("Waypoints");
        var a = new SceneObject("a", group.Transform);
        group.AddBehaviour<waypointsystem>();
        host.StepFrames(2);
        Assert.Equal("a", a.Name);
    }

    [Fact]
    public void A_slide_waits_displaced_then_slides_home_and_removes_itself()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("sign");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var slide = o.AddBehaviour<curveMove>();
        slide.move_delay_time = 2f;
        host.StepFrame();
        // The first frame puts the object 200 units back along x, from 10 to -190, where it sits
        // out the delay.
        Assert.Equal(new Vector3(-190f, 0f, 0f), o.Transform.Position);
        host.StepSeconds(1.9f);
        Assert.Equal(-190f, o.Transform.Position.X, 2);
        // Brings the total to about 3.2 s, past the delay of 2 s and the slide itself; the
        // behaviour is gone by then.
        host.StepSeconds(1.3f);
        Assert.Equal(10f, o.Transform.Position.X, 0);
        Assert.Null(o.GetBehaviour<curveMove>());
    }
}
