using System.Diagnostics;
using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>Every tune written out once, as at a first start with no music kept on disk: the time each takes.</summary>
public sealed class MusicWriteBench : IBenchmark
{
    public string Name => "music-write";
    public string Description => "every tune written once from its sections, no disk cache (budget: the longest within 1000 ms, on a worker at start)";

    public void Run(string[] args)
    {
        MusicCache.Folder = null;
        var longest = 0.0;
        var total = 0.0;
        foreach (var tune in SoundBank.AllTunes)
        {
            var sw = Stopwatch.StartNew();
            var clip = SoundBank.Music(tune);
            var ms = sw.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            total += ms;
            Console.WriteLine($"{tune.Name}: {clip.Length:0.0} s of music written in {ms:0} ms");
        }
        Console.WriteLine($"music-write: longest {longest:0} ms, all {total:0} ms (budget 1000 ms the longest)");
    }
}
