/*
 * Lays out the props beside one patch of desert road from a Random seeded by the patch, so the
 * same inputs give the same scene. Build steps along the road, asks Free whether a spot is usable,
 * turns the distance into a RoadFrame and hands it to a small method that adds boxes to a shared
 * MeshBuilder. The one Random runs through all of this, so adding or removing a draw changes what
 * is placed after it. Offsets across the road carry the side in their sign.
 */
using System.Numerics;
using Trackvale.Engine;
using static Trackvale.Content.RoadsideKit;

namespace Trackvale.Content;

/// <summary>
/// A desert road: sand and scattered rocks beside it, saguaro cacti, dry bushes, telegraph poles on one side and
/// low dunes behind; in a canyon (a patch whose name starts "Canyon") walls of banded red rock rise on both sides.
/// Before the ravine, warning signs and boulders.
/// </summary>
internal sealed class DesertRoadside : IRoadside
{
    public static readonly DesertRoadside Instance = new();

    /// <summary>Patches whose name starts so run between canyon walls.</summary>
    public const string CanyonPrefix = "Canyon";

    /// <summary>Where the canyon walls stand across the road.</summary>
    public const float WallFrom = 72f;

    private const float PoleSpacing = 140f;

    private static readonly Color Cactus = new(0.3f, 0.5f, 0.25f);
    private static readonly Color Bush = new(0.55f, 0.5f, 0.3f);
    private static readonly Color Wood = new(0.42f, 0.3f, 0.2f);
    private static readonly Color Wire = new(0.2f, 0.18f, 0.16f);

