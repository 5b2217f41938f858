using System.Diagnostics;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Testing;

namespace Trackvale.Bench;

/// <summary>One read of a 640 x 480 camera frame holding a car's code, on the decoder's own thread.</summary>
public sealed class QrDecodeBench : IBenchmark
{
    public const double BudgetMs = 25.0;

    public string Name => "qr-decode";
    public string Description => $"one read of a 640x480 camera frame holding a car's code, median (budget {BudgetMs:0} ms)";

    public void Run(string[] args)
    {
        var photo = new CodePhoto(Garage.Cars[0].CodeText) { Angle = 12, Noise = 8, Size = 0.55f };
        var frame = photo.Luminance();
        var empty = new CodePhoto(Garage.Cars[0].CodeText) { Size = 0f, Noise = 8 }.Luminance();
        var decoding = new QrDecoding();
        if (decoding.Decode(frame, photo.Width, photo.Height) != Garage.Cars[0].CodeText) throw new InvalidOperationException("the frame's code was not read");
        WarmUp.Run(() => decoding.Decode(frame, photo.Width, photo.Height));

        var withCode = Median(() => decoding.Decode(frame, photo.Width, photo.Height), 200);
        // a frame with no code goes through every retry before it gives up: the longest a read takes
        var without = Median(() => decoding.Decode(empty, photo.Width, photo.Height), 40);
        Console.WriteLine($"a frame with no code (every retry tried): {without:0.00} ms median");
        Console.WriteLine($"qr-decode: {withCode:0.00} ms median for a 640x480 frame holding a code (budget {BudgetMs:0} ms, {WarmUp.Verdict(withCode <= BudgetMs)})");
    }

    private static double Median(Action read, int n)
    {
        var samples = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = Stopwatch.GetTimestamp();
            read();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[n / 2];
    }
}

/// <summary>
/// The main thread's cost of a frame of the car scan while it reads: a webcam delivering a new 640 x 480 frame every
/// frame (none with a code, so the decoder never rests), the frame handed to the decoder's thread, the scene's own steps.
/// </summary>
public sealed class ScanFrameBench : IBenchmark
{
    public const double BudgetMs = 1.0;

    public string Name => "scan-frame";
    public string Description => $"main thread's frame of the car scan while a 640x480 webcam is read, median (budget {BudgetMs:0} ms)";

    public void Run(string[] args)
    {
        var camera = new PictureCameraSource("webcam");
        var frames = Enumerable.Range(0, 8).Select(i => new CodePhoto("NO CAR HERE") { Size = 0f, Surround = (byte)(60 + 10 * i), Noise = 10, Seed = i }.Rgba()).ToArray();
        using var host = new HeadlessHost(Content.GameContent.RegisterScenes);
        host.Runtime.MakeCurrent();
        host.Runtime.System<LiveCameraSystem>().SourceFactory = () => camera;
        host.LoadScene("QRScanScene");
        var n = 0;
        void Frame()
        {
            camera.SetPicture(640, 480, frames[n++ & 7]);
            host.StepFrame();
        }
        WarmUp.Run(Frame);
        var decoder = SceneObject.FindFirst<QrCodeDecoder>()!;
        var (readBefore, skippedBefore) = (decoder.Worker.FramesDecoded, decoder.Worker.FramesSkipped);

        const int count = 1200;
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            camera.SetPicture(640, 480, frames[n++ & 7]); // the webcam's thread, not the main thread's cost
            var t = Stopwatch.GetTimestamp();
            host.StepFrame();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(samples);
        var median = samples[count / 2];
        Console.WriteLine($"frames read by the decoder meanwhile: {decoder.Worker.FramesDecoded - readBefore} of {count} ({decoder.Worker.FramesSkipped - skippedBefore} replaced unread by newer ones), last read {decoder.Worker.LastDecodeMs:0.0} ms");
        Console.WriteLine($"p99: {samples[count * 99 / 100]:0.000} ms");
        Console.WriteLine($"scan-frame: {median:0.000} ms median main-thread frame while scanning (budget {BudgetMs:0} ms, {WarmUp.Verdict(median <= BudgetMs)})");
    }
}
