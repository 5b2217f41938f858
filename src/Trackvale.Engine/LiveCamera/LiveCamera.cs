using System.Collections;

namespace Trackvale.Engine;

/// <summary>
/// The device camera as the game sees it: a permission to ask for and the source new camera textures read, both
/// the current runtime's (<see cref="LiveCameraSystem"/>). The host decides them: the desktop grants the permission
/// when asked and offers a webcam or a picture; tests install a <see cref="PictureCameraSource"/>.
/// </summary>
public static class LiveCamera
{
    private static LiveCameraSystem Camera => Runtime.Current.System<LiveCameraSystem>();

    /// <summary>Whether the game may use the camera.</summary>
    public static bool HasPermission => Camera.HasPermission;

    /// <summary>What a permission request is answered with (the desktop says yes); null leaves it open until <see cref="LiveCameraSystem.AnswerPermission"/>.</summary>
    public static bool? GrantOnRequest { get => Camera.GrantOnRequest; set => Camera.GrantOnRequest = value; }

    /// <summary>Makes the source a new camera texture plays from; null means there is no camera.</summary>
    public static Func<ILiveCameraSource?>? SourceFactory { get => Camera.SourceFactory; set => Camera.SourceFactory = value; }

    /// <summary>Whether a camera is there to play from.</summary>
    public static bool HasDevice => Camera.SourceFactory != null;

    /// <summary>Asks for the camera; yield it from a routine (it finishes at once when the host answers straight away).</summary>
    public static IEnumerator RequestPermission() => Camera.RequestPermission();

    /// <summary>Back to no permission, no source (tests, host shut-down).</summary>
    public static void Reset()
    {
        if (Runtime.HasCurrent) Camera.Reset();
    }
}

/// <summary>
/// A texture showing the camera's latest frame, at a requested size (the camera may deliver another; <see cref="Width"/>
/// and <see cref="Height"/> say what came). <see cref="Play"/> opens the camera, <see cref="Stop"/> closes it; new frames
/// reach <see cref="Texture"/> at the start of each frame. Without permission or without a camera it does not play,
/// and <see cref="Error"/> says why.
/// </summary>
public sealed class LiveCameraTexture : IDisposable
{
    private ILiveCameraSource? _source;
    private long _frameId;
    private long _updatedOnFrame = -1;

    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public Texture2D Texture { get; }
    public bool IsPlaying { get; private set; }
    public string? Error { get; private set; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    /// <summary>Frames received since <see cref="Play"/>.</summary>
    public long FramesReceived { get; private set; }
    /// <summary>The name of the camera playing (a webcam's device, or "picture" for the stand-in that shows a given picture); null when none plays.</summary>
    public string? SourceName => _source?.Name;

    public LiveCameraTexture(int requestedWidth = 640, int requestedHeight = 480)
    {
        RequestedWidth = Math.Clamp(requestedWidth, 1, 8192);
        RequestedHeight = Math.Clamp(requestedHeight, 1, 8192);
        Texture = new Texture2D(RequestedWidth, RequestedHeight, "camera") { Wrap = TextureWrap.Clamp };
    }

    /// <summary>A new frame reached the texture in the current frame.</summary>
    public bool DidUpdateThisFrame => Runtime.HasCurrent && _updatedOnFrame == Runtime.Current.FrameCount;

    public void Play()
    {
        if (IsPlaying) return;
        Error = null;
        if (!LiveCamera.HasPermission) { Fail("the camera may not be used (no permission)"); return; }
        var source = LiveCamera.SourceFactory?.Invoke();
        if (source == null) { Fail("there is no camera"); return; }
        if (!source.Start(RequestedWidth, RequestedHeight, out var error))
        {
            source.Dispose();
            Fail($"the camera '{source.Name}' did not start: {error}");
            return;
        }
        _source = source;
        _frameId = 0;
        FramesReceived = 0;
        IsPlaying = true;
        Runtime.Current.System<LiveCameraSystem>().Add(this);
        Poll();
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _source?.Stop();
        _source?.Dispose();
        _source = null;
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<LiveCameraSystem>(out var s)) s!.Remove(this);
    }

