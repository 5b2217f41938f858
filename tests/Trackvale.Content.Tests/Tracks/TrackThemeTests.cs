/*
 * Checks that what a race shows and plays follows from its theme: scene registration, music,
 * roadside, traffic elements and loading picture. Most tests use either the real Euro City theme
 * or a small one from Designed, whose roadside can be swapped for a recorder or left out. The
 * recorder notes each build by name, which lets the tests tell a mesh that is shared from one made
 * twice. Scenes are loaded in a headless host or laid by a ring host, and the results are then
 * looked up by object name.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Tracks;

/// <summary>A track as one theme of data: the build list, its music, its roadside and its loading picture.</summary>
public class TrackThemeTests
{
    /// <summary>A roadside that stands one marker box beside every stretch it dresses and counts them.</summary>
    private sealed class MarkerRoadside : IRoadside
    {
        /// <summary>
        /// One entry for each call of Build, repeats included, so the list shows how often a
        /// stretch was dressed as well as which.
        /// </summary>
        public readonly List<string> Dressed = [];

        public PropMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, float? buildingsEndBy = null)
        {
            // Build can run on several workers at once, and List is not made for concurrent adds;
            // without the lock entries could be lost.
            lock (Dressed) Dressed.Add(name);
            // The marker stands halfway along the stretch, at x = 1500 for a path ending at 3000,
            // and 40 units to the side. Its mesh carries the stretch's name, so a test can tell
            // whose roadside it found.
            var box = new MeshBuilder().Box(new Vector3(storedPath[^2].X / 2f, 5f, 40f), new Vector3(10f, 10f, 10f), palette.Sign).Build(name + " marker");
            return new PropMeshSet(box, new MeshBuilder().Box(Vector3.Zero, Vector3.One, palette.Lamp).Build(name + " lamp"));
        }
    }

    /// <summary>
    /// Three straight patches, the fewest a road may have. No music, elements or other extras are
    /// set, so tests can also use it to see what a bare theme leaves out.
    /// </summary>
    private static TrackTheme Designed(IRoadside? roadside) => new()
    {
        Name = "Marker Town",
        Palette = new TrackPalette(),
        Designs = [.. "ABC".Select(c => new RoadPatchDesign($"Road {c}", RoadPatchDesign.Points((0, 0), (1500, 0), (3000, 0))))],
        Roadside = roadside,
        StartStretchSeed = 3,
    };

    [Fact]
    public void The_build_list_opens_on_the_splash_and_has_every_level_then_the_showroom_and_the_gallery()
    {
        var scenes = new SceneList();
        GameContent.RegisterScenes(scenes);
        Assert.Equal(["splash", "menu"], scenes.Names.Take(2));
        Assert.Equal(["showroom", "ui-gallery"], scenes.Names.TakeLast(2));
        foreach (var track in TrackThemes.All) Assert.Contains(track.SceneName, scenes.Names);
        // Compares the sequences in order, so the front end must list the levels exactly as the
        // themes do.
        Assert.Equal(TrackThemes.All.Select(t => t.SceneName), FrontEndLevels.SceneNames);
        Assert.Contains("Scene_1", scenes.Names);
        Assert.Contains("Scene_2", scenes.Names);
        Assert.Same(TrackThemes.EuroCity, TrackThemes.Named("Euro City"));
        Assert.Throws<KeyNotFoundException>(() => TrackThemes.Named("Moon Base"));
    }

    [Fact]
    public void A_race_loops_its_own_track_music()
    {
        var theme = TrackThemes.EuroCity;
        Assert.Equal("Euro City", theme.Music!.Name);
        using var host = new HeadlessHost(scenes => scenes.Register(theme.SceneName, RaceSceneBuilder.For(theme)));
        host.LoadScene(theme.SceneName);
        host.StepFrame();
        var music = SceneObject.Find("SoundManager")!.Transform.Find("Music")!.SceneObject.GetRequired<AudioSource>();
        // The same clip object is expected, which needs the sound bank to hand out one clip per
        // tune and not to make a new one at each request.
        Assert.Same(SoundBank.Music(theme.Music), music.Clip);
        Assert.True(music.Loop && music.IsPlaying);
    }

    [Fact]
    public void A_track_without_music_races_in_silence()
    {
        using var host = new HeadlessHost(scenes => scenes.Register("quiet", RaceSceneBuilder.For(Designed(null))));
        host.LoadScene("quiet");
        host.StepFrame();
        // The manager must exist even so; this keeps the next line from passing merely because
        // nothing was built.
        Assert.NotNull(SceneObject.Find("SoundManager"));
        Assert.Null(SceneObject.Find("SoundManager")!.Transform.Find("Music"));
    }

    [Fact]
    public void The_roadside_dresses_every_designed_patch_and_the_start_stretch()
    {
        var roadside = new MarkerRoadside();
        var theme = Designed(roadside);
        using var host = TrackFixtures.RingHost(theme);
        Assert.Equal(["Road A", "Road B", "Road C"], theme.Patches.Select(p => p.Name));
        foreach (var template in theme.Patches)
        {
            var patch = template.Instantiate().Transform;
            Assert.Equal($"{template.Name} marker", patch.Find("Roadside")!.SceneObject.GetRequired<MeshRenderer>().Mesh!.Name);
            Assert.NotNull(patch.Find("Lamps"));
        }
        Assert.NotNull(SceneObject.Find("Marker Town start")!.Transform.Find("Roadside"));
        // each patch's roadside is built once and shared by its copies
        Assert.Equal(["Marker Town start", "Road A", "Road B", "Road C"], roadside.Dressed.Order());
    }

    [Fact]
    public async Task A_start_stretch_made_on_workers_while_the_program_starts_is_made_once_and_is_the_one_the_build_places()
    {
        var roadside = new MarkerRoadside();
        var theme = Designed(roadside);
        // Four tasks prepare the same theme at once, so a missing guard would show as more than
        // one entry in the list.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => StartStretch.Prepare(theme))));
        Assert.Equal(["Marker Town start"], roadside.Dressed);

        using var host = TrackFixtures.RingHost(theme);
        var placed = SceneObject.Find("Marker Town start")!.Transform.Find("Roadside")!.SceneObject.GetRequired<MeshRenderer>().Mesh!;
        Assert.Equal("Marker Town start marker", placed.Name);
        // The patches have been dressed by now as well, so this looks for exactly one entry with
        // the start stretch's name instead of a list of length one.
        Assert.Single(roadside.Dressed, "Marker Town start"); // the build took the prepared meshes instead of making them again
    }

    [Fact]
    public void Without_a_roadside_the_road_is_bare()
    {
        using var host = TrackFixtures.RingHost(Designed(null));
        // Looks at a patch the ring has laid, not at a template, so parts added during laying
        // would be noticed too.
        var patch = SceneObject.Find("Player")!.GetRequired<PatchesRandomizerCS>().getPatch(0)!.Transform;
        Assert.NotNull(patch.Find("Road"));
        Assert.Null(patch.Find("Roadside"));
        Assert.Null(patch.Find("Lamps"));
        Assert.Null(SceneObject.Find("Marker Town start")!.Transform.Find("Roadside"));
    }

    [Fact]
    public void Euro_City_brings_its_own_traffic_power_ups_and_coins()
    {
        var elements = TrackThemes.EuroCity.Elements!;
        Assert.True(elements.Obstacles.Length >= 2);
        // Obstacle names must be distinct; a template listed twice would make the counts differ.
        Assert.Equal(elements.Obstacles.Length, elements.Obstacles.Select(t => t.Name).Distinct().Count());
        Assert.NotEmpty(elements.Powerups);
        Assert.Null(Designed(null).Elements);
    }

    [Fact]
    public void The_loading_picture_is_a_postcard_of_the_track_in_its_own_colours_painted_once()
    {
        var theme = TrackThemes.EuroCity;
        var picture = theme.LoadingPicture!;
        // Reading the property twice must give the same object, which shows that the picture is
        // kept and not painted again.
        Assert.Same(picture, theme.LoadingPicture);
        Assert.Equal((LoadingPictures.Width, LoadingPictures.Height), (picture.Width, picture.Height));
        Assert.Equal("Loading Euro City...", theme.LoadingText);
        // Measures the distance over the four channels together and allows 0.02, so small rounding
        // in the picture passes but a different colour does not.
        static void Near(Color expected, Color actual) => Assert.True(Vector4.Distance(Rgba(expected), Rgba(actual)) < 0.02f, $"{actual} is not {expected}");
        // sky at the top, asphalt just left of the centre line at the bottom, ground in a bottom corner
        Near(theme.SkyTop, picture.GetPixel(0, picture.Height - 1));
        // Row 0 is the bottom of the picture. The 20 pixels to the left keep the sample off the
        // painted centre line.
        Near(theme.Palette.Asphalt, picture.GetPixel(picture.Width / 2 - 20, 2));
        Near(theme.Palette.Ground, picture.GetPixel(0, 0));
        Assert.Null(Designed(null).LoadingPicture);
    }

    /// <summary>
    /// Puts the colour into a vector so that Vector4.Distance can compare it, alpha included.
    /// </summary>
    private static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);
}
