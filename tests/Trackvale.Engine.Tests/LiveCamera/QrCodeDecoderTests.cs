/*
 * Runs the QR decoder behaviour in a headless scene and checks when, on which thread and for which
 * camera frame its text event fires. Build wires a picture-backed camera, a feed and the decoder
 * together, and the tests then step frames by hand. Outside lockstep the reading happens on a
 * worker thread, so they let wall time pass with StepUntil, spin waits or short sleeps between
 * steps. Two tests swap the worker's read for a delegate held at a gate, which fixes the order of
 * reading, stepping and resetting instead of leaving it to timing.
 */
using Trackvale.Engine;
using Trackvale.Testing;

namespace Trackvale.Engine.Tests.LiveCamera;

/// <summary>The scene's decoder: frames read off the main thread, one at a time, the newest first; texts raised in a frame step.</summary>
public class QrCodeDecoderTests
{
    private const string Code = "TRACKVALEGLITZ";

    /// <summary>
    /// Sits on the same object as the decoder and lets a test set the playing state by hand. Stops
    /// are counted so that a test can see the decoder's own stop reach the feed.
    /// </summary>
    private sealed class Feed : Behaviour, ILiveCameraFeed
    {
        public bool playing = true;
        /// <summary>
        /// Null until Build assigns it after the scene has loaded, so the feed has no texture to
        /// offer before then.
        /// </summary>
        public LiveCameraTexture? texture;
        public int stops;
        public bool isPlaying => playing;
        public LiveCameraTexture? cameraTexture => texture;
        public void StopWork() { stops++; playing = false; texture?.Stop(); }
    }

    /// <summary>
    /// Reads is filled by the handler that Build attaches; each entry pairs the text with the id of
    /// the thread that raised it.
    /// </summary>
    private sealed record Scene(HeadlessHost Host, PictureCameraSource Picture, Feed Feed, QrCodeDecoder Decoder, List<(string text, int thread)> Reads) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    private static Scene Build(bool lockstep = false, string? code = Code)
    {
        var host = new HeadlessHost(s => s.Register("scan", () =>
        {
            var o = new SceneObject("Camera");
            o.AddBehaviour<Feed>();
            o.AddBehaviour<QrCodeDecoder>();
        }));
        var camera = host.Runtime.System<LiveCameraSystem>();
        var picture = new PictureCameraSource();
        // The same picture is handed out on each call, so a test can change what the camera sees
        // later through Scene.Picture. It is set before the texture is told to play.
        camera.SourceFactory = () => picture;
        camera.DecodeInLockstep = lockstep;
        var permission = camera.RequestPermission();
        // Runs the permission coroutine to its end by hand, as no frames are being stepped yet.
        while (permission.MoveNext()) { }
        // With a null code the source starts without a picture, and the test supplies its own tiny
        // frames.
        if (code != null) picture.SetPicture(640, 480, new CodePhoto(code).Rgba());
        host.LoadScene("scan");
        var feed = SceneObject.FindFirst<Feed>()!;
        feed.texture = new LiveCameraTexture();
        feed.texture.Play();
        var decoder = SceneObject.FindFirst<QrCodeDecoder>()!;
        var reads = new List<(string, int)>();
        // The thread id is taken inside the handler, the one place where it tells who raised the
        // event.
        decoder.onQRScanFinished += t => reads.Add((t, Environment.CurrentManagedThreadId));
        return new Scene(host, picture, feed, decoder, reads);
    }

