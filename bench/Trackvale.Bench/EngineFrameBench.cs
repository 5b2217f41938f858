using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>1000 scene objects, each with a behaviour doing a trivial frame and physics step.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    public string Name => "engine-frame";
    public const double BudgetMicroseconds = 10;
    public string Description => $"runtime cost of one frame with 1000 behaviours (budget {BudgetMicroseconds} us, 0 bytes)";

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
        // warm-up by wall time: starts, pools, and the optimised code the runtime compiles after a while
        var warm = WarmUp.Run(() => host.Runtime.RunFrame(host.FrameTime));

        // the runtime's frame itself, not the host's bookkeeping around it
        var r = Rounds.Measure(7, 2000, _ => host.Runtime.RunFrame(host.FrameTime));
        Console.WriteLine($"warm-up: {warm} frames in {WarmUp.Default.TotalSeconds:0.0} s");
        Console.WriteLine($"rounds (us/frame): {r.List("0.00")}");
        var within = r.MedianMicroseconds <= BudgetMicroseconds && r.BytesPerRepeat == 0;
        Console.WriteLine($"engine-frame: {r.MedianMicroseconds:0.00} us/frame, {r.BytesPerRepeat} bytes/frame (budget {BudgetMicroseconds} us, 0 bytes: {WarmUp.Verdict(within)})");
    }
}
