using System.Numerics;
using Raylib_cs;
using Trackvale.Engine;
using Camera = Trackvale.Engine.Camera;
using Color = Trackvale.Engine.Color;
using Material = Trackvale.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Trackvale.Rendering;

/// <summary>
/// Something more drawn in each camera's view after the scene's own transparent surfaces (particles, trails):
/// called with the camera's GL matrices set and the world shader bound in quad mode (see <see cref="WorldBatch"/>).
/// </summary>
public interface IWorldDrawer
{
    void DrawWorld(Runtime runtime, Camera camera, WorldBatch batch);
}

/// <summary>
/// Frame pass 0: the 3D scene. Every usable camera in depth order, each into its viewport rectangle after its
/// clear (colour, sky gradient, depth only or nothing), drawing what its <see cref="DrawList"/> keeps in the
/// order it gives: solid opaque meshes with a program that never discards (lit at the corners where the light is
/// the same over each triangle), nearest first, then opaque meshes with holes; then the sky gradient at the far plane, shaded only where nothing covers it; then transparent
/// meshes, sprites and 3D text from the farthest to the nearest, with the directional light, ambient and linear
/// fog of <see cref="RenderSettings"/>.
/// </summary>
public sealed unsafe class SceneRenderer : IFramePass, IDisposable
{
    public int Order => FrameOrder.Passes.Scene;

    /// <summary>Where the sky is drawn: just short of the far plane, in front of the cleared depth.</summary>
    private const float SkyDepth = 0.99999f;

    private readonly WorldProgram _opaque, _cutout, _corner, _cornerTextured;
    private WorldProgram _program;
    private RlMaterial _material;
    private readonly RlTexture _white;
    private readonly DrawList _list = new();
    private readonly List<IWorldDrawer> _drawers = new();
    private readonly WorldBatch _batch;
    private readonly List<Camera> _cameras = new();
    private int _seenLoads = -1;
    private int _curCull = -1;

    public GpuResources Resources { get; } = new();

    /// <summary>
    /// The part of the window's pixels the scene is drawn at (0.5 to 1): below 1 it is drawn into a smaller picture
    /// stretched over the window, and the widgets, GUI and overlay after it stay sharp.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// Whether solid surfaces whose light is the same over each triangle are drawn with the program that lights
    /// their corners (the default; the same picture for less work) rather than the one that lights every pixel.
    /// </summary>
    public bool LightAtCorners { get; set; } = true;

    /// <summary>
    /// Whether long meshes split into runs (a road patch's road, roadside and lamps) are drawn without their runs
    /// wholly outside the view (the default: the same picture for less work) rather than whole.
    /// </summary>
    public bool CullRuns { get => _list.CullRuns; set => _list.CullRuns = value; }

    /// <summary>How many meshes the last frame drew only in part (some of their runs left out).</summary>
    public int DrawnInPart { get; private set; }

    private RenderTexture2D _scaled;
    private int _targetW, _targetH;

    /// <summary>One compiled variant of the world shader, its uniform locations and the values last sent to it.</summary>
    private sealed class WorldProgram
    {
        public readonly Shader Shader;
        public readonly int UseModel, Uv, Lit, LightDir, LightColor, Ambient, Emission, FogOn, FogColor, FogRange, View, Diffuse, Viewport, Unproject;
        public int CurLit = -1, CurFog = -1, CurUseModel = -1;
        public Vector4 CurUv = new(float.NaN);
        public Vector3 CurEmission = new(float.NaN);

        public WorldProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the world shader did not compile (OpenGL 3.3 is needed)");
            int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
            (UseModel, Uv, Lit, Emission, Diffuse, View) = (Loc("useModel"), Loc("uvTransform"), Loc("lit"), Loc("emission"), Loc("colDiffuse"), Loc("matView"));
            (LightDir, LightColor, Ambient) = (Loc("lightDir"), Loc("lightColor"), Loc("ambient"));
            (FogOn, FogColor, FogRange) = (Loc("fogOn"), Loc("fogColor"), Loc("fogRange"));
            (Viewport, Unproject) = (Loc("viewport"), Loc("unproject"));
        }

        public void Forget()
        {
            CurLit = CurFog = CurUseModel = -1;
            CurUv = new Vector4(float.NaN);
            CurEmission = new Vector3(float.NaN);
        }

