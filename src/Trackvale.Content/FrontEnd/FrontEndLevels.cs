using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The five levels of the main menu with their pictures: a built track shows its own, a track still being
/// built shows a postcard in its colours and leads to a stand-in scene that says so.
/// </summary>
public static class FrontEndLevels
{
    public sealed record Level(int Index, string Name, TrackTheme Theme, bool Built);

    private static readonly Lazy<Level[]> All = new(() => Levels.SceneNames.Select((name, i) =>
    {
        var built = TrackThemes.All.FirstOrDefault(t => t.SceneName == name);
        return new Level(i, name, built ?? Postcard(name), built != null);
    }).ToArray());

    public static IReadOnlyList<Level> List => All.Value;

    private static readonly Lazy<Texture2D[]> Pictures = new(() => All.Value.Select(l => l.Theme.LoadingPicture ?? LoadingPictures.Postcard(l.Theme)).ToArray());
    private static readonly Lazy<Texture2D[]> Backgrounds = new(() => All.Value.Select(l => FrontEndPictures.LoadingBackground(l.Theme)).ToArray());

    public static Texture2D Picture(int index) => Pictures.Value[index];
    public static Texture2D Background(int index) => Backgrounds.Value[index];

    /// <summary>The colours of the tracks still being built, enough for their postcard.</summary>
    private static TrackTheme Postcard(string name) => name switch
    {
        "Beach Race" => new TrackTheme
        {
            Name = name, SkyTop = new Color(0.2f, 0.6f, 0.95f), SkyBottom = new Color(0.75f, 0.92f, 1f),
            Palette = new TrackPalette { Ground = new Color(0.93f, 0.84f, 0.58f), Skyline = new Color(0.1f, 0.55f, 0.7f), Hills = new Color(0.25f, 0.65f, 0.55f), Kerb = Color.White },
        },
        "Desert Run" => new TrackTheme
        {
            Name = name, SkyTop = new Color(0.85f, 0.55f, 0.3f), SkyBottom = new Color(1f, 0.85f, 0.6f),
            Palette = new TrackPalette { Ground = new Color(0.86f, 0.62f, 0.34f), Skyline = new Color(0.7f, 0.42f, 0.25f), Hills = new Color(0.78f, 0.52f, 0.3f), Asphalt = new Color(0.3f, 0.27f, 0.25f) },
        },
        "Lollipop Town" => new TrackTheme
        {
            Name = name, SkyTop = new Color(0.75f, 0.55f, 0.95f), SkyBottom = new Color(1f, 0.82f, 0.92f),
            Palette = new TrackPalette { Ground = new Color(0.55f, 0.9f, 0.6f), Skyline = new Color(0.95f, 0.45f, 0.7f), Hills = new Color(0.6f, 0.8f, 1f), Kerb = new Color(1f, 0.6f, 0.85f), Asphalt = new Color(0.38f, 0.3f, 0.42f) },
        },
        _ => new TrackTheme
        {
            Name = name, SkyTop = new Color(0.05f, 0.07f, 0.2f), SkyBottom = new Color(0.45f, 0.3f, 0.45f),
            Palette = new TrackPalette { Ground = new Color(0.6f, 0.5f, 0.35f), Skyline = new Color(0.12f, 0.12f, 0.22f), Hills = new Color(0.3f, 0.25f, 0.3f), Kerb = new Color(0.9f, 0.1f, 0.2f) },
        },
    };
}
