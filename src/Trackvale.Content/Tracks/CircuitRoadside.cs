using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Quatar Champion's roadside: a low barrier on both sides dressed in advertising banners, floodlight masts
/// throwing white light onto the track, grandstands with their crowds under lit canopies, glass towers with
/// rows of lit windows behind them, and orange chevron boards with tyre walls before the jump. The layout
/// comes from the patch's seed.
/// </summary>
internal sealed class CircuitRoadside : IRoadside
{
    public static readonly CircuitRoadside Instance = new();

    private const float BarrierOffset = 35f;
    private const float BarrierHeight = 3.2f;
    private const float MastOffset = 41f;
    private const float MastSpacing = 260f;
    private const float StandSetback = 50f;
    private const float TowerSetback = 150f;

    private static readonly Color Concrete = new(0.62f, 0.62f, 0.64f);
    private static readonly Color Steel = new(0.5f, 0.52f, 0.56f);
    private static readonly Color Maroon = new(0.5f, 0.04f, 0.18f);
    private static readonly Color White = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Gold = new(0.95f, 0.72f, 0.2f);
    private static readonly Color Night = new(0.06f, 0.07f, 0.1f);
    /// <summary>Banner faces: each a ground colour and a stripe.</summary>
    private static readonly (Color ground, Color stripe)[] Banners =
    [
        (Maroon, White), (White, Maroon), (Night, Gold), (new(0.05f, 0.35f, 0.7f), White), (Gold, Night), (new(0.9f, 0.35f, 0.05f), White),
    ];
    private static readonly Color[] Seats = [Maroon, new(0.75f, 0.75f, 0.78f), White * 0.85f];
    private static readonly Color[] Crowd =
        [new(0.95f, 0.95f, 0.92f), new(0.85f, 0.1f, 0.2f), new(0.15f, 0.3f, 0.75f), new(0.95f, 0.8f, 0.2f), new(0.1f, 0.1f, 0.12f), new(0.5f, 0.04f, 0.18f)];
    private static readonly Color[] Glass = [new(0.12f, 0.18f, 0.3f), new(0.1f, 0.26f, 0.3f), new(0.24f, 0.18f, 0.14f), new(0.16f, 0.16f, 0.22f)];
    private static readonly Color[] WindowLight = [new(1f, 0.86f, 0.55f), new(0.7f, 0.86f, 1f), new(1f, 0.95f, 0.85f)];

