using Trackvale.Engine;

namespace Trackvale.CameraFeed;

/// <summary>
/// The first webcam of the machine. On Linux the first of /dev/video0 .. /dev/video3 that captures video by
/// streaming, read through <see cref="V4l2Camera"/> (a camera often has a second node for metadata only, which is
/// passed over); elsewhere there is none.
/// </summary>
public static class WebcamSource
{
    public static readonly string[] LinuxDevices = ["/dev/video0", "/dev/video1", "/dev/video2", "/dev/video3"];

    public static ILiveCameraSource? FindFirst() => OperatingSystem.IsLinux() ? FindFirst(LinuxDevices) : null;

    /// <summary>The first of <paramref name="devicePaths"/> that is there and can stream video; null (logged when some were there) if none.</summary>
    public static V4l2Camera? FindFirst(IEnumerable<string> devicePaths)
    {
        string? why = null;
        foreach (var path in devicePaths)
        {
            if (!File.Exists(path)) continue;
            if (V4l2Camera.Probe(path, out var error)) return new V4l2Camera(path);
            why ??= $"{path}: {error}";
        }
        if (why != null) Log.Warning($"no usable webcam ({why}); the camera shows nothing");
        return null;
    }
}

/// <summary>
/// A webcam that, when it will not start, logs why in one line and carries on as the camera without a device
/// (the shared picture, empty until one is given), so the game never sees a broken camera.
/// </summary>
public sealed class WebcamOrNothing : ILiveCameraSource
{
    private readonly ILiveCameraSource _webcam, _nothing;
    private ILiveCameraSource _active;

    public WebcamOrNothing(ILiveCameraSource webcam, ILiveCameraSource nothing)
    {
        _webcam = webcam;
        _nothing = nothing;
        _active = webcam;
    }

    public string Name => _active.Name;

    /// <summary>Whether the webcam itself is delivering (false after falling back).</summary>
    public bool UsingWebcam => ReferenceEquals(_active, _webcam);

    public bool Start(int requestedWidth, int requestedHeight, out string? error)
    {
        if (UsingWebcam)
        {
            if (_webcam.Start(requestedWidth, requestedHeight, out error)) return true;
            Log.Warning($"the webcam {_webcam.Name} did not start: {error}; the camera shows nothing");
            _webcam.Dispose();
            _active = _nothing;
        }
        return _nothing.Start(requestedWidth, requestedHeight, out error);
    }

    public void Stop() => _active.Stop();

    public bool TryReadFrame(ref long lastFrameId, Engine.Texture2D into) => _active.TryReadFrame(ref lastFrameId, into);

    public void Dispose()
    {
        _webcam.Dispose();
        _nothing.Dispose();
    }
}
