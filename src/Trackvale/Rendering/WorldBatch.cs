using System.Numerics;
using Raylib_cs;
using Trackvale.Engine;
using Camera = Trackvale.Engine.Camera;
using Color = Trackvale.Engine.Color;

namespace Trackvale.Rendering;

/// <summary>
/// Textured, coloured quads placed in world coordinates, drawn unlit (fogged) without back-face culling:
/// sprites, 3D text, and whatever an <see cref="IWorldDrawer"/> adds (particles as billboards, line strips).
/// Points are given in the game's world; the batch mirrors them into GL space.
/// </summary>
public sealed class WorldBatch
{
    private const int Quads = 0x0007;
    private readonly SceneRenderer _renderer;

    internal WorldBatch(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>
    /// One quad a-b-c-d with texture coordinates (u0,v0) at a, (u1,v0) at b, (u1,v1) at c, (u0,v1) at d
    /// (v = 0 is the bottom row of an engine texture).
    /// </summary>
    public void Quad(Engine.Texture2D? texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        var tex = _renderer.TextureFor(texture);
        QuadRaw(tex.Id, a, b, c, d, color, u0, v0, u1, v1);
    }

    /// <summary>
    /// How what follows is blended: over the picture (alpha) or added to it. Draws what is batched first;
    /// with added light, fog fades towards black so far glows die away instead of turning into fog-coloured patches.
    /// </summary>
    public void SetBlend(bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        _renderer.SetFogColor(additive ? Color.Black : RenderSettings.FogColor);
    }

    /// <summary>The GPU texture for an engine texture (white when null), for the raw quad calls.</summary>
    internal uint TextureId(Engine.Texture2D? texture) => _renderer.TextureFor(texture).Id;

    /// <summary>
    /// One quad a-b-c-d whose colour blends from <paramref name="start"/> (at a and d) to <paramref name="end"/> (at b and c):
    /// a piece of a strip. Texture coordinates run u 0..1 from a to b and v 0..1 from a to d.
    /// </summary>
    internal static void StripQuad(uint textureId, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color start, Color end)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Normal3f(0, 0, 1);
        Colour(start);
        Vertex(a, 0, 0);
        Colour(end);
        Vertex(b, 1, 0);
        Vertex(c, 1, 1);
        Colour(start);
        Vertex(d, 0, 1);
        Rlgl.End();
    }

    private static void Colour(Color color) =>
        Rlgl.Color4ub(GpuResources.ToByte(color.R), GpuResources.ToByte(color.G), GpuResources.ToByte(color.B), GpuResources.ToByte(color.A));

    internal void Sprite(SpriteRenderer s, Camera camera)
    {
        var t = s.Transform;
        var color = s.Color * s.Material.Color;
        float u0 = s.FlipX ? 1 : 0, u1 = s.FlipX ? 0 : 1, v0 = s.FlipY ? 1 : 0, v1 = s.FlipY ? 0 : 1;
        var hx = s.Size.X * 0.5f;
        var hy = s.Size.Y * 0.5f;
        if (s.Billboard)
        {
            var scale = t.LossyScale;
            var ct = camera.Transform;
            var c = t.Position;
            var r = ct.Right * (hx * scale.X);
            var u = ct.Up * (hy * scale.Y);
            Quad(s.Sprite, c - r - u, c + r - u, c + r + u, c - r + u, color, u0, v0, u1, v1);
            return;
        }
        var m = t.LocalToWorld;
        Quad(s.Sprite,
            Vector3.Transform(new Vector3(-hx, -hy, 0), m), Vector3.Transform(new Vector3(hx, -hy, 0), m),
            Vector3.Transform(new Vector3(hx, hy, 0), m), Vector3.Transform(new Vector3(-hx, hy, 0), m),
            color, u0, v0, u1, v1);
    }

