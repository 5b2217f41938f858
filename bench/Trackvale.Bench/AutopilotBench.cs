using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>The autopilot driving a track (Euro City unless named) headless: simulation time and allocations per frame.</summary>
public class AutopilotBench : IBenchmark
{
    public virtual string Name => "autopilot";
    public virtual string Description => "[TRACK] [SECONDS]: a track (Euro City) and its traffic driven by the autopilot for 300 s of game time (budget 0.25 ms median, 1 ms p99, 256 bytes/frame)";

    /// <summary>Records the run to a replay file while it drives.</summary>
    protected virtual bool Recording => false;

    public void Run(string[] args)
    {
        var seconds = args.Select(a => float.TryParse(a, out var s) ? s : (float?)null).FirstOrDefault(s => s != null) ?? 300f;
        var track = BenchTrack.From(args);
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        Autopilot.Attach(host.Runtime);
        var replay = Path.Combine(Path.GetTempPath(), $"trackvale-bench-{Guid.NewGuid():N}.replay");
        var recorder = Recording ? ReplayRecorder.Attach(host.Runtime, ReplayRecorder.Create(replay), new ReplayHeader()) : null;
        try
        {
            host.LoadScene(track.SceneName);
            host.StepFrames(120); // warm-up: the patches load, JIT

            host.Meter.Restart(warmupFrames: 0);
            while (host.Runtime.GameTime < seconds) host.StepFrame();
            var f = host.Meter.Figures();
            recorder?.Finish();
            var size = recorder != null ? $", replay {new FileInfo(replay).Length / (double)recorder.Frames:0.0} bytes/frame" : "";
            Console.WriteLine($"frames {f.Frames}, p99 {f.SimMsP99:0.0000} ms, run ended: {host.Runtime.System<Trackvale.Game.RunOutcome>().EndName}{size}");
            Console.WriteLine($"{Name} ({track.Name}): {f.SimMsMedian:0.0000} ms/frame median, {f.SimMsP99:0.0000} ms p99, {f.AllocBytesPerFrame:0.0} bytes/frame (budget 0.25 ms, 1 ms, 256 bytes)");
        }
        finally
        {
            recorder?.Dispose();
            File.Delete(replay);
        }
    }
}

/// <summary>The same drive, recorded to a replay file as it goes.</summary>
public sealed class AutopilotRecordingBench : AutopilotBench
{
    public override string Name => "autopilot-recording";
    public override string Description => "the autopilot benchmark while --record writes the replay (budget 256 bytes/frame)";
    protected override bool Recording => true;
}
