namespace Trackvale.Engine;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The size of the current runtime's window (or of its simulated screen when headless) in pixels.</summary>
public static class Screen
{
    private static InputSystem Input => Runtime.Current.System<InputSystem>();

    public static int Width { get => Input.ScreenWidth; set => Input.ScreenWidth = value; }
    public static int Height { get => Input.ScreenHeight; set => Input.ScreenHeight = value; }
    public static ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
    /// <summary>Pixels per inch, used to size strokes; 96 for a desktop monitor.</summary>
    public static float Dpi { get => Input.ScreenDpi; set => Input.ScreenDpi = value; }
}
