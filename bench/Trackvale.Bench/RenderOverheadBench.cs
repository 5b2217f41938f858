using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trackvale.Engine;
using Trackvale.Rendering;
using Color = Trackvale.Engine.Color;
using Material = Trackvale.Engine.Material;

namespace Trackvale.Bench;

/// <summary>
/// Euro City's own race scene (its road, roadside, traffic, car, sky and fog, a few seconds in) at 1280x720, vsync
/// off, in a window with the game's own multisampling choice: the game's renderer drawing the whole frame against a
/// bare raylib loop drawing the same uploaded meshes the race camera sees with the same programs for solid surfaces and the same
/// uniforms (the view too, so the fog falls alike). Prints both frame rates and, unless "--no-game" is given, the
/// frames per second of Euro City driven by the autopilot in the game's own window at 1280x720 and 1920x1080 with
/// the load average beside them; the last line is our median frame time over the bare loop's, and its budget.
/// </summary>
public sealed class RenderOverheadBench : IWindowBenchmark
{
    public string Name => "render-overhead";
    public const double Budget = 1.1, BudgetFps = 60;
    public string Description => $"our renderer vs a bare raylib loop on Euro City's own meshes (budget {Budget}x; needs a display)";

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
        Trackvale.Content.GameContent.RegisterScenes(rt.Scenes);
        rt.Scenes.LoadNow(rt, rt.Scenes.Resolve(Trackvale.Content.TrackThemes.EuroCity.Name));
        // a few seconds in: the patches are laid and the traffic is out on the road
        for (var i = 0; i < 60 * 4; i++) rt.RunFrame(1f / 60f);
        var mask = Engine.Camera.Main!.CullingMask;
        var renderers = Renderer.All.OfType<MeshRenderer>()
            .Where(r => r.Visible && r.Mesh is { TriangleCount: > 0 } && (mask & (1 << r.SceneObject.Layer)) != 0 && !r.Material.Transparent)
            .ToList();
        var triangles = renderers.Sum(r => r.Mesh!.TriangleCount);

        var ours = new SceneRenderer();
        // the bare loop: the same GPU meshes, shaders and uniforms, drawn straight with DrawMesh (with the program lighting
        // the corners where ours uses it, so the two differ only in what the renderer does around the draws)
        var shader = Raylib.LoadShaderFromMemory(Shaders.WorldVertex, Shaders.OpaqueFragment);
        var corner = Raylib.LoadShaderFromMemory(Shaders.CornerVertex, Shaders.CornerFragment);
        var cam = Engine.Camera.Main!.Transform;
        var fovY = Engine.Camera.Main.FieldOfView;
        foreach (var s in new[] { shader, corner }) SetBareUniforms(s, GlSpace.View(cam.Position, cam.Forward, cam.Up), fovY);
        var bareMaterials = new[] { shader, corner }.Select(s => { var m = Raylib.LoadMaterialDefault(); m.Shader = s; return m; }).ToArray();
        var bareCorner = renderers.Select(r => r.Material.MainTexture == null && DrawList.ShaderFor(r.Material) == WorldShader.Opaque
            && DrawList.LightPerCorner(r.Material, r.Mesh!, false) ? 1 : 0).ToArray();
        var bareMeshes = renderers.Select(r => ours.Resources.Meshes.Get(r.Mesh!)).ToArray();
        var bareColors = renderers.Select(r => SceneRenderer.ToRl(r.Material.Color)).ToArray();
        var bareModels = renderers.Select(r => Matrix4x4.Transpose(GlSpace.Model(r.Transform.LocalToWorld))).ToArray();
        var camera3D = new Camera3D(GlSpace.ToGl(cam.Position), GlSpace.ToGl(cam.Position + cam.Forward), GlSpace.ToGl(cam.Up), Engine.Camera.Main.FieldOfView, CameraProjection.Perspective);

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
                    var material = bareMaterials[bareCorner[i]];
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
        Console.WriteLine($"Euro City: {renderers.Count} opaque meshes in view, {triangles} triangles, fog on, 1280x720, vsync off, {(samples > 0 ? samples + "x multisampling" : "no multisampling")} ({graphics.LastRenderer})");
        Console.WriteLine($"ours (the whole frame: those meshes, sky, transparent parts, sprites, HUD): median {o:0.000} ms ({1000 / o:0} fps)");
        Console.WriteLine($"bare raylib (those meshes): median {b:0.000} ms ({1000 / b:0} fps)");
        ours.Dispose();
        Raylib.CloseWindow();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        if (!args.Contains("--no-game"))
            foreach (var size in new[] { "1280x720", "1920x1080" })
                Console.WriteLine(WindowRaces.Run(Trackvale.Content.TrackThemes.EuroCity.Name, size).line + $" (budget {BudgetFps} fps at 1920x1080 on a quiet machine)");
        Console.WriteLine($"render-overhead: {o / b:0.00}x the bare loop (budget {Budget}x: {WarmUp.Verdict(o / b <= Budget)})");
    }

    private static unsafe void SetBareUniforms(Shader s, Matrix4x4 view, float fovY)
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
        // the race's own ambient and fog (the sun's direction and colour are near enough for a cost figure)
        var a = RenderSettings.AmbientLight;
        V3("ambient", new Vector3(a.R, a.G, a.B));
        V3("emission", Vector3.Zero);
        var fog = RenderSettings.FogColor;
        V3("fogColor", new Vector3(fog.R, fog.G, fog.B));
        var range = new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogRange"), &range, ShaderUniformDataType.Vec2);
        // the fog distance from a pixel's depth: the window's viewport and the projection of the 3D mode below
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var viewport = new Vector4(0, 0, 2f / w, 2f / h);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "viewport"), &viewport, ShaderUniformDataType.Vec4);
        var t = MathF.Tan(fovY * MathF.PI / 360f);
        var unproject = new Vector2(t * w / h, t);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "unproject"), &unproject, ShaderUniformDataType.Vec2);
    }
}
