using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Trackvale.Engine.Mesh;
using EngineTexture = Trackvale.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Trackvale.Rendering;

/// <summary>
/// The GPU copies of the game's meshes and textures: uploaded on first draw and again only when their
/// version changes; copies nothing uses any more are freed after a scene load.
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    public UploadCache<EngineMesh, RlMesh> Meshes { get; }
    public UploadCache<EngineTexture, RlTexture> Textures { get; }

    public GpuResources()
    {
        Meshes = new UploadCache<EngineMesh, RlMesh>(m => m.Version, UploadMesh, (m, old) => { ReleaseMesh(old); return UploadMesh(m); }, ReleaseMesh);
        Textures = NewTextureCache();
    }

    /// <summary>A cache of GPU copies of engine textures, each uploaded again (in place where it can) when its pixels change.</summary>
    public static UploadCache<EngineTexture, RlTexture> NewTextureCache() =>
        new(t => t.Version, UploadTexture, UpdateTexture, Raylib.UnloadTexture);

    /// <summary>
    /// Copies a mesh into raylib's layout and uploads it. Triangles get their last two corners swapped for the
    /// mirrored GL space (see <see cref="GlSpace"/>). Meshes of more than 65535 vertices (raylib indexes with
    /// 16 bits) go up unindexed.
    /// </summary>
    public static RlMesh UploadMesh(EngineMesh m)
    {
        var src = m.Vertices;
        var tris = m.Triangles;
        var indexed = src.Length <= ushort.MaxValue;
        var n = indexed ? src.Length : tris.Length;
        var rm = new RlMesh { VertexCount = n, TriangleCount = tris.Length / 3 };
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2), sizeof(float));
        rm.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        var normals = m.Normals;
        var uvs = m.UVs;
        var colors = m.Colors;
        for (var i = 0; i < n; i++)
        {
            int s;
            if (indexed) s = i;
            else
            {
                var corner = i % 3;
                s = tris[i - corner + (corner == 0 ? 0 : 3 - corner)];
            }
            var v = src[s];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            var nn = normals != null ? normals[s] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = uvs != null ? uvs[s] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors != null ? colors[s] : Engine.Color.White;
            rm.Colors[i * 4] = ToByte(c.R); rm.Colors[i * 4 + 1] = ToByte(c.G); rm.Colors[i * 4 + 2] = ToByte(c.B); rm.Colors[i * 4 + 3] = ToByte(c.A);
        }
        if (indexed)
        {
            rm.Indices = (ushort*)NativeMemory.Alloc((nuint)tris.Length, sizeof(ushort));
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                rm.Indices[t] = (ushort)tris[t];
                rm.Indices[t + 1] = (ushort)tris[t + 2];
                rm.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public static void ReleaseMesh(RlMesh rm)
    {
        // our own memory goes back to us; raylib frees only the GPU buffers and its buffer-id list
        NativeMemory.Free(rm.Vertices); rm.Vertices = null;
        NativeMemory.Free(rm.Normals); rm.Normals = null;
        NativeMemory.Free(rm.TexCoords); rm.TexCoords = null;
        NativeMemory.Free(rm.Colors); rm.Colors = null;
        NativeMemory.Free(rm.Indices); rm.Indices = null;
        Raylib.UnloadMesh(rm);
    }

    public static RlTexture UploadTexture(EngineTexture t)
    {
        var mip = Mipmapped(t);
        var levels = 1;
        var pixels = mip ? MipChain.Make(t.GetRawData(), t.Width, t.Height, out levels) : t.GetRawData();
        RlTexture tex;
        fixed (byte* p = pixels)
        {
            var id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            tex = new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.SetTextureFilter(tex, t.Filter == Engine.TextureFilter.Point ? Raylib_cs.TextureFilter.Point
            : mip ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.Wrap == Engine.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return tex;
    }

    private static RlTexture UpdateTexture(EngineTexture t, RlTexture old)
    {
        // a mipmapped texture goes up again whole, its smaller pictures made anew with it
        if (old.Width != t.Width || old.Height != t.Height || old.Mipmaps > 1 || Mipmapped(t))
        {
            Raylib.UnloadTexture(old);
            return UploadTexture(t);
        }
        fixed (byte* p = t.GetRawData()) Raylib.UpdateTexture(old, p);
        return old;
    }

    /// <summary>Repeating bilinear textures (roads, ground) are seen at grazing angles: they get mipmaps.</summary>
    private static bool Mipmapped(EngineTexture t) =>
        t.Filter == Engine.TextureFilter.Bilinear && t.Wrap == Engine.TextureWrap.Repeat && t.Width > 4 && t.Height > 4;

    /// <summary>Frees the copies that no renderer, sprite or material in <paramref name="runtimeObjects"/> uses.</summary>
    public void PruneUnused()
    {
        var meshes = new HashSet<EngineMesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (var r in Engine.Renderer.All)
        {
            if (r is Engine.MeshRenderer { Mesh: { } m }) meshes.Add(m);
            if (r is Engine.SpriteRenderer { Sprite: { } s }) textures.Add(s);
            if (r.HasMaterial && r.Material.MainTexture is { } t) textures.Add(t);
        }
        Meshes.Prune(meshes);
        Textures.Prune(textures);
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        Meshes.Clear();
        Textures.Clear();
    }
}
