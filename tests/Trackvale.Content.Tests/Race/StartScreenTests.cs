/*
 * Builds the Euro City race scene in a headless host and checks what surrounds the car at the
 * start line, x = 0. EuroCity loads the scene and steps one frame, and each test then finds
 * objects by name in that host's scene. Ground is probed with physics rays limited to the ground
 * layers, and the lamps through the HUD camera. Two tests also press Enter to start the run and
 * look again once the car has moved.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Testing;

namespace Trackvale.Content.Tests.Race;

/// <summary>What a player sees of Euro City before and just after the start: the road behind the line, the hint, the lamps, the shadow.</summary>
public class StartScreenTests
{
    private const string StretchName = "Euro City start";

    /// <summary>
    /// Registers just this one scene. The frame stepped after the load lets the scene's objects
    /// start before a test looks at them. The caller owns the host and has to dispose it.
    /// </summary>
    private static HeadlessHost EuroCity(MenuSystem menus = MenuSystem.Plain)
    {
        var theme = TrackThemes.EuroCity;
        var host = new HeadlessHost(scenes => scenes.Register(theme.SceneName, RaceSceneBuilder.For(theme, menus: menus)));
        host.LoadScene(theme.SceneName);
        host.StepFrame();
        return host;
    }

    private static PatchesRandomizerCS Ring() => SceneObject.Find("Player")!.GetRequired<PatchesRandomizerCS>();

    [Theory]
    [InlineData(-595f, 0f, 0f)]
    [InlineData(-300f, 16f, 0f)]
    [InlineData(-300f, -16f, 0f)]
    [InlineData(-120f, 30f, 0.25f)] // the pavement, at kerb height
    [InlineData(-120f, -60f, 0f)]
    [InlineData(-0.5f, 0f, 0f)]
    public void Ground_rays_behind_the_start_line_land_on_the_start_stretch(float x, float z, float groundHeight)
    {
        using var host = EuroCity();
        // The ray runs from y = 20 down to y = -100, so it starts above the kerb height of 0.25
        // and still reaches ground at 0.
        var from = new Vector3(x, 20f, z);
        Assert.True(Physics.Linecast(from, from - new Vector3(0f, 120f, 0f), out var hit, ControllerScriptCS.GroundLayerMask));
        Assert.Equal(groundHeight, hit.Point.Y, 3);
        // The collider sits on a child of the stretch, so the parent's name tells whose ground was
        // hit.
        Assert.Equal(StretchName, hit.Transform.Parent!.SceneObject.Name);
        Assert.Equal(RaceLayers.Ground, hit.SceneObject.Layer);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.1f)]
    public void Before_the_start_the_bottom_of_the_picture_shows_ground_behind_the_line(float across, float up)
    {
        using var host = EuroCity();
        var camera = Camera.Main!;
        // Screen y counts up from the bottom edge. The width is cut by one so that across = 1
        // stays on the last pixel column instead of falling just outside the picture.
        var ray = camera.ScreenPointToRay(new Vector2(across * (Screen.Width - 1), up * Screen.Height));
        Assert.True(Physics.Raycast(ray, out var hit, camera.FarClip, ControllerScriptCS.GroundLayerMask));
        Assert.True(hit.Point.X < 0f, $"the ray lands at x = {hit.Point.X}");
    }

    [Fact]
    public void The_start_stretch_ends_where_the_first_patch_begins_and_the_ring_never_uses_it()
    {
        using var host = EuroCity();
        var stretch = SceneObject.Find(StretchName)!;
        // Placed at minus its own length, the stretch ends at x = 0, where patch 0 starts.
        Assert.Equal(new Vector3(-StartStretch.Length, 0f, 0f), stretch.Transform.Position);
        // no path carrier: the checkpoint path cannot be built from it
        Assert.Null(stretch.GetBehaviourInChildren<PathLineDrawerCS>(includeInactive: true));

        // just past the line the ray lands on the ring's first patch
        Assert.True(Physics.Linecast(new Vector3(0.5f, 20f, 0f), new Vector3(0.5f, -100f, 0f), out var hit, ControllerScriptCS.GroundLayerMask));
        Assert.Same(Ring().getPatch(0), hit.Transform.Parent!.SceneObject);

        // drive through two patches (and through the traffic): the ring recycles its own slots and the stretch stays put, off its lists
        host.Ghost();
        host.Input.PressKey(Key.Enter);
        host.StepFrames(2);
        var ring = Ring();
        var car = SceneObject.Find("Player")!.Transform;
        // Patches are 3000 long, so x = 6100 lies just past the second join at 6000, which makes
        // the current patch index 2.
        Assert.True(host.StepUntil(() => car.Position.X > 6100f, maxSeconds: 60f));
        Assert.Equal(2, ring.m_CurrentPatchIndex);
        Assert.All(ring.m_PatchesPrefabs, e => Assert.NotSame(stretch, e.m_PatchInstance));
        // A slot moved behind the line would overlap the stretch, so no instance may stand below x
        // = 0.
        Assert.All(ring.m_PatchesPrefabs, e => Assert.True(e.m_PatchInstance!.Transform.Position.X >= 0f));
        // A position behind the line still counts as patch 0, even after the car has driven on.
        Assert.Equal(0, ring.GetPatchIndex(-300f));
        Assert.Equal(new Vector3(-StartStretch.Length, 0f, 0f), stretch.Transform.Position);
    }

    [Fact]
    public void The_indicator_lamps_are_round_lamps_in_a_row_at_the_top_centre_and_keep_their_black_and_white()
    {
        using var host = EuroCity();
        var race = SceneObject.Find("RaceController")!.GetRequired<check>();
        var hud = SceneObject.Find("HUDCamera")!.GetRequired<Camera>();
        var lamps = new[] { race.o1!, race.o2!, race.o3! };
        var xs = lamps.Select(l => hud.WorldToScreenPoint(l.Transform.Position)).ToArray();
        Assert.Equal(Screen.Width / 2f, xs[1].X, 1f);
        Assert.True(xs[0].X < xs[1].X && xs[1].X < xs[2].X);
        // The lamps must sit in the top 12 percent of the screen, at exactly the same height.
        Assert.All(xs, p => Assert.True(p.Y > Screen.Height * 0.88f && p.Y == xs[0].Y));
        foreach (var lamp in lamps)
        {
            var sprite = lamp.GetRequired<SpriteRenderer>();
            Assert.Same(RaceTextures.IndicatorLamp, sprite.Sprite);
            Assert.Equal(Color.Black, sprite.Color);
            // Lighting a lamp only changes the sprite's tint from black to white; the texture
            // stays the same.
            IndicatorLight.Set(lamp, true);
            Assert.Equal(Color.White, sprite.Color);
            Assert.True(IndicatorLight.IsLit(lamp));
        }
        var plate = SceneObject.Find("RaceLights")!.Transform.Find("LightsPlate")!;
        // The plate must lie further from the camera than each lamp, or it could cover them.
        Assert.All(lamps, l => Assert.True(Depth(hud, plate.Position) > Depth(hud, l.Transform.Position)));
    }

    [Fact]
    public void The_car_shadow_is_a_dark_soft_see_through_patch_that_follows_the_ground()
    {
        using var host = EuroCity();
        var shadow = SceneObject.Find("Player")!.Transform.Find("BlobShadowPlane")!.SceneObject.GetRequired<MeshRenderer>();
        var m = shadow.Material;
        Assert.True(m.Transparent);
        Assert.False(m.Lit);
        Assert.True(m.Color.R + m.Color.G + m.Color.B < 0.1f && m.Color.A is > 0.3f and < 1f);
        var t = m.MainTexture!;
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A, 2);
        Assert.Equal(0f, t.GetPixel(0, 0).A, 2);

        host.Input.PressKey(Key.Enter);
        host.StepSeconds(1f);
        var car = SceneObject.Find("Player")!.GetRequired<ControllerScriptCS>();
        // The height check below only means something while the car has ground under it, so the
        // hit is asserted first.
        Assert.True(car.bGroundhit);
        Assert.Equal(car.fContactPointY + 0.7f, shadow.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Distance along the camera's view axis, not straight-line distance, so objects off to the
    /// side compare fairly with those in the centre.
    /// </summary>
    private static float Depth(Camera camera, Vector3 world) =>
        Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);
}
