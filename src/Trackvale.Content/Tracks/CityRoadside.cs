using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Lays a city along both sides of a patch: a row of buildings of mixed widths, heights and colours with
/// rows of windows facing the road, street lights on the pavements, trees between them, and a few signs
/// (warning signs before a pit). The layout comes from the patch's seed, so a patch always looks the same.
/// </summary>
internal sealed class CityRoadside : IRoadside
{
    public static readonly CityRoadside Instance = new();

    private const float BuildingSetback = 44f;
    private const float LampOffset = 30.5f;
    private const float TreeOffset = 38f;
    private const float LampSpacing = 150f;
    private const float FloorHeight = 7f;
    private const float WindowSpacing = 11f;

    public PropMeshSet Build(string name, Vector3[] storedPath, RoadPatchDesign design, TrackPalette palette, float? buildingsEndBy = null)
    {
        var random = new Random(design.Seed);
        var props = new MeshBuilder();
        var lamps = new MeshBuilder();
        var length = storedPath[^2].X;

        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // buildings: walk along the road, one after another with small gaps
            var s = (float)random.Next(0, 20);
            while (s < length - 30f)
            {
                var width = 28f + random.NextSingle() * 34f;
                var t = (s + width / 2f) / length;
                if (!NearPit(design, t, 0.02f) && (buildingsEndBy is not { } end || s + width <= end))
                    Building(props, Frame(storedPath, design, t), side, width, random, palette);
                s += width + 3f + random.NextSingle() * 8f;
            }

            for (var d = LampSpacing / 2f; d < length; d += LampSpacing)
            {
                var t = d / length;
                if (NearPit(design, t, 0.01f)) continue;
                StreetLight(props, lamps, Frame(storedPath, design, t), side, palette);
                var treeT = (d + LampSpacing / 2f) / length;
                if (treeT < 1f && !NearPit(design, treeT, 0.01f))
                    Tree(props, Frame(storedPath, design, treeT), side, random, palette);
            }
        }

        // signs: a city sign near the start, a few direction signs, and warnings before a pit
        Sign(props, Frame(storedPath, design, 0.08f), 1f, palette.Sign, palette);
        Sign(props, Frame(storedPath, design, 0.62f), -1f, palette.Sign, palette);
        RoadsideKit.PitWarnings(props, storedPath, design, palette);
        return new PropMeshSet(props.Build(name + " props"), lamps.Build(name + " lamps"));
    }

    private static RoadFrame Frame(Vector3[] path, RoadPatchDesign design, float t) => RoadsideKit.Frame(path, design, t);

    private static bool NearPit(RoadPatchDesign design, float t, float margin) => RoadsideKit.NearPit(design, t, margin);

    private static void Building(MeshBuilder m, RoadFrame f, float side, float width, Random random, TrackPalette palette)
    {
        var depth = 22f + random.NextSingle() * 26f;
        var floors = 3 + random.Next(0, 9);
        var height = floors * FloorHeight + 2f;
        var colour = palette.Buildings[random.Next(palette.Buildings.Length)];
        // sink the foot a little so the building sits on sloping ground
        var centre = f.Point(side * (BuildingSetback + depth / 2f), height / 2f - 3f);
        m.Box(centre, new Vector3(width, height + 6f, depth), colour, f.Rotation);

        // a roof: a flat cap on tall blocks, a gable on low houses
        var top = f.Point(side * (BuildingSetback + depth / 2f), height + 3f);
        if (floors >= 6) m.Box(top + Vector3.UnitY * 0.75f, new Vector3(width - 4f, 1.5f, depth - 4f), palette.Roof, f.Rotation);
        else Gable(m, f, top, width, depth, palette.Roof);

        // windows on the face toward the road, a darker shop front at street level
        var facing = f.Side * -side;
        var front = f.Point(side * (BuildingSetback - 0.15f));
        var columns = Math.Max(1, (int)((width - 4f) / WindowSpacing));
        var first = -(columns - 1) * WindowSpacing / 2f;
        Panel(m, front + Vector3.UnitY * 2.5f, facing, width * 0.45f, 2.2f, colour * 0.55f);
        for (var floor = 1; floor < floors; floor++)
        {
            var lit = random.NextSingle() < 0.3f;
            for (var c = 0; c < columns; c++)
            {
                var at = front + f.Along * (first + c * WindowSpacing) + Vector3.UnitY * (floor * FloorHeight + 2.5f);
                Panel(m, at, facing, 2.2f, 2.4f, lit ? palette.Lamp * 0.9f : palette.Window);
            }
        }
    }

    /// <summary>A pitched roof along the road: two sloping faces and two gable ends.</summary>
    private static void Gable(MeshBuilder m, RoadFrame f, Vector3 top, float width, float depth, Color colour)
    {
        var hw = width / 2f;
        var hd = depth / 2f;
        var ridge = 7f;
        Vector3 P(float along, float up, float across) => top + f.Along * along + Vector3.UnitY * up + f.Side * across;
        var frontL = P(-hw, 0, -hd); var frontR = P(hw, 0, -hd);
        var backL = P(-hw, 0, hd); var backR = P(hw, 0, hd);
        var ridgeL = P(-hw, ridge, 0); var ridgeR = P(hw, ridge, 0);
        m.Quad(frontL, ridgeL, ridgeR, frontR, colour);
        m.Quad(backR, ridgeR, ridgeL, backL, colour);
        m.Triangle(frontL, backL, ridgeL, colour);
        m.Triangle(backR, frontR, ridgeR, colour);
    }

    private static void Panel(MeshBuilder m, Vector3 centre, Vector3 outward, float halfWidth, float halfHeight, Color colour) =>
        RoadsideKit.Panel(m, centre, outward, halfWidth, halfHeight, colour);

    private static void StreetLight(MeshBuilder props, MeshBuilder lamps, RoadFrame f, float side, TrackPalette palette)
    {
        var foot = f.Point(side * LampOffset, RoadMeshes.KerbHeight);
        props.Box(foot + Vector3.UnitY * 8f, new Vector3(0.7f, 16f, 0.7f), palette.Pole, f.Rotation);
        var armEnd = f.Point(side * (LampOffset - 4.5f), RoadMeshes.KerbHeight + 15.6f);
        props.Box((foot + Vector3.UnitY * 15.6f + armEnd) / 2f, new Vector3(0.5f, 0.5f, 4.5f), palette.Pole, f.Rotation);
        lamps.Box(armEnd - Vector3.UnitY * 0.5f, new Vector3(1.6f, 0.6f, 2.2f), palette.Lamp, f.Rotation);
    }

    private static void Tree(MeshBuilder m, RoadFrame f, float side, Random random, TrackPalette palette)
    {
        var foot = f.Point(side * TreeOffset);
        var size = 6f + random.NextSingle() * 4f;
        m.Box(foot + Vector3.UnitY * 3f, new Vector3(1.2f, 6f, 1.2f), palette.Trunk, f.Rotation);
        var crown = foot + Vector3.UnitY * (6f + size / 2f);
        m.Box(crown, new Vector3(size, size, size), palette.Foliage, f.Rotation);
        m.Box(crown + Vector3.UnitY * (size * 0.45f), new Vector3(size * 0.7f, size * 0.7f, size * 0.7f), palette.Foliage * 1.1f,
            f.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
    }

    private static void Sign(MeshBuilder m, RoadFrame f, float side, Color panel, TrackPalette palette) => RoadsideKit.Sign(m, f, side, panel, palette);
}
