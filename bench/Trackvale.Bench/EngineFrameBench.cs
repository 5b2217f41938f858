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

        var r = Rounds.Measure(5, 600, _ => host.StepFrame());
        Console.WriteLine($"rounds (us/frame): {r.List("0.0")}");
        Console.WriteLine($"engine-frame: {r.MedianMicroseconds:0.0} us/frame, {r.BytesPerRepeat} bytes/frame");
    }
}
