/*
 * Covers the webcam path from raw bytes to camera texture on a machine with no camera. Yuyv is
 * given hand-made pixel data, V4l2Camera and WebcamSource are given paths that are not cameras,
 * and WebcamOrNothing is played through LiveCamera in a headless host. The last test checks that
 * PictureDecoder reuses its buffer.
 */
using Trackvale.CameraFeed;
using Trackvale.Engine;

namespace Trackvale.Tests.Desktop;

/// <summary>
/// The Linux webcam reader without a webcam: its picture conversion, its structures against the kernel's request
/// numbers, and what happens when there is no device or the device is not a camera.
/// </summary>
public class WebcamTests : IDisposable
{
    /// <summary>
    /// LiveCamera is static, so a SourceFactory set by one test would otherwise reach the next.
    /// </summary>
    public void Dispose() => LiveCamera.Reset();

    /// <summary>
    /// Luma runs from 16 to 235 and U and V centre on 128, so grey 126 gives (126 - 16) * 255 /
    /// 219, about 128. In the last row V at 0 pulls red down to 74, while green and blue overflow
    /// and clamp to 255.
    /// </summary>
    [Theory]
    [InlineData(16, 128, 128, 0, 0, 0)]       // black
    [InlineData(235, 128, 128, 255, 255, 255)] // white
    [InlineData(126, 128, 128, 128, 128, 128)] // middle grey
    [InlineData(81, 90, 240, 255, 0, 0)]       // red
    [InlineData(145, 54, 34, 0, 255, 1)]       // green
    [InlineData(41, 240, 110, 0, 0, 255)]      // blue
    [InlineData(255, 128, 128, 255, 255, 255)] // beyond the studio range: clamped, not wrapped
    [InlineData(0, 128, 128, 0, 0, 0)]
    [InlineData(255, 255, 0, 74, 255, 255)]
    public void Yuyv_colours_become_the_rgb_they_stand_for(int y, int u, int v, int r, int g, int b)
    {
        var rgba = new byte[8];
        // Four YUYV bytes hold two pixels with one shared U and V; equal lumas must give the same
        // colour twice.
        Assert.True(Yuyv.ToRgba([(byte)y, (byte)u, (byte)y, (byte)v], 2, 1, 4, rgba));
        Assert.Equal(new byte[] { (byte)r, (byte)g, (byte)b, 255, (byte)r, (byte)g, (byte)b, 255 }, rgba);
    }

