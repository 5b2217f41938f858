using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>
/// The window's picture settings, kept in the preferences: multisampling (off, 4x, or chosen by the machine:
/// on for a graphics card, off for a software rasteriser, which pays for every sample on the processor),
/// the render scale (the scene drawn at a fraction of the window's pixels and stretched up, for slow machines;
/// 1 by default) and the frame-rate cap. The command line overrides them for one run without storing them.
/// </summary>
public sealed class GraphicsSettings
{
    public const string MsaaKey = "graphics_msaa";
    public const string RenderScaleKey = "graphics_render_scale_percent";
    /// <summary>The renderer name seen on the last run, so the automatic choice is right before the window opens.</summary>
    public const string RendererKey = "graphics_renderer";

    public const int DefaultFpsCap = 60;
    public const float MinRenderScale = 0.5f;

    /// <summary>Samples per pixel: 0 (off) or 4; null lets the renderer decide.</summary>
    public int? Msaa { get; set; }

    /// <summary>The part of the window's pixels the scene is drawn at, 0.5 to 1.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Frames per second the window waits for at most; 0 for no cap.</summary>
    public int FpsCap { get; set; } = DefaultFpsCap;

    /// <summary>The renderer name remembered from the last run (empty when none).</summary>
    public string LastRenderer { get; set; } = "";

    public static GraphicsSettings Load(PreferenceStore prefs)
    {
        var s = new GraphicsSettings { LastRenderer = prefs.GetString(RendererKey) };
        if (prefs.HasKey(MsaaKey))
        {
            var m = prefs.GetInt(MsaaKey, -1);
            s.Msaa = m switch { 0 => 0, 4 => 4, _ => null };
        }
        if (prefs.HasKey(RenderScaleKey))
            s.RenderScale = ClampScale(prefs.GetInt(RenderScaleKey, 100) / 100f);
        return s;
    }

    /// <summary>Stores multisampling and the render scale (an automatic choice removes the key).</summary>
    public void Save(PreferenceStore prefs)
    {
        if (Msaa is int m) prefs.SetInt(MsaaKey, m);
        else prefs.DeleteKey(MsaaKey);
        var percent = (int)MathF.Round(RenderScale * 100f);
        if (percent == 100) prefs.DeleteKey(RenderScaleKey);
        else prefs.SetInt(RenderScaleKey, percent);
        if (LastRenderer.Length > 0) prefs.SetString(RendererKey, LastRenderer);
    }

    /// <summary>The command line's choices on top of the stored ones.</summary>
    public void Override(Options o)
    {
        if (o.Msaa is int m) Msaa = m;
        if (o.RenderScale is float r) RenderScale = r;
        if (o.FpsCap is int c) FpsCap = c;
    }

    public static float ClampScale(float s) => float.IsNaN(s) ? 1f : Math.Clamp(s, MinRenderScale, 1f);

    /// <summary>
    /// Whether a renderer of this name rasterises on the processor (Mesa's llvmpipe and softpipe, SwiftShader,
    /// the Windows basic renderer); such a renderer is not given multisampling unless asked.
    /// </summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swiftshader") || r.Contains("software")
               || r.Contains("swrast") || r.Contains("lavapipe") || r.Contains("basic render");
    }

    /// <summary>
    /// The samples the window is opened with: the setting when one is made, otherwise off for a software
    /// rasteriser or an unknown renderer (a first run), 4 for a renderer known to be a graphics card.
    /// </summary>
    public int SamplesFor(string renderer)
    {
        if (Msaa is int m) return m;
        if (renderer.Length == 0) return 0;
        return IsSoftwareRenderer(renderer) ? 0 : 4;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"msaa {(Msaa is int m ? m.ToString(CultureInfo.InvariantCulture) : "auto")}, render scale {RenderScale:0.##}, fps cap {FpsCap}");
}
