/*
 * Gives synthetic camera photos to QrDecoding and expects their text back, then gives it frames
 * with no readable code and expects null. The photo theory passes names, not photos: Photos lists
 * the keys of the Photo table and the test looks the photo up again, so a failure names the
 * condition. Every decode uses a new QrDecoding, so no result can depend on an earlier frame. A
 * last test fixes the row order in which texture pixels become luminance.
 */
using Trackvale.Engine;
using Trackvale.Testing;

namespace Trackvale.Engine.Tests.LiveCamera;

/// <summary>Reading QR codes out of camera frames: held straight, at an angle, far off, in poor light, on a phone; and frames with none.</summary>
public class QrDecodingTests
{
    private const string Code = "TRACKVALERAGE";

    /// <summary>
    /// The key is both the row name and the lookup key, so it must be unique: a duplicate throws
    /// while the table is being built.
    /// </summary>
    private static readonly Dictionary<string, CodePhoto> Photo = new()
    {
        { "straight", new CodePhoto(Code) },
        { "turned 30 degrees", new CodePhoto(Code) { Angle = 30 } },
        { "upside down", new CodePhoto(Code) { Angle = 180 } },
        { "tilted away", new CodePhoto(Code) { Tilt = 40, Angle = 8 } },
        { "far off (a fifth of the frame)", new CodePhoto(Code) { Size = 0.2f } },
        { "noisy sensor", new CodePhoto(Code) { Noise = 28 } },
        { "dim room", new CodePhoto(Code) { Dark = 18, Light = 52, Surround = 30, Noise = 3 } },
        { "light falling off across it", new CodePhoto(Code) { Falloff = 0.7f } },
        { "phone screen in dark mode", new CodePhoto(Code) { Inverted = true, Dark = 10, Light = 200, Surround = 15 } },
        { "small frame", new CodePhoto(Code) { Width = 160, Height = 120, Size = 0.9f } },
    };

    public static TheoryData<string> Photos => new(Photo.Keys);

    [Theory, MemberData(nameof(Photos))]
    public void A_code_in_the_frame_is_read(string how)
    {
        var photo = Photo[how];
        var text = new QrDecoding().Decode(photo.Luminance(), photo.Width, photo.Height);
        // Uses a message instead of a plain equality check, so a failure shows the condition
        // beside the text that was read.
        Assert.True(text == Code, $"{how}: read '{text}'");
    }

    /// <summary>
    /// The smallest QR symbol is 21 modules wide, so 20 by 20 pixels cannot hold one. The short
    /// array has 100 bytes where 640 by 480 needs 307,200; it must give null, not an exception.
    /// </summary>
    public static TheoryData<string, byte[], int, int> NoCode => new()
    {
        { "grey", Enumerable.Repeat((byte)128, 640 * 480).ToArray(), 640, 480 },
        { "noise", Noise(640, 480), 640, 480 },
        { "too small to hold a code", new byte[20 * 20], 20, 20 },
        { "fewer bytes than its size", new byte[100], 640, 480 },
        { "nothing", [], 0, 0 },
    };

    [Theory, MemberData(nameof(NoCode))]
    public void A_frame_without_a_code_reads_as_nothing(string what, byte[] luminance, int width, int height)
    {
        var decoding = new QrDecoding();
        Assert.Null(decoding.Decode(luminance, width, height));
        // The way of reading must stay unset too, so a caller cannot take a failed frame for a
        // read one.
        Assert.Null(decoding.LastWay);
        Assert.NotNull(what);
    }

    [Fact]
    public void Half_a_code_reads_as_nothing()
    {
        var photo = new CodePhoto(Code);
        var lum = photo.Luminance();
        // Paints the first half of the pixels a uniform light grey, which wipes out one half of
        // the picture and leaves the rest of the code intact.
        Array.Fill(lum, (byte)235, 0, lum.Length / 2);
        Assert.Null(new QrDecoding().Decode(lum, photo.Width, photo.Height));
    }

    [Fact]
    public void Luminance_of_a_texture_comes_top_row_first()
    {
        // two rows: the bottom one (stored first) black, the top one white
        byte[] rgba = [0, 0, 0, 255, 255, 255, 255, 255];
        Assert.Equal([255, 0], QrDecoding.Luminance(rgba, 1, 2));
    }

    private static byte[] Noise(int w, int h)
    {
        // The fixed seed gives the same bytes on each run, so a frame that passes does not turn
        // into a chance match later.
        var rng = new Random(3);
        var b = new byte[w * h];
        rng.NextBytes(b);
        return b;
    }
}
