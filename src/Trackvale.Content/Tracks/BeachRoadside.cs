using System.Numerics;
using Trackvale.Engine;
using static Trackvale.Content.RoadsideKit;

namespace Trackvale.Content;

/// <summary>
/// A coast road: on the sea side a strip of beach with huts in bright paint, sunshades, palms and wooden piers
/// running out over the water; on the land side palms, street lights, white beach houses and dunes behind them.
/// A patch with a pit crosses an inlet on a bridge: water on both sides, white parapets and a tower at each end.
/// </summary>
internal sealed class BeachRoadside : IRoadside
{
    public static readonly BeachRoadside Instance = new();

    /// <summary>The side the sea lies on (+1 or −1 in z, across the road).</summary>
    public const float SeaSide = 1f;

    /// <summary>Where the water starts across the road, and how far it reaches beside the road (past it, the far sea).</summary>
    public const float Shore = 74f, WaterReach = 700f, WaterLevel = -0.8f;

    private const float LampSpacing = 160f;
    /// <summary>The bridge reaches this share of the patch past both edges of its gap.</summary>
    private const float BridgeReach = 0.08f;

    public static readonly Color Water = new(0.12f, 0.5f, 0.68f);
    public static readonly Color Foam = new(0.9f, 0.96f, 0.98f);
    private static readonly Color WetSand = new(0.78f, 0.68f, 0.45f);
    private static readonly Color Plank = new(0.58f, 0.42f, 0.26f);
    private static readonly Color Concrete = new(0.9f, 0.9f, 0.88f);
    private static readonly Color Frond = new(0.2f, 0.55f, 0.22f);
    private static readonly Color PalmTrunk = new(0.55f, 0.4f, 0.25f);
    private static readonly Color DuneGrass = new(0.62f, 0.66f, 0.36f);

