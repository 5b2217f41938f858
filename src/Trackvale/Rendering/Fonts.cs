using Raylib_cs;
using Trackvale.Content;
using Trackvale.Engine;
using Font = Raylib_cs.Font;

namespace Trackvale.Rendering;

/// <summary>
/// The bundled DejaVu Sans (regular and bold) as raylib fonts, rasterised once per size: Latin-1 and a few
/// typographic marks. 3D text uses <see cref="WorldSize"/>; screen text (UI, overlays) asks for the pixel size it draws at.
/// Needs a window (the glyph atlas is a GPU texture).
/// </summary>
public static class Fonts
{
    /// <summary>Glyph size of the atlas 3D text is drawn from: large, so text stays sharp close to the camera.</summary>
    public const int WorldSize = 96;

    /// <summary>Atlases kept at most; past that the nearest size already loaded is used (memory stays bounded while the window is resized).</summary>
    private const int MaxSizes = 40;

    private static readonly Dictionary<(FontStyle, int), Font> Loaded = new();
    private static int[]? _codepoints;

    public static Font Get(FontStyle style, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        if (Loaded.TryGetValue((style, pixelSize), out var f)) return f;
        if (Loaded.Count >= MaxSizes && TryNearest(style, pixelSize, out f)) return f;
        var cps = _codepoints ??= Codepoints();
        var data = style == FontStyle.Bold ? FontFiles.Bold : FontFiles.Regular;
        f = Raylib.LoadFontFromMemory(".ttf", data, pixelSize, cps, cps.Length);
        if (pixelSize >= 32)
        {
            // seen smaller than their size (text far away): mipmaps keep them smooth
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        Loaded[(style, pixelSize)] = f;
        return f;
    }

    private static bool TryNearest(FontStyle style, int pixelSize, out Font font)
    {
        font = default;
        var best = int.MaxValue;
        foreach (var ((s, size), f) in Loaded)
        {
            if (s != style || Math.Abs(size - pixelSize) >= best) continue;
            best = Math.Abs(size - pixelSize);
            font = f;
        }
        return best != int.MaxValue;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    public static void UnloadAll()
    {
        foreach (var f in Loaded.Values) Raylib.UnloadFont(f);
        Loaded.Clear();
    }
}
