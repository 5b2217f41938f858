using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// How a surface is drawn: a colour multiplied with the vertex colours and the main texture, lit by the
/// scene's directional light and ambient (or unlit), opaque or transparent (blended, drawn after the opaque
/// surfaces, back to front).
/// </summary>
public sealed class Material
{
    public const string MainTextureName = "_MainTex";

    // the main texture has its own field: it is the one nearly every material has and every draw reads; the rest, rare, by name
    private Texture2D? _mainTexture;
    private bool _mainTextureSet;
    private Dictionary<string, Texture2D?>? _textures;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Added on top of the lit colour (glowing lamps, indicator lights).</summary>
    public Color Emission { get; set; } = Color.Black;
    public bool Lit { get; set; } = true;
    public bool Transparent { get; set; }
    /// <summary>Both faces drawn (thin signs, planes seen from below).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Affected by the scene's fog (on by default).</summary>
    public bool Fogged { get; set; } = true;
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    public Material(string name = "material") => Name = name;

    public Material(Color color, Texture2D? mainTexture = null, bool lit = true, string name = "material")
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
        Lit = lit;
    }

    /// <summary>A copy with its own values (textures are shared).</summary>
    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        Emission = other.Emission;
        Lit = other.Lit;
        Transparent = other.Transparent;
        DoubleSided = other.DoubleSided;
        Fogged = other.Fogged;
        MainTextureScale = other.MainTextureScale;
        MainTextureOffset = other.MainTextureOffset;
        _mainTexture = other._mainTexture;
        _mainTextureSet = other._mainTextureSet;
        if (other._textures != null) _textures = new Dictionary<string, Texture2D?>(other._textures, StringComparer.Ordinal);
    }

    public Texture2D? MainTexture
    {
        get => _mainTexture;
        set
        {
            _mainTexture = value;
            _mainTextureSet = true;
        }
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTextureName) MainTexture = texture;
        else (_textures ??= new Dictionary<string, Texture2D?>(StringComparer.Ordinal))[name] = texture;
    }

    public Texture2D? GetTexture(string name) =>
        name == MainTextureName ? _mainTexture : _textures != null && _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasTexture(string name) => name == MainTextureName ? _mainTextureSet : _textures?.ContainsKey(name) == true;
}
