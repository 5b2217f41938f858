using Trackvale.Engine;

namespace Trackvale.CameraFeed;

/// <summary>A Linux V4L2 webcam. Reading frames from the device is not written yet: it reports that it cannot start.</summary>
public sealed class V4l2Camera(string devicePath) : ILiveCameraSource
{
    public string Name => devicePath;

    public bool Start(int requestedWidth, int requestedHeight, out string? error)
    {
        error = "reading V4L2 webcams is not supported yet";
        return false;
    }

    public void Stop() { }

    public bool TryReadFrame(ref long lastFrameId, Engine.Texture2D into) => false;

    public void Dispose() { }
}
