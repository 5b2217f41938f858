using System.Text.Json;
using Xunit;

namespace Trackvale.Tests.CommandLine;

public class ReportTests
{
    [Fact]
    public void A_final_preference_flush_that_fails_is_counted_in_the_report()
    {
        // a data folder so deep that the preferences just fit, but no temporary file of a save fits beside them
        // (the longest path the system takes is 4096 bytes): the save at the end fails
        var dir = CommandLineTests.TempDir();
        var deep = dir;
        while (deep.Length < 4070 - 201) deep = Path.Combine(deep, new string('d', 200));
        deep = Path.Combine(deep, new string('e', 4070 - deep.Length - 1));
        Directory.CreateDirectory(deep);
        var report = Path.Combine(dir, "report.json");

        var (code, err) = CommandLineTests.RunMain(["--headless", "--frames", "5", "--data-dir", deep, "--report", report]);

        Assert.Equal(0, code);
        Assert.Contains("could not be saved", err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(1, doc.RootElement.GetProperty("errors").GetInt32());
    }

    /// <summary>With <c>--menus toolkit</c> the autopilot presses play on the toolkit main menu and the run drives on.</summary>
    [Fact]
    public void With_the_toolkit_menus_the_autopilot_plays_from_the_main_menu()
    {
        var dir = CommandLineTests.TempDir();
        var report = Path.Combine(dir, "report.json");
        var (code, err) = CommandLineTests.RunMain(["--headless", "--scene", "Euro City", "--menus", "toolkit", "--autopilot", "--seed", "3",
            "--seconds", "20", "--data-dir", dir, "--report", report]);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.True(r.GetProperty("distance").GetDouble() > 500, err); // about as far as with the plain menus
        Assert.NotEmpty(r.GetProperty("runs").EnumerateArray());
    }

    /// <summary>
    /// The autopilot races a whole five-minute Euro City race and starts again, whether the first run reaches
    /// the finish or ends sooner: the report lists every run in order, and the top-level fields still tell
    /// of the last one.
    /// </summary>
    [Fact]
    public void Every_run_of_a_session_is_listed_in_the_report_in_order_and_a_finished_one_is_in_the_high_score_table()
    {
        var dir = CommandLineTests.TempDir();
        var report = Path.Combine(dir, "report.json");
        var (code, _) = CommandLineTests.RunMain(["--headless", "--scene", "Euro City", "--autopilot", "--seed", "2", "--seconds", "315",
            "--data-dir", dir, "--report", report]);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        var runs = r.GetProperty("runs").EnumerateArray().ToList();
        Assert.True(runs.Count >= 2, $"{runs.Count} run(s) in 315 s of a five-minute race");

        var previousEnd = 0.0;
        foreach (var run in runs)
        {
            Assert.Equal("Euro City", run.GetProperty("scene").GetString());
            var start = run.GetProperty("start_seconds").GetDouble();
            var end = run.GetProperty("end_seconds").GetDouble();
            Assert.True(start >= previousEnd && end >= start, $"run from {start} to {end} after one ending at {previousEnd}");
            previousEnd = end;
            foreach (var field in new[] { "score", "coins", "missiles" }) Assert.True(run.GetProperty(field).GetInt32() >= 0, field);
            Assert.True(run.GetProperty("distance").GetDouble() > 0);
        }
        foreach (var ended in runs.SkipLast(1))
        {
            var end = ended.GetProperty("end").GetString();
            Assert.Contains(end, new[] { "crash", "pit", "finish" });
            var cause = ended.GetProperty("cause");
            if (end == "finish") Assert.Equal(JsonValueKind.Null, cause.ValueKind);
            else Assert.Contains("at distance", cause.GetString());
        }

        // the last run is still going when the time is up, and the top-level fields are its own
        var last = runs[^1];
        Assert.Equal("none", last.GetProperty("end").GetString());
        Assert.Equal(r.GetProperty("game_seconds").GetDouble(), last.GetProperty("end_seconds").GetDouble(), 2);
        Assert.Equal(r.GetProperty("end").GetString(), last.GetProperty("end").GetString());
        Assert.Equal(r.GetProperty("score").GetInt32(), last.GetProperty("score").GetInt32());

        // a run that reached the finish line was posted with its own score
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "preferences.json")));
        var table = prefs.RootElement.TryGetProperty("highscores", out var h) ? h.GetString()! : "";
        foreach (var finished in runs.Where(x => x.GetProperty("end").GetString() == "finish"))
            Assert.Contains($"Euro City^{finished.GetProperty("score").GetInt32()}", table);
    }
}
