using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Lollipop Town's roadside: low candy-coloured cottages with white icing under their roofs and the odd cupcake
/// house with a cherry on its dome, lollipop trees with swirled heads between candy-cane street lights, gumdrops
/// on the lawns, and pink warning signs before the chocolate river. The layout comes from the patch's seed.
/// </summary>
internal sealed class CandyRoadside : IRoadside
{
    public static readonly CandyRoadside Instance = new();

    private const float HouseSetback = 46f;
    private const float LampOffset = 30.5f;
    private const float TreeOffset = 39f;
    private const float LampSpacing = 240f;
    private const float FloorHeight = 8f;

    private static readonly Color Icing = new(1f, 0.98f, 0.96f);
    private static readonly Color Chocolate = new(0.36f, 0.2f, 0.12f);
    private static readonly Color Cherry = new(0.9f, 0.08f, 0.2f);
    private static readonly Color CaneRed = new(0.92f, 0.12f, 0.22f);
    private static readonly Color[] Roofs =
        [new(0.95f, 0.35f, 0.6f), new(0.42f, 0.24f, 0.14f), new(0.45f, 0.8f, 0.75f), new(0.7f, 0.45f, 0.9f), new(1f, 0.6f, 0.3f)];
    /// <summary>Lollipop heads: each a pair of swirl colours.</summary>
    private static readonly (Color, Color)[] Lollies =
    [
        (new(0.95f, 0.15f, 0.3f), Icing), (new(1f, 0.45f, 0.75f), Icing), (new(0.3f, 0.8f, 0.35f), new(1f, 0.92f, 0.3f)),
        (new(1f, 0.55f, 0.1f), new(1f, 0.9f, 0.4f)), (new(0.6f, 0.3f, 0.85f), new(1f, 0.6f, 0.85f)), (new(0.2f, 0.6f, 0.95f), Icing),
    ];
    private static readonly Color[] Gumdrops =
        [new(0.95f, 0.2f, 0.35f), new(1f, 0.75f, 0.1f), new(0.35f, 0.85f, 0.4f), new(0.6f, 0.35f, 0.95f), new(1f, 0.5f, 0.15f)];

