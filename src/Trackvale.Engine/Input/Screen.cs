namespace Trackvale.Engine;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The size of the window (or of the simulated screen when headless) in pixels.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
    /// <summary>Pixels per inch, used to size strokes; 96 for a desktop monitor.</summary>
    public static float Dpi { get; set; } = 96f;
}
