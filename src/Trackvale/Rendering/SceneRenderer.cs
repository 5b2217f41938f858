using System.Numerics;
using Raylib_cs;
using Trackvale.Engine;
using Camera = Trackvale.Engine.Camera;
using Color = Trackvale.Engine.Color;
using Material = Trackvale.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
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
/// clear (colour, sky gradient, depth only or nothing), drawing the renderers on the layers of its culling mask:
/// opaque meshes first, then transparent meshes, sprites and 3D text from the farthest to the nearest, with
/// the directional light, ambient and linear fog of <see cref="RenderSettings"/>.
/// </summary>
public sealed unsafe class SceneRenderer : IFramePass, IDisposable
{
    public int Order => FrameOrder.Passes.Scene;

    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly RlTexture _white;
    private readonly int _locUseModel, _locUv, _locLit, _locLightDir, _locLightColor, _locAmbient, _locEmission, _locFogOn, _locFogColor, _locFogRange, _locView, _locDiffuse;
    private readonly List<TransparentItem> _transparent = new(256);
    private readonly List<IWorldDrawer> _drawers = new();
    private readonly Plane[] _frustum = new Plane[6];
    private readonly WorldBatch _batch;
    private readonly List<Camera> _cameras = new();
    private int _seenLoads = -1;

    // uniform values last set, so unchanged ones are not sent again
    private int _curLit = -1, _curFog = -1, _curUseModel = -1, _curCull = -1;
    private Vector4 _curUv = new(float.NaN);
    private Vector3 _curEmission = new(float.NaN);

    public GpuResources Resources { get; } = new();