    /// <summary>Lays out a text mesh with the bundled font and draws one quad per glyph.</summary>
    internal unsafe void Text(TextMesh tm)
    {
        var text = tm.Text;
        if (string.IsNullOrEmpty(text)) return;
        var font = Fonts.Get(tm.FontStyle, Fonts.WorldSize);
        var basePx = (float)font.BaseSize;
        var scale = tm.LineHeight / basePx; // world units per atlas pixel
        var lineStep = basePx * tm.LineSpacing;

        // measure lines (pixels)
        Span<float> widths = stackalloc float[64];
        var lines = 1;
        var w = 0f;
        var blockW = 0f;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                if (lines <= widths.Length) widths[lines - 1] = w;
                blockW = MathF.Max(blockW, w);
                w = 0;
                lines++;
                continue;
            }
            w += Advance(font, ch);
        }
        if (lines <= widths.Length) widths[lines - 1] = w;
        blockW = MathF.Max(blockW, w);
        var blockH = basePx + (lines - 1) * lineStep;
        var ax = tm.AnchorX * blockW;
        var ay = tm.AnchorY * blockH;

        var m = tm.Transform.LocalToWorld;
        var color = tm.Color * tm.Material.Color;
        var align = tm.Alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };
        var outline = tm.OutlineColor * new Color(1f, 1f, 1f, color.A);
        if (outline.A > 0f)
        {
            // eight offset copies in the outline colour under the glyphs
            var d = tm.OutlineWidth * basePx;
            var k = d * 0.7071f;
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, d, 0f);
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, -d, 0f);
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, 0f, d);
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, 0f, -d);
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, k, k);
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, -k, k);
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, k, -k);
            Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, outline, -k, -k);
        }
        Glyphs(font, text, widths, blockW, lineStep, ax, ay, align, scale, m, color, 0f, 0f);
    }

    /// <summary>One quad per glyph of the laid-out text, moved by (dx, dy) text pixels.</summary>
    private static unsafe void Glyphs(Raylib_cs.Font font, string text, ReadOnlySpan<float> widths, float blockW, float lineStep,
        float ax, float ay, float align, float scale, Matrix4x4 m, Color color, float dx, float dy)
    {
        var tex = font.Texture;
        float atlasW = tex.Width, atlasH = tex.Height;
        var pad = font.GlyphPadding;
        var line = 0;
        var lineW = widths.Length > 0 ? widths[0] : blockW;
        var penX = (blockW - lineW) * align + dx;
        var penY = dy;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                line++;
                lineW = line < widths.Length ? widths[line] : blockW;
                penX = (blockW - lineW) * align + dx;
                penY += lineStep;
                continue;
            }
            var gi = Raylib.GetGlyphIndex(font, ch);
            var g = font.Glyphs[gi];
            var rec = font.Recs[gi];
            if (ch != ' ' && rec.Width > 0 && rec.Height > 0)
            {
                // glyph box in text pixels (y down from the top of the block)
                var x0 = penX + g.OffsetX - pad;
                var y0 = penY + g.OffsetY - pad;
                var x1 = x0 + rec.Width + 2 * pad;
                var y1 = y0 + rec.Height + 2 * pad;
                Vector3 P(float px, float py) => Vector3.Transform(new Vector3((px - ax) * scale, -(py - ay) * scale, 0), m);
                var su0 = (rec.X - pad) / atlasW;
                var su1 = (rec.X + rec.Width + pad) / atlasW;
                var sv0 = (rec.Y - pad) / atlasH;             // top of the glyph in the atlas
                var sv1 = (rec.Y + rec.Height + pad) / atlasH; // bottom
                QuadRaw(tex.Id, P(x0, y1), P(x1, y1), P(x1, y0), P(x0, y0), color, su0, sv1, su1, sv0);
            }
            penX += Advance(font, ch);
        }
    }

    private static unsafe float Advance(Raylib_cs.Font font, char ch)
    {
        var gi = Raylib.GetGlyphIndex(font, ch);
        var adv = font.Glyphs[gi].AdvanceX;
        return adv != 0 ? adv : font.Recs[gi].Width;
    }

    internal static void QuadRaw(uint textureId, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Colour(color);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(a, u0, v0);
        Vertex(b, u1, v0);
        Vertex(c, u1, v1);
        Vertex(d, u0, v1);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }
}
