namespace Trackvale.Engine;

/// <summary>What a QR-code decoder reads from: the scene's camera feed, its texture and whether it plays.</summary>
public interface ILiveCameraFeed
{
    /// <summary>The feed is running.</summary>
    bool isPlaying { get; }
    /// <summary>The live camera picture; null until the camera starts.</summary>
    LiveCameraTexture? cameraTexture { get; }
    /// <summary>Stops and releases the camera.</summary>
    void StopWork();
}

/// <summary>
/// The scene's QR-code decoder: while the scene's camera feed (<see cref="ILiveCameraFeed"/>) plays, it hands each
/// new camera frame to the runtime's <see cref="QrDecodeWorker"/> (<see cref="LiveCameraSystem.Worker"/>) and, in its frame step on the main thread, raises
/// <see cref="onQRScanFinished"/> with the first text read. Then it reads nothing more until <see cref="Reset"/>.
/// <see cref="StopWork"/> ends the decoding and stops the camera.
/// </summary>
public class QrCodeDecoder : Behaviour
{
    /// <summary>How long a lockstep run waits for a frame to be read before it gives up on it (and logs so).</summary>
    public static readonly TimeSpan LockstepLimit = TimeSpan.FromSeconds(20);

    /// <summary>Raised on the main thread with the decoded text.</summary>
    public event Action<string>? onQRScanFinished;

    /// <summary>A frame is out to the worker.</summary>
    public bool bDecoding;
    /// <summary>A text was reported: nothing more is read until a reset.</summary>
    public bool bDecoded;
    /// <summary>Decoding was stopped for good.</summary>
    public bool bStopped;

    private ILiveCameraFeed? _feed;
    private QrDecodeWorker? _worker;
    private bool _ownWorker;
    private long _framesSeen = -1;
    private LiveCameraTexture? _texture;
    // unique among every decoder's: a result left over by a decoder of an earlier scene is never taken for this one's
    private int _generation = Interlocked.Increment(ref _generations);
    private static int _generations;

    public QrDecodeWorker Worker
    {
        get
        {
            if (_worker != null) return _worker;
            if (IsAttached && Runtime.TryGetSystem<LiveCameraSystem>(out var camera)) return _worker = camera!.Worker;
            _ownWorker = true;
            return _worker = new QrDecodeWorker();
        }
    }

    /// <summary>The camera feed it reads from (found in the scene at start).</summary>
    public ILiveCameraFeed? Feed => _feed;

    protected internal override void OnStart() => _feed ??= SceneObject.FindFirst<ILiveCameraFeed>();

    /// <summary>Reads from this feed rather than the scene's first one.</summary>
    public void UseFeed(ILiveCameraFeed feed) => _feed = feed;

    protected internal override void OnFrameStep()
    {
        if (bStopped) return;
        RaiseResult();
        if (bDecoded || _feed is not { isPlaying: true, cameraTexture: { IsPlaying: true } texture }) return;
        if (!ReferenceEquals(texture, _texture)) { _texture = texture; _framesSeen = -1; }
        if (texture.FramesReceived == _framesSeen || texture.FramesReceived == 0) return;
        _framesSeen = texture.FramesReceived;
        Worker.Submit(texture.Texture.RawData, texture.Width, texture.Height, _generation);
        bDecoding = true;
        if (!Runtime.TryGetSystem<LiveCameraSystem>(out var camera) || !camera!.DecodeInLockstep) return;
        if (!Worker.WaitUntilIdle(LockstepLimit)) Log.Warning($"the QR decoder took more than {LockstepLimit.TotalSeconds:0} s over a frame; the run goes on");
        RaiseResult();
    }

    private Runtime Runtime => SceneObject.Runtime;

    private void RaiseResult()
    {
        if (_worker == null) return;
        if (!_worker.Busy) bDecoding = false;
        if (!_worker.TryTakeResult(out var text, out var generation) || generation != _generation || bDecoded) return;
        bDecoded = true;
        bDecoding = false;
        onQRScanFinished?.Invoke(text);
    }

    /// <summary>Clears both decoding flags: the next camera frames (the one showing now too) are read again.</summary>
    public void Reset()
    {
        bDecoded = false;
        bDecoding = false;
        _generation = Interlocked.Increment(ref _generations);
        _framesSeen = -1;
        _worker?.Clear();
    }

    /// <summary>Ends the decoding and stops the camera.</summary>
    public void StopWork()
    {
        bStopped = true;
        bDecoding = false;
        _worker?.Clear();
        _feed?.StopWork();
    }

    protected internal override void OnDestroy()
    {
        // the runtime's worker goes on for the next scene: only what this decoder left waiting is dropped
        if (_ownWorker) _worker?.Dispose();
        else _worker?.Clear();
        _worker = null;
    }
}
