using System.Collections.Concurrent;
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
    private static readonly Lazy<int[]> AllCodepoints = new(Codepoints);
    private static readonly ConcurrentDictionary<(FontStyle, int), Lazy<Rasterised>> Preparing = new();
    /// <summary>Sizes from this one up have mipmaps.</summary>
    private const int MipmappedFrom = 32;
    /// <summary>Pixels kept free round each glyph in an atlas (as raylib's own loader keeps).</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// Rasterises the glyphs of these sizes on workers now (no window needed), so their first use only uploads the
    /// atlas: the first screen's sizes, started before the window opens, keep the 100 ms a large title's atlas takes
    /// out of the first frame.
    /// </summary>
    public static void PrepareInBackground(FontStyle style, IEnumerable<int> pixelSizes)
    {
        foreach (var s in pixelSizes)
        {
            var size = Math.Clamp(s, 6, 256);
            var made = new Lazy<Rasterised>(() => Rasterised.Make(style, size));
            if (Preparing.TryAdd((style, size), made)) Task.Run(() => _ = made.Value);
        }
    }

    /// <summary>A size's glyphs and atlas picture, made on the CPU; its texture is made where the window's context is.</summary>
    private sealed unsafe class Rasterised
    {
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _atlas;
        private int _count, _size;

        public static Rasterised Make(FontStyle style, int size)
        {
            var cps = AllCodepoints.Value;
            var data = style == FontStyle.Bold ? FontFiles.Bold : FontFiles.Regular;
            var r = new Rasterised { _count = cps.Length, _size = size };
            fixed (byte* d = data)
            fixed (int* c = cps)
                r._glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
            Rectangle* recs;
            r._atlas = Raylib.GenImageFontAtlas(r._glyphs, &recs, cps.Length, size, GlyphPadding, 0);
            r._recs = recs;
            // the smaller pictures of a large size too, here rather than on the window's thread at first use
            if (size >= MipmappedFrom) Raylib.ImageMipmaps(ref r._atlas);
            return r;
        }

        /// <summary>Gives back what was made for a size never used.</summary>
        public void Free()
        {
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            Raylib.UnloadImage(_atlas);
        }

        /// <summary>The font, its atlas uploaded now (on the window's thread); the glyphs and rectangles pass to it.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size, GlyphCount = _count, GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(_atlas), Recs = _recs, Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_atlas);
            return font;
        }
    }

    public static Font Get(FontStyle style, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 256);
        if (Loaded.TryGetValue((style, pixelSize), out var f)) return f;
        if (Loaded.Count >= MaxSizes && TryNearest(style, pixelSize, out f)) return f;
        // a size not prepared is rasterised here, the same way
        f = (Preparing.TryRemove((style, pixelSize), out var prepared) ? prepared.Value : Rasterised.Make(style, pixelSize)).Upload();
        // large sizes are seen smaller than they are (text far away): their mipmaps keep them smooth
        Raylib.SetTextureFilter(f.Texture, pixelSize >= MipmappedFrom ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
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
        foreach (var (_, made) in Preparing)
            if (made.IsValueCreated) made.Value.Free();
        Preparing.Clear();
        foreach (var f in Loaded.Values) Raylib.UnloadFont(f);
        Loaded.Clear();
    }
}
