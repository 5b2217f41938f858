using System.Numerics;
using System.Runtime.CompilerServices;
using Trackvale.Engine;
using Camera = Trackvale.Engine.Camera;
using Material = Trackvale.Engine.Material;

namespace Trackvale.Rendering;

/// <summary>Which fragment program a surface is drawn with.</summary>
public enum WorldShader
{
    /// <summary>Solid surfaces: no discarded pixels, so the depth test can reject hidden ones before shading.</summary>
    Opaque,
    /// <summary>Surfaces with holes (texels or colours with no alpha): pixels without alpha are discarded.</summary>
    Cutout,
}

/// <summary>One renderer to draw in a camera's view, with what sorting and drawing it needs.</summary>
public struct DrawItem
{
    public Renderer Renderer;
    public Matrix4x4 LocalToWorld;
    /// <summary>How far it lies from the camera, for sorting (see <see cref="DrawList.SortDistance"/>).</summary>
    public float Distance;
    public WorldShader Shader;
    /// <summary>
    /// A solid surface whose light is the same over each triangle, seen where the fog distance can come from the
    /// pixel's depth: drawn with the program that lights the corners (see <see cref="DrawList.LightPerCorner"/>).
    /// </summary>
    public bool PerCorner;
    /// <summary>
    /// Where the mesh is drawn only in part: <see cref="RangeCount"/> triangle ranges from <see cref="FirstRange"/> on in
    /// <see cref="DrawList.Ranges"/>; 0 for the whole mesh.
    /// </summary>
    public int FirstRange, RangeCount;
}

/// <summary><see cref="Count"/> triangles of a mesh from triangle <see cref="First"/> on, drawn in one go.</summary>
public record struct TriangleRange(int First, int Count);

/// <summary>
/// What one camera draws, and in which order: the renderers on the layers of its culling mask that lie at least
/// partly inside its view and short of where the fog hides everything; opaque meshes without holes from the
/// nearest to the farthest (what is drawn first hides what lies behind it before it is shaded), then opaque
/// meshes with holes in the same order, then transparent meshes, sprites and 3D text from the farthest to the
/// nearest (blended over what is behind them). Reused frame after frame without allocating.
/// </summary>
public sealed class DrawList
{
    private readonly Plane[] _frustum = new Plane[6];
    private static readonly ConditionalWeakTable<Texture2D, StrongBox<(int version, bool holes)>> TextureHoles = new();
    private static readonly ConditionalWeakTable<Mesh, StrongBox<(int version, bool flat)>> FlatMeshes = new();

    public List<DrawItem> Opaque { get; } = new(512);
    public List<DrawItem> Transparent { get; } = new(256);

    /// <summary>The triangle ranges of the meshes drawn in part (see <see cref="DrawItem.FirstRange"/>).</summary>
    public List<TriangleRange> Ranges { get; } = new(256);

    /// <summary>
    /// Whether a mesh split into runs (<see cref="Mesh.Runs"/>) is drawn without the runs that lie wholly outside the
    /// view (the default: nothing of theirs could show) rather than whole.
    /// </summary>
    public bool CullRuns { get; set; } = true;

    /// <summary>A run's bound is made this much bigger (a share of its radius and world units) so rounding never leaves out an edge that shows.</summary>
    private const float RunMarginShare = 0.01f, RunMargin = 0.5f;

    /// <summary>Renderers left out because they were outside the view or beyond the fog, last time.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Fills the lists for <paramref name="camera"/> (drawing into an area of <paramref name="aspect"/> width over height)
    /// from the renderers of <paramref name="runtime"/>.
    /// </summary>
    public void Collect(Runtime runtime, Camera camera, float aspect)
    {
        Opaque.Clear();
        Transparent.Clear();
        Ranges.Clear();
        Culled = 0;
        var t = camera.Transform;
        var camPos = t.Position;
        var camForward = t.Forward;
        var ortho = camera.Orthographic;
        ExtractFrustum(ViewProjection(camera, aspect));
        // everything beyond the fog's end is the fog's colour: a perspective camera need not draw it
        var fogEnd = !ortho && RenderSettings.Fog && RenderSettings.FogEndDistance > RenderSettings.FogStartDistance
            ? RenderSettings.FogEndDistance
            : float.PositiveInfinity;

        var mask = camera.CullingMask;
        var all = Renderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.Visible || r.SceneObject.Runtime != runtime || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            Vector3 centre;
            float radius;
            Matrix4x4 l2w;
            var fogged = true;
            if (r is MeshRenderer mr)
            {
                var mesh = mr.Mesh;
                if (mesh == null || mesh.TriangleCount == 0) continue;
                l2w = r.Transform.LocalToWorld;
                centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, l2w);
                radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MaxScale(l2w);
                fogged = mr.Material.Fogged;
            }
            else if (r is SpriteRenderer s)
            {
                l2w = r.Transform.LocalToWorld;
                centre = r.Transform.Position;
                radius = s.Size.Length() * 0.5f * MaxScale(l2w);
            }
            else if (r is TextMesh tm)
            {
                l2w = r.Transform.LocalToWorld;
                centre = r.Transform.Position;
                radius = TextRadius(tm) * MaxScale(l2w);
            }
            else continue;

