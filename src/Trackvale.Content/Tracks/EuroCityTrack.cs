using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The Euro City track.</summary>
internal static class EuroCityTrack
{
    public static TrackTheme Create()
    {
        var palette = new TrackPalette();
        return new TrackTheme
        {
            Name = "Euro City",
            Palette = palette,
            MusicName = "music_eurocity",
            Patches = [],
        };
    }
}
