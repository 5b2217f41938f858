using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The meshes of one patch's road: the solid ground, the painted markings and the pit's walls.</summary>
internal sealed record RoadMeshSet(Mesh Ground, Mesh Markings, Mesh? PitWalls)
{
    /// <summary>Splits the meshes into runs for drawing (see <see cref="RoadMeshes.DrawRunReach"/>); the meshes stay whole for collisions.</summary>
    public RoadMeshSet InRuns()
    {
        Ground.SplitIntoRuns(RoadMeshes.DrawRunReach);
        Markings.SplitIntoRuns(RoadMeshes.DrawRunReach);
        PitWalls?.SplitIntoRuns(RoadMeshes.DrawRunReach);
        return this;
    }
}

/// <summary>
/// Builds a patch's road from its stored path, segment by segment across the road: asphalt out to
/// ±24 (three lanes centred on −16, 0 and +16), kerbs, pavements, then open ground out to at least ±70
/// and always far enough that the world line z = 0 stays on ground even where the road swings aside.
/// </summary>
internal static class RoadMeshes
{
    /// <summary>Road segments per patch (37.5 units each on a 3000-long patch).</summary>
    public const int Segments = 80;

    public const float AsphaltHalfWidth = 24f;
    public const float PavementOuter = 34f;
    public const float KerbHeight = 0.25f;
    /// <summary>Open ground reaches at least this far from the centre line.</summary>
    public const float MinimumGroundReach = 70f;
    /// <summary>The world band |z| ≤ this stays covered by ground wherever the centre line is.</summary>
    public const float CoveredWorldHalfWidth = 60f;
    public const float PitDepth = 260f;

    /// <summary>
    /// The size of the runs a stretch's meshes are drawn in (see <see cref="Mesh.SplitIntoRuns"/>): the runs behind
    /// the camera and past the far plane are left out.
    /// </summary>
    public const float DrawRunReach = 300f;

    private const float LaneDivider = 8f;
    private const float EdgeLine = 22.5f;
    private const float LineHalfWidth = 0.35f;
    private const float MarkingLift = 0.04f;

    public static RoadMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, IPitScenery? pit = null)
    {
        var frames = new RoadFrame[Segments + 1];
        for (var i = 0; i <= Segments; i++)
        {
            var t = i / (float)Segments;
            frames[i] = RoadFrame.At(storedPath, t, design.Height(t));
        }

        var ground = new MeshBuilder();
        var markings = new MeshBuilder();
        for (var i = 0; i < Segments; i++)
        {
            if (InPit(design, i)) continue;
            var a = frames[i];
            var b = frames[i + 1];
            // asphalt
            Strip(ground, a, b, -AsphaltHalfWidth, AsphaltHalfWidth, 0f, palette.Asphalt);
            var kerbOuter = AsphaltHalfWidth + palette.KerbWidth;
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                // kerb: inner face and top, then the pavement at kerb height
                Kerb(ground, a, b, i, side, palette);
                Strip(ground, a, b, side * kerbOuter, side * PavementOuter, KerbHeight, palette.Verge);
                Strip(ground, a, b, side * PavementOuter, side * Reach(a, side), 0f, palette.Ground, side * Reach(b, side));
                // edge line on both sides, lane dividers dashed (every other segment)
                Strip(markings, a, b, side * (EdgeLine - LineHalfWidth), side * (EdgeLine + LineHalfWidth), MarkingLift, palette.EdgeLine);
                if (i % 2 == 0)
                    Strip(markings, a, b, side * (LaneDivider - LineHalfWidth), side * (LaneDivider + LineHalfWidth), MarkingLift, palette.LaneMarking);
            }
        }

        // a pit shows the track's own gap across the road (a canal unless the track says otherwise)
        Mesh? pitWalls = design.Pit is var (first, end) ? (pit ?? CanalPit.Instance).Build(name, frames[first], frames[end], PitDepth, palette) : null;
        return new RoadMeshSet(ground.Build(name + " ground"), markings.Build(name + " markings"), pitWalls);
    }

    /// <summary>
    /// The kerb along one side of segment i: its inner face, and its top in cells along the road (one, or four for
    /// short stripes and chequers) and, chequered, two rows across, the palette's two colours by turns.
    /// </summary>
    private static void Kerb(MeshBuilder m, RoadFrame a, RoadFrame b, int segment, float side, TrackPalette palette)
    {
        var along = palette.Kerbs == KerbPattern.Segments ? 1 : 4;
        var rows = palette.Kerbs == KerbPattern.Chequered ? 2 : 1;
        var row = palette.KerbWidth / rows;
        // the low inner face takes the segment's first colour: too small to show its cells
        Face(m, a, b, side * AsphaltHalfWidth, 0f, KerbHeight, side, segment % 2 == 0 || along % 2 == 0 ? palette.Kerb : palette.KerbAlternate);
        for (var k = 0; k < along; k++)
        {
            var from = Lerp(a, b, k / (float)along);
            var to = Lerp(a, b, (k + 1) / (float)along);
            var cell = segment * along + k;
            for (var r = 0; r < rows; r++)
                Strip(m, from, to, side * (AsphaltHalfWidth + r * row), side * (AsphaltHalfWidth + (r + 1) * row), KerbHeight,
                    (cell + r) % 2 == 0 ? palette.Kerb : palette.KerbAlternate);
        }
    }

    private static RoadFrame Lerp(RoadFrame a, RoadFrame b, float t) =>
        t <= 0f ? a : t >= 1f ? b : new(Vector3.Lerp(a.Centre, b.Centre, t), Vector3.Normalize(Vector3.Lerp(a.Along, b.Along, t)), Vector3.Normalize(Vector3.Lerp(a.Side, b.Side, t)));

    /// <summary>Whether segment i lies over the pit (no ground there).</summary>
    public static bool InPit(RoadPatchDesign design, int segment) =>
        design.Pit is var (first, end) && segment >= first && segment < end;

    /// <summary>How far the open ground reaches on one side of a frame: at least the minimum, and past the world band |z| ≤ 60.</summary>
    private static float Reach(RoadFrame f, float side)
    {
        // a step o to this side moves the world z by side × o × Side.Z
        var zPerStep = f.Side.Z;
        var needed = zPerStep > 0.2f ? (CoveredWorldHalfWidth - side * f.Centre.Z) / zPerStep + 15f : 0f;
        return MathF.Max(MinimumGroundReach, needed);
    }

    /// <summary>A flat strip between two offsets across the road, from frame a to frame b, facing up.</summary>
    private static void Strip(MeshBuilder m, RoadFrame a, RoadFrame b, float from, float to, float lift, Color color, float? toAtB = null)
    {
        var toB = toAtB ?? to;
        // order the corners so the face points up whichever side the strip is on
        if (to > from) m.Quad(a.Point(from, lift), a.Point(to, lift), b.Point(toB, lift), b.Point(from, lift), color);
        else m.Quad(a.Point(from, lift), b.Point(from, lift), b.Point(toB, lift), a.Point(to, lift), color);
    }

    /// <summary>A vertical face at an offset across the road, facing the centre line.</summary>
    private static void Face(MeshBuilder m, RoadFrame a, RoadFrame b, float at, float bottom, float top, float side, Color color)
    {
        if (side < 0) m.Quad(a.Point(at, bottom), b.Point(at, bottom), b.Point(at, top), a.Point(at, top), color);
        else m.Quad(a.Point(at, bottom), a.Point(at, top), b.Point(at, top), b.Point(at, bottom), color);
    }
}
