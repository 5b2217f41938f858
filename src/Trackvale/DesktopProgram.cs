using Raylib_cs;
using Trackvale.CameraFeed;
using Trackvale.Engine;
using Trackvale.Input;
using Trackvale.Rendering;

namespace Trackvale;

/// <summary>
/// The windowed program: a resizable 1280x720 window (or <c>--size</c>, <c>--fullscreen</c>) at 60 frames per
/// second with vsync, the runtime stepped with the real frame time, the frame passes drawn into it, and the
/// window's keys: F11 or Alt+Enter fullscreen, F12 screenshot into the data folder, F3 frame-time overlay.
/// </summary>
public static class DesktopProgram
{
    public static int Run(Options o, FrameHost host, int firstScene, RunTape tape)
    {
        var rt = host.Runtime;
        using var display = DisplayCheck.Connect();
        if (display.Problem is string noWindow)
        {
            Console.Error.WriteLine("trackvale: " + noWindow);
            return 2;
        }

        // a window larger than the screen would draw mostly out of sight, and slowly; a replay keeps its recorded size
        if (!tape.Replaying && display.ScreenSize is { } screen && DisplayCheck.Fit(o.Width, o.Height, screen) is var (w, h) && (w, h) != (o.Width, o.Height))
        {
            Log.Warning($"--size {o.Width}x{o.Height} is more than the screen ({screen.width}x{screen.height}) shows: the window opens at {w}x{h}");
            (o.Width, o.Height) = (w, h);
        }

        RaylibLog.Install();
        StartupTimeline.Mark("setup");
        PrepareFirstFonts(o);
        Audio.DesktopAudio.OpenInBackground(); // the sound device opens while the window does
        var graphics = GraphicsSettings.Load(rt.Preferences);
        graphics.Override(o);
        if (GameWindow.Open(o.Width, o.Height, "Trackvale", graphics, display, rt.Preferences) < 0)
        {
            Audio.DesktopAudio.Stop();
            Console.Error.WriteLine("trackvale: cannot open a window with an OpenGL 3.3 context (check the display and the graphics driver), or pass --headless");
            return 2;
        }
        StartupTimeline.Mark("window");

        SceneRenderer? scene = null;
        var overlay = new Overlay();
        var cameraFeed = new DesktopCameraFeed(overlay);
        try
        {
            try { scene = new SceneRenderer { RenderScale = graphics.RenderScale }; }
            catch (InvalidOperationException ex)
            {
                Console.Error.WriteLine($"trackvale: cannot draw: {ex.Message}");
                return 2;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            Raylib.SetWindowMinSize(320, 240);
            Raylib.SetTargetFPS(graphics.FpsCap);
            if (o.Fullscreen) ToggleFullscreen(o);

            FramePasses.Clear();
            scene.AddWorldDrawer(new EffectsDrawer()); // particles and line renderers
            FramePasses.Add(scene);
            UI.UiPasses.Register(); // widgets (1000) and the immediate-mode GUI (2000)
            FramePasses.Add(overlay);

            cameraFeed.Install(rt, o.CameraImage);
            var input = new RaylibInput();
            input.Install(rt);
            if (o.Autopilot) Content.Autopilot.Attach(rt); // drives through the same inputs, on top of the person's
            StartupTimeline.Mark("renderer");
            Audio.DesktopAudio.Start(rt); // with no sound device: one warning, and the game runs silent
            StartupTimeline.Mark("sound");

            UpdateScreenSize();
            tape.Attach(o, host, firstScene); // records what the person and the autopilot do, or plays a recording instead
            rt.Scenes.LoadNow(rt, firstScene);
            StartupTimeline.Mark("first scene");
            host.RenderHook = () => DrawPasses(rt);
            return Loop(o, host, overlay, cameraFeed, input, tape);
        }
        finally
        {
            Audio.DesktopAudio.Stop();
            cameraFeed.Dispose();
            UI.UiPasses.Shutdown();
            scene?.Dispose();
            Fonts.UnloadAll();
            FramePasses.Clear();
            Raylib.CloseWindow();
        }
    }

    /// <summary>One frame at a time: the window's own keys and state, input, the runtime's frame (which draws), present.</summary>
    private static int Loop(Options o, FrameHost host, Overlay overlay, DesktopCameraFeed cameraFeed, RaylibInput input, RunTape tape)
    {
        var rt = host.Runtime;
        var window = new WindowState(o, rt, overlay, cameraFeed, tape);
        var keepAwake = new KeepAwake();
        var shotSaved = true;
        bool Over() => rt.QuitRequested || o.LimitReached(host.Meter.Frames, rt.PreciseGameTime) || tape.Over;
        while (!Raylib.WindowShouldClose() && !Over())
        {
            var dt = Raylib.GetFrameTime();
            if (!(dt > 0f)) dt = 1f / 60f;
            overlay.AddFrameTime(dt * 1000.0);

            window.Follow();
            input.Poll(dt);
            host.StepFrame(tape.FrameTime(rt, dt)); // the frame passes draw inside it, through the render hook
            if (host.Meter.Frames == 1) StartupTimeline.Mark("first draw");
            keepAwake.Follow(App.SleepTimeout);
            overlay.SimMs = host.Meter.LastSimMs;
            overlay.RenderMs = host.Meter.LastRenderMs;
            overlay.PresentMs = host.Meter.LastPresentMs;

            window.SaveAskedScreenshot();
            if (Over() && o.Screenshot != null) shotSaved = SaveScreenshot(o.Screenshot, null);
            host.Meter.BeginPresent();
            Raylib.EndDrawing(); // swaps, and waits out the frame cap
            host.Meter.EndPresent();
            if (host.Meter.Frames == 1) LogFirstFrame();
        }
        return shotSaved ? 0 : 1;
    }

    /// <summary>
    /// The title screen's text sizes at the window's size, and the 3D text's, rasterised on workers while the
    /// window opens and the first scene builds: a large title's atlas no longer holds up the first frame.
    /// </summary>
    private static void PrepareFirstFonts(Options o)
    {
        var reference = Engine.UI.Canvas.DefaultReference;
        var scale = MathF.Min(o.Width / reference.X, o.Height / reference.Y);
        Fonts.PrepareInBackground(FontStyle.Normal,
            Content.SplashScene.TextSizes.Select(s => (int)MathF.Round(s * scale)).Append(Fonts.WorldSize));
    }

    private static void LogFirstFrame()
    {
        StartupTimeline.Mark("shown");
        Log.Info(StartupTimeline.FirstFrameLine());
        Content.ContentPreparation.FirstSceneReady();
    }

    /// <summary>What the window itself does between frames: pause on losing focus, its keys, dropped pictures, its size.</summary>
    private sealed class WindowState(Options o, Runtime rt, Overlay overlay, DesktopCameraFeed cameraFeed, RunTape tape)
    {
        private bool _paused;
        private string? _f12Path;

        public void Follow()
        {
            // the operating system's pause: focus lost or minimised (a replay delivers the recorded ones)
            var nowPaused = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
            if (nowPaused != _paused && !tape.Replaying)
            {
                _paused = nowPaused;
                rt.NotifyApplicationPause(_paused);
            }

            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && Raylib.IsKeyPressed(KeyboardKey.Enter)) ToggleFullscreen(o);
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.ShowStats = !overlay.ShowStats;
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) _f12Path = Screenshots.NextPath(rt.DataDirectory);
            cameraFeed.ShowDecoded();
            if (Raylib.IsFileDropped()) cameraFeed.TakeDroppedFiles();
            UpdateScreenSize();
        }

        /// <summary>The F12 screenshot, of the frame just drawn.</summary>
        public void SaveAskedScreenshot()
        {
            if (_f12Path == null) return;
            SaveScreenshot(_f12Path, overlay);
            _f12Path = null;
        }
    }

    private static void DrawPasses(Runtime rt)
    {
        Raylib.BeginDrawing();
        var passes = FramePasses.All;
        for (var i = 0; i < passes.Count; i++)
        {
            try { passes[i].Draw(rt); }
            catch (Exception ex) { rt.ReportFailure(passes[i], "frame pass", ex); }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static bool SaveScreenshot(string path, Overlay? overlay)
    {
        var error = Screenshots.SaveFrame(path);
        if (error != null)
        {
            Log.Error($"the screenshot '{path}' could not be saved: {error}");
            overlay?.Notify("The screenshot could not be saved");
            return false;
        }
        Log.Info($"screenshot saved to {path}");
        overlay?.Notify($"Screenshot saved: {Path.GetFileName(path)}", 3);
        return true;
    }

    private static void ToggleFullscreen(Options o)
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(o.Width, o.Height);
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    private static void UpdateScreenSize()
    {
        Screen.Width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.Height = Math.Max(1, Raylib.GetRenderHeight());
    }
}
