using System.Runtime.CompilerServices;

namespace Trackvale.Content;

/// <summary>
/// What depends only on a track and a seed (the meshes of its start stretch and far scenery), made the first time
/// a scene of the track is built and shared by every later build: a retry builds its scene from them instead of
/// making them again. Safe from any thread.
/// </summary>
internal static class PerTrack<T> where T : class
{
    private static readonly ConditionalWeakTable<TrackTheme, Dictionary<int, T>> Made = new();

    public static T Get(TrackTheme theme, int seed, Func<T> make)
    {
        var made = Made.GetOrCreateValue(theme);
        lock (made)
        {
            if (!made.TryGetValue(seed, out var value)) made[seed] = value = make();
            return value;
        }
    }
}
