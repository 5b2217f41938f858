using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// The picture behind the title and the main menu: the country road under a blue sky, seen from a camera
/// cruising along it behind the player's car (or low over the empty road), so the road keeps moving.
/// </summary>
public static class FrontEndBackdrop
{
    /// <summary>The layer of the menu car's tap target, which the touch counting casts against.</summary>
    public const int CarLayer = RaceLayers.PlayerCar;

    /// <summary>Builds the road, the light and the cruising camera; with a car, returns it (its tap target is on <see cref="CarLayer"/>).</summary>
    public static SceneObject? Build(bool withCar, float speed = 24f)
    {
        var root = new SceneObject("Backdrop");
        ShowroomScene.BuildDaylight(root, 25f, 150f);
        ShowroomScene.BuildCountryRoad(root);

        var rig = new SceneObject("Rig", root.Transform);
        var cruise = rig.AddBehaviour<RoadCruise>();
        cruise.speed = speed;
        SceneObject? car = null;
        if (withCar)
        {
            car = GarageCars.Build(GarageCars.Racing, "MenuCar", rig.Transform);
            car.Transform.LocalPosition = new Vector3(1.9f, 0f, 0f);
            var target = new SceneObject("CarTapTarget", car.Transform, CarLayer);
            target.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.7f, 0f), Size = new Vector3(2.2f, 1.6f, 4.6f), IsTrigger = true });
        }

        var cam = new SceneObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
        cam.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.2f, FarClip = 400f, ClearFlags = CameraClear.Sky, CullingMask = ~(1 << Engine.UI.Canvas.UiLayer) });
        cam.Transform.LocalPosition = withCar ? new Vector3(-1.2f, 2.6f, -7.5f) : new Vector3(0.6f, 1.4f, -6f);
        cam.Transform.LookAt(cam.Transform.Position + new Vector3(0.25f, withCar ? -0.22f : -0.08f, 1f));
        return car;
    }
}

/// <summary>Drives its object along the road (+z), stepping back one stretch of identical road markings whenever it has covered it.</summary>
public sealed class RoadCruise : Behaviour
{
    /// <summary>A whole number of dashes (9) and kerb stones (1.5) long, so the step back is not seen on the road.</summary>
    public const float Stretch = 90f;
    public const float StartZ = -110f;

    public float speed = 24f;
    private float _z;

    protected override void OnFrameStep()
    {
        _z = (_z + speed * Time.FrameTime) % Stretch;
        Transform.LocalPosition = new Vector3(0f, 0f, StartZ + _z);
    }

    protected override void OnWake() => Transform.LocalPosition = new Vector3(0f, 0f, StartZ);
}
