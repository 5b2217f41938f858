using System.Text.Json;

namespace Trackvale.Bench;

/// <summary>What one race in the game's own window measured, from its report.</summary>
public readonly record struct WindowRace(string Track, string Size, double Fps, double FrameMs, double FrameP99Ms,
    double? RenderMs, double? PresentMs, double? AllocBytesPerFrame, string LoadBefore, string LoadAfter)
{
    public override string ToString() =>
        $"{Track}, {Size}: {Fps:0.0} fps (frame median {FrameMs:0.00} ms, p99 {FrameP99Ms:0.00} ms; drawing {RenderMs:0.00} ms, " +
        $"present {PresentMs:0.00} ms; {AllocBytesPerFrame:0.0} bytes a frame of play; load average {LoadBefore} -> {LoadAfter})";
}

/// <summary>
/// A race in the game's own window as a player starts one with the default settings and no frame cap (<c>--fps-cap 0</c>),
/// driven by the autopilot for 12 s on seed 7, one program run each, with the machine's load average before and after.
/// </summary>
public static class WindowRaces
{
    public static (WindowRace? race, string line) Run(string track, string size)
    {
        var dir = ProgramRuns.FreshFolder();
        try
        {
            var report = Path.Combine(dir, "report.json");
            var before = LoadAverage();
            var code = ProgramRuns.Run(dir, "--scene", track, "--autopilot", "--seed", "7", "--seconds", "12", "--size", size,
                "--fps-cap", "0", "--report", report);
            var after = LoadAverage();
            if (code != 0 || !File.Exists(report)) return (null, $"{track}, {size}: the game exited with {code}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            double? Number(string name) => r.GetProperty(name).ValueKind == JsonValueKind.Number ? r.GetProperty(name).GetDouble() : null;
            var race = new WindowRace(track, size, Number("fps") ?? 0, Number("frame_ms_median") ?? 0, Number("frame_ms_p99") ?? 0,
                Number("render_ms_median"), Number("present_ms_median"), Number("alloc_bytes_per_frame"), before, after);
            return (race, race.ToString());
        }
        finally { ProgramRuns.Remove(dir); }
    }

    /// <summary>The one-minute load average, as the machine reports it ("?" where it does not).</summary>
    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
