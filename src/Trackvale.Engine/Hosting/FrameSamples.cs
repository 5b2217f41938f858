namespace Trackvale.Engine;

/// <summary>
/// Per-frame figures (milliseconds) kept for their median and percentiles in bounded memory: every frame is kept
/// up to <see cref="Capacity"/>, after that a uniform sample of all the frames seen (a fixed reservoir with its own
/// seeded generator, so the same run gives the same figures).
/// </summary>
public sealed class FrameSamples
{
    public const int DefaultCapacity = 1 << 16;

    private readonly List<double> _kept;
    private ulong _state = 0x9E3779B97F4A7C15UL;

    public FrameSamples(int capacity = DefaultCapacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        Capacity = capacity;
        _kept = new List<double>(Math.Min(capacity, 4096));
    }

    public int Capacity { get; }

    /// <summary>How many figures were added, kept or not.</summary>
    public long Seen { get; private set; }

    /// <summary>How many figures are held (at most <see cref="Capacity"/>).</summary>
    public int Kept => _kept.Count;

    public void Add(double value)
    {
        Seen++;
        if (_kept.Count < Capacity)
        {
            _kept.Add(value);
            return;
        }
        // each of the Seen figures stays in the sample with the same chance, Capacity / Seen
        var slot = (long)(NextRandom() % (ulong)Seen);
        if (slot < Capacity) _kept[(int)slot] = value;
    }

    public void Clear()
    {
        _kept.Clear();
        Seen = 0;
        _state = 0x9E3779B97F4A7C15UL;
    }

    /// <summary>The value at fraction <paramref name="p"/> of the sorted sample (0.5 the median); 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (_kept.Count == 0) return 0;
        var sorted = _kept.ToArray();
        Array.Sort(sorted);
        var idx = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    private ulong NextRandom()
    {
        // xorshift64*
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }
}
