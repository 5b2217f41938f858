using System.Diagnostics;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>1000 scene objects, each with a behaviour doing a trivial frame and physics step.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    public string Name => "engine-frame";
    public string Description => "runtime cost of one frame with 1000 behaviours (budget 50 us, 0 bytes)";

    private sealed class Spinner : Behaviour
    {
        public float Angle, Speed;
        protected override void OnPhysicsStep() => Speed += 0.01f;
        protected override void OnFrameStep() => Angle += Speed * Time.FrameTime;
    }

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(list => list.Register("bench", () =>
        {
            for (var i = 0; i < 1000; i++) new SceneObject("o" + i).AddBehaviour<Spinner>();
        }));
        host.LoadScene("bench");
        host.StepFrames(300); // warm-up: starts, JIT, pools

        const int frames = 600;
        var samples = new double[5];
        long bytes = 0;
        for (var round = 0; round < samples.Length; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) host.StepFrame();
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            samples[round] = sw.Elapsed.TotalMicroseconds / frames;
        }
        Array.Sort(samples);
        Console.WriteLine($"rounds (us/frame): {string.Join(", ", samples.Select(s => s.ToString("0.0")))}");
        Console.WriteLine($"engine-frame: {samples[samples.Length / 2]:0.0} us/frame, {bytes / frames} bytes/frame");
    }
}
