using System.Diagnostics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// Makes what the scenes will need on worker threads while the program starts: the sound effects and the first
/// scene's track (its patch templates' stored paths and meshes, its start stretch) side by side, then (once the
/// first scene is up) that track's music, the menu music and every other track. A scene built meanwhile makes or
/// waits for only what it needs itself; a failure here is left for that build to report by name.
/// </summary>
public static class ContentPreparation
{
    /// <summary>The longest the rest waits for <see cref="FirstSceneReady"/>, should nobody say it.</summary>
    public static readonly TimeSpan LongestHold = TimeSpan.FromSeconds(2);

    private static readonly ManualResetEventSlim FirstSceneDone = new(true);

    /// <summary>
    /// Starts the work on workers. With <paramref name="holdTheRest"/> (the program), what the first scene does not
    /// wait for (the music, the other tracks) waits until <see cref="FirstSceneReady"/> (at most <see cref="LongestHold"/>),
    /// so the first scene's build and first frame have the machine's cores to themselves.
    /// </summary>
    public static Task StartInBackground(string? firstScene, bool holdTheRest = false)
    {
        if (holdTheRest) FirstSceneDone.Reset();
        return Task.Run(() => PrepareAll(firstScene));
    }

    /// <summary>The first scene is built and shown: the rest of the work goes ahead.</summary>
    public static void FirstSceneReady() => FirstSceneDone.Set();

    public static void PrepareAll(string? firstScene)
    {
        var started = Stopwatch.GetTimestamp();
        var first = firstScene == null ? null
            : TrackThemes.All.FirstOrDefault(t => string.Equals(t.SceneName, firstScene, StringComparison.OrdinalIgnoreCase));
        if (first != null) PrepareFirst(first);
        else Sounds();
        FirstSceneDone.Wait(LongestHold);
        if (first?.Music is { } music) Quietly(() => SoundBank.Music(music));
        Quietly(() => SoundBank.Music(Tunes.Menu));
        foreach (var theme in TrackThemes.All)
            if (theme != first) Prepare(theme);
        Log.Info($"content prepared in the background in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }

    /// <summary>The first race's patch templates, start stretch and the sound effects, which its build waits for, side by side.</summary>
    private static void PrepareFirst(TrackTheme theme) =>
        Parallel.Invoke(() => Quietly(() => Parallel.ForEach(theme.Patches, PatchTemplates.Prepare)), Sounds,
            () => Quietly(() => StartStretch.Prepare(theme)));

    /// <summary>A track's music, its patch templates and its start stretch, side by side.</summary>
    public static void Prepare(TrackTheme theme) =>
        Parallel.Invoke(
            () => Quietly(() => { if (theme.Music is { } m) SoundBank.Music(m); }),
            // the patches side by side too: the first race's build checks every one of them
            () => Quietly(() => Parallel.ForEach(theme.Patches, PatchTemplates.Prepare)),
            () => Quietly(() => StartStretch.Prepare(theme)));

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
