namespace Trackvale.Content;

/// <summary>The tracks of the game.</summary>
public static class TrackThemes
{
    private static readonly Lazy<TrackTheme> EuroCityTheme = new(EuroCityTrack.Create);

    /// <summary>"Euro City": a European city by day, with boulevards, hills and one pit to jump.</summary>
    public static TrackTheme EuroCity => EuroCityTheme.Value;

    /// <summary>Every track that has content so far.</summary>
    public static IReadOnlyList<TrackTheme> All => [EuroCity];
}
