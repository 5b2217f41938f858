using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>
/// A track (Euro City unless named) in the game's own window at 1920x1080 and 1280x720 with the default settings and
/// no frame cap, driven by the autopilot for 12 s, three runs of each size taken in turn, each with the load average
/// beside it. The last line is the median rate at 1920x1080 against its budget, which holds on a quiet machine.
/// </summary>
public sealed class WindowFpsBench : IWindowBenchmark
{
    public const double Budget = 60;
    public string Name => "window-fps";
    public string Description => $"a track's frames per second in the window at 1920x1080 and 1280x720, no cap (needs a display; budget {Budget} fps at 1920x1080 on a quiet machine)";

    private static readonly string[] Sizes = ["1920x1080", "1280x720"];

    public void Run(string[] args)
    {
        var track = args.Length > 0 ? args[0] : TrackThemes.EuroCity.Name;
        var rates = Sizes.ToDictionary(s => s, _ => new List<double>());
        for (var round = 0; round < 3; round++)
            foreach (var size in Sizes)
            {
                var (race, line) = WindowRaces.Run(track, size);
                Console.WriteLine(line);
                if (race is { } r) rates[size].Add(r.Fps);
            }
        if (rates[Sizes[0]].Count == 0)
        {
            Console.WriteLine($"window-fps: no race ran at {Sizes[0]} (it needs a display: run it under xvfb-run)");
            return;
        }
        var big = ProgramRuns.Median(rates[Sizes[0]]);
        var small = ProgramRuns.Median(rates[Sizes[1]]);
        Console.WriteLine($"window-fps: {track} {Sizes[0]} {big:0.0} fps, {Sizes[1]} {small:0.0} fps (medians of {rates[Sizes[0]].Count}; " +
                          $"load average {WindowRaces.LoadAverage()}; budget {Budget} fps at {Sizes[0]} on a quiet machine: {WarmUp.Verdict(big >= Budget)})");
    }
}
