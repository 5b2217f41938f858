using Trackvale.Engine;

namespace Trackvale;

/// <summary>The windowed program.</summary>
public static class DesktopProgram
{
    public static int Run(Options o, Runtime rt, int firstScene)
    {
        UI.UiPasses.Register();
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("trackvale: no display: run under a virtual screen or pass --headless");
            return 2;
        }
        Console.Error.WriteLine("trackvale: the window is not available in this build yet; pass --headless");
        return 2;
    }
}
