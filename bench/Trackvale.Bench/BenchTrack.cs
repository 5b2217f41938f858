using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>The track a benchmark drives: an argument that names one (ignoring case), or Euro City.</summary>
public static class BenchTrack
{
    /// <summary>The track named among <paramref name="args"/> and the other arguments, in order.</summary>
    public static (TrackTheme track, string[] rest) Take(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
            if (TrackThemes.All.FirstOrDefault(t => string.Equals(t.Name, args[i], StringComparison.OrdinalIgnoreCase)) is { } track)
                return (track, [.. args[..i], .. args[(i + 1)..]]);
        return (TrackThemes.EuroCity, args);
    }
}
