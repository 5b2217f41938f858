using Raylib_cs;
using Trackvale.Engine;
using Trackvale.Rendering;

namespace Trackvale.CameraFeed;

/// <summary>
/// The desktop's camera: a picture (<c>--camera-image FILE</c>, or a PNG/JPEG dropped onto the window) when there is
/// one, else the first webcam (Linux: /dev/video0 and on), else none. The permission is granted when asked.
/// An unreadable picture is logged and shown as a notice; the camera keeps what it had.
/// </summary>
public sealed class DesktopCameraFeed : IDisposable
{
    private readonly Overlay? _overlay;
    private LiveCameraSystem? _installedOn;

    public PictureCameraSource Picture { get; } = new(PictureCameraSource.DefaultName);

    public DesktopCameraFeed(Overlay? overlay) => _overlay = overlay;

    /// <summary>Makes this the camera of <paramref name="runtime"/>, showing <paramref name="picturePath"/> when given.</summary>
    public void Install(Runtime runtime, string? picturePath)
    {
        var camera = _installedOn = runtime.System<LiveCameraSystem>();
        camera.GrantOnRequest = true;
        if (picturePath != null) LoadPicture(picturePath);
        camera.SourceFactory = () =>
        {
            if (Picture.HasPicture) return new SharedPicture(Picture);
            // no webcam, or one that will not start: the camera shows nothing until a picture is dropped
            var webcam = WebcamSource.FindFirst();
            return webcam != null ? new WebcamOrNothing(webcam, new SharedPicture(Picture)) : new SharedPicture(Picture);
        };
    }

    /// <summary>Shows a picture file on the camera; false (logged, with a notice) when it cannot be read.</summary>
    public bool LoadPicture(string path)
    {
        if (PictureDecoder.TryLoadFile(path, out var w, out var h, out var rgba, out var error))
        {
            // a camera delivers frames of a webcam's size: a big photo is shrunk to one (the code stays plenty large)
            var (fw, fh) = (w, h);
            rgba = PictureDecoder.ShrinkToFit(rgba, ref fw, ref fh, MaxFrameSide);
            Picture.SetPicture(fw, fh, rgba);
            Log.Info(fw == w ? $"camera picture: {path} ({w}x{h})" : $"camera picture: {path} ({w}x{h}, shown at {fw}x{fh})");
            return true;
        }
        Log.Error($"the camera picture '{path}' could not be read: {error}");
        _overlay?.Notify($"The camera picture {Path.GetFileName(path)} could not be read");
        return false;
    }

    public unsafe void TakeDroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var path = new string((sbyte*)list.Paths[i]);
                LoadPicture(path);
            }
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    /// <summary>The longest side of a picture as the camera shows it.</summary>
    public const int MaxFrameSide = 1920;

    public void Dispose()
    {
        if (_installedOn != null) _installedOn.SourceFactory = null;
        Picture.Dispose();
    }

    // every camera texture shares the one picture; stopping one does not clear it for the others
    private sealed class SharedPicture(PictureCameraSource picture) : ILiveCameraSource
    {
        private bool _started;
        public string Name => picture.Name;

        public bool Start(int requestedWidth, int requestedHeight, out string? error)
        {
            _started = true;
            return picture.Start(requestedWidth, requestedHeight, out error);
        }

        public void Stop() => _started = false;

        public bool TryReadFrame(ref long lastFrameId, Engine.Texture2D into) => _started && picture.TryReadFrame(ref lastFrameId, into);

        public void Dispose() => Stop();
    }
}
