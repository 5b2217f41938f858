using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The scan scene's camera feed: asks for the camera, starts it at 640 x 480, paints its picture on the child
/// "CameraPlane" and corrects the plane for the screen's shape once the camera delivers a picture wider than
/// 200 pixels. A stop holds: a camera stopped while its permission was still being asked never starts.
/// </summary>
public class DeviceCameraController : Behaviour, ILiveCameraFeed
{
    public enum CameraMode { FACE_C = 0, DEFAULT_C = 1, NONE = 2 }

    public const int RequestedWidth = 640, RequestedHeight = 480;

    /// <summary>The live camera picture; none until the camera starts.</summary>
    public LiveCameraTexture? cameraTexture { get; private set; }
    public bool isPlay;
    public SceneObject? e_CameraPlaneObj;
    public bool isCorrected;
    public float screenVideoRatio = 1f;

    /// <summary>Stopped for good (by <see cref="StopWork"/>), whatever the permission's answer says later.</summary>
    public bool bStopped;

    // the camera size the correction was made for: a new picture of another shape is corrected again
    private (int w, int h) _correctedFor;

    public bool isPlaying => isPlay;

    public float getScreenVideoRatio() => screenVideoRatio;

    protected override void OnWake()
    {
        StartRoutine(CamCon());
        e_CameraPlaneObj = Transform.Find("CameraPlane")?.SceneObject;
    }

    public IEnumerator CamCon()
    {
        yield return LiveCamera.RequestPermission();
        if (bStopped || !LiveCamera.HasPermission) yield break;
        cameraTexture = new LiveCameraTexture(RequestedWidth, RequestedHeight);
        cameraTexture.Play();
        isPlay = true;
    }

    protected override void OnFrameStep()
    {
        if (isPlay && e_CameraPlaneObj is { ActiveSelf: true } plane && cameraTexture != null
            && plane.GetBehaviour<MeshRenderer>() is { } renderer)
            renderer.Material.MainTexture = cameraTexture.Texture;
        // a size is the camera's own once a picture has come (before that the texture only has the size asked for)
        if (cameraTexture is { IsPlaying: true, FramesReceived: > 0, Width: > 200 } t
            && (!isCorrected || _correctedFor != (t.Width, t.Height)))
            correctScreenRatio();
    }

    public void correctScreenRatio()
    {
        int w = cameraTexture?.Width ?? RequestedWidth, h = cameraTexture?.Height ?? RequestedHeight;
        int longSide = Math.Max(Screen.Width, Screen.Height), shortSide = Math.Min(Screen.Width, Screen.Height);
        screenVideoRatio = ((float)longSide / shortSide) / ((float)w / h);
        isCorrected = true;
        _correctedFor = (w, h);
        e_CameraPlaneObj?.GetBehaviour<CameraPlane>()?.correctPlaneScale(screenVideoRatio);
    }

    public void StopWork()
    {
        isPlay = false;
        bStopped = true;
        if (cameraTexture is { IsPlaying: true } t)
        {
            t.Stop();
            t.Dispose();
            cameraTexture = null;
        }
    }
}
