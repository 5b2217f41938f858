/*
 * Reads a capture device by agreeing a picture format, mapping the driver's buffers into this
 * process and turning the frames into RGBA. Start runs OpenCapture, Configure and MapAndStream in
 * that order, since each needs the descriptor or format that the step before left in the fields.
 * While streaming, a buffer is either queued with the driver or held by TryReadFrame, which
 * converts the newest and queues it again. Stop undoes whatever part was reached, so it serves a
 * failed start as well as a normal end.
 */
using Trackvale.Engine;
using static Trackvale.CameraFeed.V4l2Native;

namespace Trackvale.CameraFeed;

/// <summary>
/// A Linux webcam (/dev/videoN) read through memory-mapped capture buffers: YUYV at the size asked for (the
/// driver picks the nearest it has), or MJPEG when the camera offers no YUYV. Frames are taken without waiting,
/// on the main thread, once per frame: the newest one ready is turned into RGBA, the rest go straight back.
/// A camera that goes away while streaming reports an <see cref="IOException"/> and is stopped by its texture.
/// </summary>
public sealed unsafe class V4l2Camera(string devicePath) : ILiveCameraSource
{
    /// <summary>
    /// The number asked for only; the driver may grant another, so _buffers is sized by the count
    /// it returns.
    /// </summary>
    private const int BufferCount = 4;

    private int _fd = -1;
    /// <summary>
    /// Indexed by the driver's own buffer number. Entries not mapped yet stay (0, 0), which Stop
    /// skips.
    /// </summary>
    private (nint address, nuint length)[] _buffers = [];
    private bool _streaming;
    private uint _pixelFormat;
    private int _width, _height, _bytesPerLine;
    private byte[] _rgba = [];
    /// <summary>
    /// Start and Stop leave this count alone, so frame ids go on rising across a restart.
    /// </summary>
    private long _frames;

    public string Name => devicePath;

    /// <summary>The size and kind of picture the camera agreed to (valid once started).</summary>
    public (int width, int height, bool mjpeg) Format => (_width, _height, _pixelFormat == PixMjpeg);

    /// <summary>Whether a device can be opened and captures video by streaming; false with the reason otherwise.</summary>
    public static bool Probe(string devicePath, out string? error)
    {
        var fd = -1;
        try { return OpenCapture(devicePath, out fd, out error); }
        finally { if (fd >= 0) Close(fd); }
    }

    public bool Start(int requestedWidth, int requestedHeight, out string? error)
    {
        Stop();
        // The first step to fail ends the chain and leaves its reason in error. OpenCapture writes
        // straight into _fd, so Stop can close a device that opened but failed a later check.
        if (!OpenCapture(devicePath, out _fd, out error) || !Configure(requestedWidth, requestedHeight, out error) || !MapAndStream(out error))
        {
            Stop();
            return false;
        }
        return true;
    }

    /// <summary>
    /// May return false with fd already open, when a check after opening fails; the caller must
    /// close any fd that is not negative.
    /// </summary>
    private static bool OpenCapture(string path, out int fd, out string? error)
    {
        fd = -1;
        if (!Supported) { error = "webcams are read on 64-bit Linux only"; return false; }
        // Non-blocking mode makes taking a frame return ErrAgain when none is ready; without it
        // TryReadFrame would hold up the main thread.
        fd = Open(path, OpenReadWrite | OpenNonBlocking);
        if (fd < 0) { error = $"cannot open it: {Describe(System.Runtime.InteropServices.Marshal.GetLastPInvokeError())}"; return false; }
        Capability cap;
        var e = Ioctl(fd, QueryCap, &cap);
        if (e != 0) { error = $"it is not a video device ({Describe(e)})"; return false; }
        // Capabilities covers the whole device, DeviceCaps just this node, and the latter counts
        // only when the CapDeviceCaps bit is set. Preferring it turns away a metadata node whose
        // camera captures video through another node.
        var caps = (cap.Capabilities & CapDeviceCaps) != 0 ? cap.DeviceCaps : cap.Capabilities;
        if ((caps & CapVideoCapture) == 0) { error = "it does not capture video"; return false; }
        if ((caps & CapStreaming) == 0) { error = "it cannot stream frames"; return false; }
        error = null;
        return true;
    }

    private bool Configure(int width, int height, out string? error)
    {
        foreach (var pixel in (ReadOnlySpan<uint>)[PixYuyv, PixMjpeg])
        {
            var f = new V4l2Native.Format { Type = BufTypeVideoCapture };
            f.Pix.Width = (uint)Math.Max(width, 1);
            f.Pix.Height = (uint)Math.Max(height, 1);
            f.Pix.PixelFormat = pixel;
            f.Pix.Field = FieldAny;
            // The driver writes what it actually chose back into f, so the size and pixel format
            // below are its answer, not the request.
            var e = Ioctl(_fd, SetFormat, &f);
            if (e != 0) { error = $"it refused a picture format ({Describe(e)})"; return false; }
            if (f.Pix.PixelFormat != pixel) continue; // the driver offered something else: try the next kind
            // The limit keeps the int arithmetic below in range: 8192 x 8192 x 4 is 268,435,456
            // bytes.
            if (f.Pix.Width is 0 or > 8192 || f.Pix.Height is 0 or > 8192)
            {
                error = $"it offered a {f.Pix.Width}x{f.Pix.Height} picture";
                return false;
            }
            _pixelFormat = pixel;
            _width = (int)f.Pix.Width;
            _height = (int)f.Pix.Height;
            // Two YUYV pixels take four bytes and an odd last pixel still takes a full group:
            // width 5 needs (5 + 1) / 2 * 4 = 12 bytes. The larger value wins, so a reported pitch
            // of 0 still gives a usable row length.
            _bytesPerLine = Math.Max((int)f.Pix.BytesPerLine, (_width + 1) / 2 * 4);
            _rgba = new byte[_width * _height * 4];
            error = null;
            return true;
        }
        error = "it offers neither YUYV nor MJPEG pictures";
        return false;
    }

