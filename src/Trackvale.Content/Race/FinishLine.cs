using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The finish line placed when the race time is up: a chequered banner on two posts across the road.</summary>
public static class FinishLine
{
    private const float HalfSpan = 24f;
    private const float BannerHeight = 26f;

    /// <summary>
    /// The template; its mesh is ready when the scene is built (made at the track's first build and shared by every
    /// retry), so placing the line mid-race builds nothing.
    /// </summary>
    public static Template Template(TrackTheme theme)
    {
        var mesh = PerTrack<Mesh>.Get(theme, 0, () => BuildMesh(theme));
        return new Template("FinishLine", () =>
        {
            var root = new SceneObject("FinishLine");
            root.AddBehaviour<MeshRenderer>().Mesh = mesh;
            return root;
        });
    }

    private static Mesh BuildMesh(TrackTheme theme)
    {
        var pole = theme.Palette.Pole;
        var mb = new MeshBuilder()
            .Box(new Vector3(0f, BannerHeight / 2f, -HalfSpan), new Vector3(1.5f, BannerHeight, 1.5f), pole)
            .Box(new Vector3(0f, BannerHeight / 2f, HalfSpan), new Vector3(1.5f, BannerHeight, 1.5f), pole);
        const int squares = 16;
        const float side = 2 * HalfSpan / squares;
        for (var row = 0; row < 2; row++)
        for (var i = 0; i < squares; i++)
        {
            var white = (i + row) % 2 == 0;
            var z = -HalfSpan + side * (i + 0.5f);
            var y = BannerHeight - side * (row + 0.5f);
            mb.Box(new Vector3(0f, y, z), new Vector3(0.4f, side, side), white ? Color.White : Color.Black);
        }
        // the line on the road itself
        for (var i = 0; i < squares; i++)
            mb.Box(new Vector3(0f, 0.05f, -HalfSpan + side * (i + 0.5f)), new Vector3(2f, 0.1f, side), i % 2 == 0 ? Color.White : Color.Black);
        return mb.Build("finish line");
    }
}