            if (!InFrustum(centre, radius) || fogged && Vector3.Distance(centre, camPos) - radius > fogEnd)
            {
                Culled++;
                continue;
            }
            var item = new DrawItem { Renderer = r, LocalToWorld = l2w, Distance = SortDistance(centre, camPos, camForward, ortho) };
            if (CullRuns && r is MeshRenderer { Mesh.Runs: { } runs } && !InRuns(runs, l2w, ref item))
            {
                Culled++;
                continue;
            }
            if (r is MeshRenderer m && !m.Material.Transparent)
            {
                item.Shader = ShaderFor(m.Material);
                item.PerCorner = item.Shader == WorldShader.Opaque && LightPerCorner(m.Material, m.Mesh!, ortho);
                Opaque.Add(item);
            }
            else
            {
                item.Shader = WorldShader.Cutout;
                Transparent.Add(item);
            }
        }
        Sort(Opaque, Transparent);
    }

    /// <summary>
    /// Keeps the ranges of a mesh's runs that reach into the view (neighbouring runs drawn as one range), in the mesh's
    /// own order; false when none does. The whole mesh in view is drawn as one, with no ranges.
    /// </summary>
    private bool InRuns(MeshRun[] runs, in Matrix4x4 l2w, ref DrawItem item)
    {
        var scale = MaxScale(l2w);
        var start = Ranges.Count;
        var all = true;
        for (var i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            var radius = (run.BoundsMax - run.BoundsMin).Length() * 0.5f * scale;
            var centre = Vector3.Transform((run.BoundsMin + run.BoundsMax) * 0.5f, l2w);
            if (!InFrustum(centre, radius * (1f + RunMarginShare) + RunMargin))
            {
                all = false;
                continue;
            }
            var last = Ranges.Count - 1;
            if (last >= start && Ranges[last].First + Ranges[last].Count == run.First)
                Ranges[last] = Ranges[last] with { Count = Ranges[last].Count + run.Count };
            else Ranges.Add(new TriangleRange(run.First, run.Count));
        }
        var count = Ranges.Count - start;
        if (all || count == 0)
        {
            Ranges.RemoveRange(start, count);
            return all;
        }
        item.FirstRange = start;
        item.RangeCount = count;
        return true;
    }

    /// <summary>Opaque: solid before holed, each nearest first. Transparent: farthest first.</summary>
    public static void Sort(List<DrawItem> opaque, List<DrawItem> transparent)
    {
        opaque.Sort(static (a, b) => a.Shader != b.Shader ? a.Shader.CompareTo(b.Shader) : a.Distance.CompareTo(b.Distance));
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>
    /// The program an opaque material is drawn with: <see cref="WorldShader.Cutout"/> when some of its pixels would have
    /// no alpha (a texture with clear texels, or a colour with none), else <see cref="WorldShader.Opaque"/>.
    /// </summary>
    public static WorldShader ShaderFor(Material material)
    {
        if (material.Color.A < Shaders.CutoutAlpha) return WorldShader.Cutout;
        return material.MainTexture is { } tex && HasHoles(tex) ? WorldShader.Cutout : WorldShader.Opaque;
    }

    /// <summary>Whether a texture has texels too clear to draw (worked out once per change of its pixels).</summary>
    public static bool HasHoles(Texture2D texture)
    {
        var box = TextureHoles.GetOrCreateValue(texture);
        if (box.Value.version == texture.Version && box.Value.version != 0) return box.Value.holes;
        var holes = false;
        var data = texture.RawData;
        var limit = (int)(Shaders.CutoutAlpha * 255f);
        for (var i = 3; i < data.Length; i += 4)
            if (data[i] <= limit) { holes = true; break; }
        box.Value = (texture.Version, holes);
        return holes;
    }

    /// <summary>
    /// How far from its anchor a text's block can reach, before the object's scale: generous, since the block may
    /// run its whole width and height away from the anchor, with no glyph taken narrower than one and a half line
    /// heights (the fonts' widest is about one) and room for padding and the outline. Counted from the longest line,
    /// not the whole text, so a long panel text out of view is left out like any other renderer.
    /// </summary>
    public static float TextRadius(TextMesh text)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (var ch in text.Text)
        {
            if (ch == '\n') { lines++; run = 0; }
            else if (++run > longest) longest = run;
        }
        var w = (longest + 2) * 1.5f;
        var h = 2f + (lines - 1) * MathF.Max(1f, MathF.Abs(text.LineSpacing)) + 2f * text.OutlineWidth;
        return MathF.Sqrt(w * w + h * h) * text.LineHeight;
    }

    /// <summary>
    /// Whether a solid surface looks the same drawn with its light worked out at the corners and its fog distance
    /// from the pixel's depth: unlit, or lit with one normal for all three corners of every triangle and drawn from
    /// the front only (a face seen from behind turns its normal per pixel); fogged only in a perspective view.
    /// </summary>
    public static bool LightPerCorner(Material material, Mesh mesh, bool orthographic)
    {
        if (orthographic && material.Fogged && RenderSettings.Fog) return false;
        if (!material.Lit) return true;
        return !material.DoubleSided && HasFlatNormals(mesh);
    }

    /// <summary>Whether the three corners of every triangle share one normal (worked out once per change of the mesh).</summary>
    public static bool HasFlatNormals(Mesh mesh)
    {
        var box = FlatMeshes.GetOrCreateValue(mesh);
        if (box.Value.version == mesh.Version && box.Value.version != 0) return box.Value.flat;
        var flat = true;
        var n = mesh.Normals;
        var tris = mesh.Triangles;
        if (n != null)
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = n[tris[t]];
                if (a != n[tris[t + 1]] || a != n[tris[t + 2]]) { flat = false; break; }
            }
        box.Value = (mesh.Version, flat);
        return flat;
    }

    /// <summary>
    /// How far back an item lies, for sorting: its depth along the view for an orthographic camera (where a HUD
    /// plate beside the middle is no further away than the text on it), its squared distance for a perspective one.
    /// </summary>
    public static float SortDistance(Vector3 p, Vector3 camPos, Vector3 camForward, bool orthographic)
    {
        if (!orthographic) return Vector3.DistanceSquared(p, camPos);
        var depth = Vector3.Dot(p - camPos, camForward);
        return depth * MathF.Abs(depth);
    }

    /// <summary>The camera's GL view and projection, as drawn (see <see cref="GlSpace"/>).</summary>
    public static (Matrix4x4 view, Matrix4x4 projection) Matrices(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var view = GlSpace.View(t.Position, t.Forward, t.Up);
        var near = MathF.Max(camera.NearClip, 1e-3f);
        var far = MathF.Max(camera.FarClip, near + 1e-2f);
        var projection = camera.Orthographic
            ? GlSpace.Orthographic(camera.OrthographicSize, aspect, near, far)
            : GlSpace.Perspective(camera.FieldOfView, aspect, near, far);
        return (view, projection);
    }

    private static Matrix4x4 ViewProjection(Camera camera, float aspect)
    {
        var (view, projection) = Matrices(camera, aspect);
        return GlSpace.Mirror * view * projection;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private void ExtractFrustum(in Matrix4x4 m) => FrustumPlanes(m, _frustum);

    /// <summary>The six planes bounding a camera's view in the game's world, normals pointing inside.</summary>
    public static void FrustumPlanes(Camera camera, float aspect, Span<Plane> planes) => FrustumPlanes(ViewProjection(camera, aspect), planes);

    // planes of a row-vector view-projection matrix, normals pointing inside
    private static void FrustumPlanes(in Matrix4x4 m, Span<Plane> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Plane.Normalize(new Plane(c4 + c1));
        planes[1] = Plane.Normalize(new Plane(c4 - c1));
        planes[2] = Plane.Normalize(new Plane(c4 + c2));
        planes[3] = Plane.Normalize(new Plane(c4 - c2));
        planes[4] = Plane.Normalize(new Plane(c4 + c3));
        planes[5] = Plane.Normalize(new Plane(c4 - c3));
    }

    private bool InFrustum(Vector3 centre, float radius)
    {
        for (var i = 0; i < 6; i++)
            if (Plane.DotCoordinate(_frustum[i], centre) < -radius) return false;
        return true;
    }
}
