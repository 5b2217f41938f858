/*
 * Checks the follow camera's resting place behind the car, the strength and decay of its shake,
 * and its heading rotation. Only the first test launches the run; the others work on the camera of
 * a race that has not been launched.
 */
using Trackvale.Engine;

namespace Trackvale.Game.Tests.Run;

public class CameraTests
{
    [Fact]
    public void The_follow_camera_settles_forty_behind_and_thirty_five_above()
    {
        using var host = RunFixtures.Race().Launch();
        host.StepSeconds(4f);
        var body = SceneObject.Find("Player")!.Transform.Find("PlayerRotation/PlayerMesh")!.Position;
        var cam = SceneObject.Find("Main Camera")!.Transform;
        Assert.Equal(40f, body.X - cam.Position.X, 0);
        Assert.Equal(35f, cam.Position.Y - body.Y, 0);
        Assert.Equal(90f, cam.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void A_shake_decays_by_four_per_cent_per_step()
    {
        using var host = RunFixtures.Race();
        var camera = host.Camera();
        camera.fCamShakeImpulse = 1.3f;
        host.Runtime.RunFrame(0.02f);
        // One 0.02 s frame takes 1.3 down to 1.196.
        Assert.Equal(1.3f * 0.92f, camera.fCamShakeImpulse, 4);
        for (var i = 0; i < 70; i++) host.Runtime.RunFrame(0.02f);
        // Scaling by 0.92 alone would still leave about 0.0035 after these frames, so an exact
        // zero means the small remainder is cut off.
        Assert.Equal(0f, camera.fCamShakeImpulse);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(6, 0f)]
    [InlineData(2, 2.0f)]
    [InlineData(4, 1.5f)]
    public void Shake_values_by_number(int value, float expected)
    {
        using var host = RunFixtures.Race();
        var camera = host.Camera();
        camera.setCameraShakeImpulseValue(value);
        Assert.Equal(expected, camera.fCamShakeImpulse);
    }

    [Fact]
    public void Heading_ninety_points_the_camera_back_along_minus_z()
    {
        using var host = RunFixtures.Race();
        var v = host.Camera().rotateAlongY(new System.Numerics.Vector3(-1, 0, 0), -90f);
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(-1f, v.Z, 3);
    }
}
