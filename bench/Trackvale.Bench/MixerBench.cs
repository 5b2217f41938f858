using System.Diagnostics;
using Trackvale.Audio;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>
/// The sound mixer's cost while a race plays: Euro City driven by the autopilot headless, the mixer following the
/// race's voices and rendering each frame's share of real-time samples, as the sound device's thread would.
/// The figure is the mixing time per second of sound, as a share of one core.
/// </summary>
public sealed class MixerBench : IBenchmark
{
    public string Name => "mixer";
    public string Description => "the race's sound mixed in real-time chunks for 120 s of game time (budget 5 % of one core)";

    public void Run(string[] args)
    {
        var seconds = args.Length > 0 && float.TryParse(args[0], out var s) ? s : 120f;
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        var mixer = new AudioMixer();
        host.Runtime.System<AudioSystem>().Backend = mixer;
        host.StepFrames(120); // warm-up: the patches load, JIT

        var chunk = new float[DesktopAudio.BufferFrames];
        var owed = 0.0;
        long mixed = 0, tracks = 0, frames = 0, mostTracks = 0;
        var sw = new Stopwatch();
        var end = host.Runtime.GameTime + seconds;
        while (host.Runtime.GameTime < end)
        {
            host.StepFrame();
            // the device asks in whole buffers as their time comes round
            owed += host.FrameTime * AudioMixer.OutputRate;
            while (owed >= chunk.Length)
            {
                sw.Start();
                mixer.Mix(chunk);
                sw.Stop();
                owed -= chunk.Length;
                mixed += chunk.Length;
            }
            tracks += mixer.TrackCount;
            mostTracks = Math.Max(mostTracks, mixer.TrackCount);
            frames++;
        }
        var audioSeconds = mixed / (double)AudioMixer.OutputRate;
        Console.WriteLine($"{audioSeconds:0} s of sound mixed in {sw.Elapsed.TotalMilliseconds:0} ms, {tracks / (double)frames:0.0} voices on average, {mostTracks} at most");
        Console.WriteLine($"mixer: {100.0 * sw.Elapsed.TotalSeconds / audioSeconds:0.000} % of one core");
    }
}
