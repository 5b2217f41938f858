using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// The levels of the main menu, one per track of <see cref="TrackThemes.All"/> in its order, with their pictures:
/// each track's own postcard (its loading picture) and a loading background in its colours.
/// </summary>
public static class FrontEndLevels
{
    /// <summary>A level button: its place in the menu, the track's name (also its scene's) and the track.</summary>
    public sealed record Level(int Index, string Name, TrackTheme Theme);

    private static readonly Lazy<Level[]> All = new(() => TrackThemes.All.Select((theme, i) => new Level(i, theme.Name, theme)).ToArray());

    public static IReadOnlyList<Level> List => All.Value;

    private static readonly Lazy<Texture2D[]> Pictures = new(() => All.Value.Select(l => l.Theme.LoadingPicture ?? LoadingPictures.Postcard(l.Theme)).ToArray());
    private static readonly Lazy<Texture2D[]> Backgrounds = new(() => All.Value.Select(l => FrontEndPictures.LoadingBackground(l.Theme)).ToArray());

    public static Texture2D Picture(int index) => Pictures.Value[index];
    public static Texture2D Background(int index) => Backgrounds.Value[index];

    /// <summary>The scene each level button loads, in button order.</summary>
    public static string[] SceneNames => [.. All.Value.Select(l => l.Theme.SceneName)];
}
