namespace Trackvale.Content;

/// <summary>The tracks of the game.</summary>
public static class TrackThemes
{
    /// <summary>Every track in menu order: a new track is its own file and one more line here.</summary>
    private static readonly Lazy<TrackTheme[]> Tracks = new(() =>
    [
        EuroCityTrack.Create(),
        BeachRaceTrack.Create(),
        DesertRunTrack.Create(),
        LollipopTownTrack.Create(),
        QuatarChampionTrack.Create(),
    ]);

    /// <summary>
    /// Every track, in menu order: the build list registers a race scene for each, and the main menu's level buttons, their postcards, loading pictures and the scenes they load
    /// come from here.
    /// </summary>
    public static IReadOnlyList<TrackTheme> All => Tracks.Value;

    /// <summary>"Euro City": a European city by day, with boulevards, hills and one pit to jump.</summary>
    public static TrackTheme EuroCity => Named("Euro City");

    /// <summary>The track of that name (as the menus show it).</summary>
    public static TrackTheme Named(string name) =>
        Array.Find(Tracks.Value, t => t.Name == name) ?? throw new KeyNotFoundException($"no track named '{name}' (tracks: {string.Join(", ", All.Select(t => t.Name))})");
}
