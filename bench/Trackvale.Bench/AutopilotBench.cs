using System.Diagnostics;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>The autopilot driving Euro City headless: simulation time and allocations per frame.</summary>
public sealed class AutopilotBench : IBenchmark
{
    public string Name => "autopilot";
    public string Description => "Euro City driven by the autopilot for 300 s of game time (budget 0.5 ms median, 256 bytes/frame)";

    public void Run(string[] args)
    {
        var seconds = args.Length > 0 && float.TryParse(args[0], out var s) ? s : 300f;
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(120); // warm-up: the patches load, JIT

        var samples = new List<double>(20_000);
        long bytes = 0;
        var sw = new Stopwatch();
        while (host.Runtime.GameTime < seconds)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.StepFrame();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        samples.Sort();
        var median = samples[samples.Count / 2];
        var p99 = samples[(int)(samples.Count * 0.99)];
        Console.WriteLine($"frames {samples.Count}, p99 {p99:0.0000} ms, run ended: {Trackvale.Game.RunOutcome.End}");
        Console.WriteLine($"autopilot: {median:0.0000} ms/frame median, {bytes / (double)samples.Count:0.0} bytes/frame");
    }
}
