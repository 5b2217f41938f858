using System.Numerics;
using Raylib_cs;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.UI;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.UI;

/// <summary>
/// The widget gallery drawn into a real window by the UI passes (under a virtual screen), checked by its pixels.
/// With TRACKVALE_UI_SHOTS set to a folder the pictures are kept there; without a display the tests are skipped.
/// </summary>
public class GalleryScreenshotTests
{
    [DisplayTheory]
    [InlineData(1280, 720, "ui-gallery.png")]
    [InlineData(800, 1280, "ui-gallery-tall.png")]
    public void The_gallery_draws_its_widgets_with_the_real_font_at_any_window_shape(int w, int h, string file)
    {
        var dir = Environment.GetEnvironmentVariable("TRACKVALE_UI_SHOTS") ?? Testing.TestFolder.Create("ui-shots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, file);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DisplayHold.Keep(); // the X server must not reset between one window and the next
        Raylib.InitWindow(w, h, "trackvale ui gallery");
        try
        {
            using var host = new HeadlessHost(GameContent.RegisterScenes);
            Screen.Width = w;
            Screen.Height = h;
            host.LoadScene("ui-gallery");
            var passes = new UiFramePasses();
            host.StepFrames(2);
            var play = host.Runtime.Find("Canvas/EngineWidgets/Button_Play")!.GetRequired<Button>();
            host.Input.Tap(play.ScreenCenter);
            for (var i = 0; i < 6; i++)
            {
                host.StepFrame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(46, 69, 97, 255));
                passes.Draw(host.Runtime);
                Raylib.EndDrawing();
            }
            Assert.IsType<UiFont>(TextLayout.Measurer);
            var taps = host.Runtime.Find("UI Root (2D)/Camera/AnchorTopLeft/ToolkitMenu/Text_Taps")!.GetRequired<Label>();
            Assert.Equal("taps: 1", taps.Text);

            var img = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ExportImage(img, path);
                // the accent-coloured title is drawn near the top centre
                var k = play.Canvas!.Scale;
                Assert.True(CountNear(img, w / 2 - (int)(300 * k), (int)(12 * k), (int)(600 * k), (int)(44 * k), new Vector3(255, 199, 64)) > 20,
                    $"title pixels missing in {path}");
                // the locked button is dimmed: darker than the play button next to it
                var locked = host.Runtime.Find("Canvas/EngineWidgets/Button_Locked")!.GetRequired<Button>();
                Assert.True(Brightness(img, locked.PixelRect, h) < Brightness(img, play.PixelRect, h));
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            UiPasses.Shutdown();
            Trackvale.Rendering.Fonts.UnloadAll();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Both UI passes in their frame order.</summary>
    private sealed class UiFramePasses
    {
        private readonly Trackvale.Rendering.IFramePass[] _passes = { new UiPasses.WidgetPass(), new UiPasses.ImmediateGuiPass() };
        public void Draw(Runtime rt) { foreach (var p in _passes) p.Draw(rt); }
    }

    private static unsafe int CountNear(Raylib_cs.Image img, int x0, int y0, int w, int h, Vector3 rgb)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(img.Height, y0 + h); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(img.Width, x0 + w); x++)
        {
            var c = Raylib.GetImageColor(img, x, y);
            if (Vector3.Distance(new Vector3(c.R, c.G, c.B), rgb) < 40f) n++;
        }
        return n;
    }

    private static float Brightness(Raylib_cs.Image img, Engine.UI.Rect yUp, int screenH)
    {
        var r = yUp.FlipY(screenH);
        float sum = 0;
        var n = 0;
        for (var y = (int)r.Y + 4; y < (int)r.YMax - 4; y += 2)
        for (var x = (int)r.X + 4; x < (int)r.XMax - 4; x += 2)
        {
            var c = Raylib.GetImageColor(img, x, y);
            sum += c.R + c.G + c.B;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }
}
