using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The costumes' paint jobs, drawn once in code: each goes on the car's paint material as its main texture.</summary>
public static class CostumeTextures
{
    private static readonly Lazy<Texture2D> Stripes = new(() => Named(StripesTexture(), "racing stripes"));
    private static readonly Lazy<Texture2D> Check = new(() =>
        Named(Texture2D.Checker(64, 8, new Color(0.95f, 0.95f, 0.95f), new Color(0.08f, 0.08f, 0.09f)), "chequered flag"));
    private static readonly Lazy<Texture2D> Dusk = new(() =>
        Named(Texture2D.Gradient(8, 64, new Color(0.98f, 0.55f, 0.12f), new Color(0.45f, 0.12f, 0.55f)), "sunset"));

    public static Texture2D RacingStripes => Stripes.Value;
    public static Texture2D Chequered => Check.Value;
    public static Texture2D Sunset => Dusk.Value;

    private static Texture2D Named(Texture2D t, string name)
    {
        t.Name = name;
        return t;
    }

    /// <summary>Deep blue with two white bands down the middle of every panel.</summary>
    private static Texture2D StripesTexture()
    {
        var blue = new Color(0.08f, 0.22f, 0.62f);
        var t = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, x is >= 20 and < 28 or >= 36 and < 44 ? Color.White : blue);
        t.Apply();
        return t;
    }
}
