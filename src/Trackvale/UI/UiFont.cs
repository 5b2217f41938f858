using System.Reflection;
using Raylib_cs;
using Trackvale.Engine.UI;

namespace Trackvale.UI;

/// <summary>
/// The game's font (DejaVu Sans) loaded through Raylib once per pixel size it is drawn at, so every size is
/// rasterised at its own resolution and text stays crisp when the window scales. The font file comes from
/// the Content resources (Resources/Fonts), else the system's DejaVu Sans, else Raylib's built-in font.
/// Needs a window (a GL context) before the first use.
/// </summary>
public sealed class UiFont : ITextMeasurer, IDisposable
{
    private const int MaxSizes = 40;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly byte[]? _file;

    public UiFont()
    {
        _file = FindFontFile(out var source);
        Source = source;
    }

    /// <summary>Where the font came from (a resource name, a file path, or "built-in").</summary>
    public string Source { get; }

    /// <summary>The font rasterised at a whole pixel size near <paramref name="pixels"/>.</summary>
    public Font At(float pixels)
    {
        var size = Math.Clamp((int)MathF.Round(pixels), 6, 256);
        if (_fonts.TryGetValue(size, out var f)) return f;
        if (_fonts.Count >= MaxSizes)
        {
            // keep memory bounded: reuse the nearest size already loaded
            var best = _fonts.Keys.MinBy(k => Math.Abs(k - size));
            return _fonts[best];
        }
        f = _file != null
            ? Raylib.LoadFontFromMemory(".ttf", _file, size, Codepoints, Codepoints.Length)
            : Raylib.GetFontDefault();
        if (_file != null) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[size] = f;
        return f;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontPixels)
    {
        if (text.IsEmpty) return 0f;
        return Raylib.MeasureTextEx(At(fontPixels), text.ToString(), MathF.Round(fontPixels), 0f).X;
    }

    public float LineHeight(float fontPixels) => MathF.Round(fontPixels) * 1.17f;

    public void Draw(string text, float x, float y, float fontPixels, Raylib_cs.Color color)
    {
        var px = MathF.Round(fontPixels);
        Raylib.DrawTextEx(At(px), text, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), px, 0f, color);
    }

    public void Dispose()
    {
        if (_file != null)
            foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    private static byte[]? FindFontFile(out string source)
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().Append(typeof(Content.GameContent).Assembly).Distinct())
        {
            if (asm.IsDynamic) continue;
            string[] names;
            try { names = asm.GetManifestResourceNames(); }
            catch (NotSupportedException) { continue; }
            var name = names.FirstOrDefault(n => n.EndsWith("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase));
            if (name == null) continue;
            using var s = asm.GetManifestResourceStream(name);
            if (s == null) continue;
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            source = name;
            return ms.ToArray();
        }
        foreach (var path in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf" })
        {
            if (!File.Exists(path)) continue;
            source = path;
            return File.ReadAllBytes(path);
        }
        source = "built-in";
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713 });
        return list.ToArray();
    }
}
