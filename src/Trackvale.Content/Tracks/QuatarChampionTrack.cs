using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Quatar Champion": a racing circuit at dusk. Its road is still being laid: until it has patches the track
/// choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class QuatarChampionTrack
{
    public static TrackTheme Create() => new()
    {
        Name = "Quatar Champion",
        SkyTop = new Color(0.05f, 0.07f, 0.2f),
        SkyBottom = new Color(0.45f, 0.3f, 0.45f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.6f, 0.5f, 0.35f), Skyline = new Color(0.12f, 0.12f, 0.22f), Hills = new Color(0.3f, 0.25f, 0.3f),
            Kerb = new Color(0.9f, 0.1f, 0.2f),
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
    };
}
