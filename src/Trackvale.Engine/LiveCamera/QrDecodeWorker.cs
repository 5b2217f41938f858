namespace Trackvale.Engine;

/// <summary>
/// Decodes camera frames on a thread of its own, one at a time: the main thread hands over a copy of the newest
/// frame and goes on; a frame handed over while another is being read waits in the one pending place, and a newer
/// one takes that place (the newest frame wins). The text read comes back through <see cref="TryTakeResult"/>,
/// which the main thread polls in its frame step. The same thread also runs other slow reads handed to it with
/// <see cref="Run"/> (a dropped picture file decoded), in order and before the next frame. The thread ends by
/// itself after a while with nothing to do.
/// </summary>
public sealed class QrDecodeWorker : IDisposable
{
    /// <summary>How long the thread waits for a new frame before it ends (the next frame starts it again).</summary>
    public static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(2);

    private readonly object _lock = new();
    private readonly QrDecoding _decoding = new();
    private Frame? _pending, _free;
    private readonly Queue<Action> _jobs = new();
    private bool _working, _threadRunning, _disposed;
    private (string text, int tag)? _result;
    private byte[] _luminance = [];

    /// <summary>Reads a frame's luminance instead of the QR reader (tests hold a decode up with it).</summary>
    internal Func<byte[], int, int, string?>? ReadInstead;

    private sealed class Frame
    {
        public byte[] Rgba = [];
        public int Width, Height, Tag;
    }

    /// <summary>Frames read (with or without a code), frames replaced unread by a newer one, and texts found.</summary>
    public int FramesDecoded { get; private set; }
    public int FramesSkipped { get; private set; }
    public int CodesFound { get; private set; }
    /// <summary>Wall time of the last read, in milliseconds.</summary>
    public double LastDecodeMs { get; private set; }

    /// <summary>Work handed over with <see cref="Run"/> that has not finished yet.</summary>
    public int JobsWaiting { get { lock (_lock) return _jobs.Count + (_jobRunning ? 1 : 0); } }
    private bool _jobRunning;

    /// <summary>
    /// Runs <paramref name="job"/> on the decoder's thread, after the work handed over before it and before the
    /// next frame is read. The job hands its result back itself (for the main thread to take at a frame's start);
    /// an exception it throws is logged. False when the worker is disposed.
    /// </summary>
    public bool Run(Action job)
    {
        lock (_lock)
        {
            if (_disposed) return false;
            _jobs.Enqueue(job);
            Wake();
            return true;
        }
    }

    /// <summary>Starts the thread, or wakes it (under the lock).</summary>
    private void Wake()
    {
        if (!_threadRunning)
        {
            _threadRunning = true;
            new Thread(Work) { IsBackground = true, Name = "QR decoder" }.Start();
        }
        else Monitor.PulseAll(_lock);
    }

    /// <summary>A frame is being read or waits to be.</summary>
    public bool Busy { get { lock (_lock) return _working || _pending != null; } }

    /// <summary>
    /// Hands a copy of the picture (RGBA, bottom row first, as textures keep it) to the thread, tagged with
    /// <paramref name="tag"/>, which its result carries back. Costs the main thread one copy of the pixels.
    /// </summary>
    public void Submit(ReadOnlySpan<byte> rgbaBottomRowFirst, int width, int height, int tag)
    {
        if (width < 1 || height < 1 || rgbaBottomRowFirst.Length < width * height * 4) return;
        Frame frame;
        lock (_lock)
        {
            if (_disposed) return;
            frame = _free ?? new Frame();
            _free = null;
        }
        if (frame.Rgba.Length != width * height * 4) frame.Rgba = new byte[width * height * 4];
        rgbaBottomRowFirst[..(width * height * 4)].CopyTo(frame.Rgba);
        (frame.Width, frame.Height, frame.Tag) = (width, height, tag);
        lock (_lock)
        {
            if (_pending != null) { _free = _pending; FramesSkipped++; }
            _pending = frame;
            Wake();
        }
    }

    /// <summary>The newest text read since the last call, with its frame's tag; false when none came.</summary>
    public bool TryTakeResult(out string text, out int tag)
    {
        lock (_lock)
        {
            if (_result is not var (t, g)) { text = ""; tag = 0; return false; }
            _result = null;
            (text, tag) = (t, g);
            return true;
        }
    }

    /// <summary>Drops the frame waiting and any text not yet taken (a frame being read still finishes; its tag tells it apart).</summary>
    public void Clear()
    {
        lock (_lock)
        {
            if (_pending != null) _free = _pending;
            _pending = null;
            _result = null;
        }
    }

    /// <summary>Blocks until nothing is being read or waits to be (lockstep runs only); false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_lock)
        {
            while (_working || _pending != null)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _disposed) return false;
                Monitor.Wait(_lock, left);
            }
            return true;
        }
    }

    private void Work()
    {
        while (true)
        {
            Frame frame;
            Action? job = null;
            lock (_lock)
            {
                while (_pending == null && _jobs.Count == 0 && !_disposed)
                {
                    if (!Monitor.Wait(_lock, IdleEnd) && _pending == null && _jobs.Count == 0) { _threadRunning = false; return; }
                }
                if (_disposed) { _threadRunning = false; _jobs.Clear(); Monitor.PulseAll(_lock); return; }
                if (_jobs.Count > 0)
                {
                    job = _jobs.Dequeue();
                    _jobRunning = true;
                }
            }
            if (job != null)
            {
                RunJob(job);
                continue;
            }
            lock (_lock)
            {
                if (_pending == null) continue;
                frame = _pending;
                _pending = null;
                _working = true;
            }
            string? text = null;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                _luminance = QrDecoding.Luminance(frame.Rgba, frame.Width, frame.Height, _luminance);
                text = ReadInstead != null ? ReadInstead(_luminance, frame.Width, frame.Height) : _decoding.Decode(_luminance, frame.Width, frame.Height);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning($"the QR decoder could not read a {frame.Width}x{frame.Height} frame: {ex.Message}");
            }
            var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            lock (_lock)
            {
                _working = false;
                LastDecodeMs = ms;
                FramesDecoded++;
                if (text != null) { _result = (text, frame.Tag); CodesFound++; }
                _free ??= frame;
                Monitor.PulseAll(_lock);
            }
        }
    }

    private void RunJob(Action job)
    {
        try { job(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"the QR decoder's thread could not finish a read: {ex.Message}");
        }
        lock (_lock)
        {
            _jobRunning = false;
            Monitor.PulseAll(_lock);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _pending = null;
            Monitor.PulseAll(_lock);
        }
    }
}
