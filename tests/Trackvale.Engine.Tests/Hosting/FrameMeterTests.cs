/*
 * Checks the frame meter in two ways: FrameSamples is fed known numbers directly, and
 * HeadlessHost.Meter is read through Figures after a host has stepped real frames. The load tests
 * use small behaviours that allocate or sleep a set amount, so each figure has a floor or range to
 * meet. Those amounts sit in static fields because the scene builders create the behaviours out of
 * the test's reach; each test sets them before it steps its host.
 */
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
        // Up to the capacity the median is exact, the lower of the two middle samples when the
        // count is even: 5 samples (0 to 4) give 2, and 8 samples (0 to 7) give (8 + 1) / 2 - 1 =
        // 3. Beyond the capacity it is an estimate: 200,000 samples with 1000 kept must land
        // between 90,000 and 110,000.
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
        // Each call feeds a new instance far more samples than the 64 it can keep, so whatever
        // picks the kept ones must be repeatable from one instance to the next.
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
        // With no hook set there is no drawing to time, and the rendering median must then be
        // null, not zero.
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

/// <summary>The frame figures against loads of a known size: a figure that cannot move would fail these.</summary>
public class FrameMeterLoadTests
{
    /// <summary>Allocates an array of a known length every frame.</summary>
    private sealed class Allocator : Behaviour
    {
        /// <summary>
        /// Read again on every frame. A length of zero stores null instead of an empty array, so
        /// that the zero case makes no allocation of its own.
        /// </summary>
        public static int Length;
        public object? Kept;
        protected internal override void OnFrameStep() => Kept = Length > 0 ? new byte[Length] : null;
    }

    /// <summary>Takes at least a known time every frame.</summary>
    private sealed class Sleeper : Behaviour
    {
        public static int Milliseconds;
        protected internal override void OnFrameStep() => Thread.Sleep(Milliseconds);
    }

    /// <summary>Allocates a known amount as it starts (in its scene's first frame), and reloads its scene when told.</summary>
    private sealed class Starter : Behaviour
    {
        public static int StartBytes;
        public static bool Reload;
        public object? Kept;
        protected internal override void OnStart() => Kept = new byte[StartBytes];
        protected internal override void OnFrameStep()
        {
            if (!Reload) return;
            // Cleared before the load is asked for: the rebuilt scene's Starter reads the same
            // static field, and would otherwise reload again on each frame.
            Reload = false;
            Scenes.Load("built");
        }
    }

    private const int ArrayOverhead = 24; // a byte array's header and length on a 64-bit runtime