    public PropMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, float? buildingsEndBy = null)
    {
        var random = new Random(design.Seed);
        var props = new MeshBuilder();
        var lamps = new MeshBuilder();
        // The length is the x of the last path point but one; dividing a distance d by it gives
        // the fraction of the patch that Frame and NearPit take.
        var length = storedPath[^2].X;
        var canyon = design.Name.StartsWith(CanyonPrefix, StringComparison.Ordinal);
        // A spot must lie strictly inside the patch, clear of the pit and, when buildingsEndBy is
        // given, before that distance; null sets no such limit. The margin is a fraction of the
        // length: on a patch 3000 long, 0.015 is 45 units.
        bool Free(float d, float margin = 0.015f) => d > 0f && d < length && !NearPit(design, d / length, margin) && (buildingsEndBy is not { } end || d < end);

        // the open desert beyond the verge, a little lower, out to the dunes
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            Strip(props, storedPath, design, 0f, 1f, side * (RoadMeshes.MinimumGroundReach - 2f), side * 700f, -0.3f, palette.Ground * 0.96f, skipPit: true);

        // Wall blocks start 24 to 44 apart and are 34 to 56 wide, so neighbours often overlap into
        // one uneven face. Their width is why they ask for twice the usual margin at the pit.
        if (canyon)
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                for (var d = (float)random.Next(0, 20); d < length; d += 24f + random.NextSingle() * 20f)
                    if (Free(d, 0.03f)) Wall(props, Frame(storedPath, design, d / length), side, random, palette);

        for (var d = (float)random.Next(5, 40); d < length; d += 30f + random.NextSingle() * 50f)
        {
            if (!Free(d)) continue;
            var f = Frame(storedPath, design, d / length);
            var side = random.NextSingle() < 0.5f ? 1f : -1f;
            // In a canyon the offset stays between 38 and 64, short of the walls, whose near faces
            // start at 72; in the open it reaches 98.
            var across = side * (38f + random.NextSingle() * (canyon ? 26f : 60f));
            var pick = random.NextSingle();
            if (pick < 0.45f) Saguaro(props, f, across, random);
            else if (pick < 0.75f) Rock(props, f, across, random, palette);
            else Shrub(props, f, across, random);
        }

        for (var d = PoleSpacing / 2f; d < length; d += PoleSpacing)
            if (Free(d)) TelegraphPole(props, Frame(storedPath, design, d / length), canyon ? 1f : -1f);

        if (!canyon)
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                for (var d = (float)random.Next(0, 200); d < length; d += 180f + random.NextSingle() * 200f)
                    if (Free(d)) Dune(props, Frame(storedPath, design, d / length), side * (110f + random.NextSingle() * 120f), random, palette);

        // The pattern matches only when the patch has a pit. Four big rocks then mark it, on both
        // sides of the road, 0.02 of the length before and after the gap; they are placed without
        // asking Free.
        if (PitSpan(design) is var (from, to))
            foreach (var t in (ReadOnlySpan<float>)[from - 0.02f, to + 0.02f])
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                    Rock(props, Frame(storedPath, design, t), side * 40f, random, palette, big: true);
        Sign(props, Frame(storedPath, design, 0.15f), 1f, palette.Sign, palette);
        PitWarnings(props, storedPath, design, palette);
        return new PropMeshSet(props.Build(name + " props"), lamps.Build(name + " lamps"));
    }

    /// <summary>A piece of canyon wall: a tall block of rock in bands, leaning back a little, its top uneven.</summary>
    private static void Wall(MeshBuilder m, RoadFrame f, float side, Random random, TrackPalette palette)
    {
        var height = 40f + random.NextSingle() * 70f;
        var depth = 30f + random.NextSingle() * 30f;
        var width = 34f + random.NextSingle() * 22f;
        var across = side * (WallFrom + random.NextSingle() * 12f + depth / 2f);
        var bands = 4 + random.Next(0, 3);
        for (var b = 0; b < bands; b++)
        {
            var y0 = b * height / bands;
            var step = side * b * 2.5f; // each band set back a little
            var colour = (b % 2 == 0 ? palette.PitWall : palette.Skyline) * (0.9f + random.NextSingle() * 0.15f);
            // Each band is 0.5 taller than its share, so it overlaps the next and no slit shows.
            // With height 80 and 4 bands, the lowest runs from -2.25 to 18.25, its foot sunk in
            // the ground, and the second from 17.75 to 38.25.
            m.Box(f.Point(across + step, y0 + height / bands / 2f - 2f), new Vector3(width, height / bands + 0.5f, depth), colour, f.Rotation);
        }
        if (random.NextSingle() < 0.4f)
            m.Box(f.Point(across + side * 6f, height + 6f), new Vector3(width * 0.5f, 12f, depth * 0.6f), palette.PitWall * 1.05f, f.Rotation);
    }

    /// <summary>A saguaro: a ribbed green trunk and one or two arms bent upward.</summary>
    private static void Saguaro(MeshBuilder m, RoadFrame f, float across, Random random)
    {
        var foot = f.Point(across);
        var height = 8f + random.NextSingle() * 8f;
        var turn = Turned(f, random.NextSingle() * MathF.PI);
        m.Box(foot + Vector3.UnitY * height / 2f, new Vector3(1.8f, height, 1.8f), Cactus, turn);
        m.Box(foot + Vector3.UnitY * (height + 0.3f), new Vector3(1.4f, 0.8f, 1.4f), Cactus * 1.1f, turn);
        var arms = 1 + random.Next(0, 2);
        for (var k = 0; k < arms; k++)
        {
            var dir = k == 0 ? 1f : -1f;
            var at = height * (0.4f + random.NextSingle() * 0.25f);
            var reach = 2.6f + random.NextSingle();
            var rise = 3f + random.NextSingle() * 3f;
            var outward = Vector3.Transform(Vector3.UnitX, turn) * dir;
            // The arm starts 0.6 from the trunk's middle, inside the trunk's half width of 0.9, so
            // the two join. With reach 3 it ends at 3.6, within the upright part, which spans 2.75
            // to 4.05.
            m.Box(foot + Vector3.UnitY * at + outward * (reach / 2f + 0.6f), new Vector3(reach, 1.2f, 1.2f), Cactus * 0.95f, turn);
            m.Box(foot + Vector3.UnitY * (at + rise / 2f) + outward * (reach + 0.4f), new Vector3(1.3f, rise, 1.3f), Cactus, turn);
        }
    }

    private static void Rock(MeshBuilder m, RoadFrame f, float across, Random random, TrackPalette palette, bool big = false)
    {
        var size = (big ? 7f : 2.5f) + random.NextSingle() * (big ? 5f : 3f);
        // The right-hand rotation applies first, so the rock tips by up to 0.5 radians about its
        // own x axis before it is turned.
        var turn = Turned(f, random.NextSingle() * MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, random.NextSingle() * 0.5f);
        m.Box(f.Point(across, size * 0.35f), new Vector3(size * 1.3f, size, size), palette.PitWall * (0.9f + random.NextSingle() * 0.2f), turn);
    }

    private static void Shrub(MeshBuilder m, RoadFrame f, float across, Random random)
    {
        var size = 2f + random.NextSingle() * 2f;
        var foot = f.Point(across);
        // Three thin slabs cross at 0, 60 and 120 degrees, so the bush has some breadth from
        // whichever side it is seen.
        for (var k = 0; k < 3; k++)
            m.Box(foot + Vector3.UnitY * size * 0.4f, new Vector3(size, size * 0.7f, size * 0.3f), Bush * (0.9f + 0.1f * k), Turned(f, k * MathF.PI / 3f));
    }

    /// <summary>
    /// Each pole brings its own wires: straight boxes one PoleSpacing long, centred half a spacing
    /// ahead, so on a straight road they end at the next pole. At 16.2 high they just touch the
    /// underside of the crossarm at 16.25.
    /// </summary>
    private static void TelegraphPole(MeshBuilder m, RoadFrame f, float side)
    {
        var foot = f.Point(side * 44f);
        m.Box(foot + Vector3.UnitY * 9f, new Vector3(0.8f, 18f, 0.8f), Wood, f.Rotation);
        m.Box(foot + Vector3.UnitY * 16.5f, new Vector3(0.5f, 0.5f, 6f), Wood, f.Rotation);
        // the wires sag along the road to the next pole
        foreach (var k in (ReadOnlySpan<float>)[-2.5f, 2.5f])
            m.Box(foot + Vector3.UnitY * 16.2f + f.Side * k + f.Along * (PoleSpacing / 2f), new Vector3(PoleSpacing, 0.12f, 0.12f), Wire, f.Rotation);
    }

    private static void Dune(MeshBuilder m, RoadFrame f, float across, Random random, TrackPalette palette)
    {
        var length = 90f + random.NextSingle() * 90f;
        // The dune's line swings up to 0.3 radians either way from the road's direction, so the
        // dunes don't form a straight bank.
        var along = Vector3.Transform(f.Along, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (random.NextSingle() - 0.5f) * 0.6f));
        Ridge(m, f.Point(across, -1f), along, length, 50f + random.NextSingle() * 20f, 10f + random.NextSingle() * 14f, random.NextSingle() * 1.2f - 0.6f,
            palette.Ground * 1.02f, palette.Ground * 1.12f);
    }
}