    /// <summary>The latest frame's pixels, bottom row first.</summary>
    public Color[] GetPixels() => Texture.GetPixels();

    /// <summary>
    /// The latest frame as 8-bit luminance, top row first (the order picture decoders read),
    /// into <paramref name="into"/> when it is big enough. Returns the buffer.
    /// </summary>
    public byte[] GetLuminance(byte[]? into = null)
    {
        int w = Texture.Width, h = Texture.Height;
        var buf = into != null && into.Length >= w * h ? into : new byte[w * h];
        var px = Texture.RawData;
        for (var y = 0; y < h; y++)
        {
            var src = (h - 1 - y) * w * 4;
            var dst = y * w;
            for (var x = 0; x < w; x++, src += 4)
                buf[dst + x] = (byte)((px[src] * 77 + px[src + 1] * 150 + px[src + 2] * 29) >> 8);
        }
        return buf;
    }

    internal void Poll()
    {
        if (_source == null) return;
        try
        {
            if (_source.TryReadFrame(ref _frameId, Texture))
            {
                FramesReceived++;
                _updatedOnFrame = Runtime.HasCurrent ? Runtime.Current.FrameCount : -1;
            }
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"camera '{_source.Name}': {ex.Message}");
            Stop();
            Error = ex.Message;
        }
    }

    private void Fail(string why)
    {
        Error = why;
        Log.Warning($"camera texture: {why}");
    }

    public void Dispose() => Stop();
}

/// <summary>
/// The runtime's camera: the permission and the source camera textures play from, and every playing camera
/// texture, which it brings its newest frame at the start of each frame and stops when the scene goes.
/// </summary>
public sealed class LiveCameraSystem : EngineSystem
{
    private readonly List<LiveCameraTexture> _playing = new();

    public override int Order => FrameOrder.Systems.LiveCamera;

    public bool HasPermission { get; private set; }
    /// <summary>What a permission request is answered with; null leaves each request open until <see cref="AnswerPermission"/>.</summary>
    public bool? GrantOnRequest { get; set; } = true;
    public Func<ILiveCameraSource?>? SourceFactory { get; set; }
    /// <summary>A permission request is waiting for its answer.</summary>
    public bool PermissionAsked { get; private set; }

    /// <summary>
    /// Decoders hand this runtime's frames to their worker and wait for its answer within the frame step, so a run
    /// on a simulated clock (headless, as fast as it goes) reads a code on the same frame every time it is run.
    /// Off (the default, and in a window) the main thread never waits: the answer comes on a later frame.
    /// </summary>
    public bool DecodeInLockstep { get; set; }

    /// <summary>
    /// This runtime's QR decoder thread: the scene's decoder hands it camera frames, and the desktop the picture
    /// files dropped on its window to decode, so neither costs the main thread a frame.
    /// </summary>
    public QrDecodeWorker Worker => _worker ??= new QrDecodeWorker();
    private QrDecodeWorker? _worker;

    public IEnumerator RequestPermission()
    {
        if (HasPermission) yield break;
        if (GrantOnRequest is bool answer) { HasPermission = answer; yield break; }
        PermissionAsked = true;
        while (PermissionAsked) yield return null;
    }

    /// <summary>Answers the open permission request (the person's choice in the platform's dialog).</summary>
    public void AnswerPermission(bool granted)
    {
        HasPermission = granted;
        PermissionAsked = false;
    }

    public void Reset()
    {
        HasPermission = false;
        PermissionAsked = false;
        GrantOnRequest = true;
        SourceFactory = null;
    }

    internal void Add(LiveCameraTexture t) { if (!_playing.Contains(t)) _playing.Add(t); }
    internal void Remove(LiveCameraTexture t) => _playing.Remove(t);

    public int PlayingCount => _playing.Count;

    protected internal override void OnFrameStart()
    {
        for (var i = _playing.Count - 1; i >= 0; i--) _playing[i].Poll();
    }

    protected internal override void OnSceneUnloaded()
    {
        foreach (var t in _playing.ToArray()) t.Stop();
        _playing.Clear();
    }
}
