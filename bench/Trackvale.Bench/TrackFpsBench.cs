using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>
/// Every track with a road in the game's own window at 1280x720 (or the size given: <c>track-fps 1920x1080</c>) with
/// the default settings and no frame cap (<c>--fps-cap 0</c>), driven by the autopilot for 12 s on one seed, one program
/// run each: the frames per second of each, with the load average. The last line is the slowest track's rate against
/// Euro City's (held to Euro City's rate, within 10%).
/// </summary>
public sealed class TrackFpsBench : IWindowBenchmark
{
    public string Name => "track-fps";
    public string Description => "every track's frames per second in the window, 1280x720 or the size given, no cap (needs a display; budget: Euro City's within 10%)";

    public void Run(string[] args)
    {
        var size = args.Length > 0 ? args[0] : "1280x720";
        var rates = new List<(string track, double fps)>();
        foreach (var track in TrackThemes.All.Where(t => t.HasRoad))
        {
            var (race, line) = WindowRaces.Run(track.Name, size);
            Console.WriteLine(line);
            if (race is { Fps: > 0 } r) rates.Add((track.Name, r.Fps));
        }
        if (rates.Count == 0) { Console.WriteLine("track-fps: no track ran"); return; }
        var euro = rates.FirstOrDefault(r => r.track == TrackThemes.EuroCity.Name).fps;
        var slowest = rates.MinBy(r => r.fps);
        Console.WriteLine($"track-fps: {size}, slowest {slowest.track} {slowest.fps:0} fps, Euro City {euro:0} fps, {slowest.fps / euro:0.00} of it (budget 0.90)");
    }
}