    public PropMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, float? buildingsEndBy = null)
    {
        var random = new Random(design.Seed);
        var props = new MeshBuilder();
        var lamps = new MeshBuilder();
        var length = storedPath[^2].X;

        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            Barrier(props, storedPath, design, side, random);
            for (var d = MastSpacing / 2f + (side > 0 ? 0f : MastSpacing / 2f); d < length; d += MastSpacing)
                if (!NearPit(design, d / length, 0.01f)) Floodlight(props, lamps, Frame(storedPath, design, d / length), side, palette);

            // grandstands in runs along the barrier, towers behind them
            var s = 20f + random.Next(0, 60);
            while (s < length - 100f)
            {
                var standLength = 110f + random.NextSingle() * 90f;
                var t = (s + standLength / 2f) / length;
                var fits = buildingsEndBy is not { } end || s + standLength <= end;
                if (fits && !NearPit(design, t, 0.05f)) Grandstand(props, lamps, Frame(storedPath, design, t), side, standLength, random);
                s += standLength + 160f + random.NextSingle() * 220f;
            }
            for (var d = 60f + random.Next(0, 120); d < length - 40f; d += 230f + random.NextSingle() * 200f)
                if (buildingsEndBy is not { } end || d + 40f <= end)
                    Tower(props, lamps, Frame(storedPath, design, d / length), side, random);
        }

        if (design.Pit is var (first, _))
        {
            var pitT = first / (float)RoadMeshes.Segments;
            foreach (var before in (ReadOnlySpan<float>)[0.1f, 0.06f, 0.03f])
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                    Chevrons(props, Frame(storedPath, design, pitT - before), side, palette);
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                TyreWall(props, Frame(storedPath, design, pitT - 0.012f), side);
        }
        return new PropMeshSet(props.Build(name + " props"), lamps.Build(name + " lamps"));
    }

    private static RoadFrame Frame(Vector3[] path, RoadPatchDesign design, float t) => RoadFrame.At(path, t, design.Height(t));

    private static bool NearPit(RoadPatchDesign design, float t, float margin) =>
        design.Pit is var (first, end) && t > first / (float)RoadMeshes.Segments - margin && t < end / (float)RoadMeshes.Segments + margin;

    /// <summary>The barrier along one side, road segment by road segment: a concrete wall whose road face is a run of banners, with a steel cap.</summary>
    private static void Barrier(MeshBuilder m, Vector3[] path, RoadPatchDesign design, float side, Random random)
    {
        var banner = Banners[random.Next(Banners.Length)];
        for (var i = 0; i < RoadMeshes.Segments; i++)
        {
            if (RoadMeshes.InPit(design, i) || RoadMeshes.InPit(design, i - 1) || RoadMeshes.InPit(design, i + 1)) continue;
            var t0 = i / (float)RoadMeshes.Segments;
            var t1 = (i + 1) / (float)RoadMeshes.Segments;
            var a = Frame(path, design, t0);
            var b = Frame(path, design, t1);
            if (i % 3 == 0) banner = Banners[random.Next(Banners.Length)];
            var near = side * BarrierOffset;
            var far = side * (BarrierOffset + 1.2f);
            // the road face (a banner with a stripe through its middle), the top and the back
            Wall(m, a, b, near, 0f, BarrierHeight * 0.35f, side, banner.ground);
            Wall(m, a, b, near, BarrierHeight * 0.35f, BarrierHeight * 0.6f, side, banner.stripe);
            Wall(m, a, b, near, BarrierHeight * 0.6f, BarrierHeight, side, banner.ground);
            Top(m, a, b, near, far, BarrierHeight + 0.2f, Steel);
            Wall(m, a, b, far, 0f, BarrierHeight + 0.2f, -side, Concrete * 0.7f);
        }
    }

    /// <summary>An upright face at <paramref name="at"/> across the road between two heights, from frame a to b, facing toward the centre line when <paramref name="side"/> is the side it stands on.</summary>
    private static void Wall(MeshBuilder m, RoadFrame a, RoadFrame b, float at, float bottom, float top, float side, Color colour)
    {
        if (side < 0) m.Quad(a.Point(at, bottom), b.Point(at, bottom), b.Point(at, top), a.Point(at, top), colour);
        else m.Quad(a.Point(at, bottom), a.Point(at, top), b.Point(at, top), b.Point(at, bottom), colour);
    }

    private static void Top(MeshBuilder m, RoadFrame a, RoadFrame b, float from, float to, float lift, Color colour)
    {
        if (to > from) m.Quad(a.Point(from, lift), a.Point(to, lift), b.Point(to, lift), b.Point(from, lift), colour);
        else m.Quad(a.Point(from, lift), b.Point(from, lift), b.Point(to, lift), a.Point(to, lift), colour);
    }

    /// <summary>A floodlight mast: a steel lattice column and a head of six lamps leaning over the track.</summary>
    private static void Floodlight(MeshBuilder props, MeshBuilder lamps, RoadFrame f, float side, TrackPalette palette)
    {
        const float height = 46f;
        var foot = f.Point(side * MastOffset);
        props.Box(foot + Vector3.UnitY * 0.6f, new Vector3(3f, 1.2f, 3f), Concrete, f.Rotation);
        props.Box(foot + Vector3.UnitY * (height / 2f), new Vector3(1.2f, height, 1.2f), Steel, f.Rotation);
        foreach (var y in (ReadOnlySpan<float>)[14f, 30f])
            props.Box(foot + Vector3.UnitY * y, new Vector3(2f, 0.4f, 2f), Steel * 0.8f, f.Rotation);
        var head = foot + Vector3.UnitY * height - f.Side * side * 1.5f;
        var tilt = f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -side * 0.5f);
        props.Box(head, new Vector3(9f, 6f, 1.2f), Steel * 0.6f, tilt);
        var facing = Vector3.Transform(-Vector3.UnitZ * side, tilt);
        for (var row = 0; row < 2; row++)
            for (var c = 0; c < 3; c++)
            {
                var at = head + f.Along * (-3f + 3f * c) + Vector3.Transform(Vector3.UnitY, tilt) * (-1.4f + 2.8f * row) + facing * 0.65f;
                PropShapes.Panel(lamps, at, facing, 1.2f, 1.1f, palette.Lamp);
            }
    }

    /// <summary>A grandstand stepping up away from the road: tiers of coloured seats with the crowd on them, a canopy on posts with lights under its edge.</summary>
    private static void Grandstand(MeshBuilder props, MeshBuilder lamps, RoadFrame f, float side, float length, Random random)
    {
        const int tiers = 7;
        const float step = 2.6f;
        const float tread = 3.4f;
        var facing = f.Side * -side;
        for (var k = 0; k < tiers; k++)
        {
            // each tier is its riser toward the road and its tread, the seats' colour by rows
            var riserAcross = side * (StandSetback + tread * k);
            var seat = Seats[(k + (int)length % 2) % Seats.Length];
            PropShapes.Panel(props, f.Point(riserAcross, step * k + step / 2f), facing, length / 2f, step / 2f, seat * 0.8f);
            Top(props, f with { Centre = f.Point(0f, 0f, -length / 2f) }, f with { Centre = f.Point(0f, 0f, length / 2f) }, riserAcross, riserAcross + side * tread, step * (k + 1), seat);
            // the crowd: people standing on the tread, each a small panel facing the track
            for (var p = -length / 2f + 2f + random.NextSingle() * 4f; p < length / 2f - 2f; p += 5f + random.NextSingle() * 6f)
                PropShapes.Panel(props, f.Point(riserAcross + side * 1.2f, step * (k + 1) + 0.9f, p), facing, 0.7f, 0.9f, Crowd[random.Next(Crowd.Length)]);
        }
        var back = side * (StandSetback + tread * tiers);
        props.Box(f.Point(back + side * 0.6f, step * tiers / 2f + 3f), new Vector3(length, step * tiers + 6f, 1.2f), Concrete * 0.8f, f.Rotation);
        // the canopy, sloping up toward the track, on posts at the back; lights along its front edge
        var roofY = step * tiers + 12f;
        var tilt = f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * 0.12f);
        var roofAcross = side * (StandSetback + tread * tiers / 2f);
        props.Box(f.Point(roofAcross, roofY), new Vector3(length + 6f, 1f, tread * tiers + 6f), Maroon, tilt);
        for (var p = -length / 2f; p <= length / 2f; p += length / 4f)
            props.Box(f.Point(back, roofY / 2f, p), new Vector3(1f, roofY, 1f), Steel, f.Rotation);
        lamps.Box(f.Point(side * (StandSetback - 2f), roofY - 1.2f), new Vector3(length, 0.5f, 0.5f), new Color(1f, 0.97f, 0.85f), f.Rotation);
    }

    /// <summary>A glass tower behind the stands: a tall block, its face toward the road banded with lit windows, a crown on top.</summary>
    private static void Tower(MeshBuilder props, MeshBuilder lamps, RoadFrame f, float side, Random random)
    {
        var width = 30f + random.NextSingle() * 30f;
        var height = 90f + random.NextSingle() * random.NextSingle() * 200f;
        var across = side * (TowerSetback + random.NextSingle() * 80f + width / 2f);
        var glass = Glass[random.Next(Glass.Length)];
        var light = WindowLight[random.Next(WindowLight.Length)];
        var centre = f.Point(across, height / 2f - 4f);
        props.Box(centre, new Vector3(width, height + 8f, width), glass, f.Rotation);
        var facing = f.Side * -side;
        var face = f.Point(across - side * (width / 2f + 0.1f));
        // rows of windows: most floors lit, as a band each, broken where an office is dark
        for (var y = 8f; y < height - 4f; y += 6f)
        {
            if (random.NextSingle() < 0.3f) continue;
            var lit = random.NextSingle() < 0.5f ? width * 0.9f : width * (0.3f + random.NextSingle() * 0.4f);
            var offset = (width * 0.9f - lit) / 2f * (random.NextSingle() < 0.5f ? -1f : 1f);
            PropShapes.Panel(lamps, face + Vector3.UnitY * y + f.Along * offset, facing, lit / 2f, 1.3f, light);
        }
        // the crown: a spire, a stepped top or a dome
        var top = f.Point(across, height + 4f);
        switch (random.Next(3))
        {
            case 0:
                props.Box(top + Vector3.UnitY * 20f, new Vector3(1.5f, 40f, 1.5f), Steel, f.Rotation);
                lamps.Box(top + Vector3.UnitY * 40.5f, new Vector3(1.6f, 1.6f, 1.6f), new Color(1f, 0.15f, 0.1f), f.Rotation);
                break;
            case 1:
                props.Box(top + Vector3.UnitY * 6f, new Vector3(width * 0.7f, 12f, width * 0.7f), glass * 1.2f, f.Rotation);
                lamps.Box(top + Vector3.UnitY * 12.3f, new Vector3(width * 0.72f, 0.6f, width * 0.72f), light, f.Rotation);
                break;
            default:
                PropShapes.Dome(props, top, width / 2f, width * 0.45f, 3, 10, band => band == 2 ? Gold : glass * 1.3f);
                break;
        }
    }

    /// <summary>An orange board of white chevrons pointing on, facing the oncoming cars.</summary>
    private static void Chevrons(MeshBuilder m, RoadFrame f, float side, TrackPalette palette)
    {
        var foot = f.Point(side * 30f, RoadMeshes.KerbHeight);
        foreach (var z in (ReadOnlySpan<float>)[-2.5f, 2.5f])
            m.Box(foot + Vector3.UnitY * 2.5f + f.Side * z, new Vector3(0.4f, 5f, 0.4f), Steel, f.Rotation);
        m.Box(foot + Vector3.UnitY * 6.5f, new Vector3(0.3f, 4f, 8f), palette.Warning, f.Rotation);
        for (var c = -2; c <= 2; c += 2)
            m.Box(foot + Vector3.UnitY * 6.5f + f.Side * (c * 1.4f) - f.Along * 0.2f, new Vector3(0.1f, 3f, 0.9f), White,
                f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * 0.5f));
    }

    /// <summary>A wall of stacked tyres, painted red and white by turns, behind the barrier's end before the jump.</summary>
    private static void TyreWall(MeshBuilder m, RoadFrame f, float side)
    {
        for (var i = 0; i < 6; i++)
            for (var layer = 0; layer < 3; layer++)
            {
                var at = f.Point(side * (BarrierOffset - 4f + i * 0.2f), 0.5f + layer * 1.1f, -6f + i * 2.4f);
                m.Cylinder(at, Vector3.UnitY, 1.15f, 1f, (i + layer) % 2 == 0 ? new Color(0.85f, 0.08f, 0.1f) : White, 8);
            }
    }
}
