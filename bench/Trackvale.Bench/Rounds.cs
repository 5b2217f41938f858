using System.Diagnostics;

namespace Trackvale.Bench;

/// <summary>Times a piece of work over several rounds: the median cost per repeat and the most bytes a round allocated.</summary>
public static class Rounds
{
    public readonly record struct Result(double MedianMicroseconds, long BytesPerRepeat, double[] Sorted)
    {
        public string List(string format) => string.Join(", ", Sorted.Select(s => s.ToString(format)));
    }

    /// <summary>Runs <paramref name="repeat"/> <paramref name="repeats"/> times per round, for <paramref name="rounds"/> rounds.</summary>
    public static Result Measure(int rounds, int repeats, Action<int> repeat)
    {
        var samples = new double[rounds];
        long bytes = 0;
        for (var round = 0; round < rounds; round++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < repeats; i++) repeat(i);
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - allocated);
            samples[round] = sw.Elapsed.TotalMicroseconds / repeats;
        }
        Array.Sort(samples);
        return new Result(samples[rounds / 2], bytes / repeats, samples);
    }
}
