/*
 * Checks that Camera.AllInDrawOrder sorts enabled cameras by rising depth, keeps creation order
 * among equal depths, and gives the same result through both overloads.
 */
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Rendering;

public class CameraOrderTests
{
    [Fact]
    public void Cameras_draw_by_depth_and_equal_depths_keep_their_creation_order()
    {
        using var host = new HeadlessHost(list => list.Register("s", () =>
        {
            foreach (var (name, depth) in new[] { ("A", 1f), ("B", 1f), ("Low", -1f), ("C", 1f), ("Hud", 50f), ("Off", 0f) })
            {
                var cam = new SceneObject(name).AddBehaviour<Camera>();
                cam.Depth = depth;
                // Depth 0 would place this camera between Low and A, so its absence below shows
                // that disabled cameras are left out.
                if (name == "Off") cam.Enabled = false;
            }
        }));
        host.LoadScene("s");
        var order = new List<Camera> { null! }; // filled afresh
        Camera.AllInDrawOrder(order);
        Assert.Equal(new[] { "Low", "A", "B", "C", "Hud" }, order.Select(c => c.SceneObject.Name));
        Assert.Equal(order, Camera.AllInDrawOrder());
    }
}
