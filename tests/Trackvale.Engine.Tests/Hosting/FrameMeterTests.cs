using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Hosting;

public class FrameMeterTests
{
    public static TheoryData<int, int> SampleSizes => new()
    {
        { 8, 0 },
        { 8, 5 },
        { 8, 8 },
        { 1000, 200_000 },
    };

    [Theory]
    [MemberData(nameof(SampleSizes))]
    public void Frame_samples_stay_within_their_capacity_and_estimate_the_median(int capacity, int count)
    {
        var samples = new FrameSamples(capacity);
        for (var i = 0; i < count; i++) samples.Add(i);

        Assert.Equal(count, samples.Seen);
        Assert.Equal(Math.Min(capacity, count), samples.Kept);
        if (count == 0) Assert.Equal(0, samples.Percentile(0.5));
        else if (count <= capacity) Assert.Equal((count + 1) / 2 - 1, samples.Percentile(0.5));
        else Assert.InRange(samples.Percentile(0.5), count * 0.45, count * 0.55);
    }

    [Fact]
    public void The_same_frames_give_the_same_estimate()
    {
        double Median()
        {
            var s = new FrameSamples(64);
            for (var i = 0; i < 10_000; i++) s.Add(i % 97);
            return s.Percentile(0.5);
        }
        Assert.Equal(Median(), Median());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_host_measures_every_frame_and_times_rendering_only_when_it_draws(bool draws)
    {
        using var host = new HeadlessHost(list => list.Register("empty", () => new SceneObject("o")));
        host.LoadScene("empty");
        var drawn = 0;
        if (draws) host.RenderHook = () => drawn++;

        host.StepFrames(30);

        var f = host.Meter.Figures();
        Assert.Equal(30, f.Frames);
        Assert.Equal(draws ? 30 : 0, drawn);
        Assert.Equal(draws, f.RenderMsMedian != null);
        Assert.True(f.SimMsMedian >= 0 && f.SimMsP99 >= f.SimMsMedian);

        host.Meter.Restart();
        host.StepFrame();
        Assert.Equal(1, host.Meter.Frames);
    }
}
