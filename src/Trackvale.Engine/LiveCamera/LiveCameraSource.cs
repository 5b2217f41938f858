namespace Trackvale.Engine;

/// <summary>
/// Where camera pictures come from: a webcam, a still picture, or a test feeding frames. Sources may deliver
/// frames from another thread; <see cref="TryReadFrame"/> is called on the main thread once per frame.
/// </summary>
public interface ILiveCameraSource : IDisposable
{
    string Name { get; }

    /// <summary>Starts delivering frames near the requested size; false with a reason when it cannot.</summary>
    bool Start(int requestedWidth, int requestedHeight, out string? error);

    void Stop();

    /// <summary>
    /// Copies the newest frame into <paramref name="into"/> when it is newer than <paramref name="lastFrameId"/>
    /// (and updates the id); false when nothing new arrived.
    /// </summary>
    bool TryReadFrame(ref long lastFrameId, Texture2D into);
}

/// <summary>
/// A camera that shows one picture (RGBA, bottom row first) until given another: the desktop's stand-in for a
/// webcam (a file given on the command line or dropped onto the window) and the tests' camera.
/// Thread-safe: pictures may be set from any thread.
/// </summary>
public sealed class PictureCameraSource : ILiveCameraSource
{
    private readonly object _lock = new();
    private byte[]? _rgba;
    private int _width, _height;
    private long _id;

    public string Name { get; }
    public bool Started { get; private set; }

    /// <summary>The name of the picture camera, which the desktop plays from when no webcam is there.</summary>
    public const string DefaultName = "picture";

    public PictureCameraSource(string name = DefaultName) => Name = name;

    public bool HasPicture { get { lock (_lock) return _rgba != null; } }

    /// <summary>Shows a new picture (the bytes are copied).</summary>
    public void SetPicture(int width, int height, ReadOnlySpan<byte> rgbaBottomRowFirst)
    {
        if (width < 1 || height < 1 || rgbaBottomRowFirst.Length != width * height * 4)
            throw new ArgumentException($"{rgbaBottomRowFirst.Length} bytes do not make a {width}x{height} RGBA picture");
        var copy = rgbaBottomRowFirst.ToArray();
        lock (_lock)
        {
            _rgba = copy;
            _width = width;
            _height = height;
            _id++;
        }
    }

    public void SetPicture(Texture2D picture) => SetPicture(picture.Width, picture.Height, picture.RawData);

    public bool Start(int requestedWidth, int requestedHeight, out string? error)
    {
        Started = true;
        error = null;
        return true;
    }

    public void Stop() => Started = false;

    public bool TryReadFrame(ref long lastFrameId, Texture2D into)
    {
        lock (_lock)
        {
            if (!Started || _rgba == null || _id == lastFrameId) return false;
            into.LoadRawData(_width, _height, _rgba);
            lastFrameId = _id;
            return true;
        }
    }

    public void Dispose() => Stop();
}
