using Trackvale.CameraFeed;
using Trackvale.Engine;

namespace Trackvale.Tests.Desktop;

/// <summary>Pictures reach camera textures, decoded from files the way the desktop does it (no window needed).</summary>
public class CameraPictureTests : IDisposable
{
    public void Dispose() => LiveCamera.Reset();

    private sealed class CameraUser : Behaviour
    {
        public LiveCameraTexture? Texture;
        protected override void OnStart()
        {
            Texture = new LiveCameraTexture(320, 240);
            Texture.Play();
        }
    }

    private static string WritePng(int w, int h, Func<int, int, Engine.Color> pixel)
    {
        // encode through raylib: an image in memory, exported as PNG
        var t = new Engine.Texture2D(w, h);
        for (var y = 0; y < h; y++) for (var x = 0; x < w; x++) t.SetPixel(x, y, pixel(x, y));
        var path = Path.Combine(WindowRun.TempDir(), "picture.png");
        PngWriter.Write(path, t);
        return path;
    }

    [Fact]
    public void A_picture_file_given_to_the_camera_reaches_the_camera_texture_the_right_way_up()
    {
        // red bottom half, blue top half
        var path = WritePng(8, 6, (x, y) => y < 3 ? Engine.Color.Red : Engine.Color.Blue);
        var feed = new DesktopCameraFeed(null);
        Assert.True(feed.LoadPicture(path));
        using var host = new HeadlessHost(s => s.Register("cam", () => new SceneObject("user").AddBehaviour<CameraUser>()));
        LiveCamera.SourceFactory = () => feed.Picture;
        host.LoadScene("cam");
        host.StepFrames(2);
        var user = SceneObject.FindFirst<CameraUser>()!;
        Assert.False(user.Texture!.IsPlaying, "played without permission");
        Assert.Equal("the camera may not be used (no permission)", user.Texture.Error);

        var routine = LiveCamera.RequestPermission();
        while (routine.MoveNext()) { }
        user.Texture.Play();
        host.StepFrame();
        var tex = user.Texture;
        Assert.True(tex.IsPlaying);
        Assert.Equal((8, 6), (tex.Width, tex.Height));
        Assert.Equal(Engine.Color.Red, tex.Texture.GetPixel(0, 0));
        Assert.Equal(Engine.Color.Blue, tex.Texture.GetPixel(7, 5));
        // luminance comes top row first, as decoders read it: blue (dark) first, red (brighter) last
        var lum = tex.GetLuminance();
        Assert.True(lum[0] < lum[^1]);

        // a new picture arrives on the next frame
        feed.Picture.SetPicture(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
        host.StepFrame();
        Assert.True(tex.DidUpdateThisFrame);
        Assert.Equal((2, 2), (tex.Width, tex.Height));

        // leaving the scene stops the camera
        host.LoadScene("cam");
        Assert.False(tex.IsPlaying);
    }

    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("text", "it is not a PNG or JPEG picture")]
    [InlineData("truncated", "the picture data is damaged or of an unsupported kind")]
    [InlineData("huge", "the picture is 20000x20000, larger than the camera takes (10000 pixels a side, 50 million in all)")]
    [InlineData("huge jpeg", "the picture is 30000x20000, larger than the camera takes (10000 pixels a side, 50 million in all)")]
    [InlineData("headless jpeg", "the picture data is damaged (no size can be read)")]
    [InlineData("fifo", "it is a FIFO, not a regular file")] // dropped on the window: read without waiting
    [InlineData("folder", "it is a folder, not a regular file")]
    public void Unreadable_pictures_give_a_reason_and_leave_the_camera_as_it_was(string kind, string reason)
    {
        var dir = WindowRun.TempDir();
        var path = Path.Combine(dir, kind + ".png");
        if (kind == "fifo") Testing.TestFolder.MakeFifo(path);
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "text") File.WriteAllText(path, "not a picture");
        if (kind == "truncated") File.WriteAllBytes(path, File.ReadAllBytes(WritePng(16, 16, (x, y) => Engine.Color.Green))[..40]);
        if (kind == "huge") File.WriteAllBytes(path, HugePng(20000, 20000));
        // a JPEG's start of frame names its size: height 20000, width 30000
        if (kind == "huge jpeg") File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46, 0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x4E, 0x20, 0x75, 0x30, 0x01, 0x01, 0x11, 0x00, 0xFF, 0xD9]);
        if (kind == "headless jpeg") File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46]);
        Assert.False(PictureDecoder.TryLoadFile(path, out _, out _, out _, out var error));
        Assert.Equal(reason, error);

        var feed = new DesktopCameraFeed(null);
        Assert.False(feed.LoadPicture(path));
        Assert.False(feed.Picture.HasPicture);
    }

    /// <summary>A PNG that says it is <paramref name="w"/> x <paramref name="h"/> (its pixels: one compressed run of zeros, a few kilobytes).</summary>
    internal static byte[] HugePng(int w, int h)
    {
        using var file = new MemoryStream();
        var grey = Trackvale.CarCodes.PngEncoder.Encode(1, 1, [0, 0, 0, 255]);
        // the same file with the header's size changed: nothing reads past the header
        file.Write(grey);
        var bytes = file.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        return bytes;
    }
}
