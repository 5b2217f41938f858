/*
 * Checks how DrawList picks, orders and classifies what a camera draws, without a window. Scene
 * loads a small fixture into a HeadlessHost, Collect fills the Opaque, Transparent, Ranges and
 * Culled results, and the tests compare those with hand-placed objects. Other tests call the
 * static choices ShaderFor, LightPerCorner and HasFlatNormals directly, also after a texture or
 * mesh has changed. Fog lives in the static RenderSettings, so each scene sets it anew, and the
 * caller disposes the host it gets back.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Rendering;
using Camera = Trackvale.Engine.Camera;
using Color = Trackvale.Engine.Color;
using Material = Trackvale.Engine.Material;

namespace Trackvale.Tests.Rendering;

/// <summary>What a camera draws and in which order, worked out headless from a small scene.</summary>
public class DrawListTests
{
    private static readonly Mesh Cube = new MeshBuilder().Box(default, Vector3.One, Color.White).Build("cube");

    /// <summary>A camera at the origin looking along +z, with the given fog end (none when null), and <paramref name="build"/> adding the rest.</summary>
    private static (HeadlessHost host, Camera camera) Scene(float? fogEnd, Action build)
    {
        // The callback runs when the scene is loaded, not here, so the objects that build creates
        // appear during LoadScene. A null fogEnd turns fog off; the 100 given as its end is then
        // only a filler.
        var host = new HeadlessHost(s => s.Register("fixture", () =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent(new Camera { FieldOfView = 60f, FarClip = 1000f });
            RenderSettings.Fog = fogEnd != null;
            RenderSettings.FogStartDistance = 10f;
            RenderSettings.FogEndDistance = fogEnd ?? 100f;
            build();
        }));
        host.LoadScene("fixture");
        return (host, Camera.Main!);
    }

    /// <summary>
    /// Meant to be called from a Scene callback: the new object is not handed to anything, so it
    /// belongs to whichever scene is being loaded at that moment.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = new MeshRenderer(Cube, material);
        o.AddComponent(r);
        return r;
    }

    private static string[] Names(List<DrawItem> items) => items.Select(i => i.Renderer.SceneObject.Name).ToArray();

    [Fact]
    public void Opaque_meshes_come_nearest_first_and_see_through_ones_farthest_first()
    {
        // The objects are added out of order, so creation order cannot pass for sorting. The
        // sprite has no material marked Transparent, yet it goes into the see-through list and is
        // sorted among the panes, 15 lying between 30 and 6.
        var (host, cam) = Scene(null, () =>
        {
            Box("far", new Vector3(0, 0, 40), new Material(Color.White));
            Box("near", new Vector3(0, 0, 5), new Material(Color.White));
            Box("middle", new Vector3(1, 0, 20), new Material(Color.White));
            Box("glass near", new Vector3(0, 1, 6), new Material(new Color(1, 1, 1, 0.5f)) { Transparent = true });
            Box("glass far", new Vector3(0, 1, 30), new Material(new Color(1, 1, 1, 0.5f)) { Transparent = true });
            var sprite = new SceneObject("sign");
            sprite.Transform.Position = new Vector3(0, 2, 15);
            sprite.AddComponent(new SpriteRenderer());
        });
        using (host)
        {
            var list = new DrawList();
            list.Collect(host.Runtime, cam, 16f / 9f);
            Assert.Equal(["near", "middle", "far"], Names(list.Opaque));
            Assert.Equal(["glass far", "sign", "glass near"], Names(list.Transparent));
        }
    }

    /// <summary>
    /// Only texels or colours that are practically clear make a material Cutout. An alpha of 0.5
    /// stays Opaque when Transparent is not set, because the shader's discard takes effect below
    /// 0.004. Factories build the material inside the test, so cases share no state.
    /// </summary>
    public static TheoryData<string, Func<Material>, WorldShader> Materials => new()
    {
        { "plain colour", () => new Material(Color.White), WorldShader.Opaque },
        { "solid texture", () => new Material(Color.White, Texture2D.Checker(8, 2, Color.White, Color.Black)), WorldShader.Opaque },
        { "half-clear texture", () => new Material(Color.White, Texture2D.Solid(new Color(1, 1, 1, 0.5f))), WorldShader.Opaque },
        { "texture with clear texels", () => new Material(Color.White, Texture2D.SoftDot(16)), WorldShader.Cutout },
        { "colour without alpha", () => new Material(new Color(1, 1, 1, 0f)), WorldShader.Cutout },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void Solid_materials_draw_with_the_program_that_never_discards_and_holed_ones_with_the_cut_out_one(string what, Func<Material> material, WorldShader expected)
    {
        Assert.Equal(expected, DrawList.ShaderFor(material()));
        // The name only labels the case in the test output; this line counts as its use.
        _ = what;
    }

    [Fact]
    public void A_texture_given_holes_after_its_first_use_is_drawn_cut_out_from_then_on()
    {
        var tex = Texture2D.Solid(Color.White);
        var m = new Material(Color.White, tex);
        Assert.Equal(WorldShader.Opaque, DrawList.ShaderFor(m));
        // The first ShaderFor call has already answered Opaque for this texture. Clearing one
        // texel and applying it must overturn that answer, even if it was remembered.
        tex.SetPixel(0, 0, Color.Clear);
        tex.Apply();
        Assert.Equal(WorldShader.Cutout, DrawList.ShaderFor(m));
    }

    [Fact]
    public void Solid_opaque_meshes_are_drawn_before_holed_ones_each_nearest_first_and_the_programs_match_the_shaders()
    {
        var holed = Texture2D.SoftDot(16);
        var (host, cam) = Scene(null, () =>
        {
            Box("leaves near", new Vector3(0, 0, 4), new Material(Color.White, holed));
            Box("wall far", new Vector3(0, 0, 30), new Material(Color.White));
            Box("leaves far", new Vector3(0, 0, 25), new Material(Color.White, holed));
            Box("wall near", new Vector3(0, 0, 8), new Material(Color.White));
        });
        using (host)
        {
            var list = new DrawList();
            list.Collect(host.Runtime, cam, 1f);
            // The program outranks distance: the near leaves at 4 come after the far wall at 30,
            // and nearest first holds only within each group.
            Assert.Equal(["wall near", "wall far", "leaves near", "leaves far"], Names(list.Opaque));
            Assert.Equal([WorldShader.Opaque, WorldShader.Opaque, WorldShader.Cutout, WorldShader.Cutout], list.Opaque.Select(i => i.Shader));
        }
    }

    /// <summary>
    /// With fog ending at 100, a box centred at 100.4 still reaches back across the end and is
    /// drawn, while one at 130 is not. The same 130 is drawn without fog, since the far plane is at
    /// 1000. At -0.2 the centre is behind the camera but part of the box is in front.
    /// </summary>
    public static TheoryData<string, Vector3, float?, bool> Places => new()
    {
        { "ahead", new Vector3(0, 0, 20), null, true },
        { "behind the camera", new Vector3(0, 0, -20), null, false },
        { "just behind, reaching into the view", new Vector3(0, 0, -0.2f), null, true },
        { "off to the side", new Vector3(200, 0, 20), null, false },
        { "beyond the fog", new Vector3(0, 0, 130), 100f, false },
        { "straddling the fog's end", new Vector3(0, 0, 100.4f), 100f, true },
        { "far but no fog", new Vector3(0, 0, 130), null, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void What_lies_behind_the_camera_outside_its_view_or_wholly_beyond_the_fog_is_not_drawn(string what, Vector3 at, float? fogEnd, bool drawn)
    {
        var (host, cam) = Scene(fogEnd, () =>
        {
            Box("box", at, new Material(Color.White));
            var sprite = new SceneObject("sprite");
            sprite.Transform.Position = at;
            sprite.AddComponent(new SpriteRenderer());
        });
        using (host)
        {
            var list = new DrawList();
            list.Collect(host.Runtime, cam, 16f / 9f);
            Assert.True(drawn == (list.Opaque.Count == 1), $"{what}: the box is {(drawn ? "not " : "")}drawn");
            Assert.True(drawn == (list.Transparent.Count == 1), $"{what}: the sprite is {(drawn ? "not " : "")}drawn");
            // The box and the sprite are counted separately, so a place out of view gives 2.
            Assert.Equal(drawn ? 0 : 2, list.Culled);
        }
    }

    [Fact]
    public void A_material_the_fog_does_not_touch_is_drawn_beyond_the_fog()
    {
        // At 300 the lamp is well past the fog's end but within the far plane at 1000, so only the
        // fog rule could leave it out.
        var (host, cam) = Scene(100f, () => Box("lamp", new Vector3(0, 0, 300), new Material(Color.White) { Fogged = false }));
        using (host)
        {
            var list = new DrawList();
            list.Collect(host.Runtime, cam, 1f);
            Assert.Single(list.Opaque);
        }
    }

    [Fact]
    public void The_fragment_programs_differ_only_in_the_discard()
    {
        Assert.DoesNotContain("discard", Shaders.OpaqueFragment);
        Assert.Contains("discard", Shaders.WorldFragment);
        // Removing one exact line, with its indentation and line break, must turn one program into
        // the other. Any change to that line or its threshold has to be made here as well, or the
        // comparison fails.
        Assert.Equal(Shaders.OpaqueFragment, Shaders.WorldFragment.Replace("    if (c.a < 0.004) discard;\n", ""));
    }

    /// <summary>A square of two triangles whose shared corners carry the given normals.</summary>
    private static Mesh Square(Vector3[]? normals) => new("square",
        [new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1)], [0, 2, 1, 0, 3, 2], normals);

    /// <summary>
    /// Only the third normal leans. Corner 2 belongs to both triangles of Square, so neither has
    /// the same normal at all its corners.
    /// </summary>
    private static readonly Vector3[] Bent = [Vector3.UnitY, Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.UnitY];

    /// <summary>
    /// Lighting at the corners fails for a lit surface whose normals differ within a triangle or
    /// that is seen from both sides; unlit surfaces pass in both cases. Fog adds a rule of its own:
    /// under an orthographic camera a fogged surface is refused and an unfogged one accepted.
    /// Missing normals count as flat.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Func<Material>, bool, bool> CornerCases => new()
    {
        { "lit box, perspective", () => Cube, () => new Material(Color.White), false, true },
        { "lit box, orthographic, fogged", () => Cube, () => new Material(Color.White), true, false },
        { "lit box, orthographic, unfogged", () => Cube, () => new Material(Color.White) { Fogged = false }, true, true },
        { "lit box seen from both sides", () => Cube, () => new Material(Color.White) { DoubleSided = true }, false, false },
        { "unlit, seen from both sides", () => Cube, () => new Material(Color.White, lit: false) { DoubleSided = true }, false, true },
        { "lit, normals bent at a corner", () => Square(Bent), () => new Material(Color.White), false, false },
        { "unlit, normals bent at a corner", () => Square(Bent), () => new Material(Color.White, lit: false), false, true },
        { "lit, no normals", () => Square(null), () => new Material(Color.White), false, true },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void Only_surfaces_lit_alike_over_each_triangle_and_fogged_in_perspective_are_lit_at_their_corners(
        string what, Func<Mesh> mesh, Func<Material> material, bool orthographic, bool expected)
    {
        // The empty scene is loaded to switch fog on in RenderSettings, since LightPerCorner takes
        // no fog argument.
        var (host, _) = Scene(100f, () => { });
        using (host) Assert.True(expected == DrawList.LightPerCorner(material(), mesh(), orthographic), what);
    }

    [Fact]
    public void A_mesh_given_bent_normals_after_its_first_use_is_lit_per_pixel_from_then_on()
    {
        var square = Square([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        Assert.True(DrawList.HasFlatNormals(square));
        // Replacing the array is followed by MarkChanged, which announces the edit; the true
        // answer given before must not survive it.
        square.Normals = Bent;
        square.MarkChanged();
        Assert.False(DrawList.HasFlatNormals(square));
    }

    [Fact]
    public void Holed_surfaces_are_never_drawn_with_the_corner_program()
    {
        var (host, cam) = Scene(null, () =>
        {
            Box("wall", new Vector3(0, 0, 8), new Material(Color.White));
            Box("leaves", new Vector3(0, 0, 9), new Material(Color.White, Texture2D.SoftDot(16)));
        });
        using (host)
        {
            var list = new DrawList();
            list.Collect(host.Runtime, cam, 1f);
            // The wall comes first because solid surfaces precede holed ones, so the flags are for
            // the wall and then the leaves.
            Assert.Equal([true, false], list.Opaque.Select(i => i.PerCorner));
        }
    }

    private static string Paragraph(int lines, int chars) => string.Join("\n", Enumerable.Repeat(new string('W', chars), lines));

    /// <summary>
    /// The anchor decides which way a text extends from its position, so the position alone cannot
    /// settle the matter. Fifteen lines hanging from y 80 end above the view, while forty hanging
    /// from 45 reach into it. The long lines start 60 to the side and run inwards.
    /// </summary>
    public static TheoryData<string, string, Vector3, TextAnchor, bool> Texts => new()
    {
        { "a long panel text parked far above the view", Paragraph(15, 30), new Vector3(0, 80, 20), TextAnchor.UpperLeft, false },
        { "the same text in the middle of the view", Paragraph(15, 30), new Vector3(0, 0, 20), TextAnchor.MiddleCenter, true },
        { "one long line reaching into the view from its left end", new string('W', 60), new Vector3(-60, 0, 20), TextAnchor.MiddleLeft, true },
        { "one long line reaching into the view from its right end", new string('W', 60), new Vector3(60, 0, 20), TextAnchor.MiddleRight, true },
        { "the last of many lines hanging down into the view", Paragraph(40, 4), new Vector3(0, 45, 20), TextAnchor.UpperCenter, true },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_left_out_only_when_no_line_of_it_can_reach_the_view(string what, string text, Vector3 at, TextAnchor anchor, bool drawn)
    {
        var (host, cam) = Scene(null, () =>
        {
            var o = new SceneObject("text");
            o.Transform.Position = at;
            o.AddComponent(new TextMesh { Text = text, Anchor = anchor });
        });
        using (host)
        {
            var list = new DrawList();
            list.Collect(host.Runtime, cam, 16f / 9f);
            Assert.True(drawn == (list.Transparent.Count == 1), $"{what}: the text is {(drawn ? "not " : "")}drawn");
        }
    }

    /// <summary>A road-like strip along +z from <paramref name="from"/> to <paramref name="to"/> in quads 10 long, there and back when asked, split into runs of 100.</summary>
    private static Mesh LongStrip(float from, float to, bool andBack = false)
    {
        var m = new MeshBuilder();
        void Pass(float x, bool back)
        {
            for (var z = from; z < to; z += 10f)
            {
                // The way back lays the same quads in reverse order: from -700 to 1800 it starts
                // at 1790 and ends at -700. Each stretch of road then occurs twice in the mesh,
                // far apart in triangle order, so the visible part is not one block.
                var at = back ? to - 10f - (z - from) : z;
                m.Quad(new Vector3(x, -2, at), new Vector3(x, -2, at + 10), new Vector3(x + 4, -2, at + 10), new Vector3(x + 4, -2, at), Color.White);
            }
        }
        Pass(-2f, false);
        if (andBack) Pass(3f, true);
        var mesh = m.Build("strip");
        // A run of 100 covers ten of the quads, so culling works in steps coarser than a quad.
        mesh.SplitIntoRuns(100f);
        return mesh;
    }

    /// <summary>
    /// The far plane at 1000 cuts the strips that end at 1800. With CullRuns off the same strip is
    /// expected whole, which shows that the setting alone causes the split.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, string> Strips => new()
    {
        { "ahead, all in view", 20f, 600f, false, true, "whole" },
        { "from behind the camera to past the far plane", -700f, 1800f, false, true, "in part" },
        { "there and back", -700f, 1800f, true, true, "in part" },
        { "wholly behind the camera", -900f, -150f, false, true, "left out" },
        { "runs not culled", -700f, 1800f, false, false, "whole" },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void A_mesh_in_runs_is_drawn_without_the_runs_wholly_outside_the_view(string what, float from, float to, bool andBack, bool cullRuns, string expected)
    {
        var strip = LongStrip(from, to, andBack);
        var (host, cam) = Scene(null, () => new SceneObject("Strip").AddComponent(new MeshRenderer(strip, new Material(Color.White))));
        using (host)
        {
            var list = new DrawList { CullRuns = cullRuns };
            list.Collect(host.Runtime, cam, 16f / 9f);
            if (expected == "left out")
            {
                Assert.Empty(list.Opaque);
                // A mesh whose runs all fall outside counts as one culled item, not one per run.
                Assert.Equal(1, list.Culled);
                return;
            }
            var item = Assert.Single(list.Opaque);
            if (expected == "whole")
            {
                // A RangeCount of 0 on a listed item means the whole mesh is drawn, not that
                // nothing is.
                Assert.Equal(0, item.RangeCount);
                return;
            }
            Assert.True(item.RangeCount > 0, what);
            var drawn = new bool[strip.TriangleCount];
            // Ranges is one list for the whole DrawList; an item owns the slice that starts at
            // FirstRange. Each range holds a first triangle and a count, not vertex indices.
            for (var r = item.FirstRange; r < item.FirstRange + item.RangeCount; r++)
            {
                var range = list.Ranges[r];
                // The strict comparison demands a gap: a range that began right where the last one
                // ended should have been merged with it. It also proves that ranges ascend without
                // overlap.
                if (r > item.FirstRange) Assert.True(range.First > list.Ranges[r - 1].First + list.Ranges[r - 1].Count, $"{what}: neighbouring ranges not joined");
                for (var t = range.First; t < range.First + range.Count; t++) drawn[t] = true;
            }
            // every triangle reaching between the near and far planes (all lie in the middle of the view) is drawn;
            // none more than a run's length behind the camera or past the far plane is
            var v = strip.Vertices;
            var tris = strip.Triangles;
            for (var t = 0; t < drawn.Length; t++)
            {
                // Three indices make a triangle, so triangle t starts at t * 3.
                var zs = new[] { v[tris[t * 3]].Z, v[tris[t * 3 + 1]].Z, v[tris[t * 3 + 2]].Z };
                // Runs are kept or dropped whole, so some triangles outside the planes may be
                // drawn. The limits allow for that: 110 is a run of 100 plus one quad of 10,
                // giving -110 behind the camera and 1110 past the far plane. A triangle at -50 to
                // -40 may go either way and is not checked.
                if (zs.Max() > 1f && zs.Min() < 999f) Assert.True(drawn[t], $"{what}: triangle {t} at z {zs.Min()}..{zs.Max()} left out");
                if (zs.Max() < -110f || zs.Min() > 1110f) Assert.False(drawn[t], $"{what}: triangle {t} at z {zs.Min()}..{zs.Max()} drawn");
            }
        }
    }
}
