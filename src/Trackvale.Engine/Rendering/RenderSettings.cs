namespace Trackvale.Engine;

/// <summary>
/// The look of the whole scene: linear fog by distance from the camera, the ambient light that fills unlit sides,
/// and the sky a camera with <see cref="CameraClear.Sky"/> clears to. Back to defaults whenever a scene loads,
/// so each scene sets its own.
/// </summary>
public static class RenderSettings
{
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }
    public static Color AmbientLight { get; set; }
    public static Color SkyTop { get; set; }
    public static Color SkyBottom { get; set; }

    static RenderSettings() => Reset();

    public static void Reset()
    {
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f);
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        SkyTop = new Color(0.33f, 0.55f, 0.86f);
        SkyBottom = new Color(0.78f, 0.86f, 0.94f);
    }

    /// <summary>How much fog covers a point at <paramref name="distance"/>: 0 none, 1 fully fogged.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        var span = FogEndDistance - FogStartDistance;
        if (span <= 1e-5f) return distance >= FogEndDistance ? 1f : 0f;
        return MathUtil.Clamp01((distance - FogStartDistance) / span);
    }
}
