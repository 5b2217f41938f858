namespace Trackvale.Engine;

/// <summary>
/// Where a run's random draws come from. The runtime's generator starts from <see cref="Seed"/>; game code
/// that reseeds from the time of day (as the elements generator does at the start of a race) asks
/// <see cref="TimeOfDaySeed"/>, which gives hour × minute × second of the local clock, or the run's seed
/// when it is <see cref="Fixed"/> (the program's <c>--seed</c>, and every headless host), so the same seed
/// and inputs give the same run. Replays hand back the time-of-day seeds the recorded run took.
/// </summary>
public sealed class Seeding : EngineSystem
{
    /// <summary>The seed the runtime's generator started from.</summary>
    public int Seed { get; private set; }

    /// <summary>The seed was chosen (not taken from the clock): time-of-day seeds give it too.</summary>
    public bool Fixed { get; private set; } = true;

    /// <summary>The clock reading used while the seed is not fixed; a replay puts the recorded readings here.</summary>
    public Func<int> TimeOfDay { get; set; } = LocalTimeOfDay;

    /// <summary>Told of every time-of-day seed handed out, in order (a recording keeps them).</summary>
    public Action<int>? TimeOfDaySeedTaken { get; set; }

    /// <summary>Restarts the runtime's generator from <paramref name="seed"/>.</summary>
    public void Begin(int seed, bool isFixed)
    {
        Seed = seed;
        Fixed = isFixed;
        Runtime.Random.SetSeed(seed);
    }

    /// <summary>A seed from the time of day: the run's seed when fixed, else hour × minute × second of the local time.</summary>
    public int TimeOfDaySeed()
    {
        var seed = Fixed ? Seed : TimeOfDay();
        TimeOfDaySeedTaken?.Invoke(seed);
        return seed;
    }

    /// <summary>Hour × minute × second of the local time (0 in the first minute of every hour, and all hour 0).</summary>
    public static int LocalTimeOfDay()
    {
        var now = DateTime.Now;
        return now.Hour * now.Minute * now.Second;
    }
}
