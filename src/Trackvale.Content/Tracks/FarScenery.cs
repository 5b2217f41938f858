using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// The far background of a track: skyline silhouettes and a line of hills on both sides, kept abreast
/// of the player so it never falls behind on the endless road.
/// </summary>
internal static class FarScenery
{
    /// <summary>The far scenery of <paramref name="theme"/>, named after it ("Euro City scenery"), in its palette's skyline and hill colours.</summary>
    public static SceneObject Build(TrackTheme theme, int seed)
    {
        var name = theme.Name + " scenery";
        var palette = theme.Palette;
        var random = new Random(seed);
        var m = new MeshBuilder();
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // skyline: blocks and towers, lighter with distance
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
            // hills: a ridge of triangles behind the skyline
            var z = side * 1900f;
            var previous = new Vector3(-2000f, 0f, z);
            for (var x = -2000f; x < 8000f;)
            {
                x += 300f + random.NextSingle() * 500f;
                var peak = new Vector3(x - 200f, 180f + random.NextSingle() * 320f, z);
                var foot = new Vector3(x, 0f, z);
                if (side > 0) m.Triangle(previous, peak, foot, palette.Hills);
                else m.Triangle(previous, foot, peak, palette.Hills);
                previous = foot;
            }
        }
        var root = new SceneObject(name);
        TrackMeshes.Attach(root, "Skyline", m.Build(name), SurfaceKind.Backdrop);
        root.AddBehaviour<FollowPlayerAlongRoad>();
        return root;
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
