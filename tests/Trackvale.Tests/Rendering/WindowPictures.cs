using Raylib_cs;
using Trackvale.Engine;
using Trackvale.Rendering;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Rendering;

/// <summary>A hidden window to draw a scene into, and the frame the renderer drew, read back as RGBA bytes.</summary>
internal static class WindowPictures
{
    /// <summary>Runs <paramref name="draw"/> with a hidden window of <paramref name="w"/> x <paramref name="h"/> open (and closed after).</summary>
    public static void InWindow(int w, int h, string title, Action draw)
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DisplayHold.Keep(); // the X server must not reset between one window and the next
        Raylib.InitWindow(w, h, title);
        try { draw(); }
        finally
        {
            Fonts.UnloadAll();
            Raylib.CloseWindow();
        }
    }

    /// <summary>One frame of <paramref name="runtime"/>'s scene drawn by <paramref name="renderer"/>, as RGBA bytes from the top row.</summary>
    public static unsafe byte[] Picture(SceneRenderer renderer, Runtime runtime)
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try { return new Span<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(img); }
    }
}
