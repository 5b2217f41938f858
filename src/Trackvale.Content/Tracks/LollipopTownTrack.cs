using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Lollipop Town": a candy town under a pastel sky. Its road is still being laid: until it has patches the
/// track choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class LollipopTownTrack
{
    public static TrackTheme Create() => new()
    {
        Name = "Lollipop Town",
        SkyTop = new Color(0.75f, 0.55f, 0.95f),
        SkyBottom = new Color(1f, 0.82f, 0.92f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.55f, 0.9f, 0.6f), Skyline = new Color(0.95f, 0.45f, 0.7f), Hills = new Color(0.6f, 0.8f, 1f),
            Kerb = new Color(1f, 0.6f, 0.85f), Asphalt = new Color(0.38f, 0.3f, 0.42f),
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
    };
}
