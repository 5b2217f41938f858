using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Quatar Champion's far skyline at dusk: a city of dark glass towers banded with lit floors, a round tower with
/// a dome, a slim torch tower with its flame, red lights on the tallest tops, and low dunes along the horizon,
/// kept abreast of the player.
/// </summary>
internal static class CircuitScenery
{
    private static readonly Color[] Towers = [new(0.08f, 0.1f, 0.18f), new(0.1f, 0.13f, 0.2f), new(0.13f, 0.11f, 0.16f), new(0.06f, 0.12f, 0.16f)];
    private static readonly Color[] Lights = [new(1f, 0.82f, 0.5f), new(0.65f, 0.82f, 1f), new(1f, 0.93f, 0.8f)];
    private static readonly Color Beacon = new(1f, 0.12f, 0.08f);
    private static readonly Color Flame = new(1f, 0.55f, 0.1f);
    private static readonly Color Dunes = new(0.2f, 0.14f, 0.2f);

    public static SceneObject Build(TrackTheme theme, int seed) => FarScenery.BuildOnce(theme, seed, Make);

    private static Mesh Make(string name, int seed)
    {
        var random = new Random(seed);
        var m = new MeshBuilder();
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            for (var x = -1500f; x < 7000f; x += 100f + random.NextSingle() * 110f)
            {
                var distance = 750f + random.NextSingle() * 650f;
                var height = 70f + random.NextSingle() * random.NextSingle() * 380f;
                var width = 40f + random.NextSingle() * 60f;
                Tower(m, new Vector3(x, -5f, side * distance), width, height, side, random);
            }
            // the landmarks: a round tower under a dome and a torch tower
            for (var x = 400f + random.NextSingle() * 800f; x < 6500f; x += 2200f + random.NextSingle() * 800f)
            {
                DomedTower(m, new Vector3(x, -5f, side * (900f + random.NextSingle() * 200f)), random);
                TorchTower(m, new Vector3(x + 900f, -5f, side * (1100f + random.NextSingle() * 200f)));
            }
            // low dunes far out, dark against the dusk
            var z = side * 2000f;
            var previous = new Vector3(-2000f, -5f, z);
            for (var x = -2000f; x < 8000f;)
            {
                x += 500f + random.NextSingle() * 600f;
                var peak = new Vector3(x - 250f, 60f + random.NextSingle() * 90f, z);
                var foot = new Vector3(x, -5f, z);
                if (side > 0) m.Triangle(previous, peak, foot, Dunes);
                else m.Triangle(previous, foot, peak, Dunes);
                previous = foot;
            }
        }
        return m.Build(name);
    }

    /// <summary>The postcard's skyline: dark glass towers with lit floors and a red light on the tallest.</summary>
    public static void PostcardSkyline(PostcardPainter p)
    {
        for (var x = 0; x < p.Width;)
        {
            var width = p.Random.Next(8, 22);
            var height = p.Random.Next(12, (int)((p.Height - p.Horizon) * 0.75f));
            var body = Towers[p.Random.Next(Towers.Length)];
            var light = Lights[p.Random.Next(Lights.Length)];
            p.Fill(x, p.Horizon, x + width, p.Horizon + height, body);
            for (var y = p.Horizon + 3; y < p.Horizon + height - 2; y += 3)
                for (var wx = x + 1; wx < x + width - 1; wx++)
                    if (p.Random.NextSingle() < 0.45f) p.Set(wx, y, light);
            if (height > (p.Height - p.Horizon) * 0.55f) p.Fill(x + width / 2 - 1, p.Horizon + height, x + width / 2 + 1, p.Horizon + height + 2, Beacon);
            x += width + p.Random.Next(0, 4);
        }
    }

    /// <summary>Grandstands full of fans on both sides of the postcard's road, floodlight masts over them.</summary>
    public static void PostcardStands(PostcardPainter p)
    {
        var crowd = new[] { new Color(0.95f, 0.95f, 0.92f), new Color(0.55f, 0.04f, 0.18f), new Color(0.2f, 0.35f, 0.8f), new Color(0.95f, 0.8f, 0.2f) };
        for (var y = 0; y < p.Horizon; y++)
        {
            var edge = (int)p.RoadHalfWidth(y);
            var rise = (int)((p.Horizon - y) * 0.55f) + 2;
            foreach (var side in (ReadOnlySpan<int>)[-1, 1])
                for (var k = 3; k < rise + 3; k++)
                {
                    var x = p.Width / 2 + side * (edge + k);
                    var seat = (k / 3) % 2 == 0 ? new Color(0.5f, 0.04f, 0.18f) : new Color(0.75f, 0.75f, 0.78f);
                    p.Set(x, y, p.Random.NextSingle() < 0.3f ? crowd[p.Random.Next(crowd.Length)] : seat);
                }
        }
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
            for (var y = 6; y < p.Horizon - 10; y += 22)
            {
                var x = (int)(p.Width / 2f + side * (p.RoadHalfWidth(y) + 4));
                var top = y + (int)(50 * (1f - (float)y / p.Horizon)) + 8;
                p.Fill(x, y, x + 1, top, new Color(0.5f, 0.52f, 0.56f));
                p.Fill(x - 3, top, x + 4, top + 3, new Color(1f, 0.98f, 0.9f));
            }
    }

    /// <summary>A block of dark glass with lit floors on its face toward the road, and a red light on a tall one.</summary>
    private static void Tower(MeshBuilder m, Vector3 foot, float width, float height, float side, Random random)
    {
        m.Box(foot + Vector3.UnitY * (height / 2f), new Vector3(width, height, 60f), Towers[random.Next(Towers.Length)]);
        var light = Lights[random.Next(Lights.Length)];
        var face = foot - Vector3.UnitZ * side * 30.5f;
        for (var y = 10f; y < height - 6f; y += 14f)
            if (random.NextSingle() < 0.5f)
                PropShapes.Panel(m, face + Vector3.UnitY * y, -Vector3.UnitZ * side, width * (0.25f + random.NextSingle() * 0.2f), 1.6f, light);
        if (height > 250f) m.Box(foot + Vector3.UnitY * (height + 3f), new Vector3(5f, 6f, 5f), Beacon);
    }

    private static void DomedTower(MeshBuilder m, Vector3 foot, Random random)
    {
        var height = 300f + random.NextSingle() * 80f;
        var body = new Color(0.1f, 0.16f, 0.26f);
        m.Cylinder(foot + Vector3.UnitY * (height / 2f), Vector3.UnitY, 38f, height, body, 10);
        for (var y = 40f; y < height; y += 80f)
            m.Cylinder(foot + Vector3.UnitY * y, Vector3.UnitY, 38.5f, 5f, Lights[1] * 0.9f, 10);
        PropShapes.Dome(m, foot + Vector3.UnitY * height, 40f, 55f, 3, 10, band => band == 2 ? Lights[0] : body * 1.3f);
        m.Box(foot + Vector3.UnitY * (height + 75f), new Vector3(3f, 40f, 3f), body);
        m.Box(foot + Vector3.UnitY * (height + 96f), new Vector3(5f, 5f, 5f), Beacon);
    }

    private static void TorchTower(MeshBuilder m, Vector3 foot)
    {
        var body = new Color(0.16f, 0.14f, 0.18f);
        var radius = 26f;
        var y = 0f;
        // a slim shaft tapering in steps, a glowing ring near the top, the flame on it
        for (var k = 0; k < 4; k++)
        {
            var h = 90f;
            m.Cylinder(foot + Vector3.UnitY * (y + h / 2f), Vector3.UnitY, radius, h, body, 6);
            y += h;
            radius *= 0.8f;
        }
        m.Cylinder(foot + Vector3.UnitY * (y + 6f), Vector3.UnitY, radius * 2.2f, 12f, Lights[2], 12);
        PropShapes.Cone(m, foot + Vector3.UnitY * (y + 12f), radius * 1.6f, 70f, Flame, 8);
    }
}
