using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content.Tests.Race;

/// <summary>The retry played out of sight after the first race is built, so the person's first retry runs code that has run before.</summary>
public class RetryRehearsalTests
{
    /// <summary>Every track with its plain menus, and one with the toolkit menus, whose game-over menu the autopilot retries from too.</summary>
    public static TheoryData<string, MenuSystem> Races()
    {
        var races = new TheoryData<string, MenuSystem>();
        foreach (var t in TrackThemes.All.Where(t => t.HasRoad)) races.Add(t.Name, MenuSystem.Plain);
        races.Add("Desert Run", MenuSystem.Toolkit);
        return races;
    }

    [Theory, MemberData(nameof(Races))]
    public void The_hidden_run_plays_its_retries_and_leaves_nothing_behind(string track, MenuSystem menus)
    {
        var folder = TestFolder.Create("rehearsal");
        var player = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
        player.SetInt("Difficulty", 1);
        player.Flush();
        var before = Listing(folder);
        RehearsalOutcome outcome;
        using (var seen = Log.Capture())
        {
            outcome = RetryRehearsal.Rehearse(track, menus, player.Copy(), folder);
            // of the hidden run's lines (its scene builds among them) only the one saying it was done reaches the log
            var line = Assert.Single(seen.Lines);
            Assert.Contains("a retry rehearsed in the background", line.text);
        }

        Assert.Null(outcome.Failure);
        Assert.Equal(RetryRehearsal.Retries, outcome.Retries);
        Assert.Equal(0, outcome.Errors);
        Assert.Equal(before, Listing(folder)); // the game's folder as it was: no file written, none changed
        Assert.Equal(["Difficulty"], player.Keys); // the run stored its score in its copy, not in the player's store
        TestFolder.Remove(folder);
    }

    [Fact]
    public void The_hidden_run_of_a_game_whose_folder_is_gone_plays_and_never_makes_the_folder_again()
    {
        var folder = TestFolder.Create("rehearsal");
        TestFolder.Remove(folder); // a game that ended at once and had its folder removed before the hidden run began

        var outcome = RetryRehearsal.Rehearse("Euro City", MenuSystem.Plain, new PreferenceStore(), folder);

        Assert.Equal(RetryRehearsal.Retries, outcome.Retries);
        Assert.False(Directory.Exists(folder));
    }

    private static string[] Listing(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => $"{p} {(File.Exists(p) ? new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks : "folder")}").ToArray();

    /// <summary>
    /// Where the car is, its score and coins, and the scene's loads, every frame of a seeded autopilot session that
    /// crashes and retries; with <paramref name="rehearsal"/>, the hidden run plays beside it from its first frame.
    /// </summary>
    private static List<(Vector3 car, int score, int coins, int loads)> Session(Func<string, Task>? rehearsal = null)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 4);
        Autopilot.Attach(host.Runtime);
        host.LoadScene("Euro City");
        var hidden = rehearsal?.Invoke(host.Runtime.DataDirectory);
        var frames = new List<(Vector3, int, int, int)>();
        var crashed = false;
        while (host.Runtime.PreciseGameTime < 14.0)
        {
            host.StepFrame();
            var run = SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>();
            if (!crashed && run is { m_IsGameRunning: true } && host.Runtime.PreciseGameTime > 6.0)
            {
                run.collidedWithObstacle();
                crashed = true;
            }
            frames.Add((run?.Transform.Position ?? default, run?.iLevelScore ?? -1, run?.iCurrencyCount ?? -1, host.Runtime.Scenes.LoadCount));
            // slowed while the hidden run goes on, so the two overlap all along, as beside a person's first race
            if (hidden is { IsCompleted: false }) Thread.Sleep(1);
        }
        Assert.True(frames[^1].Item4 >= 2, "the session never retried");
        hidden?.GetAwaiter().GetResult();
        return frames;
    }

    [Fact]
    public void A_session_with_the_hidden_run_beside_it_plays_frame_for_frame_as_one_alone()
    {
        var alone = Session();
        RehearsalOutcome? outcome = null;
        var beside = Session(folder => Task.Factory.StartNew(
            () => outcome = RetryRehearsal.Rehearse("Euro City", MenuSystem.Plain, new PreferenceStore(), folder), TaskCreationOptions.LongRunning));

        Assert.Equal(RetryRehearsal.Retries, outcome!.Retries);
        Assert.Equal(alone.Count, beside.Count);
        for (var i = 0; i < alone.Count; i++)
            Assert.True(alone[i] == beside[i], $"frame {i}: alone {alone[i]}, beside the hidden run {beside[i]}");
    }
}
