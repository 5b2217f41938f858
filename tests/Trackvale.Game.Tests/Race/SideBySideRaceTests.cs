/*
 * Builds two full races on two threads and checks on each frame that the static singleton lookups
 * lead to the race of the calling thread. Each thread creates, steps and disposes its own host,
 * and a lookup passes only if the object found belongs to that host's Runtime. A failure comes
 * back as text and is asserted on the test's own thread after both have ended.
 */
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Game.Tests.Race;

/// <summary>Two races stepped at once on two threads, as the parallel tests do: each sees only its own.</summary>
public class SideBySideRaceTests
{
    /// <summary>The race's one-of-a-kind behaviours, reached the way the game reaches them.</summary>
    private static readonly (string name, Func<Behaviour?> find)[] Singletons =
    [
        ("InGameScriptCS.instance", () => InGameScriptCS.instance),
        ("ControllerScriptCS.instance", () => ControllerScriptCS.instance),
        ("SoundManagerCS.get", () => SoundManagerCS.get),
        ("check.instance", () => check.instance),
        ("postscore.instance", () => postscore.instance),
        ("MenuScriptCS.instance", () => MenuScriptCS.instance),
        ("EffectPoolCS.instance", () => EffectPoolCS.instance),
    ];

    [Fact]
    public void Races_built_and_stepped_on_two_threads_at_once_each_reach_their_own_singletons()
    {
        // The count must equal the number of threads: with a higher one both would wait in
        // SignalAndWait for good.
        using var built = new Barrier(2);
        string? Race()
        {
            using var host = new HeadlessHost(GameContent.RegisterScenes);
            host.LoadScene(TrackThemes.EuroCity.Name);
            host.StepFrame();
            built.SignalAndWait(); // both races are built before either looks
            for (var frame = 0; frame < 60; frame++)
            {
                host.StepFrame();
                foreach (var (name, find) in Singletons)
                    if (find() is not { } b || !ReferenceEquals(b.SceneObject.Runtime, host.Runtime))
                        return $"frame {frame}: {name} is {(find() == null ? "missing" : "the other race's")}";
            }
            return null;
        }

        // Each thread writes only its own slot and both are joined before the array is read, so no
        // lock is needed.
        var results = new string?[2];
        var threads = new[] { new Thread(() => results[0] = Race()), new Thread(() => results[1] = Race()) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(new string?[] { null, null }, results);
    }
}
