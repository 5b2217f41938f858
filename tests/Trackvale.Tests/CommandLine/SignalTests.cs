/*
 * Starts the program as a child process, lets it end by a signal or at its own limit, and then
 * reads its exit code, error text, report, log and preferences. A separate process is needed
 * because a signal goes to a whole process and would otherwise hit the test runner. The order
 * matters: WaitUntilRunning comes before a signal or a change to the folders, and WaitForExit
 * before the files are read. The tests marked WindowFact run the program with a window under Xvfb.
 */
using System.Text.Json;
using Trackvale.Tests.Desktop;
using static Trackvale.Tests.CommandLine.CommandLineTests;

namespace Trackvale.Tests.CommandLine;

/// <summary>Signals end a run the way closing the window does: report written, preferences flushed, status 128 + N.</summary>
public class SignalTests
{
    /// <summary>
    /// The exit status is 128 plus the signal's number: 130 for SIGINT, 143 for SIGTERM and 129 for
    /// SIGHUP.
    /// </summary>
    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_ends_a_headless_run_with_its_report_and_preferences_written(int signal, string name)
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "report.json");
        // The limit is set so far off that the signal should end the run first; the report's game
        // seconds, below 100000, confirm that it did.
        using var child = ChildProgram.Start(Path.Combine(dir, "data"), "--headless", "--seconds", "100000", "--report", report);
        // A signal sent too early could meet a process that does not handle it yet, whose default
        // action is to end at once, without a report.
        child.WaitUntilRunning();
        child.Signal(signal);
        var (code, stderr) = child.WaitForExit();

        Assert.Equal(128 + signal, code);
        Assert.DoesNotContain("exception", stderr, StringComparison.OrdinalIgnoreCase);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("game_seconds").GetDouble() < 100000, "the run was not cut short");
        Assert.True(File.Exists(Path.Combine(dir, "data", "preferences.json")), "the preferences were not flushed");
        Assert.Contains("ended by " + name, child.Log());
        Assert.Equal(name, doc.RootElement.GetProperty("ended_by").GetString());
    }

    /// <summary>Seconds of a headless run from the start, and the scene its report names.</summary>
    [Theory]
    [InlineData("2", "splash")]
    [InlineData("4", "menu")]
    public void A_headless_run_opens_on_the_splash_and_its_report_names_the_scene_it_ended_on(string seconds, string scene)
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "report.json");
        // No scene is asked for, so the run goes through the program's own opening: at 2 game
        // seconds it is still on the splash, at 4 it has reached the menu. No signal is sent, so
        // the status is 0.
        using var child = ChildProgram.Start(Path.Combine(dir, "data"), "--headless", "--seconds", seconds, "--report", report);
        var (code, stderr) = child.WaitForExit();
        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(scene, doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
    }

    [WindowFact]
    public void A_signal_ends_a_window_run_the_way_closing_the_window_does()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "report.json");
        using var child = ChildProgram.UnderXvfb(Path.Combine(dir, "data"), "--scene", "Euro City", "--size", "320x240", "--seconds", "600", "--report", report);
        child.WaitUntilRunning();
        child.Signal(15);
        var (code, stderr) = child.WaitForExit();

        Assert.True(code == 128 + 15, $"exit {code}: {stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Euro City", doc.RootElement.GetProperty("scene").GetString());
        Assert.True(File.Exists(Path.Combine(dir, "data", "preferences.json")), "the preferences were not flushed");
        Assert.Contains("ended by SIGTERM", child.Log());
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_gives_one_line_and_no_stack_trace()
    {
        var dir = TempDir();
        var folder = Directory.CreateDirectory(Path.Combine(dir, "out")).FullName;
        var report = Path.Combine(folder, "report.json");
        using var child = ChildProgram.Start(Path.Combine(dir, "data"), "--headless", "--seconds", "100000", "--report", report);
        child.WaitUntilRunning();
        // Delete without the recursive flag throws on a folder that is not empty, so this step
        // also shows that the check at the start left nothing in it.
        Directory.Delete(folder); // the folder was there at the start and has gone since
        child.Signal(15);
        var (code, stderr) = child.WaitForExit();

        // The failed report does not change the status, which still tells of the signal: 143.
        Assert.Equal(128 + 15, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"trackvale: error: the report '{report}' could not be written", line);
        Assert.False(Directory.Exists(folder), "the report's folder was made again");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_at_the_end_makes_the_exit_status_1_and_the_report_is_still_written()
    {
        var dir = TempDir();
        var folder = Directory.CreateDirectory(Path.Combine(dir, "shots")).FullName;
        var report = Path.Combine(dir, "report.json");
        // No signal is sent here: the run ends at frame 240, and the folder has to be replaced
        // before then. The report lies outside that folder, so only the screenshot is affected.
        using var child = ChildProgram.UnderXvfb(Path.Combine(dir, "data"), "--frames", "240", "--size", "320x240",
            "--screenshot", Path.Combine(folder, "last.png"), "--report", report);
        child.WaitUntilRunning();
        Directory.Delete(folder);
        // With a plain file under the folder's name, the save fails even if the folder were to be
        // created on demand.
        File.WriteAllText(folder, "a file where the folder was");
        var (code, stderr) = child.WaitForExit();

        // A run that reaches its frame count normally gives 0, so the 1 comes from the lost
        // screenshot.
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Contains("the screenshot", stderr);
        Assert.Contains("could not be saved", stderr);
        Assert.True(File.Exists(report));
    }
}