    public PropMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, float? buildingsEndBy = null)
    {
        var random = new Random(design.Seed);
        var props = new MeshBuilder();
        var lamps = new MeshBuilder();
        var length = storedPath[^2].X;
        bool OnBridge(float t) => NearPit(design, t, BridgeReach);
        bool Free(float d) => d > 0f && d < length && !OnBridge(d / length) && (buildingsEndBy is not { } end || d < end);

        // the water beside the beach, its foam line and the wet sand; on the bridge, water on both sides right up to the parapets
        Strip(props, storedPath, design, 0f, 1f, SeaSide * (Shore - 8f), SeaSide * Shore, 0.03f, WetSand, skipPit: false);
        Strip(props, storedPath, design, 0f, 1f, SeaSide * Shore, SeaSide * (Shore + 3f), 0.05f, Foam, skipPit: false);
        Strip(props, storedPath, design, 0f, 1f, SeaSide * (Shore + 3f), SeaSide * WaterReach, WaterLevel, Water, skipPit: false);
        // the land behind the dunes
        Strip(props, storedPath, design, 0f, 1f, -SeaSide * (RoadMeshes.MinimumGroundReach - 2f), -SeaSide * WaterReach, -0.3f, palette.Ground * 0.95f, skipPit: false);
        if (PitSpan(design) is var (from, to))
            Bridge(props, storedPath, design, from - BridgeReach, to + BridgeReach, palette);

        // the beach: huts and sunshades on the sand, a pier or two out over the water
        for (var d = (float)random.Next(10, 60); d < length; d += 70f + random.NextSingle() * 90f)
        {
            if (!Free(d)) continue;
            var f = Frame(storedPath, design, d / length);
            if (random.NextSingle() < 0.6f) Hut(props, f, random, palette);
            else Sunshade(props, f, SeaSide * (46f + random.NextSingle() * 18f), random, palette);
        }
        foreach (var at in (ReadOnlySpan<float>)[0.3f + 0.1f * random.NextSingle(), 0.75f + 0.1f * random.NextSingle()])
            if (Free(at * length)) Pier(props, Frame(storedPath, design, at), random);

        // palms along both pavements, street lights on the land side, houses and dunes behind them
        for (var d = 40f + random.NextSingle() * 30f; d < length; d += 55f + random.NextSingle() * 60f)
        {
            if (!Free(d)) continue;
            var side = random.NextSingle() < 0.5f ? 1f : -1f;
            Palm(props, Frame(storedPath, design, d / length), side * (37f + random.NextSingle() * 5f), random);
        }
        for (var d = LampSpacing / 2f; d < length; d += LampSpacing)
            if (Free(d)) StreetLight(props, lamps, Frame(storedPath, design, d / length), -SeaSide, palette);
        for (var d = (float)random.Next(0, 80); d < length; d += 110f + random.NextSingle() * 140f)
        {
            if (!Free(d)) continue;
            var f = Frame(storedPath, design, d / length);
            if (random.NextSingle() < 0.55f) House(props, f, random, palette);
            Dune(props, f, -SeaSide * (95f + random.NextSingle() * 60f), random, palette);
        }

        Sign(props, Frame(storedPath, design, 0.1f), -SeaSide, palette.Sign, palette);
        PitWarnings(props, storedPath, design, palette);
        return new PropMeshSet(props.Build(name + " props"), lamps.Build(name + " lamps"));
    }

    /// <summary>A beach hut on the sand facing the road: a painted box, a white pitched roof, a door and a step.</summary>
    private static void Hut(MeshBuilder m, RoadFrame f, Random random, TrackPalette palette)
    {
        var across = SeaSide * (48f + random.NextSingle() * 12f);
        var colour = palette.Buildings[random.Next(palette.Buildings.Length)];
        var size = new Vector3(10f + random.NextSingle() * 4f, 9f, 8.5f);
        var foot = f.Point(across);
        m.Box(foot + Vector3.UnitY * (size.Y / 2f + 0.6f), size, colour, f.Rotation);
        for (var k = -1; k <= 1; k += 2)
        {
            // two roof boards meeting over the middle
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, k * 0.5f);
            m.Box(foot + Vector3.UnitY * (size.Y + 2.4f) + f.Side * (k * size.Z * 0.25f), new Vector3(size.X + 1f, 0.4f, size.Z * 0.62f), Concrete, f.Rotation * tilt);
        }
        var facing = f.Side * -MathF.Sign(across);
        Panel(m, foot + facing * (size.Z / 2f + 0.05f) + Vector3.UnitY * 3.2f, facing, 1.3f, 2.4f, colour * 0.5f);
        m.Box(foot + facing * (size.Z / 2f + 0.8f) + Vector3.UnitY * 0.3f, new Vector3(3f, 0.6f, 1.6f), Plank, f.Rotation);
    }

    /// <summary>A striped sunshade on a pole and a towel under it.</summary>
    private static void Sunshade(MeshBuilder m, RoadFrame f, float across, Random random, TrackPalette palette)
    {
        var foot = f.Point(across);
        m.Box(foot + Vector3.UnitY * 3f, new Vector3(0.3f, 6f, 0.3f), Concrete, f.Rotation);
        var a = palette.Buildings[random.Next(palette.Buildings.Length)];
        var spin = random.NextSingle() * MathF.PI;
        for (var k = 0; k < 4; k++)
            m.Box(foot + Vector3.UnitY * (6.2f - 0.15f * (k % 2)), new Vector3(7f, 0.3f, 1.9f), k % 2 == 0 ? a : Foam, Turned(f, spin + k * MathF.PI / 4f));
        m.Box(foot + f.Along * 2.5f + Vector3.UnitY * 0.05f, new Vector3(4f, 0.1f, 2f), palette.Buildings[random.Next(palette.Buildings.Length)], Turned(f, spin));
    }

    /// <summary>A wooden pier from the sand out over the water on posts, with a rail and a hut at its end.</summary>
    private static void Pier(MeshBuilder m, RoadFrame f, Random random)
    {
        var start = 60f;
        var end = 170f + random.NextSingle() * 120f;
        var middle = SeaSide * (start + end) / 2f;
        m.Box(f.Point(middle, 1.6f), new Vector3(8f, 0.6f, end - start), Plank, f.Rotation);
        for (var d = start + 6f; d < end; d += 14f)
            foreach (var k in (ReadOnlySpan<float>)[-3.5f, 3.5f])
            {
                var post = f.Point(SeaSide * d, 0f, k);
                m.Box(post + Vector3.UnitY * 0.4f, new Vector3(0.7f, 4f, 0.7f), Plank * 0.7f, f.Rotation);
                m.Box(post + Vector3.UnitY * 3.3f, new Vector3(0.3f, 2.8f, 0.3f), Plank * 0.85f, f.Rotation);
            }
        foreach (var k in (ReadOnlySpan<float>)[-3.5f, 3.5f])
            m.Box(f.Point(middle, 4.5f, k), new Vector3(0.25f, 0.25f, end - start), Plank * 0.85f, f.Rotation);
        m.Box(f.Point(SeaSide * (end - 4f), 4.5f), new Vector3(7f, 5f, 6f), new Color(0.95f, 0.35f, 0.3f), f.Rotation);
    }

    /// <summary>A palm: a leaning trunk of stacked segments and a crown of fronds drooping out all round.</summary>
    private static void Palm(MeshBuilder m, RoadFrame f, float across, Random random)
    {
        var lean = (0.05f + random.NextSingle() * 0.12f) * MathF.Sign(across);
        var p = f.Point(across);
        var height = 14f + random.NextSingle() * 8f;
        var segments = 6;
        for (var i = 0; i < segments; i++)
        {
            var next = p + Vector3.UnitY * (height / segments) + f.Side * (lean * height / segments * (1f + i * 0.3f));
            m.Box((p + next) / 2f, new Vector3(1.1f - i * 0.06f, height / segments + 0.3f, 1.1f - i * 0.06f), i % 2 == 0 ? PalmTrunk : PalmTrunk * 0.85f, f.Rotation);
            p = next;
        }
        var spin = random.NextSingle() * MathF.PI;
        for (var k = 0; k < 7; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin + k * MathF.Tau / 7f);
            var droop = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f);
            var outward = Vector3.Transform(Vector3.UnitX, turn);
            m.Box(p + outward * 3.2f - Vector3.UnitY * 0.9f, new Vector3(7f, 0.25f, 1.6f), k % 2 == 0 ? Frond : Frond * 1.2f, turn * droop);
        }
        m.Box(p, new Vector3(1.6f, 1.2f, 1.6f), new Color(0.45f, 0.32f, 0.18f), f.Rotation);
    }

    private static void StreetLight(MeshBuilder props, MeshBuilder lamps, RoadFrame f, float side, TrackPalette palette)
    {
        var foot = f.Point(side * 30.5f, RoadMeshes.KerbHeight);
        props.Box(foot + Vector3.UnitY * 7f, new Vector3(0.6f, 14f, 0.6f), palette.Pole, f.Rotation);
        lamps.Box(foot + Vector3.UnitY * 14.4f - f.Side * side * 1.2f, new Vector3(1.4f, 0.8f, 3f), palette.Lamp, f.Rotation);
    }

    /// <summary>A white beach house with a flat roof, blue shutters and a balcony, facing the road from the land side.</summary>
    private static void House(MeshBuilder m, RoadFrame f, Random random, TrackPalette palette)
    {
        var side = -SeaSide;
        var width = 20f + random.NextSingle() * 14f;
        var floors = 1 + random.Next(0, 3);
        var height = floors * 6.5f + 1f;
        var depth = 16f;
        var centre = f.Point(side * (54f + depth / 2f), height / 2f - 1f);
        m.Box(centre, new Vector3(width, height + 2f, depth), Concrete, f.Rotation);
        m.Box(centre + Vector3.UnitY * (height / 2f + 1.2f), new Vector3(width + 1f, 0.6f, depth + 1f), palette.Roof, f.Rotation);
        var facing = f.Side * -side;
        var front = f.Point(side * 53.9f);
        for (var floor = 0; floor < floors; floor++)
            for (var c = -1; c <= 1; c++)
                Panel(m, front + f.Along * (c * width * 0.3f) + Vector3.UnitY * (floor * 6.5f + 3.5f), facing, 1.6f, 1.8f, palette.Window);
        if (floors > 1) m.Box(front + facing * 1.2f + Vector3.UnitY * 7f, new Vector3(width * 0.7f, 0.4f, 2.4f), Concrete * 0.9f, f.Rotation);
    }

    /// <summary>A low dune with a tuft of grass on its crest.</summary>
    private static void Dune(MeshBuilder m, RoadFrame f, float across, Random random, TrackPalette palette)
    {
        var length = 50f + random.NextSingle() * 50f;
        var height = 6f + random.NextSingle() * 7f;
        var along = Vector3.Transform(f.Along, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (random.NextSingle() - 0.5f) * 0.4f));
        var foot = f.Point(across, -0.5f);
        Ridge(m, foot, along, length, 28f, height, random.NextSingle() - 0.5f, palette.Ground * 1.02f, palette.Ground * 1.1f);
        m.Box(foot + Vector3.UnitY * (height - 0.5f), new Vector3(length * 0.3f, 1.4f, 3f), DuneGrass, Turned(f, 0f));
    }

    /// <summary>The bridge over the inlet: water beside the deck on both sides, white parapets, and a tower with its stays at each end.</summary>
    private static void Bridge(MeshBuilder m, Vector3[] path, RoadPatchDesign design, float t0, float t1, TrackPalette palette)
    {
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            Strip(m, path, design, t0, t1, side * (RoadMeshes.PavementOuter + 0.5f), side * (RoadMeshes.CoveredWorldHalfWidth + 200f), 0.12f, Water);
            Strip(m, path, design, t0, t1, side * RoadMeshes.PavementOuter, side * (RoadMeshes.PavementOuter + 0.5f), 0.14f, Foam);
            // parapets along both edges of the deck, in panels so the gap stays open
            var n = (int)((t1 - t0) * RoadMeshes.Segments);
            for (var i = 0; i < n; i++)
            {
                var t = t0 + (i + 0.5f) * (t1 - t0) / n;
                if (NearPit(design, t, 0.004f)) continue;
                var f = Frame(path, design, t);
                m.Box(f.Point(side * (RoadMeshes.PavementOuter - 0.8f), 1.5f), new Vector3(37.6f, 2.4f, 1.2f), Concrete, f.Rotation);
            }
        }
        foreach (var t in (ReadOnlySpan<float>)[t0 + 0.012f, t1 - 0.012f])
        {
            var f = Frame(path, design, t);
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                m.Box(f.Point(side * (RoadMeshes.PavementOuter + 3f), 22f), new Vector3(4f, 44f, 4f), Concrete, f.Rotation);
            m.Box(f.Point(0f, 42f), new Vector3(3f, 3f, 2f * RoadMeshes.PavementOuter + 10f), Concrete, f.Rotation);
            m.Box(f.Point(0f, 38.5f), new Vector3(3.2f, 0.8f, 2f * RoadMeshes.PavementOuter + 10f), palette.Warning, f.Rotation);
        }
    }
}
