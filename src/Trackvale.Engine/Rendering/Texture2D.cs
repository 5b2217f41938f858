namespace Trackvale.Engine;

public enum TextureFilter { Point, Bilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// A picture in memory: RGBA bytes, row 0 at the bottom (pixel (0,0) is the bottom-left corner, as texture
/// coordinate (0,0) is). Edits are kept in memory until <see cref="Apply"/>, which bumps <see cref="Version"/>
/// so the renderer uploads the new pixels once.
/// </summary>
public sealed class Texture2D
{
    private byte[] _rgba;

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    /// <summary>Bumped by <see cref="Apply"/> and <see cref="Resize"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; } = 1;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width < 1 || height < 1 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1..16384");
        Name = name;
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>The pixels as RGBA bytes, bottom row first. Call <see cref="Apply"/> after writing into it.</summary>
    public Span<byte> RawData => _rgba;

    /// <summary>The current pixel buffer (bottom row first, RGBA); the same array until the next <see cref="Resize"/>.</summary>
    public byte[] GetRawData() => _rgba;

    public Color GetPixel(int x, int y)
    {
        x = WrapIndex(x, Width);
        y = WrapIndex(y, Height);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        _rgba[i] = ToByte(c.R);
        _rgba[i + 1] = ToByte(c.G);
        _rgba[i + 2] = ToByte(c.B);
        _rgba[i + 3] = ToByte(c.A);
    }

    /// <summary>All pixels, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var a = new Color[Width * Height];
        for (var i = 0; i < a.Length; i++)
            a[i] = Color.FromBytes(_rgba[i * 4], _rgba[i * 4 + 1], _rgba[i * 4 + 2], _rgba[i * 4 + 3]);
        return a;
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != Width * Height)
            throw new ArgumentException($"texture '{Name}' has {Width * Height} pixels, not {pixels.Length}");
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            _rgba[i * 4] = ToByte(c.R);
            _rgba[i * 4 + 1] = ToByte(c.G);
            _rgba[i * 4 + 2] = ToByte(c.B);
            _rgba[i * 4 + 3] = ToByte(c.A);
        }
    }

    /// <summary>Replaces size and pixels with RGBA bytes (bottom row first) and applies them.</summary>
    public void LoadRawData(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width}x{height} RGBA picture");
        if (width != Width || height != Height) Resize(width, height);
        rgba.CopyTo(_rgba);
        Apply();
    }

    /// <summary>A new size; the pixels become transparent black.</summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is outside 1..16384");
        Width = width;
        Height = height;
        _rgba = new byte[width * height * 4];
        Version++;
    }

    /// <summary>Makes the edits since the last call visible to the renderer.</summary>
    public void Apply() => Version++;

    private int WrapIndex(int i, int n) =>
        Wrap == TextureWrap.Repeat ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- generated textures ----

    public static Texture2D Solid(Color c, int size = 4)
    {
        var t = new Texture2D(size, size, "solid");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size, "checker") { Filter = TextureFilter.Point };
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> (row 0) to <paramref name="top"/>.</summary>
    public static Texture2D Gradient(int width, int height, Color bottom, Color top)
    {
        var t = new Texture2D(width, height, "gradient") { Wrap = TextureWrap.Clamp };
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height == 1 ? 0f : y / (float)(height - 1));
            for (var x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>Value noise between <paramref name="a"/> and <paramref name="b"/>, the same for the same seed.</summary>
    public static Texture2D Noise(int size, Color a, Color b, int seed = 1, float amount = 1f)
    {
        var t = new Texture2D(size, size, "noise");
        var state = (uint)seed * 2654435761u + 1u;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                state ^= state << 13; state ^= state >> 17; state ^= state << 5;
                var v = (state & 0xFFFF) / 65535f * amount;
                t.SetPixel(x, y, Color.Lerp(a, b, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>A soft round spot, white in the middle fading to transparent at the edge (for sprites and particles).</summary>
    public static Texture2D SoftDot(int size = 64) => Radial(size, "soft dot", d =>
    {
        var a = MathUtil.Clamp01(1f - d);
        return new Color(1, 1, 1, a * a * (3 - 2 * a));
    });

    /// <summary>
    /// A square picture coloured by the distance of each pixel's centre from the middle, in radii
    /// (0 at the centre, 1 at the middle of an edge).
    /// </summary>
    public static Texture2D Radial(int size, string name, Func<float, Color> colorAt)
    {
        var t = new Texture2D(size, size, name) { Wrap = TextureWrap.Clamp };
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var dy = (y + 0.5f - r) / r;
                t.SetPixel(x, y, colorAt(MathF.Sqrt(dx * dx + dy * dy)));
            }
        t.Apply();
        return t;
    }
}
