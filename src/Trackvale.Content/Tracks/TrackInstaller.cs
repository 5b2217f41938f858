using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>Puts a track on a race scene's "Player" object.</summary>
public static class TrackInstaller
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TrackTheme, object> Checked = new();

    /// <summary>
    /// Checks the theme's content (bad content throws <see cref="TrackContentException"/> naming the
    /// template), then adds to <paramref name="player"/> the patch ring (one slot per patch template, in
    /// the theme's order), the checkpoint path, the elements generator and the pit controller, and builds
    /// the track's far scenery and the road behind the start line. The race scene sets the sky, fog and sun from the theme; the ring lays
    /// the patches when it starts.
    /// </summary>
    public static void Install(SceneObject player, TrackTheme theme)
    {
        // a track's content does not change while the game runs: checked at its first build, not at every retry
        if (!Checked.TryGetValue(theme, out _))
        {
            TrackContent.Validate(theme);
            Checked.AddOrUpdate(theme, theme);
        }
        var ring = player.AddBehaviour<PatchesRandomizerCS>();
        ring.m_PatchesPrefabs = theme.Patches.Select(t => new PatchEntry(t)).ToArray();
        player.AddBehaviour<CheckPointsMainCS>();
        var generator = player.AddBehaviour<ElementsGeneratorCS>();
        if (theme.Elements is { } elements)
        {
            new SceneObject("PFHandlesGroup");
            generator.obstaclePrefabs = elements.Obstacles;
            generator.powerupPrefabs = elements.Powerups;
            generator.currencyPrefab = elements.Coin;
        }
        player.AddBehaviour<PitsMainControllerCS>();
        theme.Scenery?.Invoke(theme);
        if (theme.StartStretchSeed is int seed) StartStretch.Build(theme, seed);
    }
}