    private struct TransparentItem
    {
        public Renderer Renderer;
        public float Distance;
    }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.WorldVertex, Shaders.WorldFragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the world shader did not compile (OpenGL 3.3 is needed)");
        _locUseModel = Raylib.GetShaderLocation(_shader, "useModel");
        _locUv = Raylib.GetShaderLocation(_shader, "uvTransform");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locFogOn = Raylib.GetShaderLocation(_shader, "fogOn");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locView = Raylib.GetShaderLocation(_shader, "matView");
        _locDiffuse = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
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
        Camera.AllInDrawOrder(cameras);
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }
        foreach (var cam in cameras) DrawCamera(runtime, cam);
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
        int sw = Screen.Width, sh = Screen.Height;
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
                Raylib.ClearBackground(ToRl(RenderSettings.SkyBottom));
                Raylib.DrawRectangleGradientV(x, sh - y - h, w, h, ToRl(RenderSettings.SkyTop), ToRl(RenderSettings.SkyBottom));
                Rlgl.DrawRenderBatchActive();
                break;
            case CameraClear.Depth:
                GlNative.ClearDepth();
                break;
        }

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        var t = cam.Transform;
        var camPos = t.Position;
        var camForward = t.Forward;
        var ortho = cam.Orthographic;
        var view = GlSpace.View(camPos, t.Forward, t.Up);
        var aspect = w / (float)h;
        var near = MathF.Max(cam.NearClip, 1e-3f);
        var far = MathF.Max(cam.FarClip, near + 1e-2f);
        var projection = cam.Orthographic
            ? GlSpace.Orthographic(cam.OrthographicSize, aspect, near, far)
            : GlSpace.Perspective(cam.FieldOfView, aspect, near, far);
        ExtractFrustum(GlSpace.Mirror * view * projection);

        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(_shader);
        SetSceneUniforms(view);

        // opaque meshes straight away; the rest sorted
        _transparent.Clear();
        var mask = cam.CullingMask;
        var all = Renderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Visible || r.SceneObject.Runtime != runtime || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                if (mesh == null || mesh.TriangleCount == 0) continue;
                var l2w = r.Transform.LocalToWorld;
                var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, l2w);
                var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MaxScale(l2w);
                if (!InFrustum(centre, radius)) continue;
                if (mr.Material.Transparent) _transparent.Add(new TransparentItem { Renderer = r, Distance = SortDistance(centre, camPos, camForward, ortho) });
                else DrawMesh(mr, l2w);
            }
            else if (r is SpriteRenderer or TextMesh)
            {
                var p = r.Transform.Position;
                _transparent.Add(new TransparentItem { Renderer = r, Distance = SortDistance(p, camPos, camForward, ortho) });
            }
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            var batching = false;
            foreach (var item in _transparent)
            {
                if (item.Renderer is MeshRenderer mr)
                {
                    if (batching) { Rlgl.DrawRenderBatchActive(); batching = false; }
                    DrawMesh(mr, mr.Transform.LocalToWorld);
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
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _curCull = -1;
        Raylib.EndScissorMode();
    }

    private void DrawMesh(MeshRenderer mr, in Matrix4x4 localToWorld)
    {
        var m = mr.Material;
        var gpu = Resources.Meshes.Get(mr.Mesh!);
        var tex = m.MainTexture is { } mt ? Resources.Textures.Get(mt) : _white;
        _material.Maps[0].Texture = tex;
        _material.Maps[0].Color = ToRl(m.Color);
        SetUseModel(1);
        SetLit(m.Lit ? 1 : 0);
        SetFog(m.Fogged && RenderSettings.Fog ? 1 : 0);
        SetEmission(new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        SetUv(new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        SetCull(m.DoubleSided ? 0 : 1);
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(GlSpace.Model(localToWorld)));
    }

    /// <summary>Uniforms for quads placed in the world: unlit, fogged, no model matrix, both faces drawn.</summary>
    internal void BeginBatchMode()
    {
        SetUseModel(0);
        SetLit(0);
        SetFog(RenderSettings.Fog ? 1 : 0);
        SetEmission(Vector3.Zero);
        SetUv(new Vector4(1, 1, 0, 0));
        SetCull(0);
        var white = Vector4.One;
        Raylib.SetShaderValue(_shader, _locDiffuse, &white, ShaderUniformDataType.Vec4);
    }

    /// <summary>The colour fog fades to (black for light that is added, so far sparks fade out rather than glow grey).</summary>
    internal void SetFogColor(Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(_shader, _locFogColor, &v, ShaderUniformDataType.Vec3);
    }

    internal RlTexture TextureFor(Engine.Texture2D? t) => t != null ? Resources.Textures.Get(t) : _white;

    private void SetSceneUniforms(in Matrix4x4 view)
    {
        Raylib.SetShaderValueMatrix(_shader, _locView, Matrix4x4.Transpose(view));
        var light = Light.MainDirectional;
        var dir = light != null ? GlSpace.ToGl(Vector3.Normalize(light.Transform.Forward)) : new Vector3(0, -1, 0);
        var lc = light != null ? new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity : Vector3.Zero;
        var amb = RenderSettings.AmbientLight;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        var fc = RenderSettings.FogColor;
        var fogColor = new Vector3(fc.R, fc.G, fc.B);
        var fogRange = new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        Raylib.SetShaderValue(_shader, _locLightDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, &lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, &fogRange, ShaderUniformDataType.Vec2);
        _curLit = _curFog = _curUseModel = _curCull = -1;
        _curUv = new Vector4(float.NaN);
        _curEmission = new Vector3(float.NaN);
    }

    private void SetLit(int v) { if (v != _curLit) { _curLit = v; Raylib.SetShaderValue(_shader, _locLit, &v, ShaderUniformDataType.Int); } }
    private void SetFog(int v) { if (v != _curFog) { _curFog = v; Raylib.SetShaderValue(_shader, _locFogOn, &v, ShaderUniformDataType.Int); } }
    private void SetUseModel(int v) { if (v != _curUseModel) { _curUseModel = v; Raylib.SetShaderValue(_shader, _locUseModel, &v, ShaderUniformDataType.Int); } }
    private void SetEmission(Vector3 v) { if (v != _curEmission) { _curEmission = v; Raylib.SetShaderValue(_shader, _locEmission, &v, ShaderUniformDataType.Vec3); } }
    private void SetUv(Vector4 v) { if (v != _curUv) { _curUv = v; Raylib.SetShaderValue(_shader, _locUv, &v, ShaderUniformDataType.Vec4); } }

    private void SetCull(int v)
    {
        if (v == _curCull) return;
        _curCull = v;
        if (v == 1) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// How far back a see-through item lies, for drawing back to front: its depth along the view for an
    /// orthographic camera (where a HUD plate beside the middle is no further away than the text on it),
    /// and its squared distance for a perspective one.
    /// </summary>
    private static float SortDistance(Vector3 p, Vector3 camPos, Vector3 camForward, bool orthographic)
    {
        if (!orthographic) return Vector3.DistanceSquared(p, camPos);
        var depth = Vector3.Dot(p - camPos, camForward);
        return depth * MathF.Abs(depth);
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    // planes of a row-vector view-projection matrix, normals pointing inside
    private void ExtractFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = Plane.Normalize(new Plane(c4 + c1));
        _frustum[1] = Plane.Normalize(new Plane(c4 - c1));
        _frustum[2] = Plane.Normalize(new Plane(c4 + c2));
        _frustum[3] = Plane.Normalize(new Plane(c4 - c2));
        _frustum[4] = Plane.Normalize(new Plane(c4 + c3));
        _frustum[5] = Plane.Normalize(new Plane(c4 - c3));
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        for (var i = 0; i < 6; i++)
            if (Plane.DotCoordinate(_frustum[i], centre) < -radius) return false;
        return true;
    }

    public static RlColor ToRl(Color c) => new(GpuResources.ToByte(c.R), GpuResources.ToByte(c.G), GpuResources.ToByte(c.B), GpuResources.ToByte(c.A));

    public void Dispose()
    {
        Resources.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
