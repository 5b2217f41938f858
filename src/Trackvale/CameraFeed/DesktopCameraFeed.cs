using Raylib_cs;
using Trackvale.Engine;
using Trackvale.Rendering;

namespace Trackvale.CameraFeed;

/// <summary>
/// The desktop's camera: a picture (<c>--camera-image FILE</c>, or a PNG/JPEG dropped onto the window) when there is
/// one, else the first webcam (Linux: /dev/video0 and on), else none. The permission is granted when asked.
/// An unreadable picture is logged and shown as a notice; the camera keeps what it had. A picture dropped on the
/// window is decoded on the runtime's QR decoder thread and shown from the start of a later frame, so a large photo
/// costs the window no frame.
/// </summary>
public sealed class DesktopCameraFeed : IDisposable
{
    private readonly Overlay? _overlay;
    private LiveCameraSystem? _installedOn;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Decoded> _decoded = new();

    /// <summary>A picture file as read on the decoder's thread: its pixels at the camera's size, or why it could not be read.</summary>
    private sealed record Decoded(string Path, int Width, int Height, int ShownWidth, int ShownHeight, byte[]? Rgba, string? Error);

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
    public bool LoadPicture(string path) => Show(Decode(path));

    private static Decoded Decode(string path)
    {
        if (!PictureDecoder.TryLoadFile(path, out var w, out var h, out var rgba, out var error))
            return new Decoded(path, 0, 0, 0, 0, null, error);
        // a camera delivers frames of a webcam's size: a big photo is shrunk to one (the code stays plenty large)
        var (fw, fh) = (w, h);
        rgba = PictureDecoder.ShrinkToFit(rgba, ref fw, ref fh, MaxFrameSide);
        return new Decoded(path, w, h, fw, fh, rgba, null);
    }

    private bool Show(Decoded d)
    {
        if (d.Rgba != null)
        {
            Picture.SetPicture(d.ShownWidth, d.ShownHeight, d.Rgba);
            Log.Info(d.ShownWidth == d.Width ? $"camera picture: {d.Path} ({d.Width}x{d.Height})" : $"camera picture: {d.Path} ({d.Width}x{d.Height}, shown at {d.ShownWidth}x{d.ShownHeight})");
            return true;
        }
        Log.Error($"the camera picture '{d.Path}' could not be read: {d.Error}");
        _overlay?.Notify($"The camera picture {Path.GetFileName(d.Path)} could not be read");
        return false;
    }

    public unsafe void TakeDroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>();
        try
        {
            for (var i = 0; i < list.Count; i++) paths.Add(new string((sbyte*)list.Paths[i]));
        }
        finally { Raylib.UnloadDroppedFiles(list); }
        Drop(paths);
    }

    /// <summary>
    /// Pictures dropped on the window, in order: decoded on the runtime's QR decoder thread (the last one read is the
    /// one the camera shows), each shown or reported by <see cref="ShowDecoded"/> at the start of a later frame.
    /// Before the camera is installed they are read at once.
    /// </summary>
    public void Drop(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0) return;
        var copy = paths.ToArray();
        void DecodeAll() { foreach (var p in copy) _decoded.Enqueue(Decode(p)); }
        if (_installedOn?.Worker.Run(DecodeAll) == true) return;
        foreach (var p in copy) Show(Decode(p));
    }

    /// <summary>Shows (or reports) the dropped pictures read since the last call, on the main thread; how many there were.</summary>
    public int ShowDecoded()
    {
        var n = 0;
        while (_decoded.TryDequeue(out var d))
        {
            Show(d);
            n++;
        }
        return n;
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
