namespace Trackvale.Engine;

/// <summary>A seedable generator (xorshift128+) so runs and tests repeat exactly.</summary>
public sealed class RandomNumbers
{
    private ulong _s0, _s1;

    public RandomNumbers(int seed) => SetSeed(seed);

    public void SetSeed(int seed)
    {
        // splitmix64 to spread the seed
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = Mix(ref x);
        _s1 = Mix(ref x);
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    private static ulong Mix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value => (Next() >> 40) / (float)((1 << 24) - 1);

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in the half-open range [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }
}

/// <summary>Static access to the current runtime's random numbers.</summary>
public static class Rand
{
    public static float Value => Runtime.Current.Random.Value;
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static void Seed(int seed) => Runtime.Current.Random.SetSeed(seed);

    /// <summary>Seeds from the local time of day (hour × minute × second), or from the run's seed when it was given.</summary>
    public static void SeedWithTimeOfDay() => Seed(Runtime.Current.System<Seeding>().TimeOfDaySeed());
}
