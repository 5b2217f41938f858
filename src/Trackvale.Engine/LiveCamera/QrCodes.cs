using ZXing.QrCode.Internal;

namespace Trackvale.Engine;

/// <summary>QR codes drawn as pictures: the module grid of a text, and that grid as luminance at a given size.</summary>
public static class QrCodes
{
    /// <summary>Modules of clear margin on every side, as readers expect.</summary>
    public const int QuietZone = 4;

    /// <summary>The code of <paramref name="text"/> (error correction H: nearly a third of it may be smudged or torn, and a short text still gets a code with an alignment mark, which keeps a photo at an angle readable), with its quiet zone: true is a dark module.</summary>
    public static bool[,] Modules(string text)
    {
        var code = Encoder.encode(text, ErrorCorrectionLevel.H);
        var m = code.Matrix;
        var size = m.Width + 2 * QuietZone;
        var modules = new bool[size, size];
        for (var y = 0; y < m.Height; y++)
            for (var x = 0; x < m.Width; x++)
                modules[x + QuietZone, y + QuietZone] = m[x, y] == 1;
        return modules;
    }

    /// <summary>The code as luminance (0 dark, 255 light), top row first, <paramref name="modulePixels"/> pixels a module.</summary>
    public static byte[] Luminance(string text, int modulePixels, out int size)
    {
        var modules = Modules(text);
        var n = modules.GetLength(0);
        size = n * modulePixels;
        var lum = new byte[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                lum[y * size + x] = modules[x / modulePixels, y / modulePixels] ? (byte)0 : (byte)255;
        return lum;
    }
}
