/*
 * Tests the log's file output with real files: the stamp on a line, lines held back from the file,
 * and a file that refuses to be written. Two of the tests step a scene whose Counter logs a single
 * line at its 30th frame. Each test opens the file, does its work and closes it with
 * OpenFile(null) in a finally block, so that a failed assertion does not leave the log pointing at
 * that file for the next test.
 */
using Trackvale.Testing;

namespace Trackvale.Engine.Tests.Diagnostics;

/// <summary>
/// Log is static, so a test running at the same time could add its lines to the open file or raise
/// the error count. Keeping this collection out of parallel runs prevents that.
/// </summary>
[CollectionDefinition(nameof(LogFileCollection), DisableParallelization = true)]
public sealed class LogFileCollection;

/// <summary>The log file: what a line carries, and a log that cannot be written never taking the game down.</summary>
[Collection(nameof(LogFileCollection))]
public sealed class LogFileTests
{
    private sealed class Counter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrameStep()
        {
            // Counts before comparing, so the line comes in the 30th step alone. At 60 frames a
            // second that is 0.5 s of game time, the t=0.500 and f=30 expected below.
            if (++Frames == 30) Log.Info("half a second in");
        }
    }

    private static HeadlessHost Scene() =>
        new HeadlessHost(s => s.Register("counting", () => new SceneObject("counter").AddBehaviour<Counter>())).LoadScene("counting");

    [Fact]
    public void A_line_written_during_a_frame_carries_the_game_time_and_the_frame_beside_the_wall_time()
    {
        var log = Path.Combine(TestFolder.Create("log"), "trackvale.log");
        Log.OpenFile(log);
        try
        {
            using var host = Scene();
            host.StepFrames(40);
        }
        finally { Log.OpenFile(null); }

        // Read after the file has been closed. Assert.Single fails on a second matching line as
        // well as on none.
        var line = Assert.Single(File.ReadAllLines(log), l => l.EndsWith("half a second in", StringComparison.Ordinal));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z t=0\.500 f=30 INFO half a second in$", line);
    }

    [Fact]
    public void Lines_kept_apart_reach_neither_the_log_file_nor_a_capture_opened_before_and_the_next_lines_do()
    {
        var log = Path.Combine(TestFolder.Create("log"), "trackvale.log");
        Log.OpenFile(log);
        // The count belongs to the whole process and may not be zero here, so the test compares it
        // before and after.
        var errors = Log.ErrorCount;
        try
        {
            using var outer = Log.Capture();
            // The order of opening matters: outer was opened before this and must miss the line,
            // while inner is opened within it and must receive it.
            using (var apart = Log.KeepApart())
            {
                using var inner = Log.Capture();
                Log.Error("out of sight");
                Assert.Single(inner.Lines);
                Assert.Single(apart.Lines);
                Assert.Equal(1, apart.ErrorCount);
            }
            Log.Info("in sight again");
            Assert.Equal(["in sight again"], outer.Lines.Select(l => l.text));
        }
        finally { Log.OpenFile(null); }

        Assert.Equal(errors, Log.ErrorCount);
        Assert.False(Log.Contains("out of sight"));
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.Contains("out of sight", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("in sight again", StringComparison.Ordinal));
    }

    /// <summary>Runs where /dev/full stands for a disk that is always full (Linux).</summary>
    public sealed class FullDiskFactAttribute : FactAttribute
    {
        public FullDiskFactAttribute()
        {
            // xUnit reports a fact whose Skip is set as skipped, with this text as the reason, so
            // systems without the device do not fail.
            if (!File.Exists("/dev/full")) Skip = "no /dev/full here to stand for a full disk";
        }
    }

    [FullDiskFact]
    public void A_full_disk_under_the_log_stops_the_log_file_with_one_reason_and_the_game_goes_on()
    {
        // /dev/full can be opened like a file but answers writes with "No space left on device",
        // so the failure comes from writing, not from opening.
        Log.OpenFileUnchecked("/dev/full");
        try
        {
            using var host = Scene();
            host.StepFrames(40); // logs a line at frame 30, which the full disk refuses
            // A further line after the file has failed must not throw either.
            Log.Error("and another after it");
            Assert.Equal(40, host.Runtime.FrameCount);
            Assert.NotNull(Log.FileProblem);
            Assert.Contains("/dev/full could not be written (No space left on device)", Log.FileProblem);
        }
        finally { Log.OpenFile(null); }
        Assert.Null(Log.FileProblem); // the next run's log starts afresh
    }
}
