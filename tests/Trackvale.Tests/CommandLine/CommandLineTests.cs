/*
 * Runs the program's entry point inside the test process and checks its exit code, its error text
 * and the JSON report a headless run writes. Those tests go through RunMain or RunMainWithOutput,
 * which swap the process-wide console writers under one lock, so such runs take turns. Runs that
 * get as far as using a data folder are given one from TempDir, and the report is read only after
 * Main has returned. The tests of parsing and of the run limit call Options directly and start no
 * run.
 */
using System.Text.Json;
using Xunit;

namespace Trackvale.Tests.CommandLine;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "200000")]
    [InlineData("--size", "1280by720")]
    [InlineData("--size", "10x10")]
    [InlineData("--menus", "fancy")]
    [InlineData("--seed", "1.5")]
    [InlineData("--bogus", null)]
    [InlineData("--scene", null)]
    [InlineData("--scene", "--headless")]
    [InlineData("--report", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--camera-image", " ")]
    [InlineData("--print-car-codes", "")]
    [InlineData("--msaa", "2")]
    [InlineData("--msaa", "on")]
    [InlineData("--render-scale", "0.4")]
    [InlineData("--render-scale", "NaN")]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--fps-cap", "many")]
    [InlineData("--service", "127.0.0.1:5080")]
    [InlineData("--service", "ftp://scores.example/")]
    [InlineData("--service", "http://user:pw@scores.example/")]
    [InlineData("--service", "http://scores.example/?a=1")]
    public void Bad_arguments_give_one_clear_line_and_exit_code_2(string flag, string? value)
    {
        // A null value means the flag is given alone: "--bogus" with null becomes one argument,
        // while "--report" with "" still passes two, the second of them empty.
        var args = value == null ? new[] { flag } : new[] { flag, value };
        var (code, err) = RunMain(args);
        Assert.Equal(2, code);
        // The final newline would leave an empty last piece; with empty pieces dropped, Single
        // counts only lines with text, so a stack trace under the message would fail the test.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("trackvale: ", lines[0]);
        Assert.Contains(flag, lines[0]);
    }

    /// <summary>
    /// Each row is a whole argument list holding a text of 131,072 characters. The "--frames" row
    /// ends in "x", so it is no number however many digits the parser can take. One row makes the
    /// option name itself the long part, and the "--record" row puts the long name in the folder
    /// rather than in the file name.
    /// </summary>
    public static TheoryData<string[]> RunawayValues => new()
    {
        { ["--scene", new string('x', 128 * 1024)] },
        { ["--frames", new string('9', 128 * 1024) + "x"] },
        { ["--size", new string('x', 128 * 1024)] },
        { ["--menus", new string('x', 128 * 1024)] },
        { ["--" + new string('x', 128 * 1024)] },
        { ["--report", "/tmp/" + new string('x', 128 * 1024)] },
        { ["--replay", "/tmp/" + new string('x', 128 * 1024)] },
        { ["--data-dir", "/tmp/" + new string('x', 128 * 1024)] },
        { ["--record", "/tmp/" + new string('x', 128 * 1024) + "/run.replay"] },
    };

    [Theory]
    [MemberData(nameof(RunawayValues))]
    public void A_runaway_value_is_echoed_cut_on_one_short_line(string[] args)
    {
        // The row's arguments come last, so in the "--data-dir" row the long value follows a
        // usable one. The limit of two frames keeps the run short should a bad value be accepted.
        var (code, err) = RunMain(["--headless", "--frames", "2", "--data-dir", TempDir(), .. args]);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The value alone is over 131,000 characters, so a line under 600 proves that it was cut.
        // The failure message shows only the first 200 characters, or it would flood the test
        // output itself.
        Assert.True(line.Length < 600, $"{line.Length} characters: {line[..Math.Min(200, line.Length)]}");
        Assert.Contains("characters)", line);
    }

    [Fact]
    public void Control_characters_in_an_echoed_value_are_shown_as_question_marks()
    {
        // The escape, the carriage return and the line feed each become one question mark, while
        // the printable "[2J" after the escape stays. A line feed echoed raw would split the
        // message in two and fail Single.
        var (code, err) = RunMain(["--headless", "--data-dir", TempDir(), "--scene", "a\u001b[2J\rb\nc"]);
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'a?[2J?b?c'", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Options_parse_the_documented_flags()
    {
        // The seed "-3" must be taken as a value although it starts with a dash; only a following
        // option such as "--headless" is refused, as the table of bad arguments shows for
        // "--scene".
        var o = Options.Parse(new[] { "--scene", "Euro City", "--menus", "toolkit", "--headless", "--frames", "5", "--seconds", "2.5",
            "--seed", "-3", "--size", "800x1280", "--fullscreen", "--autopilot", "--report", "r.json", "--data-dir", "d" });
        Assert.Equal("Euro City", o.Scene);
        Assert.Equal("toolkit", o.Menus);
        Assert.True(o.Headless && o.Fullscreen && o.Autopilot && o.SizeGiven);
        Assert.Equal(5, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-3, o.Seed);
        Assert.Equal((800, 1280), (o.Width, o.Height));
        Assert.Equal("r.json", o.Report);
        Assert.Equal("d", o.DataDir);
    }

    [Fact]
    public void A_run_ends_at_its_frame_count_or_its_game_seconds_whichever_comes_first()
    {
        var o = Options.Parse(new[] { "--frames", "10", "--seconds", "2" });
        // Either limit is enough, and both include their own value: frame 9 at 1.9 s goes on,
        // frame 10 ends the run at 0.1 s, and 2.0 s ends it at frame 3.
        Assert.False(o.LimitReached(9, 1.9));
        Assert.True(o.LimitReached(10, 0.1));
        Assert.True(o.LimitReached(3, 2.0));
        // With neither option given there is no limit, even at a million frames and a million
        // seconds.
        Assert.False(Options.Parse(Array.Empty<string>()).LimitReached(1_000_000, 1e6));
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error()
    {
        var dir = TempDir();
        var (code, err) = RunMain(new[] { "--headless", "--frames", "1", "--scene", "Atlantis", "--data-dir", dir });
        Assert.Equal(2, code);
        Assert.Contains("Atlantis", err);
    }

    [Fact]
    public void A_headless_run_writes_the_report_with_every_field()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "report.json");
        var (code, _) = RunMain(new[] { "--headless", "--frames", "150", "--seed", "4", "--data-dir", dir, "--report", report });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // This proves only that each field is present: TryGetProperty also succeeds on a field
        // whose value is JSON null, which some of these have in a headless run.
        foreach (var field in new[] { "frames", "game_seconds", "wall_seconds", "sim_ms_median", "sim_ms_p99", "render_ms_median",
                     "alloc_bytes_per_frame", "gc_gen0", "gc_gen1", "gc_gen2", "scene", "score", "distance", "end", "errors",
                     "frame_ms_median", "frame_ms_p95", "frame_ms_p99", "present_ms_median", "fps", "log_file_error", "ended_by" })
            Assert.True(r.TryGetProperty(field, out _), $"report lacks {field}");
        Assert.Equal(JsonValueKind.Null, r.GetProperty("ended_by").ValueKind); // it ended by itself, at its frame count
        Assert.Equal(150, r.GetProperty("frames").GetInt64());
        // A headless run presents nothing, so the median is null and not 0, which would read as a
        // measured time.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("present_ms_median").ValueKind);
        Assert.True(r.GetProperty("fps").GetDouble() > 0);
        // Times depend on the machine, so only their order is checked: median, then 95th, then
        // 99th percentile.
        Assert.True(r.GetProperty("frame_ms_median").GetDouble() <= r.GetProperty("frame_ms_p95").GetDouble());
        Assert.True(r.GetProperty("frame_ms_p95").GetDouble() <= r.GetProperty("frame_ms_p99").GetDouble());
        // 150 frames make 2.5 game seconds because a frame advances the game by 1/60 s. The last
        // argument compares to two decimal places.
        Assert.Equal(2.5, r.GetProperty("game_seconds").GetDouble(), 2);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("render_ms_median").ValueKind);
        Assert.True(File.Exists(Path.Combine(dir, "trackvale.log")));
    }

    [Fact]
    public void A_run_of_only_a_scene_build_reports_no_frame_of_play_as_null_and_the_build_apart()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "report.json");
        Assert.Equal(0, RunMain(new[] { "--headless", "--frames", "1", "--scene", "Euro City", "--data-dir", dir, "--report", report }).code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // The single frame goes into building the scene. It counts in "frames" but not in
        // "play_frames", so the two read 1 and 0, and the figures per frame of play below have
        // nothing to be taken from.
        Assert.Equal(1, r.GetProperty("frames").GetInt64());
        Assert.Equal(0, r.GetProperty("play_frames").GetInt64());
        foreach (var field in new[] { "alloc_bytes_per_frame", "sim_ms_median", "sim_ms_p99", "frame_ms_median", "fps" })
            Assert.Equal(JsonValueKind.Null, r.GetProperty(field).ValueKind);
        var build = Assert.Single(r.GetProperty("scene_builds").EnumerateArray());
        Assert.Equal("Euro City", build.GetProperty("scene").GetString());
        Assert.True(build.GetProperty("build_ms").GetDouble() > 0);
        // a race scene builds its road, cars and HUD: far more than a frame of play allocates
        Assert.True(build.GetProperty("build_bytes").GetInt64() > 100_000);
        Assert.True(build.GetProperty("first_frame_bytes").GetInt64() >= 0);
    }

    [Fact]
    public void The_report_counts_the_runs_score_and_the_missions_and_achievements_it_completed()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "r.json");
        // two seconds: before the car reaches the first coins on the road, which would complete "Collect 10 coins" too
        Assert.Equal(0, RunMain(new[] { "--headless", "--scene", "Euro City", "--autopilot", "--seconds", "2", "--data-dir", dir, "--report", report }).code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // a first start: the first mission is to start a race
        Assert.Equal(1, r.GetProperty("missions_completed").GetInt32());
        Assert.Equal(0, r.GetProperty("achievements_completed").GetInt32());
        var score = r.GetProperty("score").GetInt32();
        // The cast drops the fraction, so a distance of 57.8 would allow a score of 57 at most.
        Assert.InRange(score, 1, (int)r.GetProperty("distance").GetDouble());
    }

    [Fact]
    public void Game_seconds_limit_the_run()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "r.json");
        Assert.Equal(0, RunMain(new[] { "--headless", "--seconds", "1", "--data-dir", dir, "--report", report }).code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // No frame limit is given, so the count comes from the game clock alone: one second at 60
        // steps a second.
        Assert.Equal(60, doc.RootElement.GetProperty("frames").GetInt64());
    }

    internal static string TempDir() => Testing.TestFolder.Create("cli");

    /// <summary>
    /// Console.Out and Console.Error belong to the whole process, and xUnit by default runs test
    /// classes in parallel. Without this shared lock, one run's text could land in another's
    /// writer.
    /// </summary>
    private static readonly object ConsoleLock = new();

    internal static (int code, string err) RunMain(string[] args)
    {
        var (code, _, err) = RunMainWithOutput(args);
        return (code, err);
    }

    /// <summary>
    /// Runs Main on the calling thread and returns once it has ended. An exception from Main
    /// reaches the test, but only after the console writers are back in place.
    /// </summary>
    internal static (int code, string stdout, string err) RunMainWithOutput(string[] args)
    {
        lock (ConsoleLock)
        {
            var (savedOut, savedErr) = (Console.Out, Console.Error);
            var (o, e) = (new StringWriter(), new StringWriter());
            Console.SetOut(o);
            Console.SetError(e);
            // Tuple elements are evaluated from left to right, so Main has finished before the two
            // writers are read. With the code placed last, both texts would be taken before the
            // run wrote anything.
            try { return (Program.Main(args), o.ToString(), e.ToString()); }
            finally
            {
                Console.SetOut(savedOut);
                Console.SetError(savedErr);
            }
        }
    }
}
