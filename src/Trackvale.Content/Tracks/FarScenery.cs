using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>One layer of a track's far background on one side of the road (<paramref name="side"/> +1 or −1 in z).</summary>
public delegate void FarLayer(MeshBuilder m, float side, Random random, TrackPalette palette);

/// <summary>
/// The far background of a track: layers of silhouettes on both sides (a city skyline, a line of hills, the sea,
/// mesas...), kept abreast of the player so it never falls behind on the endless road. The layers here are the
/// shared ones; a track may bring its own.
/// </summary>
public static class FarScenery
{
    /// <summary>The far scenery of a city: a skyline and hills behind it on both sides.</summary>
    public static SceneObject Build(TrackTheme theme, int seed) => Build(theme, seed, City, Ridge);

    /// <summary>The far scenery of <paramref name="theme"/> from <paramref name="layers"/>, each laid on both sides, named after the track ("Euro City scenery").</summary>
    public static SceneObject Build(TrackTheme theme, int seed, params FarLayer[] layers)
    {
        var name = theme.Name + " scenery";
        // made once per track, seed and layers; every later build (a retry) shares the mesh
        var made = PerTrack<List<(FarLayer[] layers, Mesh mesh)>>.Get(theme, seed, () => new());
        Mesh? skyline;
        lock (made)
        {
            skyline = made.Find(e => e.layers.SequenceEqual(layers)).mesh;
            if (skyline == null)
            {
                var random = new Random(seed);
                var m = new MeshBuilder();
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                    foreach (var layer in layers)
                        layer(m, side, random, theme.Palette);
                skyline = m.Build(name);
                InRuns(skyline);
                made.Add((layers, skyline));
            }
        }
        return Place(name, skyline);
    }

    /// <summary>
    /// Far scenery drawn whole by <paramref name="make"/> (from the scenery's name and the seed) rather than from layers,
    /// made once per track and seed and shared by every later build.
    /// </summary>
    public static SceneObject BuildOnce(TrackTheme theme, int seed, Func<string, int, Mesh> make)
    {
        var name = theme.Name + " scenery";
        var made = PerTrack<MadeOnce>.Get(theme, seed, () =>
        {
            var mesh = make(name, seed);
            InRuns(mesh);
            return new MadeOnce(mesh);
        });
        return Place(name, made.Mesh);
    }

    private sealed record MadeOnce(Mesh Mesh);

    private static SceneObject Place(string name, Mesh skyline)
    {
        var root = new SceneObject(name);
        TrackMeshes.Attach(root, "Skyline", skyline, SurfaceKind.Backdrop);
        root.AddBehaviour<FollowPlayerAlongRoad>();
        return root;
    }

    /// <summary>A layer on one side only (+1 or −1 in z).</summary>
    public static FarLayer OnSide(float side, FarLayer layer) => (m, s, r, p) => { if (s == side) layer(m, s, r, p); };

    /// <summary>Splits the scenery into runs for drawing, as a stretch's meshes are (wider ones for a horizon of big hills).</summary>
    private static void InRuns(Mesh scenery) => scenery.SplitIntoRuns(RoadMeshes.DrawRunReach);

    /// <summary>Where the far layers run along the road, around the player.</summary>
    public const float From = -2000f, To = 8000f;

    /// <summary>A city skyline in the palette's skyline colour: blocks and towers 800 to 1300 out, lighter with distance.</summary>
    public static void City(MeshBuilder m, float side, Random random, TrackPalette palette)
    {
        for (var x = -1500f; x < 7000f; x += 60f + random.NextSingle() * 90f)
        {
            var distance = 800f + random.NextSingle() * 500f;
            var height = 60f + random.NextSingle() * random.NextSingle() * 320f;
            var width = 50f + random.NextSingle() * 90f;
            var tint = palette.Skyline * (0.85f + random.NextSingle() * 0.2f);
            m.Box(new Vector3(x, height / 2f - 5f, side * distance), new Vector3(width, height, 60f), tint);
            if (random.NextSingle() < 0.15f)
                m.Box(new Vector3(x, height + 30f, side * distance), new Vector3(6f, 60f, 6f), tint);
        }
    }

    /// <summary>A ridge of pointed hills in the palette's hill colour, 1900 out.</summary>
    public static void Ridge(MeshBuilder m, float side, Random random, TrackPalette palette) => Peaks(m, side, random, palette.Hills, 1900f, 180f, 320f);

    /// <summary>A line of triangular peaks <paramref name="distance"/> out, between <paramref name="low"/> and <paramref name="low"/> + <paramref name="spread"/> high.</summary>
    public static void Peaks(MeshBuilder m, float side, Random random, Color colour, float distance, float low, float spread)
    {
        var z = side * distance;
        var previous = new Vector3(From, 0f, z);
        for (var x = From; x < To;)
        {
            x += 300f + random.NextSingle() * 500f;
            var peak = new Vector3(x - 200f, low + random.NextSingle() * spread, z);
            var foot = new Vector3(x, 0f, z);
            Upright(m, side, previous, peak, foot, colour);
            previous = foot;
        }
    }

    /// <summary>A triangle standing across the view, wound to face the road from either side.</summary>
    public static void Upright(MeshBuilder m, float side, Vector3 a, Vector3 top, Vector3 b, Color colour)
    {
        if (side > 0) m.Triangle(a, top, b, colour);
        else m.Triangle(a, b, top, colour);
    }

    /// <summary>An upright quad across the view (a at the left foot, b at the right foot, up to the heights given), facing the road.</summary>
    public static void Wall(MeshBuilder m, float side, Vector3 a, Vector3 b, float heightA, float heightB, Color colour)
    {
        var ta = a + Vector3.UnitY * heightA;
        var tb = b + Vector3.UnitY * heightB;
        if (side > 0) m.Quad(a, ta, tb, b, colour);
        else m.Quad(a, b, tb, ta, colour);
    }
}

/// <summary>Keeps its object at the player's x (the road runs along +x), so far scenery stays in view.</summary>
public sealed class FollowPlayerAlongRoad : Behaviour
{
    private Transform? _player;

    protected override void OnStart() => _player = SceneObject.Find("Player")?.Transform;

    protected override void OnLateStep()
    {
        if (_player == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(_player.Position.X, p.Y, p.Z);
    }
}
