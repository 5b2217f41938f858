using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The road behind the start line: a straight stretch dressed like the track, ending at x = 0 where the
/// first patch begins, with a chequered start line and a start gantry over the road. It is scenery only:
/// it stands still, belongs to no patch slot and has no path carrier, so the patch ring and the checkpoint
/// path never see it. Its ground is solid on the ground layer like a patch's, so rays cast behind the
/// start line land on it.
/// </summary>
public static class StartStretch
{
    /// <summary>Length of the stretch; it covers x = −Length … 0.</summary>
    public const float Length = 600f;

    /// <summary>The buildings stop this far short of the start line, where the first patch's own begin.</summary>
    private const float BuildingGap = 8f;

    private const float GantryX = -2f;
    private const float GantryPostOffset = 29f;
    private const float GantryBeamBottom = 17f;
    private const float GantryBeamHeight = 4f;
    private const float StartLineDepth = 6f;

    /// <summary>The stretch of <paramref name="theme"/>, named after it ("Euro City start"), dressed by its roadside with the layout of <paramref name="seed"/>.</summary>
    public static SceneObject Build(TrackTheme theme, int seed)
    {
        var meshes = MeshesOf(theme, seed);
        var root = new SceneObject(theme.Name + " start");
        root.Transform.Position = new Vector3(-Length, 0f, 0f);
        TrackMeshes.AttachRoad(root, meshes.Road, meshes.Props);
        TrackMeshes.Attach(root, "Start Gantry", meshes.Gantry, SurfaceKind.Decoration);
        return root;
    }

    /// <summary>Makes the meshes of the track's stretch (on a worker while the program starts), so its first build only places them.</summary>
    public static void Prepare(TrackTheme theme)
    {
        if (theme.StartStretchSeed is int seed) MeshesOf(theme, seed);
    }

    private sealed record Meshes(RoadMeshSet Road, PropMeshSet? Props, Mesh Gantry);

    /// <summary>The stretch's meshes: made once per track and seed, on whichever thread asks first; every later build (a retry) shares them.</summary>
    private static Meshes MeshesOf(TrackTheme theme, int seed) => PerTrack<Meshes>.Get(theme, seed, () =>
    {
        var name = theme.Name + " start";
        var palette = theme.Palette;
        var design = new RoadPatchDesign(name, RoadPatchDesign.Points((0, 0), (Length, 0))) { Seed = seed };
        var path = StraightPath(Length);
        return new Meshes(RoadMeshes.Build(name, path, design, palette).InRuns(),
            theme.Roadside?.Build(name, path, design, palette, buildingsEndBy: Length - BuildingGap).InRuns(), Gantry(palette));
    });

    /// <summary>A stored path along +x from 0 to <paramref name="length"/>: evenly spaced points with a phantom at each end.</summary>
    internal static Vector3[] StraightPath(float length)
    {
        const int points = 51;
        var line = new Vector3[points];
        for (var i = 0; i < points; i++) line[i] = new Vector3(length * i / (points - 1), 0f, 0f);
        return PathLineDrawerCS.PathControlPointGenerator(line);
    }

    /// <summary>The chequered start line on the road and the gantry over it, in the stretch's frame (the line at x = Length).</summary>
    private static Mesh Gantry(TrackPalette palette)
    {
        var m = new MeshBuilder();
        var lineX = Length - StartLineDepth / 2f;
        var dark = new Color(0.08f, 0.08f, 0.09f);
        var light = new Color(0.96f, 0.96f, 0.94f);

        // two rows of squares across the asphalt, just above the markings
        const float square = 3f;
        var across = (int)(2f * RoadMeshes.AsphaltHalfWidth / square);
        for (var row = 0; row < 2; row++)
            for (var i = 0; i < across; i++)
            {
                var z = -RoadMeshes.AsphaltHalfWidth + (i + 0.5f) * square;
                var x = lineX - StartLineDepth / 4f + row * StartLineDepth / 2f;
                m.Plane(new Vector3(x, 0.06f, z), StartLineDepth / 2f, square, (i + row) % 2 == 0 ? dark : light);
            }

        // posts on the pavements, a beam across, a chequered band on the face toward the camera
        var gx = Length + GantryX;
        var beamTop = GantryBeamBottom + GantryBeamHeight;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            m.Box(new Vector3(gx, beamTop / 2f, side * GantryPostOffset), new Vector3(1.6f, beamTop, 1.6f), palette.Pole);
            m.Box(new Vector3(gx, 0.4f, side * GantryPostOffset), new Vector3(3f, 0.8f, 3f), palette.Pole * 0.8f);
        }
        m.Box(new Vector3(gx, GantryBeamBottom + GantryBeamHeight / 2f, 0f), new Vector3(1.4f, GantryBeamHeight, 2f * GantryPostOffset + 1.6f), palette.Pole);
        const float cell = 1.3f;
        var cells = (int)((2f * GantryPostOffset - 4f) / cell);
        for (var row = 0; row < 3; row++)
            for (var i = 0; i < cells; i++)
            {
                var z = -(cells * cell) / 2f + (i + 0.5f) * cell;
                var y = GantryBeamBottom + 0.7f + (row + 0.5f) * cell;
                m.Box(new Vector3(gx - 0.75f, y, z), new Vector3(0.1f, cell, cell), (i + row) % 2 == 0 ? dark : light);
            }
        // the track's warning colour along the beam's lower edge, and lamps hanging under it
        m.Box(new Vector3(gx - 0.72f, GantryBeamBottom + 0.35f, 0f), new Vector3(0.12f, 0.7f, 2f * GantryPostOffset), palette.Warning);
        m.Box(new Vector3(gx - 0.72f, beamTop - 0.3f, 0f), new Vector3(0.12f, 0.6f, 2f * GantryPostOffset), palette.Warning);
        return m.Build("start gantry");
    }
}
