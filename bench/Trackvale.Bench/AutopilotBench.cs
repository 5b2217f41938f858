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

        host.Meter.Restart(warmupFrames: 0);
        while (host.Runtime.GameTime < seconds) host.StepFrame();
        var f = host.Meter.Figures();
        Console.WriteLine($"frames {f.Frames}, p99 {f.SimMsP99:0.0000} ms, run ended: {Trackvale.Game.RunOutcome.End}");
        Console.WriteLine($"autopilot: {f.SimMsMedian:0.0000} ms/frame median, {f.AllocBytesPerFrame:0.0} bytes/frame");
    }
}
