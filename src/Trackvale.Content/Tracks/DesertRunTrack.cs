using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Desert Run": a canyon road through dunes and mesas. Its road is still being laid: until it has patches the
/// track choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class DesertRunTrack
{
    public static TrackTheme Create() => new()
    {
        Name = "Desert Run",
        SkyTop = new Color(0.85f, 0.55f, 0.3f),
        SkyBottom = new Color(1f, 0.85f, 0.6f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.86f, 0.62f, 0.34f), Skyline = new Color(0.7f, 0.42f, 0.25f), Hills = new Color(0.78f, 0.52f, 0.3f),
            Asphalt = new Color(0.3f, 0.27f, 0.25f),
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
    };
}