    /// <summary>Steps frames (letting the worker's wall time pass) until <paramref name="done"/>, for at most 30 seconds of wall time (a busy machine).</summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            host.StepFrame();
            // Checked after each step, so a condition that already holds still costs one frame.
            if (done()) return true;
            Thread.Sleep(2);
        }
        // A timeout is returned, not thrown, so each caller's assertion decides how it is
        // reported.
        return false;
    }

    [Fact]
    public void A_code_in_front_of_the_camera_is_raised_on_the_main_thread_once_until_a_reset()
    {
        using var s = Build();
        var main = Environment.CurrentManagedThreadId;
        Assert.True(StepUntil(s.Host, () => s.Reads.Count > 0), "nothing was read");
        // Comparing the whole list proves both things at once: a single read, and raised on the
        // thread that steps the frames.
        Assert.Equal([(Code, main)], s.Reads);
        Assert.True(s.Decoder.bDecoded);

        // new frames, even with a code, are not read until the reset
        s.Picture.SetPicture(640, 480, new CodePhoto(Code) { Angle = 10 }.Rgba());
        // The sleeps give the worker time to read a frame, so an unwanted second read would have a
        // chance to show up.
        for (var i = 0; i < 30; i++) { s.Host.StepFrame(); Thread.Sleep(1); }
        Assert.Single(s.Reads);

        // a reset reads the picture showing now again, with no new frame needed
        s.Decoder.Reset();
        // Both flags must be clear straight after the reset, before another frame is stepped.
        Assert.False(s.Decoder.bDecoded || s.Decoder.bDecoding);
        Assert.True(StepUntil(s.Host, () => s.Reads.Count == 2));
    }

    [Fact]
    public void Nothing_is_read_while_the_feed_does_not_play_or_after_a_stop()
    {
        using var s = Build();
        s.Feed.playing = false;
        for (var i = 0; i < 20; i++) { s.Host.StepFrame(); Thread.Sleep(1); }
        // Counts frames at the worker: none was decoded at all, which is stronger than no text
        // having been raised.
        Assert.Equal(0, s.Decoder.Worker.FramesDecoded);
        Assert.Empty(s.Reads);

        // The feed plays again first, so that the stop, not the earlier pause, accounts for the
        // silence that follows.
        s.Feed.playing = true;
        s.Decoder.StopWork();
        Assert.Equal(1, s.Feed.stops);
        Assert.False(s.Feed.texture!.IsPlaying);
        for (var i = 0; i < 20; i++) { s.Host.StepFrame(); Thread.Sleep(1); }
        Assert.Empty(s.Reads);
    }

    [Fact]
    public void While_one_frame_is_read_only_the_newest_waits_and_the_main_thread_goes_on()
    {
        using var s = Build(code: null);
        using var gate = new ManualResetEventSlim(false);
        using var reading = new ManualResetEventSlim(false);
        var read = new List<byte>();
        // Each picture is one grey pixel, so its first luminance value identifies the frame: 1, 2
        // or 3. Only frame 3 yields a text.
        s.Decoder.Worker.ReadInstead = (lum, _, _) =>
        {
            reading.Set();
            gate.Wait(TimeSpan.FromSeconds(30));
            // The worker adds to this list while the test thread looks at it, hence the lock.
            lock (read) read.Add(lum[0]);
            return lum[0] == 3 ? "third" : null;
        };
        // Frame 1 is taken and held at the gate, frame 2 waits, then frame 3 replaces it. That
        // leaves one skipped frame and the reads 1 and 3.
        for (byte frame = 1; frame <= 3; frame++)
        {
            s.Picture.SetPicture(1, 1, [frame, frame, frame, 255]);
            s.Host.StepFrame(); // returns although the first frame's read is held up
            // the worker has taken frame 1 and is held reading it
            if (frame == 1) Assert.True(reading.Wait(TimeSpan.FromSeconds(30)) && s.Decoder.bDecoding);
        }
        Assert.Empty(read);
        Assert.Equal(1, s.Decoder.Worker.FramesSkipped); // frame 2 gave its place to frame 3
        gate.Set();
        Assert.True(StepUntil(s.Host, () => s.Reads.Count == 1));
        Assert.Equal("third", s.Reads[0].text);
        lock (read) Assert.Equal([1, 3], read);
    }

    [Fact]
    public void A_read_finishing_after_a_reset_belongs_to_the_frame_before_it_and_is_dropped()
    {
        using var s = Build(code: null);
        using var gate = new ManualResetEventSlim(false);
        var calls = 0;
        s.Decoder.Worker.ReadInstead = (lum, _, _) =>
        {
            // Just the first call blocks and returns a text. Later calls return null, so any text
            // raised could have come only from the frame before the reset.
            if (Interlocked.Increment(ref calls) == 1) { gate.Wait(TimeSpan.FromSeconds(30)); return "old"; }
            return null;
        };
        s.Picture.SetPicture(1, 1, [1, 1, 1, 255]);
        s.Host.StepFrame();
        // The reset has to fall in the middle of a read, so the test waits until the worker is
        // inside the first one.
        Assert.True(SpinWait.SpinUntil(() => calls == 1, 30_000));
        s.Decoder.Reset();
        gate.Set();
        // The old read must have finished before the steps below; otherwise an empty list would
        // merely mean that its result had not arrived yet.
        Assert.True(SpinWait.SpinUntil(() => !s.Decoder.Worker.Busy, 30_000));
        for (var i = 0; i < 20; i++) { s.Host.StepFrame(); Thread.Sleep(1); }
        Assert.Empty(s.Reads);
    }

    [Fact]
    public void In_lockstep_the_text_is_raised_in_the_frame_step_of_the_frame_that_showed_it()
    {
        using var s = Build(lockstep: true);
        // A single step with no waiting is enough, because lockstep leaves no worker delay between
        // frame and text.
        s.Host.StepFrame(); // the camera's first frame arrives, is read and raised within this frame
        Assert.Equal([Code], s.Reads.Select(r => r.text));
    }
}
