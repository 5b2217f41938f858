using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>What every roadside builder needs: places along a patch, the pit's stretch, flat strips that follow the road.</summary>
public static class RoadsideKit
{
    /// <summary>The road's frame at path parameter t, at the ground's height there.</summary>
    public static RoadFrame Frame(Vector3[] path, RoadPatchDesign design, float t) => RoadFrame.At(path, t, design.Height(t));

    /// <summary>Where the pit starts and ends as path parameters, or none.</summary>
    public static (float from, float to)? PitSpan(RoadPatchDesign design) =>
        design.Pit is var (first, end) ? (first / (float)RoadMeshes.Segments, end / (float)RoadMeshes.Segments) : null;

    /// <summary>Whether t lies within <paramref name="margin"/> (a share of the patch) of the pit.</summary>
    public static bool NearPit(RoadPatchDesign design, float t, float margin) =>
        PitSpan(design) is var (from, to) && t > from - margin && t < to + margin;

    /// <summary>
    /// A flat strip beside the road from <paramref name="from"/> to <paramref name="to"/> across (either side, the
    /// sign giving the side) at height <paramref name="y"/> above the ground, facing up, in segments along the
    /// patch between path parameters <paramref name="t0"/> and <paramref name="t1"/>; the pit's segments are left
    /// out when <paramref name="skipPit"/>.
    /// </summary>
    public static void Strip(MeshBuilder m, Vector3[] path, RoadPatchDesign design, float t0, float t1, float from, float to, float y, Color colour,
        bool skipPit = true, float? flatAt = null)
    {
        var n = Math.Max(1, (int)MathF.Ceiling((t1 - t0) * RoadMeshes.Segments));
        for (var i = 0; i < n; i++)
        {
            var ta = t0 + (t1 - t0) * i / n;
            var tb = t0 + (t1 - t0) * (i + 1) / n;
            if (skipPit && NearPit(design, (ta + tb) / 2f, 0f)) continue;
            var a = Frame(path, design, ta);
            var b = Frame(path, design, tb);
            if (flatAt is { } level)
            {
                a = a with { Centre = a.Centre with { Y = level } };
                b = b with { Centre = b.Centre with { Y = level } };
            }
            if (to > from) m.Quad(a.Point(from, y), a.Point(to, y), b.Point(to, y), b.Point(from, y), colour);
            else m.Quad(a.Point(from, y), b.Point(from, y), b.Point(to, y), a.Point(to, y), colour);
        }
    }

    /// <summary>An upright rectangle centred on <paramref name="centre"/> facing <paramref name="outward"/>.</summary>
    public static void Panel(MeshBuilder m, Vector3 centre, Vector3 outward, float halfWidth, float halfHeight, Color colour)
    {
        // with the right vector up × outward the corners wind to face outward
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)) * halfWidth;
        var up = Vector3.UnitY * halfHeight;
        m.Quad(centre - right - up, centre + right - up, centre + right + up, centre - right + up, colour);
    }

    /// <summary>A road sign on a post at the kerb, its panel facing oncoming traffic.</summary>
    public static void Sign(MeshBuilder m, RoadFrame f, float side, Color panel, TrackPalette palette)
    {
        var foot = f.Point(side * 28f, RoadMeshes.KerbHeight);
        m.Box(foot + Vector3.UnitY * 5f, new Vector3(0.5f, 10f, 0.5f), palette.Pole, f.Rotation);
        m.Box(foot + Vector3.UnitY * 10.5f, new Vector3(0.3f, 4f, 6f), panel, f.Rotation);
        m.Box(foot + Vector3.UnitY * 10.5f - f.Along * 0.2f, new Vector3(0.1f, 2.8f, 4.6f), palette.LaneMarking, f.Rotation);
    }

    /// <summary>Warning signs on both sides before a pit.</summary>
    public static void PitWarnings(MeshBuilder m, Vector3[] path, RoadPatchDesign design, TrackPalette palette)
    {
        if (PitSpan(design) is not var (from, _)) return;
        foreach (var before in (ReadOnlySpan<float>)[0.12f, 0.07f])
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                Sign(m, Frame(path, design, from - before), side, palette.Warning, palette);
    }

    /// <summary>A rotation about the vertical by <paramref name="radians"/> after the road's own.</summary>
    public static Quaternion Turned(RoadFrame f, float radians) => f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);

    /// <summary>
    /// A ridge of sand or earth: a long prism <paramref name="length"/> along <paramref name="along"/> (a ground
    /// direction), <paramref name="width"/> across its foot and <paramref name="height"/> high, its crest pushed
    /// toward one flank by <paramref name="lean"/> (−1 to 1), the crest's ends sloping down to the foot.
    /// </summary>
    public static void Ridge(MeshBuilder m, Vector3 foot, Vector3 along, float length, float width, float height, float lean, Color colour, Color crest)
    {
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        var half = along * (length / 2f);
        var w = across * (width / 2f);
        var top = foot + Vector3.UnitY * height + across * (lean * width / 2f);
        var topA = top - half * 0.6f;
        var topB = top + half * 0.6f;
        var a0 = foot - half - w; var a1 = foot - half + w;
        var b0 = foot + half - w; var b1 = foot + half + w;
        // two flanks (the sunny one lighter), two sloping ends
        m.Quad(a0, b0, topB, topA, colour);
        m.Quad(b1, a1, topA, topB, crest);
        m.Triangle(a0, topA, a1, colour * 0.95f);
        m.Triangle(b1, topB, b0, colour * 0.95f);
    }

    /// <summary>
    /// A vertical face across a pit, <paramref name="ahead"/> along the road from the frame, from <paramref name="from"/>
    /// to <paramref name="to"/> across it and between two heights, facing along +the road (<paramref name="facing"/> &gt; 0) or −the road.
    /// </summary>
    public static void FaceAcross(MeshBuilder m, RoadFrame f, float ahead, float from, float to, float top, float bottom, float facing, Color color)
    {
        var a = f.Point(from, top, ahead);
        var b = f.Point(to, top, ahead);
        var c = f.Point(to, bottom, ahead);
        var d = f.Point(from, bottom, ahead);
        if (facing > 0) m.Quad(a, b, c, d, color);
        else m.Quad(b, a, d, c, color);
    }

    /// <summary>
    /// A railing along one lip of a pit, on one side of the road (<paramref name="side"/> ±1), from the pavement out to
    /// <paramref name="to"/>: a post every <paramref name="spacing"/>, drawn by <paramref name="post"/> at its place across
    /// the road, and two rails of <paramref name="section"/> (thickness, height) at <paramref name="low"/> and <paramref name="high"/>.
    /// </summary>
    public static void PitRailing(MeshBuilder m, RoadFrame edge, float ahead, float side, float to, float spacing,
        Action<float> post, float low, float high, Vector2 section, Color rail)
    {
        const float from = RoadMeshes.AsphaltHalfWidth + 1.5f;
        for (var across = from; across <= to; across += spacing)
            post(side * across);
        var length = to - from;
        var middle = side * (from + length / 2f);
        m.Box(edge.Point(middle, low, ahead), new Vector3(section.X, section.Y, length), rail, edge.Rotation);
        m.Box(edge.Point(middle, high, ahead), new Vector3(section.X, section.Y, length), rail, edge.Rotation);
    }
}
