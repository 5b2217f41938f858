using System.Diagnostics;
using System.Text.Json;
using Trackvale.Content;

namespace Trackvale.Bench;

/// <summary>
/// Every track with a road in the game's own window at 1280x720 with the default settings and no frame cap
/// (<c>--fps-cap 0</c>), driven by the autopilot for 12 s on one seed, one program run each: the frames per second
/// of each. The last line is the slowest track's rate against Euro City's (held to Euro City's rate, within 10%).
/// </summary>
public sealed class TrackFpsBench : IWindowBenchmark
{
    public string Name => "track-fps";
    public string Description => "every track's frames per second in the window, 1280x720, no cap (needs a display; budget: Euro City's within 10%)";

    public void Run(string[] args)
    {
        var rates = new List<(string track, double fps)>();
        foreach (var track in TrackThemes.All.Where(t => t.HasRoad))
        {
            var (fps, line) = Measure(track.Name);
            Console.WriteLine(line);
            if (fps > 0) rates.Add((track.Name, fps));
        }
        if (rates.Count == 0) { Console.WriteLine("track-fps: no track ran"); return; }
        var euro = rates.FirstOrDefault(r => r.track == TrackThemes.EuroCity.Name).fps;
        var slowest = rates.MinBy(r => r.fps);
        Console.WriteLine($"track-fps: slowest {slowest.track} {slowest.fps:0} fps, Euro City {euro:0} fps, {slowest.fps / euro:0.00} of it (budget 0.90)");
    }

    private static (double fps, string line) Measure(string track)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trackvale-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var report = Path.Combine(dir, "report.json");
            var game = Path.Combine(AppContext.BaseDirectory, "trackvale.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { game, "--scene", track, "--autopilot", "--seed", "7", "--seconds", "12", "--size", "1280x720",
                         "--fps-cap", "0", "--data-dir", dir, "--report", report })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report)) return (0, $"{track}: the game exited with {p.ExitCode}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            var fps = r.GetProperty("fps").GetDouble();
            return (fps, $"{track}: {fps:0.0} fps (frame median {r.GetProperty("frame_ms_median").GetDouble():0.00} ms, p99 {r.GetProperty("frame_ms_p99").GetDouble():0.00} ms)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
