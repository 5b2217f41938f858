using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Trackvale.Engine;

/// <summary>
/// Reads a QR code in a picture of 8-bit luminance (top row first), as hard as the reader can: its harder search
/// with two ways of telling black from white, then a contrast-stretched copy (dim light), an inverted one (a light
/// code on a dark phone screen), a smoothed half-size one (noise, a blurred or huge photo) and a binarised one
/// (uneven light). Pure: any number of threads may read at once, each with its own <see cref="QrDecoding"/>.
/// </summary>
public sealed class QrDecoding
{
    private readonly QRCodeReader _reader = new();
    private static readonly Dictionary<DecodeHintType, object> Hints = new()
    {
        [DecodeHintType.TRY_HARDER] = true,
        [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },
        [DecodeHintType.CHARACTER_SET] = "UTF-8",
    };

    private byte[] _work = [];

    /// <summary>Which try found the code last (for the log and the tests): "plain", "histogram", "stretched", "inverted", "halved", "binarised".</summary>
    public string? LastWay { get; private set; }

    /// <summary>The text of the QR code in the picture, or null when none can be read.</summary>
    public string? Decode(byte[] luminance, int width, int height)
    {
        LastWay = null;
        if (width < 21 || height < 21 || luminance.Length < width * height) return null;
        if (Try(luminance, width, height, histogram: false, "plain") is { } text) return text;
        if (Try(luminance, width, height, histogram: true, "histogram") is { } t2) return t2;

        EnsureWork(width * height);
        if (Stretch(luminance, _work, width * height) && Try(_work, width, height, false, "stretched") is { } t3) return t3;
        Invert(luminance, _work, width * height);
        if (Try(_work, width, height, false, "inverted") is { } t4) return t4;
        if (width >= 84 && height >= 84)
        {
            var half = Halve(luminance, width, height);
            if (Try(half, width / 2, height / 2, false, "halved") is { } t5) return t5;
        }
        Binarise(luminance, _work, width, height);
        return Try(_work, width, height, false, "binarised");
    }

    private string? Try(byte[] lum, int width, int height, bool histogram, string way)
    {
        var source = new PlanarYUVLuminanceSource(lum, width, height, 0, 0, width, height, false);
        Binarizer binarizer = histogram ? new GlobalHistogramBinarizer(source) : new HybridBinarizer(source);
        Result? result;
        try { result = _reader.decode(new BinaryBitmap(binarizer), Hints); }
        catch (Exception ex) when (ex is ReaderException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            result = null; // the reader gives up on a picture it cannot make sense of
        }
        finally { _reader.reset(); }
        if (result?.Text == null) return null;
        LastWay = way;
        return result.Text;
    }

    private void EnsureWork(int n)
    {
        if (_work.Length < n) _work = new byte[n];
    }

    /// <summary>Spreads the picture's 2nd..98th percentile over 0..255; false when there is no contrast to spread.</summary>
    private static bool Stretch(byte[] src, byte[] dst, int n)
    {
        Span<int> histogram = stackalloc int[256];
        for (var i = 0; i < n; i++) histogram[src[i]]++;
        int lo = 0, hi = 255, cut = n / 50, sum = 0;
        while (lo < 255 && (sum += histogram[lo]) <= cut) lo++;
        sum = 0;
        while (hi > 0 && (sum += histogram[hi]) <= cut) hi--;
        if (hi - lo < 4 || hi - lo > 200) return false;
        var scale = 255f / (hi - lo);
        for (var i = 0; i < n; i++) dst[i] = (byte)Math.Clamp((int)((src[i] - lo) * scale), 0, 255);
        return true;
    }

    private static void Invert(byte[] src, byte[] dst, int n)
    {
        for (var i = 0; i < n; i++) dst[i] = (byte)(255 - src[i]);
    }

    /// <summary>Half the size, each pixel the mean of four: noise averages out.</summary>
    private static byte[] Halve(byte[] src, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var dst = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            var r0 = 2 * y * width;
            var r1 = r0 + width;
            for (var x = 0; x < w; x++)
                dst[y * w + x] = (byte)((src[r0 + 2 * x] + src[r0 + 2 * x + 1] + src[r1 + 2 * x] + src[r1 + 2 * x + 1] + 2) >> 2);
        }
        return dst;
    }

    /// <summary>Black or white by the mean of a window around each pixel (an eighth of the picture wide), from a summed-area table.</summary>
    private static void Binarise(byte[] src, byte[] dst, int width, int height)
    {
        var integral = new long[(width + 1) * (height + 1)];
        for (var y = 0; y < height; y++)
        {
            long row = 0;
            for (var x = 0; x < width; x++)
            {
                row += src[y * width + x];
                integral[(y + 1) * (width + 1) + x + 1] = integral[y * (width + 1) + x + 1] + row;
            }
        }
        var r = Math.Max(4, Math.Min(width, height) / 16);
        for (var y = 0; y < height; y++)
        {
            int y0 = Math.Max(0, y - r), y1 = Math.Min(height, y + r + 1);
            for (var x = 0; x < width; x++)
            {
                int x0 = Math.Max(0, x - r), x1 = Math.Min(width, x + r + 1);
                var total = integral[y1 * (width + 1) + x1] - integral[y0 * (width + 1) + x1] - integral[y1 * (width + 1) + x0] + integral[y0 * (width + 1) + x0];
                var mean = total / ((x1 - x0) * (y1 - y0));
                dst[y * width + x] = src[y * width + x] * 100 < mean * 93 ? (byte)0 : (byte)255;
            }
        }
    }

    /// <summary>
    /// Luminance, top row first, of an RGBA picture stored bottom row first (the engine's textures), into
    /// <paramref name="into"/> when it is big enough; returns the buffer.
    /// </summary>
    public static byte[] Luminance(ReadOnlySpan<byte> rgbaBottomRowFirst, int width, int height, byte[]? into = null)
    {
        var buf = into != null && into.Length >= width * height ? into : new byte[width * height];
        for (var y = 0; y < height; y++)
        {
            var src = (height - 1 - y) * width * 4;
            var dst = y * width;
            for (var x = 0; x < width; x++, src += 4)
                buf[dst + x] = (byte)((rgbaBottomRowFirst[src] * 77 + rgbaBottomRowFirst[src + 1] * 150 + rgbaBottomRowFirst[src + 2] * 29) >> 8);
        }
        return buf;
    }
}
