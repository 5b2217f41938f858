using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>The track a benchmark drives: the first argument that names one (ignoring case), or Euro City.</summary>
public static class BenchTrack
{
    public static TrackTheme From(IEnumerable<string> args)
    {
        foreach (var a in args)
        {
            if (float.TryParse(a, out _)) continue;
            var track = TrackThemes.All.FirstOrDefault(t => string.Equals(t.Name, a, StringComparison.OrdinalIgnoreCase));
            return track ?? throw new ArgumentException($"no track named '{a}' (tracks: {string.Join(", ", TrackThemes.All.Select(t => t.Name))})");
        }
        return TrackThemes.EuroCity;
    }
}
