/*
 * Adds far layers of open country to a mesh. The methods have the shape of a FarLayer, so a track
 * can hand them to FarScenery.Build, as the desert track does with Dunes and Mesas. Build calls a
 * layer once for each side with the same Random, so the sides differ and a changed number of draws
 * alters what is laid after it. Positions are relative to the player along x, since the finished
 * scenery follows the player. Side mirrors z, which reverses a face's winding, so corners are
 * ordered by side to keep faces turned the right way.
 */
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>Far layers of open country (see <see cref="FarScenery"/>): the sea out to the horizon, islands, mesas and dunes.</summary>
public static class FarLandscapes
{
    /// <summary>The open sea from the beach's water out to the horizon, a little below the road, with long lighter swells.</summary>
    public static void Sea(MeshBuilder m, float side, Random random, TrackPalette palette)
    {
        // The sheet begins 40 short of WaterReach and lies 0.4 below WaterLevel, so it tucks under
        // the beach's water and leaves no gap at the join.
        var near = side * (BeachRoadside.WaterReach - 40f);
        var far = side * 9000f;
        var y = BeachRoadside.WaterLevel - 0.4f;
        var a = new Vector3(FarScenery.From, y, near);
        var b = new Vector3(FarScenery.To, y, near);
        var c = new Vector3(FarScenery.To, y, far);
        var d = new Vector3(FarScenery.From, y, far);
        if (side > 0) m.Quad(a, d, c, b, BeachRoadside.Water);
        else m.Quad(a, b, c, d, BeachRoadside.Water);
        for (var z = BeachRoadside.WaterReach; z < 3000f; z += 90f + random.NextSingle() * 120f)
        {
            var x0 = FarScenery.From + random.NextSingle() * 2000f;
            var swell = BeachRoadside.Water * 1.25f;
            var zz = side * z;
            // Swells widen with distance so that they don't thin out to nothing: 7 wide at 2000
            // out.
            var w = 2f + z / 400f;
            if (side > 0) m.Quad(new Vector3(x0, y + 0.05f, zz), new Vector3(x0, y + 0.05f, zz + w), new Vector3(x0 + 6000f, y + 0.05f, zz + w), new Vector3(x0 + 6000f, y + 0.05f, zz), swell);
            else m.Quad(new Vector3(x0, y + 0.05f, zz), new Vector3(x0 + 6000f, y + 0.05f, zz), new Vector3(x0 + 6000f, y + 0.05f, zz - w), new Vector3(x0, y + 0.05f, zz - w), swell);
        }
    }

    /// <summary>Low green headlands inland, 1200 out.</summary>
    public static void Headlands(MeshBuilder m, float side, Random random, TrackPalette palette) =>
        FarScenery.Peaks(m, side, random, palette.Hills, 1200f, 50f, 130f);

    /// <summary>A few green islands far out at sea.</summary>
    public static void Islands(MeshBuilder m, float side, Random random, TrackPalette palette)
    {
        for (var x = FarScenery.From + random.NextSingle() * 1500f; x < FarScenery.To; x += 1800f + random.NextSingle() * 2500f)
        {
            var z = side * (1800f + random.NextSingle() * 900f);
            var width = 300f + random.NextSingle() * 400f;
            var height = 60f + random.NextSingle() * 120f;
            FarScenery.Upright(m, side, new Vector3(x - width / 2f, -1f, z), new Vector3(x + width * 0.1f, height, z), new Vector3(x + width / 2f, -1f, z), palette.Hills);
        }
    }

    /// <summary>Flat-topped mesas in banded rock 1200 to 1800 out, with sloping sides.</summary>
    public static void Mesas(MeshBuilder m, float side, Random random, TrackPalette palette)
    {
        for (var x = FarScenery.From; x < FarScenery.To; x += 250f + random.NextSingle() * 600f)
        {
            // The distance falls between 900 and 1500, which keeps mesas behind the Dunes layer at
            // 600 to 900.
            var z = side * (900f + random.NextSingle() * 600f);
            var width = 180f + random.NextSingle() * 420f;
            var height = 90f + random.NextSingle() * 180f;
            var slope = height * (0.3f + random.NextSingle() * 0.4f);
            var bands = 3;
            for (var b = 0; b < bands; b++)
            {
                var y0 = b * height / bands;
                var y1 = (b + 1) * height / bands;
                // Slope is the extra width at the foot on each side, taken off evenly band by
                // band. With width 300, slope 90 and 3 bands, the half width goes from 240 at the
                // foot through 210 and 180 to 150 at the top. One band's in1 equals the next one's
                // in0, so their edges meet.
                var in0 = slope * b / bands;
                var in1 = slope * (b + 1) / bands;
                var colour = (b % 2 == 0 ? palette.Skyline : palette.Skyline * 0.88f);
                // a trapezoid band: wider at its foot
                var a = new Vector3(x - width / 2f - slope + in0, y0, z);
                var bb = new Vector3(x + width / 2f + slope - in0, y0, z);
                var c = new Vector3(x + width / 2f + slope - in1, y1, z);
                var d = new Vector3(x - width / 2f - slope + in1, y1, z);
                if (side > 0) m.Quad(a, d, c, bb, colour);
                else m.Quad(a, bb, c, d, colour);
            }
        }
    }

    /// <summary>Long low dunes 600 to 900 out, in the ground's colour, lighter on their crests.</summary>
    public static void Dunes(MeshBuilder m, float side, Random random, TrackPalette palette)
    {
        for (var x = FarScenery.From; x < FarScenery.To; x += 150f + random.NextSingle() * 250f)
        {
            var z = side * (600f + random.NextSingle() * 300f);
            var width = 300f + random.NextSingle() * 300f;
            var height = 25f + random.NextSingle() * 45f;
            // The crest lies from 0.12 of the width before the middle to 0.28 after it, so it
            // stays between the feet: for a width of 400, from -48 to 112.
            var crest = x + (random.NextSingle() - 0.3f) * width * 0.4f;
            FarScenery.Upright(m, side, new Vector3(x - width / 2f, -2f, z), new Vector3(crest, height, z), new Vector3(x + width / 2f, -2f, z), palette.Hills);
        }
    }
}
