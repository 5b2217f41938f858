using Raylib_cs;
using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>Opens the game's window as its picture settings ask (the program and the rendering benchmarks alike).</summary>
public static class GameWindow
{
    /// <summary>
    /// Opens a resizable window with the multisampling the settings ask for and returns its samples per pixel (0 without
    /// multisampling), or −1 when no window opened. Left to the machine, the choice is made from the renderer seen on the
    /// last run; when the window's renderer turns out different (a first run, a new driver) and is a graphics card, the
    /// window is opened once more with it; the renderer is remembered in <paramref name="prefs"/> for the next run. (The
    /// window library cannot take multisampling back for a second window, so a machine that turned from a card to a
    /// software renderer runs multisampled once.) <paramref name="display"/> is let go once the window is open.
    /// </summary>
    public static int Open(int width, int height, string title, GraphicsSettings graphics, DisplayCheck display, PreferenceStore? prefs)
    {
        var samples = graphics.SamplesFor(graphics.LastRenderer);
        Init(width, height, title, graphics, samples);
        if (!Raylib.IsWindowReady()) return -1;
        var renderer = GlNative.RendererName();
        var wanted = graphics.SamplesFor(renderer);
        if (renderer.Length > 0 && renderer != graphics.LastRenderer)
        {
            graphics.LastRenderer = renderer;
            prefs?.SetString(GraphicsSettings.RendererKey, renderer);
        }
        if (wanted > samples)
        {
            // keep a connection of our own meanwhile, so a fresh X server does not reset between the two windows
            using var bridge = DisplayCheck.Connect();
            Raylib.CloseWindow();
            samples = wanted;
            Init(width, height, title, graphics, samples);
            if (!Raylib.IsWindowReady()) return -1;
        }
        display.Dispose();
        Log.Info($"renderer '{renderer}': {graphics}; the window has {(samples > 0 ? samples + " samples per pixel" : "no multisampling")}");
        return samples;
    }

    private static void Init(int width, int height, string title, GraphicsSettings graphics, int samples)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (graphics.FpsCap > 0) flags |= ConfigFlags.VSyncHint; // no cap: no waiting for the screen either
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
    }
}
