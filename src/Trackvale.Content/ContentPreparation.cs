using System.Diagnostics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Makes what the scenes will need on worker threads while the program starts: the sound effects and the first
/// scene's track (its music, its patch templates' stored paths and meshes) side by side, then the menu music and
/// every other track. A scene built meanwhile makes or waits for only what it needs itself; a failure here is
/// left for that build to report by name.
/// </summary>
public static class ContentPreparation
{
    public static Task StartInBackground(string? firstScene) => Task.Run(() => PrepareAll(firstScene));

    public static void PrepareAll(string? firstScene)
    {
        var started = Stopwatch.GetTimestamp();
        var first = firstScene == null ? null
            : TrackThemes.All.FirstOrDefault(t => string.Equals(t.SceneName, firstScene, StringComparison.OrdinalIgnoreCase));
        if (first != null) Prepare(first, withSounds: true);
        else Sounds();
        Quietly(() => SoundBank.Music(Tunes.Menu));
        foreach (var theme in TrackThemes.All)
            if (theme != first) Prepare(theme);
        Log.Info($"content prepared in the background in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    /// <summary>A track's music and its patch templates (and the sound effects), side by side.</summary>
    public static void Prepare(TrackTheme theme, bool withSounds = false) =>
        Parallel.Invoke(
            () => Quietly(() => { if (theme.Music is { } m) SoundBank.Music(m); }),
            // the patches side by side too: the first race's build checks every one of them
            () => Quietly(() => Parallel.ForEach(theme.Patches, PatchTemplates.Prepare)),
            () => { if (withSounds) Sounds(); });

    // side by side: the first race's build asks for every one of them
    private static void Sounds() => Quietly(() => Parallel.ForEach(Enum.GetValues<GameSound>(), s => SoundBank.Get(s)));

    private static void Quietly(Action work)
    {
        try { work(); }
        catch (Exception)
        {
            // the scene that needs it makes it again on its own build and reports what is wrong with it there
        }
    }
}
