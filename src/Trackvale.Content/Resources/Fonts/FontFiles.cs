namespace Trackvale.Content;

/// <summary>The game's bundled typeface, DejaVu Sans (regular and bold), with its licence.</summary>
public static class FontFiles
{
    public const string RegularName = "fonts/DejaVuSans.ttf";
    public const string BoldName = "fonts/DejaVuSans-Bold.ttf";
    public const string LicenseName = "fonts/LICENSE-DejaVu.txt";

    private static byte[]? _regular, _bold;

    /// <summary>TrueType bytes of DejaVu Sans.</summary>
    public static byte[] Regular => _regular ??= Read(RegularName);

    /// <summary>TrueType bytes of DejaVu Sans Bold.</summary>
    public static byte[] Bold => _bold ??= Read(BoldName);

    public static string License
    {
        get
        {
            using var reader = new StreamReader(Open(LicenseName));
            return reader.ReadToEnd();
        }
    }

    private static byte[] Read(string name)
    {
        using var s = Open(name);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static Stream Open(string name) =>
        typeof(FontFiles).Assembly.GetManifestResourceStream(name) ?? throw new InvalidOperationException($"the font resource '{name}' is missing from the build");
}
