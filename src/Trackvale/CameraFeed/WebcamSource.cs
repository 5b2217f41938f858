using Trackvale.Engine;

namespace Trackvale.CameraFeed;

/// <summary>
/// The first webcam of the machine. On Linux a V4L2 device (/dev/video0 ...) read through <see cref="V4l2Camera"/>;
/// elsewhere none yet.
/// </summary>
public static class WebcamSource
{
    public static ILiveCameraSource? FindFirst()
    {
        if (!OperatingSystem.IsLinux()) return null;
        for (var i = 0; i < 8; i++)
        {
            var path = $"/dev/video{i}";
            if (File.Exists(path)) return new V4l2Camera(path);
        }
        return null;
    }
}
