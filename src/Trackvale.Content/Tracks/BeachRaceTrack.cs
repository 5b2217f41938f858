using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// "Beach Race": a coast road between the sea and the dunes. Its road is still being laid: until it has
/// patches the track choice shows its postcard and its name leads to the stand-in scene.
/// </summary>
internal static class BeachRaceTrack
{
    public static TrackTheme Create() => new()
    {
        Name = "Beach Race",
        SkyTop = new Color(0.2f, 0.6f, 0.95f),
        SkyBottom = new Color(0.75f, 0.92f, 1f),
        Palette = new TrackPalette
        {
            Ground = new Color(0.93f, 0.84f, 0.58f), Skyline = new Color(0.1f, 0.55f, 0.7f), Hills = new Color(0.25f, 0.65f, 0.55f),
            Kerb = Color.White,
        },
        PaintLoadingPicture = LoadingPictures.Postcard,
    };
}
