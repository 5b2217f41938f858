using System.Diagnostics;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>
/// A race scene built for the first time in a fresh process: a track (Euro City unless named) from nothing, or with "prepared" after the
/// content the program makes on a worker at start (sounds, music, stored paths, road meshes) is ready, as when the
/// window took long enough to open. Then a second build for comparison. Only the first build in a process counts:
/// run each case in a process of its own.
/// </summary>
public sealed class FirstBuildBench : IBenchmark
{
    public string Name => "first-build";
    public string Description => "[TRACK] [prepared]: a track (Euro City) built the first time in this process, cold or 'prepared' (budget 150 ms)";

    public void Run(string[] args)
    {
        var (track, rest) = BenchTrack.Take(args);
        var prepared = rest.Contains("prepared");
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        var sw = Stopwatch.StartNew();
        if (prepared)
        {
            ContentPreparation.PrepareAll(track.SceneName);
            Console.WriteLine($"preparation: {sw.Elapsed.TotalMilliseconds:0.0} ms");
        }
        sw.Restart();
        host.LoadScene(track.SceneName);
        var first = sw.Elapsed.TotalMilliseconds;
        host.StepFrames(2);
        sw.Restart();
        host.LoadScene(track.SceneName);
        Console.WriteLine($"second build: {sw.Elapsed.TotalMilliseconds:0.0} ms");
        Console.WriteLine($"first-build{(prepared ? " (prepared)" : "")} ({track.Name}): {first:0.0} ms (budget 150 ms)");
    }
}
