/*
 * Starts a virtual X server of its own, runs the program on it, kills the server once frames have
 * been drawn, and checks how the program ends. The evidence comes from the exit code, stderr, the
 * JSON report, the preferences file and the log. The server belongs to this test alone, so killing
 * it takes no display away from other tests.
 */
using System.Diagnostics;
using System.Text.Json;
using Trackvale.Tests.CommandLine;

namespace Trackvale.Tests.Desktop;

/// <summary>The X server going away under a running window.</summary>
public sealed class DisplayLossTests() : Testing.FolderTest("display-loss")
{
    [WindowFact]
    public void A_display_that_goes_away_ends_the_run_with_its_preferences_saved_its_report_written_and_one_line_saying_so()
    {
        using var screen = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x720x24"])
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        try
        {
            // With -displayfd 1 Xvfb picks a free display number and writes it to standard output
            // when it is ready, so this read also waits for the server to start.
            var number = screen.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "the virtual screen did not start");
            var report = Path.Combine(Folder, "report.json");
            var data = Path.Combine(Folder, "data");
            using var child = ChildProgram.OnDisplay(":" + number, data, "--scene", "Euro City", "--autopilot", "--seconds", "100000", "--report", report);
            child.WaitUntilRunning();
            WaitForFrames(child);
            screen.Kill();

            var (code, stderr) = child.WaitForExit();
            Assert.Equal(3, code);
            Assert.Contains("trackvale: error: the display went away", stderr);
            // Three spaces and "at" begin a line of a .NET stack trace: the loss must be reported,
            // not thrown out of the program.
            Assert.DoesNotContain("   at ", stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(doc.RootElement.GetProperty("frames").GetInt64() > 0);
            Assert.Equal(1, doc.RootElement.GetProperty("errors").GetInt32());
            Assert.Equal("display lost", doc.RootElement.GetProperty("ended_by").GetString());
            Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the preferences were not saved");
            Assert.Contains("ERROR the display went away", child.Log());
        }
        finally
        {
            // Reached with the server still running when a step before the kill fails.
            if (!screen.HasExited) screen.Kill();
        }
    }

    /// <summary>Until the window has drawn frames of the race (its log shows the game's clock moving).</summary>
    private static void WaitForFrames(ChildProgram child)
    {
        var watch = Stopwatch.StartNew();
        // The pattern wants a whole number of at least 1 between " f=" and a space, so " f=0 "
        // keeps the loop waiting and " f=12 " ends it.
        while (!System.Text.RegularExpressions.Regex.IsMatch(child.Log(), @" f=[1-9]\d* "))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(2), "the window drew no frames within two minutes");
            Thread.Sleep(50);
        }
    }
}