    [Fact]
    public void Yuyv_rows_come_out_bottom_first_pairs_share_colour_and_line_padding_is_skipped()
    {
        // 3x2, 10 bytes a line (8 used): top row black | white, bottom row red pair | grey
        byte[] data =
        [
            16, 128, 235, 128, 235, 128, 0, 128, 0xEE, 0xEE,
            81, 90, 81, 240, 126, 128, 126, 128, 0xEE, 0xEE,
        ];
        var rgba = new byte[3 * 2 * 4];
        Assert.True(Yuyv.ToRgba(data, 3, 2, 10, rgba));
        // Row 0 is the bottom row, so P(2, 0) starts at byte 8 and P(0, 1) at byte 12.
        byte[] P(int x, int y) => rgba.AsSpan((y * 3 + x) * 4, 4).ToArray();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, P(0, 0));   // bottom row first
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, P(1, 0));
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, P(2, 0)); // the odd last pixel uses its pair's first half
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, P(0, 1));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, P(1, 1));
        // Three pixels take two pairs, 8 bytes. The second luma of the last pair, 0 here, belongs
        // to no pixel and must not turn this one black.
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, P(2, 1));
    }

    /// <summary>
    /// A 4x2 picture needs 8 bytes a line, 16 bytes of data and a target of 4 * 2 * 4 = 32. The
    /// first three rows each break one of these, and the fourth has no width.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 8, 15, 32)] // a frame cut short
    [InlineData(4, 2, 6, 16, 32)] // lines closer than the pixels need
    [InlineData(4, 2, 8, 16, 31)] // target of the wrong size
    [InlineData(0, 2, 8, 16, 0)]
    public void Yuyv_that_does_not_fit_the_picture_is_refused_and_nothing_is_written(int w, int h, int bytesPerLine, int dataBytes, int targetBytes)
    {
        // Filled with 7 so that even a partial write, zeros included, would show.
        var target = Enumerable.Repeat((byte)7, targetBytes).ToArray();
        Assert.False(Yuyv.ToRgba(new byte[dataBytes], w, h, bytesPerLine, target));
        Assert.All(target, b => Assert.Equal(7, b));
    }

    /// <summary>
    /// A request number packs direction, structure size, type and command. 0xC0D05605 reads as both
    /// directions, 0xD0 = 208 bytes, 0x56 for 'V' and command 5, so a structure with a wrong field
    /// or padding that changes its size also changes the number.
    /// </summary>
    [Fact]
    public unsafe void The_capture_structures_match_the_kernels_request_numbers()
    {
        // as listed for 64-bit Linux: the size of each structure is part of its request number
        Assert.Equal((nuint)0x80685600, V4l2Native.QueryCap);
        Assert.Equal((nuint)0xC0D05605, V4l2Native.SetFormat);
        Assert.Equal((nuint)0xC0145608, V4l2Native.RequestBuffers);
        Assert.Equal((nuint)0xC0585609, V4l2Native.QueryBuffer);
        Assert.Equal((nuint)0xC058560F, V4l2Native.QueueBuffer);
        Assert.Equal((nuint)0xC0585611, V4l2Native.DequeueBuffer);
        Assert.Equal((nuint)0x40045612, V4l2Native.StreamOn);
        Assert.Equal((nuint)0x40045613, V4l2Native.StreamOff);
        // Pixel formats are four characters, lowest byte first: 0x59, 0x55, 0x59, 0x56 spell YUYV.
        Assert.Equal(0x56595559u, V4l2Native.PixYuyv);
        Assert.Equal(0x47504A4Du, V4l2Native.PixMjpeg);
    }

    [Theory]
    [InlineData("missing", "cannot open it")]
    [InlineData("file", "it is not a video device")]
    [InlineData("/dev/null", "it is not a video device")]
    public void A_device_that_is_not_a_camera_does_not_start_and_says_why(string kind, string reason)
    {
        var path = kind switch
        {
            "missing" => Path.Combine(WindowRun.TempDir(), "video0"),
            "file" => WriteFile(),
            _ => kind,
        };
        using var cam = new V4l2Camera(path);
        Assert.False(cam.Start(640, 480, out var error));
        // Only the start of the message is compared, so it may go on with details.
        Assert.StartsWith(reason, error);
        var frame = 0L;
        // After a failed start, reading must answer false rather than throw.
        Assert.False(cam.TryReadFrame(ref frame, new Engine.Texture2D(2, 2)));
        cam.Stop(); // again: nothing left to close
        Assert.False(V4l2Camera.Probe(path, out _));
    }

    [Fact]
    public void Without_a_usable_device_there_is_no_webcam()
    {
        // Each candidate fails in its own way, and the search must pass over them all and return
        // null, as it does for an empty list.
        Assert.Null(WebcamSource.FindFirst([Path.Combine(WindowRun.TempDir(), "video0"), WriteFile(), "/dev/null"]));
        Assert.Null(WebcamSource.FindFirst([]));
    }

    [Fact]
    public void A_webcam_that_will_not_start_leaves_a_camera_that_plays_nothing_until_a_picture_comes()
    {
        var picture = new PictureCameraSource();
        using var host = new HeadlessHost(s => s.Register("cam", () => new SceneObject("user")));
        LiveCamera.SourceFactory = () => new WebcamOrNothing(new V4l2Camera("/dev/null"), picture);
        host.LoadScene("cam");
        var routine = LiveCamera.RequestPermission();
        // Runs the permission routine to its end by hand; Play without permission would set an
        // error.
        while (routine.MoveNext()) { }
        var tex = new LiveCameraTexture(64, 48);
        tex.Play();
        host.StepFrames(2);
        Assert.True(tex.IsPlaying);
        Assert.Null(tex.Error);
        // Playing with no error and no frames is the expected state here: the failed webcam is not
        // reported through the texture.
        Assert.Equal(0, tex.FramesReceived);

        // Two RGBA pixels, 8 bytes. The texture takes the picture's size, 2x1, in place of the
        // 64x48 asked for.
        picture.SetPicture(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
        host.StepFrame();
        Assert.Equal(1, tex.FramesReceived);
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        tex.Stop();
    }

    [Fact]
    public void Frames_of_one_size_are_decoded_into_the_same_buffer()
    {
        var t = new Engine.Texture2D(4, 3);
        var dir = WindowRun.TempDir();
        PngWriter.Write(Path.Combine(dir, "a.png"), t);
        var png = File.ReadAllBytes(Path.Combine(dir, "a.png"));
        var buffer = Array.Empty<byte>();
        Assert.True(PictureDecoder.TryDecodeInto(png, ref buffer, out var w, out var h, out _));
        // 4 * 3 pixels of 4 bytes make 48. The empty array is too small, so the first decode has
        // to replace it, and the second must keep that same array.
        Assert.Equal((4, 3, 48), (w, h, buffer.Length));
        var first = buffer;
        Assert.True(PictureDecoder.TryDecodeInto(png, ref buffer, out _, out _, out _));
        Assert.Same(first, buffer);
    }

    /// <summary>
    /// The file exists and can be opened, which leads to "not a video device" rather than "cannot
    /// open it".
    /// </summary>
    private static string WriteFile()
    {
        var path = Path.Combine(WindowRun.TempDir(), "video1");
        File.WriteAllText(path, "not a device");
        return path;
    }
}