    [Fact]
    public void Nothing_measured_is_null_not_zero()
    {
        using var host = new HeadlessHost(list => list.Register("empty", () => new SceneObject("o")));
        var none = host.Meter.Figures();
        Assert.Equal(0, none.Frames);
        Assert.Null(none.SimMsMedian);
        Assert.Null(none.SimMsP99);
        Assert.Null(none.AllocBytesPerFrame);
        Assert.Null(none.FrameMsMedian);
        Assert.Null(none.Fps);
        Assert.Null(none.RenderMsMedian);

        // one frame, the scene's first: a build, not play
        host.LoadScene("empty");
        // This frame counts in Frames, but it belongs to the scene's build, so the figures for
        // play still have nothing to report.
        host.StepFrame();
        var first = host.Meter.Figures();
        Assert.Equal(1, first.Frames);
        Assert.Equal(0, first.PlayFrames);
        Assert.Null(first.AllocBytesPerFrame);
        Assert.Null(first.SimMsMedian);
        Assert.Single(first.Builds!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(40_000)]
    public void Bytes_per_frame_are_what_the_frames_allocate(int length)
    {
        Allocator.Length = length;
        using var host = new HeadlessHost(list => list.Register("alloc", () => new SceneObject("o").AddBehaviour<Allocator>()));
        host.LoadScene("alloc");
        // These ten frames take in the build and the scene's first frame, and Restart then drops
        // them. With no warm-up after it, all 200 frames that follow count as play.
        host.StepFrames(10);
        host.Meter.Restart(warmupFrames: 0);
        host.StepFrames(200);

        var f = host.Meter.Figures();
        // A length of 1000 expects 1024 bytes and accepts up to 1032; a length of 0 accepts 0 to
        // 8.
        var expected = length == 0 ? 0 : length + ArrayOverhead;
        Assert.Equal(200, f.PlayFrames);
        Assert.InRange(f.AllocBytesPerFrame!.Value, expected, expected + 8);
    }

    [Fact]
    public void A_frame_that_sleeps_is_measured_at_least_as_long_as_the_sleep_and_drawing_apart()
    {
        Sleeper.Milliseconds = 4;
        using var host = new HeadlessHost(list => list.Register("slow", () => new SceneObject("o").AddBehaviour<Sleeper>()));
        host.LoadScene("slow");
        host.RenderHook = () => Thread.Sleep(3);
        host.StepFrames(12);

        var f = host.Meter.Figures();
        // The bounds go one way only, since a sleep may overrun. Sleeping 4 ms in the step and 3
        // ms in the hook makes a frame of at least 7 ms, so at most about 142.9 frames a second.
        Assert.True(f.SimMsMedian >= 4.0, $"simulation {f.SimMsMedian} ms for a 4 ms sleep");
        Assert.True(f.SimMsP99 >= 4.0);
        Assert.True(f.RenderMsMedian >= 3.0, $"drawing {f.RenderMsMedian} ms for a 3 ms sleep");
        Assert.True(f.FrameMsMedian >= 7.0, $"whole frames {f.FrameMsMedian} ms for 7 ms of sleep");
        Assert.True(f.Fps <= 1000.0 / 7.0);
    }

    [Fact]
    public void Scene_builds_and_their_first_frames_are_reported_apart_from_the_frames_of_play()
    {
        const int buildBytes = 2_000_000, startBytes = 500_000;
        Starter.StartBytes = startBytes;
        Starter.Reload = false;
        using var host = new HeadlessHost(list => list.Register("built", () =>
        {
            // The allocation and the sleep happen inside the builder, which gives BuildBytes and
            // BuildMs a known floor; what Starter allocates in OnStart belongs to the first frame
            // instead.
            GC.KeepAlive(new byte[buildBytes]);
            Thread.Sleep(20);
            new SceneObject("o").AddBehaviour<Starter>();
        }));
        host.LoadScene("built");
        host.StepFrames(30);
        Starter.Reload = true; // a retry: the scene is built again at the end of this frame
        host.StepFrames(FrameMeter.WarmupFrames);

        var f = host.Meter.Figures();
        Assert.Equal(30 + FrameMeter.WarmupFrames, f.Frames);
        Assert.Equal(30 + FrameMeter.WarmupFrames - 3, f.PlayFrames); // the first frame, the reload's frame and the reloaded scene's first
        var builds = f.Builds!;
        Assert.Equal(2, builds.Count);
        // Frames count from 0: the first 30 are 0 to 29, frame 30 asks for the reload, and the
        // rebuilt scene first runs in frame 31.
        Assert.Equal([0L, 31L], builds.Select(b => b.Frame));
        Assert.All(builds, b =>
        {
            Assert.Equal("built", b.Scene);
            Assert.True(b.BuildBytes >= buildBytes, $"build allocated {b.BuildBytes}");
            Assert.True(b.BuildMs >= 20.0, $"build took {b.BuildMs} ms");
            Assert.True(b.FirstFrameBytes >= startBytes, $"first frame allocated {b.FirstFrameBytes}");
            Assert.NotNull(b.FirstFrameMs);
        });
        // Starter allocates only in OnStart, so a figure near the size of a build or a start would
        // mean those frames had leaked into play.
        Assert.True(f.AllocBytesPerFrame < 1000, $"frames of play allocated {f.AllocBytesPerFrame} bytes each");
    }
}
