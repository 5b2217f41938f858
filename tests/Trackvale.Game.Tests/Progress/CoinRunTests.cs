/*
 * Drives whole runs without a window, with an autopilot at the wheel, and checks the coin and
 * score totals at the end. One test lays its own lines of coins on the test scene, the other
 * relies on the coins a real track brings along, with a fixed seed. Both let the simulated time
 * pass in one go, then compare the run's counters with the run outcome or the HUD text, and both
 * require that no guarded failure was recorded.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.Tests.Progress.ProgressFixtures;

namespace Trackvale.Game.Tests.Progress;

public class CoinRunTests
{
    [Fact]
    public void An_autopilot_run_that_collects_coins_scores_more_than_its_mileage()
    {
        using var host = Scene(before: h => Autopilot.Attach(h.Runtime));
        // coin lines in all three lanes of the straight road, every 20 units for the first 2.4 km
        for (var x = 300f; x < 2700f; x += 20f)
            foreach (var z in new[] { -16f, 0f, 16f })
                host.PlacePickup(EPowerUps.Currency, new Vector3(x, 1f, z));
        host.StepSeconds(12f);

        var run = host.Run();
        Assert.True(run.m_IsGameRunning);
        Assert.True(run.getCurrencyCount() > 0);
        // Mileage feeds the score by itself, so only a score above the mileage shows that the
        // coins added theirs.
        Assert.True(run.getLevelScore() > host.Car().getCurrentMileage(), $"score {run.getLevelScore()}, mileage {host.Car().getCurrentMileage()}");
        Assert.Equal(run.getLevelScore(), host.Runtime.System<RunOutcome>().Score);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Fact]
    public void Euro_Citys_own_coins_are_collected_under_the_autopilot_two_to_a_coin()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 5);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepSeconds(40f);

        // (a crash on the way starts the race again, with its own count)
        var run = host.Run();
        Assert.True(run.getCurrencyCount() > 0, "no coin collected in 40 s of Euro City");
        Assert.Equal(0, run.getCurrencyCount() % 2);
        Assert.Equal(run.getCurrencyCount().ToString(), host.Hud().tmHUDCurrencyText.Text);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
