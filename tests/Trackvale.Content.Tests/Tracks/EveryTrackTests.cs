/*
 * Runs one set of checks against the tracks in the theme list, so a track is covered by its data
 * and not by a test of its own. The first class works in three ways: it loads the whole race scene
 * in a headless host, instantiates a theme's patch templates directly, or lets the ring lay the
 * road and probes it from above with raycasts. The second class drives the car up to a measured
 * pit and empties its tank on the way. Each test builds its own host, and a loaded scene is
 * stepped before its objects are looked up. Tracks without a road are left out of the theories and
 * are covered by the one fact on the list itself.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Tracks;

/// <summary>
/// What every track with a road must hold, checked over the whole track list: a new track joins these by being
/// in <see cref="TrackThemes.All"/>.
/// </summary>
public class EveryTrackTests
{
    /// <summary>
    /// The mask is 1 &lt;&lt; 9 = 512, so the probes below hit nothing but colliders on the ground
    /// layer; traffic or scenery on other layers cannot pass for road.
    /// </summary>
    private const int GroundLayer = 9;
    private const int GroundMask = 1 << GroundLayer;

    /// <summary>Every track of the list that has a road (one still being laid leads to the stand-in and is checked there).</summary>
    public static TheoryData<string> Tracks() => new(TrackThemes.All.Where(t => t.HasRoad).Select(t => t.Name));

    /// <summary>
    /// The ray starts at y = 400 and runs 1000 units down, so it finds the topmost ground between y
    /// = 400 and y = -600. A road built higher than that would read as a hole.
    /// </summary>
    private static bool Ground(float x, float z, out RaycastHit hit) =>
        Physics.Raycast(new Vector3(x, 400f, z), -Vector3.UnitY, out hit, 1000f, GroundMask);

    [Fact]
    public void Every_track_of_the_list_races_or_is_still_being_laid()
    {
        // The scene names come from the same registration the game uses, so a track added to the
        // theme list but not registered is caught here.
        var scenes = new SceneList();
        GameContent.RegisterScenes(scenes);
        // Names must be unique because tracks and their designs are looked up by name throughout
        // these tests; two equal names make the distinct count smaller than the list.
        Assert.Equal(TrackThemes.All.Count, TrackThemes.All.Select(t => t.Name).Distinct().Count());
        foreach (var track in TrackThemes.All)
        {
            Assert.Contains(track.SceneName, scenes.Names);
            Assert.NotNull(track.LoadingPicture);
            // A null tune fails the pattern and so ends in the same message as a tune under 60
            // seconds.
            Assert.True(track.Music is { } tune && tune.Seconds >= 60f, $"{track.Name} has no tune of a minute or more");
        }
    }

    [Theory, MemberData(nameof(Tracks))]
    public void The_race_scene_builds_with_its_own_road_traffic_and_scenery(string name)
    {
        var theme = TrackThemes.Named(name);
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        // The track's name is used as the scene name here, so a track with a road has to be
        // registered under exactly that name.
        host.LoadScene(name);
        host.StepFrame();
        Assert.Equal(name, Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("Player"));
        Assert.NotNull(SceneObject.Find(name + " scenery"));
        Assert.True(theme.Designs.Count >= 6, $"{name} has {theme.Designs.Count} patch designs");
        Assert.Contains(theme.Designs, d => d.Pit != null);
        // Some control point must lie more than 50 units off the line z = 0, so a track of nothing
        // but straights fails. The next check asks the same of height: some design must stand over
        // 10 units up or down at its halfway point (t = 0.5).
        Assert.Contains(theme.Designs, d => d.ControlPoints.Any(p => MathF.Abs(p.Z) > 50f));
        Assert.Contains(theme.Designs, d => MathF.Abs(d.Height(0.5f)) > 10f);
        Assert.NotNull(theme.Elements);
        // Read after the build and the first frame, so the count covers both.
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>A patch laid in a run looks up the height profile the content workers made for its road; it makes none of its own.</summary>
    [Theory, MemberData(nameof(Tracks))]
    public void A_patch_laid_finds_the_height_profile_its_road_was_given_on_the_content_workers(string name)
    {
        var theme = TrackThemes.Named(name);
        // The profiles are prepared on another thread, and Join makes sure they are finished
        // before the first patch is instantiated below. Without the Join the test could compare
        // against a profile still in the making.
        var worker = new Thread(() => { foreach (var t in theme.Patches) PatchTemplates.Prepare(t); });
        worker.Start();
        worker.Join();
        using var host = new HeadlessHost();
        foreach (var template in theme.Patches)
        {
            var patch = template.Instantiate(new Vector3(6000f, 0f, 0f), Quaternion.Identity);
            var road = patch.Transform.Find("Road")!.SceneObject.GetRequired<MeshCollider>().Mesh!;
            var laid = GroundProfile.Build(patch, ControllerScriptCS.GroundLayerMask, -0f);
            // Compares by reference: a profile with equal heights but built afresh for this patch
            // would still fail, since the point is that laying a patch costs no new work.
            Assert.True(laid != null && ReferenceEquals(laid, GroundProfile.Prepare(road)),
                $"{name}, patch '{template.Name}': laying it works out a height profile of its own instead of the prepared one");
        }
    }

    /// <summary>
    /// The long meshes of a race (every patch's road, markings, roadside and lamps, the start stretch's, the far
    /// scenery unless it is a few big shapes) come split into runs for drawing, while the road stays one whole mesh for its collider.
    /// </summary>
    [Theory, MemberData(nameof(Tracks))]
    public void The_long_meshes_of_a_race_are_drawn_in_runs_and_the_road_collides_whole(string name)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(name);
        host.StepFrame();
        var theme = TrackThemes.Named(name);
        // The copies stand at x = 9000, and the start stretch, which the scene has already placed,
        // joins the same list so that it passes through the same checks.
        var roots = theme.Patches.Select(t => t.Instantiate(new Vector3(9000f, 0f, 0f), Quaternion.Identity)).ToList();
        roots.Add(SceneObject.Find(name + " start")!);
        foreach (var root in roots)
        {
            foreach (var part in (string[])["Road", "Markings", "Roadside", "Lamps"])
            {
                // A part that a root lacks is skipped, as a theme may have no roadside. The road
                // is not optional, which is why it is asserted separately after the loop.
                if (root.Transform.Find(part)?.SceneObject is not { } o) continue;
                var mesh = o.GetRequired<MeshRenderer>().Mesh!;
                if (mesh.TriangleCount == 0) continue; // a roadside without lamps
                // Null runs and a single run both count as drawn whole.
                Assert.True(mesh.Runs is { Length: > 1 }, $"{name}, {root.Name}: its {part} ({mesh.TriangleCount} triangles, {mesh.BoundsMax - mesh.BoundsMin}) is drawn whole");
                // The collider must hold the very mesh the renderer draws: the runs are a division
                // within one mesh, not separate meshes.
                if (part == "Road") Assert.Same(mesh, o.GetRequired<MeshCollider>().Mesh);
            }
            Assert.NotNull(root.Transform.Find("Road"));
        }
        var skyline = SceneObject.Find(name + " scenery")!.GetBehaviourInChildren<MeshRenderer>()!.Mesh!;
        // a horizon of a few big shapes gains nothing from runs
        Assert.True(skyline.TriangleCount < 200 || skyline.Runs is { Length: > 1 }, $"{name}: the far scenery's {skyline.TriangleCount} triangles are drawn whole");
    }

    /// <summary>A race loaded again (a retry) shows the far scenery its first build made, not one made anew.</summary>
    [Theory, MemberData(nameof(Tracks))]
    public void A_retry_shares_the_far_scenery_of_the_first_build(string name)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        // Looks the scenery up anew at each call, because the second load builds the scene again;
        // the mesh is what has to survive, not the object that shows it.
        Mesh Skyline() => SceneObject.Find(name + " scenery")!.GetBehaviourInChildren<MeshRenderer>()!.Mesh!;
        host.LoadScene(name);
        host.StepFrame();
        var first = Skyline();
        host.LoadScene(name);
        host.StepFrame();
        Assert.Same(first, Skyline());
    }

    /// <summary>
    /// What the world's shader makes of a coin's gold face turned to the camera (its normal back down the road) under
    /// the scene's own light and the coin's glow: bright gold on every track, by night as by day.
    /// </summary>
    [Theory, MemberData(nameof(Tracks))]
    public void A_coin_facing_the_camera_reads_as_bright_gold_under_the_tracks_light(string name)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(name);
        host.StepFrame();
        // Inactive objects are searched too, so a coin waiting to be placed will do; First throws
        // if the scene holds no coin.
        var coin = SceneObject.FindAll<PowerupScriptCS>(includeInactive: true).First(p => p.powerupType == EPowerUps.Currency);
        var material = coin.SceneObject.GetBehaviourInChildren<MeshRenderer>(includeInactive: true)!.Material;
        var sun = SceneObject.FindFirst<Light>()!;
        // The cosine between the coin's normal (-x) and the direction towards the sun, cut off at
        // 0. A sun shining along +x gives 1, one straight overhead gives 0, and one shining along
        // -x would give -1 and is held at 0, which leaves ambient light and glow alone.
        var facing = MathF.Max(0f, Vector3.Dot(-Vector3.UnitX, -Vector3.Normalize(sun.Transform.Forward)));
        var light = RenderSettings.AmbientLight;
        var tint = Pickups.Gold * material.Color;
        // Works out one colour channel as paint times light, plus glow, capped at 1. With paint 1,
        // ambient 0.4, sun colour and intensity 1, facing 0.5 and glow 0.2 the sum is 1.1, which
        // shows as 1.
        float Channel(float paint, float ambient, float sunColour, float glow) =>
            MathF.Min(1f, paint * (ambient + sunColour * sun.Intensity * facing) + glow);
        var (r, g, b) = (Channel(tint.R, light.R, sun.Color.R, material.Emission.R),
            Channel(tint.G, light.G, sun.Color.G, material.Emission.G),
            Channel(tint.B, light.B, sun.Color.B, material.Emission.B));
        // The lower bounds ask for brightness, the upper ones for hue: a coin overexposed to (1,
        // 1, 1) fails because green must stay below red and blue below half of green.
        Assert.True(r >= 0.95f && g >= 0.75f && g < r && b < g * 0.5f,
            $"a coin on {name} shows ({r:0.00}, {g:0.00}, {b:0.00}), not bright gold");
    }

    [Theory, MemberData(nameof(Tracks))]
    public void Every_stored_path_is_finite_and_runs_on_straight_across_the_joins(string name)
    {
        using var host = new HeadlessHost();
        foreach (var template in TrackThemes.Named(name).Patches)
        {
            // The patch's own ends are path[1] and path[^2]. The outermost entry on either side is
            // checked for being finite but takes no part in the checks on ends and jumps.
            var path = template.Instantiate().GetBehaviourInChildren<PathLineDrawerCS>()!.Parameterized_CPPositions;
            Assert.All(path, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{template.Name}: {p}"));
            // each patch starts where the last one ended (x = 0, z = 0) and ends on z = 0, heading along +x at both
            Assert.Equal(Vector3.Zero, path[1]);
            Assert.Equal(0f, path[^2].Z, 0.01f);
            Assert.True(path[^2].X > 0f);
            // The heading is taken over the first 0.002 of the path, and below over the last
            // 0.002, and may differ from +x by 0.3 degrees. As each patch leaves and enters on the
            // same heading, any two can follow one another without a kink.
            Assert.Equal(0f, Heading(PathLineDrawerCS.Interp(path, 0.002f) - path[1]), 0.3f);
            Assert.Equal(0f, Heading(path[^2] - PathLineDrawerCS.Interp(path, 0.998f)), 0.3f);
            // Neighbouring points must be closer than a twentieth of the patch's length, 150 units
            // on a patch of 3000, so a misplaced or missing point shows up as a jump.
            for (var i = 2; i < path.Length - 1; i++)
                Assert.True(Vector3.Distance(path[i], path[i - 1]) < path[^2].X / 20f, $"{template.Name}: a jump in the stored path at point {i}");
        }
    }

    /// <summary>
    /// Folds angles above 180 to negative ones, so 359.8 becomes -0.2 and a heading just to one
    /// side of +x compares as near 0 instead of near 360.
    /// </summary>
    private static float Heading(Vector3 v) => CheckPointsMainCS.PosAngleofVector(v) is var a && a > 180f ? a - 360f : a;

    /// <summary>The track's road laid out by its ring, and each slot's design.</summary>
    private static (HeadlessHost host, RoadPatchDesign[] designs) LaidRoad(string name)
    {
        var theme = TrackThemes.Named(name);
        var host = TrackFixtures.RingHost(theme);
        // Gives the ring 0.3 seconds of game time for each patch of the theme, since the line
        // below needs every slot filled: getPatch must not return null there.
        host.StepSeconds(0.3f * theme.Patches.Length);
        var ring = host.Ring();
        // Ring slots need not follow the order of the theme's designs, so each slot's design is
        // found by the name of the patch in it. Single throws if no design, or more than one, has
        // that name.
        var designs = Enumerable.Range(0, ring.m_PatchesPrefabs.Length).Select(i => theme.Designs.Single(d => d.Name == ring.getPatch(i)!.Name)).ToArray();
        // The host is returned running, so the caller owns it and must dispose it.
        return (host, designs);
    }

    /// <summary>
    /// Turns the pit's segment numbers into distances along the patch. With 80 segments on 3000
    /// units a pit of (40, 44) spans 1500 to 1650, and the default margin widens that to 1499 to
    /// 1651. A design without a pit does not match the pattern and gives false.
    /// </summary>
    private static bool OverPit(RoadPatchDesign design, float x, float length, float margin = 1f) =>
        design.Pit is var (first, end) && x > first * length / RoadPatchDesign.Segments - margin && x < end * length / RoadPatchDesign.Segments + margin;

    [Theory, MemberData(nameof(Tracks))]
    public void There_is_ground_under_every_control_point_in_all_three_lanes_and_along_z_0(string name)
    {
        var (host, designs) = LaidRoad(name);
        // Takes over the host from LaidRoad, so it is disposed also when an assertion throws.
        using var owned = host;
        var ring = host.Ring();
        for (var slot = 0; slot < designs.Length; slot++)
        {
            var start = ring.GetStartAbsPositionX(slot);
            var length = host.Paths().GetPathLength(slot);
            foreach (var cp in designs[slot].ControlPoints)
            {
                // A control point inside the pit has no ground under it by design.
                if (OverPit(designs[slot], cp.X, length)) continue;
                // the first and last points lie on the patch's edges: look just inside it (the last slot has no neighbour yet)
                var x = Math.Clamp(cp.X, 0.5f, length - 0.5f);
                foreach (var lane in (ReadOnlySpan<float>)[-16f, 0f, 16f])
                    Assert.True(Ground(start + x, cp.Z + lane, out var hit) && hit.SceneObject.Layer == GroundLayer,
                        $"{name}, {designs[slot].Name}: no ground under the control point at {cp} in lane {lane}");
            }
            // the traffic's height probes look down on the world line z = 0
            for (var x = 1f; x < length; x += 9f)
                if (!OverPit(designs[slot], x, length, 40f))
                    Assert.True(Ground(start + x, 0f, out _), $"{name}, {designs[slot].Name}: no ground at z = 0, {x} along the patch");
        }
    }

    [Theory, MemberData(nameof(Tracks))]
    public void Every_pit_is_open_across_the_road_and_has_a_landing_after_it(string name)
    {
        var (host, designs) = LaidRoad(name);
        using var owned = host;
        var ring = host.Ring();
        // Counts the pits met, because a track without one would skip every slot and pass with
        // nothing checked.
        var pits = 0;
        for (var slot = 0; slot < designs.Length; slot++)
        {
            if (designs[slot].Pit is not var (first, end)) continue;
            pits++;
            var start = ring.GetStartAbsPositionX(slot);
            var segment = host.Paths().GetPathLength(slot) / RoadPatchDesign.Segments;
            var middle = start + (first + end) / 2f * segment;
            // The take-off height is read one segment before the pit. If there is no ground there
            // it becomes NaN, and as any comparison with NaN is false, the landing check below
            // then fails instead of passing unnoticed.
            var takeOff = Ground(start + (first - 1) * segment, 0f, out var before) ? before.Point.Y : float.NaN;
            foreach (var lane in (ReadOnlySpan<float>)[-16f, 0f, 16f])
            {
                Assert.False(Ground(middle, lane, out _), $"{name}, {designs[slot].Name}: ground over the pit in lane {lane}");
                for (var k = 0; k < TrackContent.Landing; k++)
                {
                    // Probes the middle of each landing segment: with segments of 37.5 units and a
                    // pit ending at 44, k = 0 looks at 44.5 * 37.5 = 1668.75 along the patch.
                    Assert.True(Ground(start + (end + k + 0.5f) * segment, lane, out var landing), $"{name}, {designs[slot].Name}: no landing {k} segments after the pit in lane {lane}");
                    Assert.True(landing.Point.Y <= takeOff + TrackContent.HighestLanding, $"{name}, {designs[slot].Name}: the landing stands above the take-off");
                }
            }
        }
        Assert.True(pits >= 1, $"{name} has no pit to jump");
    }

    [Theory, MemberData(nameof(Tracks))]
    public void The_autopilot_keeps_racing_for_two_minutes_without_an_error(string name)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        // The autopilot is attached to the runtime before the scene loads, so it is there from the
        // race's first step.
        var pilot = Autopilot.Attach(host.Runtime);
        host.LoadScene(name);
        host.StepSeconds(120f);
        Assert.Equal(0, host.Runtime.GuardedFailures);
        Assert.True(pilot.Launches >= 1);
        Assert.Equal(name, Scenes.ActiveName);
        var car = SceneObject.Find("Player")!.GetRequired<ControllerScriptCS>();
        // Asks for more than 9000 units, three patches of 3000, in 120 simulated seconds. The
        // finite check matters because an infinite position would also count as greater.
        Assert.True(float.IsFinite(car.Transform.Position.X) && car.Transform.Position.X > 3 * 3000f, $"{name}: the car got only to x = {car.Transform.Position.X}");
    }
}

/// <summary>The autopilot clears every track's pit, also when the tank runs dry just before it.</summary>
public class EveryPitJumpTests
{
    /// <summary>
    /// Crosses every track that has a road with three distances to the pit's near edge, from a long
    /// coast of 700 units to 40, so one track gives three cases.
    /// </summary>
    public static TheoryData<string, float> PitApproaches()
    {
        var data = new TheoryData<string, float>();
        foreach (var track in TrackThemes.All.Where(t => t.HasRoad))
            foreach (var before in (ReadOnlySpan<float>)[700f, 250f, 40f])
                data.Add(track.Name, before);
        return data;
    }

    [Theory, MemberData(nameof(PitApproaches))]
    public void The_autopilot_clears_the_pit_when_the_tank_runs_dry_before_it(string name, float unitsBefore)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(name);
        host.StepSeconds(2f); // every patch laid
        host.Ghost(); // the jump is the point here, not the traffic
        var car = host.Car();
        var ring = host.Ring();
        // Takes the first slot whose design has a pit; First throws if the ring holds none.
        var slot = Enumerable.Range(0, ring.m_PatchesPrefabs.Length).First(i => TrackThemes.Named(name).Designs.Single(d => d.Name == ring.getPatch(i)!.Name).Pit != null);
        // The edges are measured on the ground actually laid, not worked out from the design,
        // within the 3000 units from the slot's start.
        var (near, far) = Gap(ring.GetStartAbsPositionX(slot), ring.GetStartAbsPositionX(slot) + 3000f);
        Assert.True(host.StepUntil(() => car.Transform.Position.X >= near - unitsBefore, 60f), $"{name}: the car never reached the pit");
        // The tank is drained once the car is within unitsBefore of the edge, so that distance
        // decides how much of the approach is driven without fuel.
        car.m_FuelTankVolume = 0.001f;
        Assert.True(host.StepUntil(() => car.Transform.Position.X > far + 100f, 40f), $"{name}: the car never got past the pit");
        // Getting beyond the far edge does not prove a jump, since x can grow during a fall as
        // well; the pit controller's own state settles it.
        Assert.False(SceneObject.Find("Player")!.GetRequired<PitsMainControllerCS>().isFallingInPit(), $"{name}: the car fell into the pit");
    }

    /// <summary>
    /// Steps along z = 0 one unit at a time, testing a vertical line from y = 100 to y = -100. The
    /// first x without ground becomes near, and the next x with ground ends the gap, so both are
    /// accurate to one unit. NaN means no gap has begun; a gap still open at the end of the range
    /// throws, as does a road without one.
    /// </summary>
    private static (float near, float far) Gap(float from, float to)
    {
        var near = float.NaN;
        for (var x = from; x < to; x += 1f)
        {
            var ground = Physics.Linecast(new Vector3(x, 100f, 0f), new Vector3(x, -100f, 0f), out _, ControllerScriptCS.GroundLayerMask);
            if (!ground && float.IsNaN(near)) near = x;
            if (ground && !float.IsNaN(near)) return (near, x);
        }
        throw new InvalidOperationException("no gap in the road");
    }
}
