using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>Bad track content, reported when the race scene is built.</summary>
public sealed class TrackContentException(string message) : Exception(message);

/// <summary>Checks of track content, run when a race scene is built so bad content fails at once and by name.</summary>
public static class TrackContent
{
    /// <summary>Throws <see cref="TrackContentException"/> naming the first bad patch template.</summary>
    public static void Validate(TrackTheme theme)
    {
        // TODO
    }
}