        public void SetLit(int v) { if (v != CurLit) { CurLit = v; Raylib.SetShaderValue(Shader, Lit, &v, ShaderUniformDataType.Int); } }
        public void SetFog(int v) { if (v != CurFog) { CurFog = v; Raylib.SetShaderValue(Shader, FogOn, &v, ShaderUniformDataType.Int); } }
        public void SetUseModel(int v) { if (v != CurUseModel) { CurUseModel = v; Raylib.SetShaderValue(Shader, UseModel, &v, ShaderUniformDataType.Int); } }
        public void SetEmission(Vector3 v) { if (v != CurEmission) { CurEmission = v; Raylib.SetShaderValue(Shader, Emission, &v, ShaderUniformDataType.Vec3); } }
        public void SetUv(Vector4 v) { if (v != CurUv) { CurUv = v; Raylib.SetShaderValue(Shader, Uv, &v, ShaderUniformDataType.Vec4); } }
    }

    public SceneRenderer()
    {
        _opaque = new WorldProgram(Shaders.WorldVertex, Shaders.OpaqueFragment);
        _cutout = new WorldProgram(Shaders.WorldVertex, Shaders.WorldFragment);
        _corner = new WorldProgram(Shaders.CornerVertex, Shaders.CornerFragment);
        _cornerTextured = new WorldProgram(Shaders.CornerVertex, Shaders.CornerTexturedFragment);
        _program = _cutout;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _cutout.Shader;
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _batch = new WorldBatch(this);
    }

    public void AddWorldDrawer(IWorldDrawer drawer) => _drawers.Add(drawer);

    public void Draw(Runtime runtime)
    {
        if (runtime.Scenes.LoadCount != _seenLoads)
        {
            _seenLoads = runtime.Scenes.LoadCount;
            Resources.PruneUnused();
        }
        var cameras = _cameras;
        DrawnInPart = 0;
        Camera.AllInDrawOrder(cameras);
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }
        int sw = Screen.Width, sh = Screen.Height;
        var scale = GraphicsSettings.ClampScale(RenderScale);
        if (scale >= 1f)
        {
            (_targetW, _targetH) = (sw, sh);
            foreach (var cam in cameras) DrawCamera(runtime, cam);
            return;
        }
        (_targetW, _targetH) = (Math.Max(1, (int)MathF.Ceiling(sw * scale)), Math.Max(1, (int)MathF.Ceiling(sh * scale)));
        if (_scaled.Id == 0 || _scaled.Texture.Width != _targetW || _scaled.Texture.Height != _targetH)
        {
            if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
            _scaled = Raylib.LoadRenderTexture(_targetW, _targetH);
            Raylib.SetTextureFilter(_scaled.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_scaled);
        Raylib.ClearBackground(RlColor.Black);
        foreach (var cam in cameras) DrawCamera(runtime, cam);
        Raylib.EndTextureMode();
        // render textures are stored bottom row first: flip while stretching over the window
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, _targetW, -_targetH), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The camera's viewport in window pixels, x and y from the bottom left.</summary>
    public static (int x, int y, int w, int h) ViewportPixels(Camera cam, int screenW, int screenH)
    {
        var r = cam.ViewportRect;
        var x0 = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * screenW);
        var y0 = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * screenH);
        var x1 = (int)MathF.Round(Math.Clamp(r.X + r.Z, 0f, 1f) * screenW);
        var y1 = (int)MathF.Round(Math.Clamp(r.Y + r.W, 0f, 1f) * screenH);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawCamera(Runtime runtime, Camera cam)
    {
        int sw = _targetW, sh = _targetH;
        var (x, y, w, h) = ViewportPixels(cam, sw, sh);
        if (w <= 0 || h <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, sh - y - h, w, h);
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClear.Sky:
                // the gradient itself comes after the opaque surfaces, where they left the far plane showing
                Raylib.ClearBackground(ToRl(RenderSettings.SkyBottom));
                break;
            case CameraClear.Depth:
                GlNative.ClearDepth();
                break;
        }

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var aspect = w / (float)h;
        var (view, projection) = DrawList.Matrices(cam, aspect);
        _list.Collect(runtime, cam, aspect);

        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var pixels = new Vector4(x, y, 2f / w, 2f / h);
        foreach (var p in Programs) SetSceneUniforms(p, view, projection, pixels);
        Use(_opaque, always: true);

        var opaque = _list.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            var mr = (MeshRenderer)item.Renderer;
            Use(item.Shader == WorldShader.Cutout ? _cutout : !item.PerCorner || !LightAtCorners ? _opaque : mr.Material.MainTexture != null ? _cornerTextured : _corner);
            DrawMesh(mr, item);
        }
        if (cam.ClearFlags == CameraClear.Sky)
        {
            Use(_corner); // unlit, untextured and unfogged: the gradient's own colours, nothing more worked out per pixel
            DrawSky(projection, view);
        }
        Use(_cutout);

        var transparent = _list.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            var batching = false;
            for (var i = 0; i < transparent.Count; i++)
            {
                var item = transparent[i];
                if (item.Renderer is MeshRenderer mr)
                {
                    if (batching) { Rlgl.DrawRenderBatchActive(); batching = false; }
                    DrawMesh(mr, item);
                    continue;
                }
                if (!batching) { BeginBatchMode(); batching = true; }
                if (item.Renderer is SpriteRenderer s) _batch.Sprite(s, cam);
                else if (item.Renderer is TextMesh tm) _batch.Text(tm);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        if (_drawers.Count > 0)
        {
            Rlgl.DisableDepthMask();
            BeginBatchMode();
            foreach (var d in _drawers)
            {
                // no closure: this runs for every camera in every frame
                try { d.DrawWorld(runtime, cam, _batch); }
                catch (Exception ex) { runtime.ReportFailure(d, "world drawing", ex); }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            SetFogColor(RenderSettings.FogColor);
            Rlgl.EnableDepthMask();
        }

        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.Viewport(0, 0, sw, sh);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _curCull = -1;
        Raylib.EndScissorMode();
    }

    /// <summary>Binds a program for what follows (drawing what is batched for the one before).</summary>
    private void Use(WorldProgram program, bool always = false)
    {
        if (!always && ReferenceEquals(program, _program)) return;
        _program = program;
        _material.Shader = program.Shader;
        Raylib.BeginShaderMode(program.Shader);
    }

    /// <summary>
    /// The sky's gradient over the whole viewport at the far plane, not writing depth: the depth test leaves it
    /// only where no opaque surface was drawn.
    /// </summary>
    private void DrawSky(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        QuadUniforms(fog: false);
        var top = ToRl(RenderSettings.SkyTop);
        var bottom = ToRl(RenderSettings.SkyBottom);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(0x0007); // quads
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(-1, -1, SkyDepth);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(1, -1, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(1, 1, SkyDepth);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(-1, 1, SkyDepth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private void DrawMesh(MeshRenderer mr, in DrawItem item)
    {
        var m = mr.Material;
        var gpu = Resources.Meshes.Get(mr.Mesh!);
        var tex = m.MainTexture is { } mt ? Resources.Textures.Get(mt) : _white;
        _material.Maps[0].Texture = tex;
        _material.Maps[0].Color = ToRl(m.Color);
        var p = _program;
        p.SetUseModel(1);
        p.SetLit(m.Lit ? 1 : 0);
        p.SetFog(m.Fogged && RenderSettings.Fog ? 1 : 0);
        p.SetEmission(new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        p.SetUv(new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        SetCull(m.DoubleSided ? 0 : 1);
        var model = Matrix4x4.Transpose(GlSpace.Model(item.LocalToWorld));
        if (item.RangeCount == 0) Raylib.DrawMesh(gpu, _material, model);
        else
        {
            DrawRanges(gpu, model, item.FirstRange, item.RangeCount);
            DrawnInPart++;
        }
    }

    /// <summary>
    /// Some triangle ranges of an uploaded mesh, drawn as the window library draws a whole one (the same uniforms from
    /// the same matrix maths, the same texture and buffer bindings), one draw a range.
    /// </summary>
    private void DrawRanges(in RlMesh gpu, in Matrix4x4 transform, int first, int count)
    {
        var material = _material;
        var locs = material.Shader.Locs;
        Rlgl.EnableShader(material.Shader.Id);
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] != -1) SetColour(locs[(int)ShaderLocationIndex.ColorDiffuse], material.Maps[(int)MaterialMapIndex.Diffuse].Color);
        if (locs[(int)ShaderLocationIndex.ColorSpecular] != -1) SetColour(locs[(int)ShaderLocationIndex.ColorSpecular], material.Maps[(int)MaterialMapIndex.Specular].Color);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)ShaderLocationIndex.MatrixView] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixView], view);
        if (locs[(int)ShaderLocationIndex.MatrixProjection] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        var modelView = Raymath.MatrixMultiply(model, view);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        // the world's materials carry plain textures only (no cube maps)
        for (var i = 0; i < MaterialMaps; i++)
        {
            var id = material.Maps[i].Texture.Id;
            if (id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse + i], &i, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(gpu.VaoId);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, projection));
        var ranges = _list.Ranges;
        for (var r = first; r < first + count; r++)
        {
            var range = ranges[r];
            // an indexed mesh draws three indices a triangle; one of too many corners for 16-bit indices, three corners
            if (gpu.Indices != null) Rlgl.DrawVertexArrayElements(range.First * 3, range.Count * 3, null);
            else Rlgl.DrawVertexArray(range.First * 3, range.Count * 3);
        }
        for (var i = 0; i < MaterialMaps; i++)
        {
            if (material.Maps[i].Texture.Id == 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>How many texture maps a window-library material has.</summary>
    private const int MaterialMaps = 12;

    private static void SetColour(int location, RlColor c)
    {
        var values = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        Rlgl.SetUniform(location, &values, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>Uniforms for quads placed in the world: unlit, fogged, no model matrix, both faces drawn.</summary>
    internal void BeginBatchMode()
    {
        Use(_cutout);
        QuadUniforms(RenderSettings.Fog);
    }

    private void QuadUniforms(bool fog)
    {
        var p = _program;
        p.SetUseModel(0);
        p.SetLit(0);
        p.SetFog(fog ? 1 : 0);
        p.SetEmission(Vector3.Zero);
        p.SetUv(new Vector4(1, 1, 0, 0));
        SetCull(0);
        var white = Vector4.One;
        Raylib.SetShaderValue(p.Shader, p.Diffuse, &white, ShaderUniformDataType.Vec4);
    }

    /// <summary>The colour fog fades to (black for light that is added, so far sparks fade out rather than glow grey).</summary>
    internal void SetFogColor(Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(_program.Shader, _program.FogColor, &v, ShaderUniformDataType.Vec3);
    }

    internal RlTexture TextureFor(Engine.Texture2D? t) => t != null ? Resources.Textures.Get(t) : _white;

    private WorldProgram[] Programs => field ??= [_opaque, _cutout, _corner, _cornerTextured];

    /// <summary>
    /// The camera's uniforms: its view, the light, ambient and fog, and for the fog distance from a pixel's depth its
    /// viewport (<paramref name="pixels"/>: left, bottom, 2 / width, 2 / height) and projection.
    /// </summary>
    private static void SetSceneUniforms(WorldProgram p, in Matrix4x4 view, in Matrix4x4 projection, Vector4 pixels)
    {
        var shader = p.Shader;
        Raylib.SetShaderValueMatrix(shader, p.View, Matrix4x4.Transpose(view));
        var light = Light.MainDirectional;
        var dir = light != null ? GlSpace.ToGl(Vector3.Normalize(light.Transform.Forward)) : new Vector3(0, -1, 0);
        var lc = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : Vector3.Zero;
        var amb = RenderSettings.AmbientLight;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        var fc = RenderSettings.FogColor;
        var fogColor = new Vector3(fc.R, fc.G, fc.B);
        var fogRange = new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        Raylib.SetShaderValue(shader, p.LightDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.LightColor, &lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.Ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        var unproject = new Vector2(1f / projection.M11, 1f / projection.M22);
        Raylib.SetShaderValue(shader, p.Viewport, &pixels, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, p.Unproject, &unproject, ShaderUniformDataType.Vec2);
        p.Forget();
    }

    private void SetCull(int v)
    {
        if (v == _curCull) return;
        _curCull = v;
        if (v == 1) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    public static RlColor ToRl(Color c) => new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));

    public void Dispose()
    {
        Resources.Dispose();
        if (_scaled.Id != 0) Raylib.UnloadRenderTexture(_scaled);
        foreach (var p in Programs) Raylib.UnloadShader(p.Shader);
    }
}
