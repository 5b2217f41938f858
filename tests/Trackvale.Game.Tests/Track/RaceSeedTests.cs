using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Game.Tests.Track;

/// <summary>The race's random numbers: seeded from the time of day, or from the run's seed when one is given.</summary>
public class RaceSeedTests
{
    /// <summary>Starts Euro City on a host and gives the seeds the race took and its next random draws.</summary>
    private static (List<int> taken, int[] draws) Start(int seed, bool isFixed, int timeOfDay = 1234)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        var seeding = host.Runtime.System<Seeding>();
        seeding.Begin(seed, isFixed);
        seeding.TimeOfDay = () => timeOfDay;
        var taken = new List<int>();
        seeding.TimeOfDaySeedTaken += taken.Add;
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        return (taken, Enumerable.Range(0, 8).Select(_ => host.Runtime.Random.Range(0, 1 << 30)).ToArray());
    }

    [Fact]
    public void A_given_seed_is_what_the_race_seeds_from_and_the_same_seed_draws_the_same()
    {
        var (taken, draws) = Start(5, isFixed: true);
        Assert.Equal([5], taken);
        Assert.Equal(draws, Start(5, isFixed: true).draws);
        Assert.NotEqual(draws, Start(6, isFixed: true).draws);
    }

    [Fact]
    public void Without_a_given_seed_the_race_seeds_from_the_time_of_day()
    {
        var (taken, draws) = Start(5, isFixed: false, timeOfDay: 8 * 20 * 15);
        Assert.Equal([2400], taken);
        Assert.NotEqual(draws, Start(5, isFixed: false, timeOfDay: 8 * 20 * 16).draws);
        Assert.Equal(draws, Start(99, isFixed: false, timeOfDay: 2400).draws);
    }
}
