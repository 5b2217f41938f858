using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>The track a benchmark drives: one named among its arguments ("Beach Race", any case), else Euro City.</summary>
internal static class BenchTracks
{
    public static TrackTheme Pick(string[] args) =>
        TrackThemes.All.FirstOrDefault(t => args.Any(a => string.Equals(a, t.Name, StringComparison.OrdinalIgnoreCase))) ?? TrackThemes.EuroCity;

    /// <summary>The arguments without the track's name.</summary>
    public static string[] Rest(string[] args) =>
        args.Where(a => !TrackThemes.All.Any(t => string.Equals(a, t.Name, StringComparison.OrdinalIgnoreCase))).ToArray();
}
