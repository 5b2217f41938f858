namespace Trackvale.Engine;

/// <summary>
/// The look of the whole scene: linear fog by distance from the camera, the ambient light that fills unlit sides,
/// and the sky a camera with <see cref="CameraClear.Sky"/> clears to. Back to defaults whenever a scene loads,
/// so each scene sets its own.
/// </summary>
public sealed class SceneLook
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; }
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; }
    public Color AmbientLight { get; set; }
    public Color SkyTop { get; set; }
    public Color SkyBottom { get; set; }

    public SceneLook() => Reset();

    public void Reset()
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
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        var span = FogEndDistance - FogStartDistance;
        if (span <= 1e-5f) return distance >= FogEndDistance ? 1f : 0f;
        return MathUtil.Clamp01((distance - FogStartDistance) / span);
    }
}

/// <summary>The current runtime's <see cref="SceneLook"/>, as scenes and the renderer set and read it.</summary>
public static class RenderSettings
{
    private static SceneLook Look => Runtime.Current.System<RenderingSystem>().Look;

    public static bool Fog { get => Look.Fog; set => Look.Fog = value; }
    public static Color FogColor { get => Look.FogColor; set => Look.FogColor = value; }
    public static float FogStartDistance { get => Look.FogStartDistance; set => Look.FogStartDistance = value; }
    public static float FogEndDistance { get => Look.FogEndDistance; set => Look.FogEndDistance = value; }
    public static Color AmbientLight { get => Look.AmbientLight; set => Look.AmbientLight = value; }
    public static Color SkyTop { get => Look.SkyTop; set => Look.SkyTop = value; }
    public static Color SkyBottom { get => Look.SkyBottom; set => Look.SkyBottom = value; }

    public static void Reset() => Look.Reset();

    /// <summary>How much fog covers a point at <paramref name="distance"/>: 0 none, 1 fully fogged.</summary>
    public static float FogFactor(float distance) => Look.FogFactor(distance);
}
