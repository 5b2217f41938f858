using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Rendering;

namespace Trackvale.UI;

/// <summary>
/// The window's UI passes: widgets of every canvas and, above them, the immediate-mode GUI's repaint. On the
/// first frame drawn the real font becomes the measurer of text layout, so wrapping and alignment use the
/// real glyph widths.
/// </summary>
public static class UiPasses
{
    private static UiDrawer? _drawer;
    private static UiFont? _font;
    private static bool _registered;

    /// <summary>Adds both passes to the frame (once) – call at start-up of the windowed program.</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        FramePasses.Add(new WidgetPass());
        FramePasses.Add(new ImmediateGuiPass());
    }

    /// <summary>The drawer, created on first use (needs the window to be open).</summary>
    public static UiDrawer Drawer
    {
        get
        {
            if (_drawer != null) return _drawer;
            _font = new UiFont();
            return _drawer = new UiDrawer(_font);
        }
    }

    /// <summary>Releases the textures (before the window closes; the font atlases go with <see cref="Fonts.UnloadAll"/>).</summary>
    public static void Shutdown()
    {
        _registered = false;
        if (_drawer == null) return;
        _drawer.Dispose();
        _drawer = null;
        _font = null;
    }

    /// <summary>The runtime's text is laid out with the font it is drawn in, from the first frame drawn on.</summary>
    private static void UseFont(Runtime runtime) => runtime.System<UiSystem>().TextMeasurer = _font!;

    public sealed class WidgetPass : IFramePass
    {
        public int Order => FrameOrder.Passes.UI;

        public void Draw(Runtime runtime)
        {
            if (!runtime.TryGetSystem<UiSystem>(out var ui)) return;
            var drawer = Drawer;
            UseFont(runtime);
            drawer.Draw(ui!.BuildDrawList());
        }
    }

    /// <summary>Draws what the last repaint pass of the immediate-mode GUI produced (the passes run in the frame itself).</summary>
    public sealed class ImmediateGuiPass : IFramePass
    {
        public int Order => FrameOrder.Passes.ImmediateGui;

        public void Draw(Runtime runtime)
        {
            if (!runtime.TryGetSystem<GuiSystem>(out var gui)) return;
            var drawer = Drawer;
            UseFont(runtime);
            drawer.Draw(gui!.DrawList);
        }
    }
}
