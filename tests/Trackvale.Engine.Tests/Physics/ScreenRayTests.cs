/*
 * Checks that a camera turns a screen pixel into the right world ray, and that such rays pick the
 * right collider. MakeCamera fixes the screen at 1280 x 720 and the lens values, and the expected
 * directions, origins and pixels are worked out from those numbers. The first two tests examine
 * the ray alone, in perspective and orthographic view. The last two go the other way first: they
 * project a world point to a pixel, then cast back through that pixel as a tap would.
 */
using System.Numerics;
using static Trackvale.Engine.Tests.Physics.Shapes;

namespace Trackvale.Engine.Tests.Physics;

public class ScreenRayTests
{
    private const int HudLayer = 5;
    private const int CarLayer = 8;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-3f, $"expected {expected}, got {actual}");

    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        // The screen size is shared static state, so it is set here for each camera; the 16:9
        // factors in the expected values depend on it.
        Screen.Width = 1280;
        Screen.Height = 720;
        var o = new SceneObject(orthographic ? "HUDCamera" : "Main Camera") { Tag = orthographic ? "Untagged" : "MainCamera" };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var camera = o.AddBehaviour<Camera>();
        camera.Orthographic = orthographic;
        // Both lens values are set whichever mode is chosen. Expected values read them vertically:
        // 60 degrees is 30 above and below the centre, and a size of 5 is 5 units above and below
        // it.
        camera.FieldOfView = 60f;
        camera.OrthographicSize = 5f;
        return camera;
    }

    /// <summary>
    /// Pixels count from the bottom left, so y = 720 looks up and y = 0 looks down. The top edge is
    /// tan(30°) = 0.577 up per unit forward, and the side edges are 16/9 of that, about 1.026.
    /// </summary>
    public static TheoryData<Vector2, Vector3> PerspectivePixels => new()
    {
        { new Vector2(640, 360), Vector3.UnitZ },
        { new Vector2(640, 720), Vector3.Normalize(new Vector3(0, MathF.Tan(MathF.PI / 6), 1)) },
        { new Vector2(0, 360), Vector3.Normalize(new Vector3(-MathF.Tan(MathF.PI / 6) * 16f / 9f, 0, 1)) },
        { new Vector2(1280, 0), Vector3.Normalize(new Vector3(MathF.Tan(MathF.PI / 6) * 16f / 9f, -MathF.Tan(MathF.PI / 6), 1)) },
    };

    [Theory]
    [MemberData(nameof(PerspectivePixels))]
    public void Perspective_rays_fan_out_through_the_field_of_view(Vector2 pixel, Vector3 direction)
    {
        using var host = EmptyScene();
        var camera = MakeCamera(false, new Vector3(0, 2, -10), Vector3.Zero);

        var ray = camera.ScreenPointToRay(pixel);

        Near(direction, ray.Direction);
        // The ray starts NearClip along its own direction from the camera, not at the camera
        // itself.
        Near(new Vector3(0, 2, -10) + direction * camera.NearClip, ray.Origin);
        var back = camera.WorldToScreenPoint(ray.GetPoint(25f));
        // Projecting a point on the ray must return the same pixel, with z holding the depth along
        // the view axis, which for slanted rays is less than the distance from the camera.
        Near(new Vector3(pixel, Vector3.Dot(ray.GetPoint(25f) - camera.Transform.Position, Vector3.UnitZ)), back);
    }

    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, -5f * 16f / 9f, -5f)]
    [InlineData(1280f, 540f, 5f * 16f / 9f, 2.5f)]
    public void Orthographic_rays_are_parallel_and_start_across_the_view(float px, float py, float x, float y)
    {
        using var host = EmptyScene();
        var camera = MakeCamera(true, new Vector3(0, 0, -5), Vector3.Zero);

        var ray = camera.ScreenPointToRay(new Vector2(px, py));

        Near(Vector3.UnitZ, ray.Direction);
        // Pixel y = 540 is three quarters up the screen, so (2 x 0.75 - 1) x 5 = 2.5 world units
        // above the centre.
        Near(new Vector3(x, y, -5 + camera.NearClip), ray.Origin);
    }

    [Fact]
    public void A_tap_on_a_hud_button_finds_that_button()
    {
        using var host = EmptyScene();
        var hud = MakeCamera(true, new Vector3(0, 100, -5), Vector3.Zero);
        var play = Box("Button_TapToPlay", new Vector3(2, 101, 0), new Vector3(1, 0.5f, 0.1f), layer: HudLayer);
        Box("Button_TapToPlay1", new Vector3(-2, 101, 0), new Vector3(1, 0.5f, 0.1f), layer: HudLayer);
        Box("Ground", new Vector3(0, 0, 0), new Vector3(1000, 1, 1000), layer: 9); // the race behind the HUD

        // An off-centre point within the button, which spans x 1.5 to 2.5 and y 100.75 to 101.25.
        // At 72 pixels per unit it lands near pixel (805.6, 439.2).
        var tap = hud.WorldToScreenPoint(new Vector3(2.3f, 101.1f, 0));
        Assert.True(Engine.Physics.Raycast(hud.ScreenPointToRay(new Vector2(tap.X, tap.Y)), out var hit));
        Assert.Same(play, hit.Collider);

        // Midway between the two buttons, 1.5 units from either, so the ray must pass through the
        // gap.
        var beside = hud.WorldToScreenPoint(new Vector3(0, 101, 0));
        Assert.False(Engine.Physics.Raycast(hud.ScreenPointToRay(new Vector2(beside.X, beside.Y)), out _));
    }

    [Fact]
    public void A_tap_on_the_car_through_the_follow_camera_hits_the_cars_layer()
    {
        using var host = EmptyScene();
        // behind and above the car, looking along the road (+x) and a little down
        var camera = MakeCamera(false, new Vector3(-8, 5, 0), new Vector3(20, 90, 0));
        var car = Box("PlayerMesh", new Vector3(0, 1, 0), new Vector3(4, 1.5f, 2), layer: CarLayer);
        Box("Truck", new Vector3(30, 1, 0), new Vector3(6, 3, 3), layer: 0);
        var carPixel = camera.WorldToScreenPoint(car.Transform.Position);
        // This point is on the truck. The line to it passes over the car at a height above 4,
        // while the car's top is at 1.75.
        var ahead = camera.WorldToScreenPoint(new Vector3(30, 2, 0));

        Assert.True(Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(carPixel.X, carPixel.Y)), out var hit, layerMask: 1 << CarLayer));
        Assert.Same(car, hit.Collider);
        // The truck is on layer 0, so the car's mask must give a miss; the unmasked cast after it
        // shows that the same pixel does have something behind it.
        Assert.False(Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(ahead.X, ahead.Y)), float.PositiveInfinity, 1 << CarLayer));
        Assert.True(Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(ahead.X, ahead.Y)), 10000f));
        Near(camera.Transform.Forward, camera.ScreenPointToRay(new Vector2(640, 360)).Direction);
    }
}