    private bool MapAndStream(out string? error)
    {
        var req = new RequestBuffersArgs { Count = BufferCount, Type = BufTypeVideoCapture, Memory = MemoryMmap };
        var e = Ioctl(_fd, RequestBuffers, &req);
        if (e != 0 || req.Count == 0) { error = $"it gave no capture buffers ({(e != 0 ? Describe(e) : "none")})"; return false; }
        _buffers = new (nint, nuint)[req.Count];
        for (uint i = 0; i < req.Count; i++)
        {
            var b = new V4l2Native.Buffer { Index = i, Type = BufTypeVideoCapture, Memory = MemoryMmap };
            // Fills in Length and Offset for buffer i, which the mapping below needs.
            e = Ioctl(_fd, QueryBuffer, &b);
            if (e != 0) { error = $"capture buffer {i} could not be looked up ({Describe(e)})"; return false; }
            var address = Mmap(0, b.Length, ProtRead | ProtWrite, MapShared, _fd, (nint)b.Offset);
            if (address == -1) { error = $"capture buffer {i} could not be mapped ({Describe(System.Runtime.InteropServices.Marshal.GetLastPInvokeError())})"; return false; }
            // Recorded before queueing, so that Stop unmaps this buffer even if the next call
            // fails.
            _buffers[i] = (address, b.Length);
            // Queueing gives the buffer to the driver to fill; all of them are handed over before
            // streaming starts.
            e = Ioctl(_fd, QueueBuffer, &b);
            if (e != 0) { error = $"capture buffer {i} could not be queued ({Describe(e)})"; return false; }
        }
        var type = (int)BufTypeVideoCapture;
        e = Ioctl(_fd, StreamOn, &type);
        if (e != 0) { error = $"it would not start streaming ({Describe(e)})"; return false; }
        _streaming = true;
        error = null;
        return true;
    }

    public bool TryReadFrame(ref long lastFrameId, Engine.Texture2D into)
    {
        if (!_streaming) return false;
        // take every frame that is ready; keep the newest
        var newest = default(V4l2Native.Buffer);
        var have = false;
        while (true)
        {
            var b = new V4l2Native.Buffer { Type = BufTypeVideoCapture, Memory = MemoryMmap };
            var e = Ioctl(_fd, DequeueBuffer, &b);
            // The normal way out of the loop: every finished frame has been taken.
            if (e == ErrAgain) break;
            if (e != 0) throw new IOException($"the webcam stopped delivering frames ({Describe(e)})");
            if (b.Index >= _buffers.Length) throw new IOException($"the webcam returned an unknown buffer {b.Index}");
            // With frames 1, 2 and 3 waiting, 1 goes back when 2 arrives and 2 when 3 does,
            // leaving 3 in newest.
            if (have) Requeue(newest);
            newest = b;
            have = true;
        }
        if (!have) return false;
        try
        {
            var (address, length) = _buffers[newest.Index];
            // A view of the mapped memory, not a copy, so it must be used before the buffer is
            // queued again. The length is held to the mapping's size whatever BytesUsed says.
            var data = new ReadOnlySpan<byte>((void*)address, (int)Math.Min(newest.BytesUsed, length));
            if (!Convert(data)) return false; // a short or damaged frame: wait for the next
        }
        finally { Requeue(newest); }
        into.LoadRawData(_width, _height, _rgba);
        lastFrameId = ++_frames;
        return true;
    }

    /// <summary>
    /// Fills _rgba from one frame. YUYV data too short for the picture gives false, while an MJPEG
    /// frame that will not decode or has another size throws.
    /// </summary>
    private bool Convert(ReadOnlySpan<byte> data)
    {
        if (_pixelFormat == PixYuyv) return Yuyv.ToRgba(data, _width, _height, _bytesPerLine, _rgba);
        if (!PictureDecoder.TryDecodeInto(data, ref _rgba, out var w, out var h, out var error))
            throw new InvalidOperationException($"a webcam MJPEG frame could not be decoded: {error}");
        // The upload takes its size from _width and _height, so the decoded picture has to match
        // them.
        if (w != _width || h != _height) throw new InvalidOperationException($"the webcam sent a {w}x{h} frame, not {_width}x{_height}");
        return true;
    }

    private void Requeue(V4l2Native.Buffer b)
    {
        b.Type = BufTypeVideoCapture;
        b.Memory = MemoryMmap;
        Ioctl(_fd, QueueBuffer, &b);
    }

    /// <summary>Stops streaming, unmaps the buffers and closes the device; safe to call again.</summary>
    public void Stop()
    {
        // Streaming ends before the buffers are unmapped, and the device closes last. Each field
        // is reset on the way, so a second call finds nothing to do.
        if (_fd >= 0 && _streaming)
        {
            var type = (int)BufTypeVideoCapture;
            Ioctl(_fd, StreamOff, &type);
        }
        _streaming = false;
        foreach (var (address, length) in _buffers)
            if (address != 0 && address != -1) Munmap(address, length);
        _buffers = [];
        if (_fd >= 0) Close(_fd);
        _fd = -1;
    }

    public void Dispose() => Stop();
}