    public PropMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, float? buildingsEndBy = null)
    {
        var random = new Random(design.Seed);
        var props = new MeshBuilder();
        var lamps = new MeshBuilder();
        var length = storedPath[^2].X;

        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var s = (float)random.Next(0, 25);
            while (s < length - 30f)
            {
                var width = 26f + random.NextSingle() * 22f;
                var t = (s + width / 2f) / length;
                if (!NearPit(design, t, 0.025f) && (buildingsEndBy is not { } end || s + width <= end))
                {
                    if (random.NextSingle() < 0.22f) CupcakeHouse(props, lamps, Frame(storedPath, design, t), side, width, random, palette);
                    else Cottage(props, lamps, Frame(storedPath, design, t), side, width, random, palette);
                }
                s += width + 10f + random.NextSingle() * 20f;
            }

            for (var d = LampSpacing / 2f; d < length; d += LampSpacing)
            {
                var t = d / length;
                if (!NearPit(design, t, 0.01f)) CandyCaneLight(props, lamps, Frame(storedPath, design, t), side, palette);
                var treeT = (d + LampSpacing / 2f) / length;
                if (treeT < 1f && !NearPit(design, treeT, 0.012f)) LollipopTree(props, Frame(storedPath, design, treeT), side, random);
                var dropT = (d + LampSpacing / 4f) / length;
                if (dropT < 1f && !NearPit(design, dropT, 0.01f)) Gumdrop(props, Frame(storedPath, design, dropT), side, random);
            }
        }

        Sign(props, Frame(storedPath, design, 0.1f), 1f, palette.Sign, palette);
        if (design.Pit is var (first, _))
        {
            var pitT = first / (float)RoadMeshes.Segments;
            foreach (var before in (ReadOnlySpan<float>)[0.12f, 0.07f])
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                    Sign(props, Frame(storedPath, design, pitT - before), side, palette.Warning, palette);
        }
        return new PropMeshSet(props.Build(name + " props"), lamps.Build(name + " lamps"));
    }

    private static RoadFrame Frame(Vector3[] path, RoadPatchDesign design, float t) => RoadFrame.At(path, t, design.Height(t));

    private static bool NearPit(RoadPatchDesign design, float t, float margin) =>
        design.Pit is var (first, end) && t > first / (float)RoadMeshes.Segments - margin && t < end / (float)RoadMeshes.Segments + margin;

    /// <summary>A cottage of one to three floors: pastel walls, a steep roof in a sweet colour over a band of white icing, windows and a chocolate door toward the road.</summary>
    private static void Cottage(MeshBuilder m, MeshBuilder lamps, RoadFrame f, float side, float width, Random random, TrackPalette palette)
    {
        var depth = 20f + random.NextSingle() * 14f;
        var floors = 1 + random.Next(0, 2);
        var height = floors * FloorHeight + 2f;
        var wall = palette.Buildings[random.Next(palette.Buildings.Length)];
        var across = side * (HouseSetback + depth / 2f);
        m.Box(f.Point(across, height / 2f - 3f), new Vector3(width, height + 6f, depth), wall, f.Rotation);
        // the icing: a white band round the eaves, a little proud of the walls, with drips down the front
        m.Box(f.Point(across, height - 0.6f), new Vector3(width + 1.2f, 1.6f, depth + 1.2f), Icing, f.Rotation);
        var facing = f.Side * -side;
        var front = f.Point(side * (HouseSetback - 0.7f));
        for (var drip = -width / 2f + 3f; drip < width / 2f - 1f; drip += 7f)
            PropShapes.Panel(m, front + f.Along * drip + Vector3.UnitY * (height - 2.2f), facing, 0.7f, 1f + (MathF.Abs(drip * 7f) % 3f) * 0.4f, Icing);
        Gable(m, f, f.Point(across, height), width + 1.2f, depth + 1.2f, 9f + random.NextSingle() * 5f, Roofs[random.Next(Roofs.Length)]);

        // a chocolate door, and round the house windows with white frames (lit ones glow)
        var wallFront = f.Point(side * (HouseSetback - 0.15f));
        PropShapes.Panel(m, wallFront + Vector3.UnitY * 3f, facing, 2.2f, 3f, Chocolate);
        var columns = Math.Clamp((int)((width - 8f) / 9f), 1, 3);
        for (var floor = 0; floor < floors; floor++)
            for (var c = 0; c < columns; c++)
            {
                var along = -(columns - 1) * 4.5f + c * 9f;
                if (floor == 0 && MathF.Abs(along) < 4f) continue;
                var at = wallFront + f.Along * along + Vector3.UnitY * (floor * FloorHeight + 4.5f);
                PropShapes.Panel(m, at - facing * 0.05f, facing, 2.2f, 2.2f, Icing);
                PropShapes.Panel(random.NextSingle() < 0.25f ? lamps : m, at, facing, 1.6f, 1.6f, random.NextSingle() < 0.5f ? palette.Window : palette.Lamp);
            }
    }

    /// <summary>A round house like a cupcake: a fluted wrapper, a dome of frosting in two colours and a cherry on top.</summary>
    private static void CupcakeHouse(MeshBuilder m, MeshBuilder lamps, RoadFrame f, float side, float width, Random random, TrackPalette palette)
    {
        var radius = MathF.Min(width / 2f, 16f);
        var foot = f.Point(side * (HouseSetback + radius), -3f);
        var wrapper = palette.Buildings[random.Next(palette.Buildings.Length)];
        var wall = 14f + random.NextSingle() * 6f;
        // the wrapper: a ring of upright panels in alternating shades, fluted
        const int flutes = 8;
        for (var i = 0; i < flutes; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / flutes;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            PropShapes.Panel(m, foot + outward * (radius - 0.6f) + Vector3.UnitY * (wall / 2f), outward, radius * MathF.Sin(MathF.PI / flutes) * 1.05f, wall / 2f,
                i % 2 == 0 ? wrapper : wrapper * 0.88f);
        }
        var frosting = Roofs[random.Next(Roofs.Length)];
        PropShapes.Dome(m, foot + Vector3.UnitY * wall, radius + 1.5f, radius * 0.9f, 3, 10, band => band % 2 == 0 ? frosting : Icing);
        m.Box(foot + new Vector3(0f, wall + radius * 0.9f + 1.2f, 0f), new Vector3(3f, 3f, 3f), Cherry, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        // a round window toward the road
        var facing = f.Side * -side;
        var window = foot + facing * (radius + 0.1f) + Vector3.UnitY * (wall * 0.55f + 3f);
        PropShapes.Disc(random.NextSingle() < 0.4f ? lamps : m, window, facing, 2.4f, 0.3f, 1, 8, (_, _) => palette.Lamp, Icing);
    }

    /// <summary>A pitched roof along the road over a house of <paramref name="width"/> by <paramref name="depth"/>, its ridge <paramref name="rise"/> high.</summary>
    private static void Gable(MeshBuilder m, RoadFrame f, Vector3 top, float width, float depth, float rise, Color colour)
    {
        var hw = width / 2f + 0.8f;
        var hd = depth / 2f + 0.8f;
        Vector3 P(float along, float up, float across) => top + f.Along * along + Vector3.UnitY * up + f.Side * across;
        var frontL = P(-hw, 0, -hd); var frontR = P(hw, 0, -hd);
        var backL = P(-hw, 0, hd); var backR = P(hw, 0, hd);
        var ridgeL = P(-hw, rise, 0); var ridgeR = P(hw, rise, 0);
        m.Quad(frontL, ridgeL, ridgeR, frontR, colour);
        m.Quad(backR, ridgeR, ridgeL, backL, colour);
        m.Triangle(frontL, backL, ridgeL, colour * 0.9f);
        m.Triangle(backR, frontR, ridgeR, colour * 0.9f);
    }

    /// <summary>A red and white striped post curling over the pavement into a hook with the lamp under it.</summary>
    private static void CandyCaneLight(MeshBuilder props, MeshBuilder lamps, RoadFrame f, float side, TrackPalette palette)
    {
        var foot = f.Point(side * LampOffset, RoadMeshes.KerbHeight);
        PropShapes.StripedPole(props, foot, 0.55f, 15f, 6, CaneRed, Icing, 5);
        // the hook: three short pieces bending over toward the road
        var inward = -f.Side * side;
        var top = foot + Vector3.UnitY * 15f;
        var tilt = Quaternion.CreateFromAxisAngle(f.Along, side * MathF.PI / 4f);
        props.Box(top + Vector3.UnitY * 0.8f + inward * 0.6f, new Vector3(1f, 2.4f, 1f), CaneRed, Quaternion.Inverse(tilt) * f.Rotation);
        props.Box(top + Vector3.UnitY * 1.5f + inward * 2.2f, new Vector3(1f, 1f, 2.2f), Icing, f.Rotation);
        props.Box(top + Vector3.UnitY * 0.8f + inward * 3.8f, new Vector3(1f, 2.4f, 1f), CaneRed, tilt * f.Rotation);
        lamps.Box(top - Vector3.UnitY * 0.5f + inward * 4.2f, new Vector3(1.4f, 1.2f, 1.4f), palette.Lamp, f.Rotation);
    }

    /// <summary>A lollipop as a tree: a white stick and a big swirled round head facing the road's traffic.</summary>
    private static void LollipopTree(MeshBuilder m, RoadFrame f, float side, Random random)
    {
        var foot = f.Point(side * (TreeOffset + random.NextSingle() * 3f));
        var stick = 11f + random.NextSingle() * 5f;
        var radius = 4.5f + random.NextSingle() * 2.5f;
        m.Box(foot + Vector3.UnitY * (stick / 2f), new Vector3(0.8f, stick, 0.8f), Icing, f.Rotation);
        var (a, b) = Lollies[random.Next(Lollies.Length)];
        // the face looks back along the road, turned a little toward it
        var facing = Vector3.Normalize(-f.Along - f.Side * side * 0.35f);
        PropShapes.Disc(m, foot + Vector3.UnitY * (stick + radius - 0.5f), facing, radius, 1.4f, 3, 10,
            (ring, sector) => (ring + sector / 2) % 2 == 0 ? a : b, a * 0.85f);
    }

    /// <summary>A gumdrop on the lawn: a squat cone on a short round foot.</summary>
    private static void Gumdrop(MeshBuilder m, RoadFrame f, float side, Random random)
    {
        var foot = f.Point(side * (TreeOffset - 2f + random.NextSingle() * 4f));
        var colour = Gumdrops[random.Next(Gumdrops.Length)];
        var r = 1.6f + random.NextSingle() * 1.2f;
        PropShapes.Cone(m, foot, r, r * 1.6f, colour, 6);
    }

    /// <summary>A sign on a striped post, its panel facing oncoming traffic with a white rim.</summary>
    private static void Sign(MeshBuilder m, RoadFrame f, float side, Color panel, TrackPalette palette)
    {
        var foot = f.Point(side * 28f, RoadMeshes.KerbHeight);
        PropShapes.StripedPole(m, foot, 0.35f, 10f, 5, CaneRed, Icing, 4);
        m.Box(foot + Vector3.UnitY * 10.5f, new Vector3(0.3f, 4.4f, 6.4f), Icing, f.Rotation);
        m.Box(foot + Vector3.UnitY * 10.5f - f.Along * 0.2f, new Vector3(0.1f, 3.6f, 5.6f), panel, f.Rotation);
        m.Box(foot + Vector3.UnitY * 10.5f - f.Along * 0.3f, new Vector3(0.1f, 1.2f, 3.4f), palette.LaneMarking, f.Rotation);
    }
}
