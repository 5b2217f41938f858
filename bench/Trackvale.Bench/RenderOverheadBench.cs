using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trackvale.Engine;
using Trackvale.Rendering;
using Color = Trackvale.Engine.Color;
using Material = Trackvale.Engine.Material;

namespace Trackvale.Bench;

/// <summary>
/// 500 lit meshes (about 50 000 triangles) with fog at 1280x720, vsync off, in a window with the game's own
/// multisampling choice: the game's renderer against a bare raylib loop drawing the same uploaded meshes with the
/// same solid-surface shader and the same uniforms (the view too, so the fog falls alike). Prints both frame rates
/// and, unless "--no-game" is given, the frames per second of Euro City driven by the autopilot in the game's own
/// window at the same size; the last line is our median frame time over the bare loop's.
/// </summary>
public sealed class RenderOverheadBench : IWindowBenchmark
{
    public string Name => "render-overhead";
    public string Description => "our renderer vs a bare raylib loop, 500 lit fogged meshes (needs a display)";

    private const int Meshes = 500;
    private const int Rounds = 6, FramesPerRound = 150;

    public unsafe void Run(string[] args)
    {
        using var display = DisplayCheck.Connect();
        if (display.Problem is string noWindow)
        {
            Console.Error.WriteLine($"render-overhead needs a display ({noWindow}): run it under xvfb-run");
            Environment.Exit(2);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var graphics = new GraphicsSettings { FpsCap = 0 };
        var samples = GameWindow.Open(1280, 720, "Trackvale render-overhead", graphics, display, null);
        if (samples < 0)
        {
            Console.Error.WriteLine("render-overhead: no window opened");
            Environment.Exit(2);
        }
        Raylib.SetTargetFPS(0);

        var dataDir = Path.Combine(Path.GetTempPath(), "trackvale-bench-" + Guid.NewGuid().ToString("N"));
        var rt = new Runtime(dataDir);
        Screen.Width = Raylib.GetRenderWidth();
        Screen.Height = Raylib.GetRenderHeight();
        var renderers = new List<MeshRenderer>();
        rt.Scenes.Register("bench", () => BuildScene(renderers));
        rt.Scenes.LoadNow(rt, 0);
        var triangles = renderers.Sum(r => r.Mesh!.TriangleCount);

        var ours = new SceneRenderer();
        // the bare loop: the same GPU meshes, shader and uniforms, drawn straight with DrawMesh
        var shader = Raylib.LoadShaderFromMemory(Shaders.WorldVertex, Shaders.OpaqueFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cam = Engine.Camera.Main!.Transform;
        SetBareUniforms(shader, GlSpace.View(cam.Position, cam.Forward, cam.Up));
        var bareMeshes = renderers.Select(r => ours.Resources.Meshes.Get(r.Mesh!)).ToArray();
        var bareColors = renderers.Select(r => SceneRenderer.ToRl(r.Material.Color)).ToArray();
        var bareModels = renderers.Select(r => Matrix4x4.Transpose(GlSpace.Model(r.Transform.LocalToWorld))).ToArray();
        var camera3D = new Camera3D(GlSpace.ToGl(cam.Position), GlSpace.ToGl(cam.Position + cam.Forward), GlSpace.ToGl(cam.Up), 60f, CameraProjection.Perspective);

        var oursMs = new FrameSamples();
        var bareMs = new FrameSamples();
        var sw = new Stopwatch();
        for (var round = 0; round < Rounds + 1; round++)
        {
            var warm = round == 0;
            for (var f = 0; f < FramesPerRound; f++)
            {
                sw.Restart();
                Raylib.BeginDrawing();
                ours.Draw(rt);
                Raylib.EndDrawing();
                sw.Stop();
                if (!warm) oursMs.Add(sw.Elapsed.TotalMilliseconds);
            }
            for (var f = 0; f < FramesPerRound; f++)
            {
                sw.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(200, 220, 240, 255));
                Raylib.BeginMode3D(camera3D);
                for (var i = 0; i < bareMeshes.Length; i++)
                {
                    material.Maps[0].Color = bareColors[i];
                    Raylib.DrawMesh(bareMeshes[i], material, bareModels[i]);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                sw.Stop();
                if (!warm) bareMs.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        var o = oursMs.Percentile(0.5);
        var b = bareMs.Percentile(0.5);
        Console.WriteLine($"{renderers.Count} meshes, {triangles} triangles, fog on, 1280x720, vsync off, {(samples > 0 ? samples + "x multisampling" : "no multisampling")} ({graphics.LastRenderer})");
        Console.WriteLine($"ours: median {o:0.000} ms ({1000 / o:0} fps)");
        Console.WriteLine($"bare raylib: median {b:0.000} ms ({1000 / b:0} fps)");
        ours.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!args.Contains("--no-game")) Console.WriteLine(GameFrameRate());
        Console.WriteLine($"render-overhead: {o / b:0.00}");
    }

    /// <summary>Euro City in the game's window at 1280x720 with the default settings and no frame cap, driven by the autopilot for 12 s.</summary>
    private static string GameFrameRate()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trackvale-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var report = Path.Combine(dir, "report.json");
            var game = Path.Combine(AppContext.BaseDirectory, "trackvale.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { game, "--scene", "Euro City", "--autopilot", "--seed", "7", "--seconds", "12", "--size", "1280x720",
                         "--fps-cap", "0", "--data-dir", dir, "--report", report })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report)) return $"Euro City in the window: the game exited with {p.ExitCode}";
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            return $"Euro City in the window, 1280x720, default settings, no cap: {r.GetProperty("fps").GetDouble():0.0} fps " +
                   $"(frame median {r.GetProperty("frame_ms_median").GetDouble():0.00} ms, p99 {r.GetProperty("frame_ms_p99").GetDouble():0.00} ms)";
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void BuildScene(List<MeshRenderer> into)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.78f, 0.86f, 0.94f);
        RenderSettings.FogStartDistance = 20f;
        RenderSettings.FogEndDistance = 120f;
        RenderSettings.AmbientLight = new Color(0.4f, 0.4f, 0.45f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(new Vector3(50, -30, 0));
        sun.AddComponent(new Light());
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent(new Engine.Camera { FieldOfView = 60f, FarClip = 500f, BackgroundColor = RenderSettings.FogColor });
        cam.Transform.Position = new Vector3(0, 14, -30);
        cam.Transform.LookAt(new Vector3(0, 0, 25));
        // ~100 triangles each: a 24-sided column (96) and a cap box (12)
        var mesh = new MeshBuilder()
            .Cylinder(new Vector3(0, 1, 0), Vector3.UnitY, 0.6f, 2f, Color.White, 22)
            .Box(new Vector3(0, 2.2f, 0), new Vector3(1.2f, 0.4f, 1.2f), Color.White)
            .Build("column");
        for (var i = 0; i < Meshes; i++)
        {
            var o = new SceneObject("m" + i);
            o.Transform.Position = new Vector3(i % 25 * 2.6f - 31f, 0, i / 25 * 3f);
            var r = new MeshRenderer(mesh, new Material(Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.9f), i / (float)Meshes)));
            o.AddComponent(r);
            into.Add(r);
        }
    }

    private static unsafe void SetBareUniforms(Shader s, Matrix4x4 view)
    {
        Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, "matView"), Matrix4x4.Transpose(view));
        void Int(string n, int v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, n), &v, ShaderUniformDataType.Int);
        void V3(string n, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, n), &v, ShaderUniformDataType.Vec3);
        Int("useModel", 1);
        Int("lit", 1);
        Int("fogOn", 1);
        var uv = new Vector4(1, 1, 0, 0);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "uvTransform"), &uv, ShaderUniformDataType.Vec4);
        V3("lightDir", Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.4f)));
        V3("lightColor", Vector3.One);
        V3("ambient", new Vector3(0.4f, 0.4f, 0.45f));
        V3("emission", Vector3.Zero);
        V3("fogColor", new Vector3(0.78f, 0.86f, 0.94f));
        var range = new Vector2(20, 120);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), &range, ShaderUniformDataType.Vec2);
    }
}
