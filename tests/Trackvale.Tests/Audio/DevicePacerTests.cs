using Trackvale.Audio;

namespace Trackvale.Tests.Audio;

public class DevicePacerTests
{
    private const int Rate = 44100;
    private const int Buffer = 2048;

    /// <summary>A sound device on a pretend wall clock: it pulls buffers at a pace of real time and waits as it is told.</summary>
    private sealed class Device
    {
        public double Now;
        public long Frames;
        public int LongestWait;
        public readonly DevicePacer Pacer;

        public Device() => Pacer = new DevicePacer(Rate, Buffer, () => Now);

        public Device Run(double pace, double seconds)
        {
            var end = Now + seconds;
            (Frames, LongestWait) = (0, 0);
            while (Now < end)
            {
                Frames += Buffer;
                var wait = Pacer.After(Buffer);
                LongestWait = Math.Max(LongestWait, wait);
                Now += Buffer / (Rate * pace) + wait / 1000.0;
            }
            return this;
        }
    }

    [Theory]
    [InlineData(1.0)]     // a sound card
    [InlineData(1.01)]    // one whose clock runs a little fast
    [InlineData(2.5)]     // catching up after a stall
    public void A_clocked_device_is_never_held_up(double pace)
    {
        var d = new Device().Run(pace, 3.0);
        Assert.False(d.Pacer.Clockless);
        Assert.Equal(0, d.LongestWait);
    }

    [Theory]
    [InlineData(50.0)]
    [InlineData(3000.0)] // ALSA's null device
    public void A_device_without_a_clock_is_found_out_and_then_held_to_real_time(double pace)
    {
        var d = new Device().Run(pace, DevicePacer.JudgeAfter + 0.01);
        Assert.True(d.Pacer.Clockless);

        var start = d.Now;
        d.Run(pace, 3.0);
        var seconds = d.Now - start;
        Assert.InRange(d.Frames, Rate * seconds - 3 * Buffer, Rate * seconds + 3 * Buffer);
        Assert.InRange(d.LongestWait, 1, DevicePacer.MaxWaitMs);
    }
}
