using System.Diagnostics;

namespace Trackvale.Audio;

/// <summary>
/// Keeps a sound device without a clock of its own to real time. ALSA's null device (what a machine without
/// sound hardware, or the tests, play into) takes samples as fast as they come, so its thread would spin mixing
/// sound nobody hears, thousands of times faster than it plays. A device that pulls more than four times real
/// time over its first half second is taken for one of those, and from then on each buffer waits until its
/// time; a real device, clocked by its hardware, never comes near that and is never held up.
/// </summary>
public sealed class DevicePacer(int rate, int bufferFrames, Func<double>? clock = null)
{
    /// <summary>Over this many seconds from the start the device's pace is judged.</summary>
    public const double JudgeAfter = 0.5;
    public const double ClocklessPace = 4.0;
    /// <summary>No single wait is longer, so stopping the device never waits long on its thread.</summary>
    public const int MaxWaitMs = 100;

    private readonly Func<double> _clock = clock ?? Stopwatch();
    private double _start = double.NaN;
    private long _fed;

    private volatile bool _clockless;

    /// <summary>The device has been found to have no clock; it is paced from now on (read from any thread).</summary>
    public bool Clockless => _clockless;

    private static Func<double> Stopwatch()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        return () => sw.Elapsed.TotalSeconds;
    }

    /// <summary>The device took <paramref name="frames"/> more: how many milliseconds to wait before handing them over.</summary>
    public int After(uint frames)
    {
        var now = _clock();
        if (double.IsNaN(_start)) _start = now;
        _fed += frames;
        var elapsed = now - _start;
        if (!_clockless)
        {
            if (elapsed < JudgeAfter || _fed <= ClocklessPace * rate * elapsed + 2 * bufferFrames) return 0;
            // found out: pace it from here on (what it took so far is gone)
            _clockless = true;
            _start = now;
            _fed = frames;
            elapsed = 0;
        }
        // stay no more than two buffers ahead of the wall clock, like a real device's queue
        var ahead = _fed - rate * elapsed - 2.0 * bufferFrames;
        return ahead <= 0 ? 0 : (int)Math.Min(MaxWaitMs, Math.Ceiling(ahead * 1000.0 / rate));
    }
}
