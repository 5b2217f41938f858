/*
 * Runs the program as child processes on one data folder and checks how they share it. A long
 * headless run, held by ChildProgram, keeps the folder in use while RunBeside makes a short run on
 * the same folder and returns its exit code and error lines. The long run is then ended by a
 * signal, and a further short run must start without a word.
 */
using System.Text.RegularExpressions;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.CommandLine;

/// <summary>Two programs on one data folder, as two processes: one saves, the other says so and does not, and the log stays whole.</summary>
public sealed partial class TwoProgramsTests() : Testing.FolderTest("two")
{
    private string Data => Path.Combine(Folder, "data");

    private (int code, string[] lines) RunBeside(params string[] args)
    {
        var (code, _, err) = WindowRun.Run("dotnet", [WindowRun.Exe, "--headless", "--data-dir", Data, .. args], null);
        return (code, err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The t= and f= group is optional, so a line without it still counts as whole, while a
    /// torn-off tail with no time stamp at its start fails.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z( t=\d+\.\d{3} f=\d+)? (INFO|WARNING|ERROR) \S")]
    private static partial Regex WholeLine();

    [Fact]
    public void A_second_program_on_a_folder_in_use_says_so_in_one_line_and_runs_without_saving_and_the_log_stays_whole()
    {
        using var first = ChildProgram.Start(Data, "--headless", "--scene", "Euro City", "--autopilot", "--seconds", "100000");
        // The second run must find the folder already in use, so it may not start before the first
        // is up.
        first.WaitUntilRunning();

        var (code, lines) = RunBeside("--scene", "Euro City", "--autopilot", "--seed", "3", "--seconds", "60");
        Assert.Equal(0, code);
        var line = Assert.Single(lines);
        Assert.Matches(@"^trackvale: warning: the data folder .+ is in use by another Trackvale \(process \d+\): this run does not save$", line);

        first.Signal(15);
        // 143 is 128 + 15, the usual exit code for an end by SIGTERM.
        Assert.Equal(143, first.WaitForExit().code);
        var log = first.Log().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(log, l => Assert.Matches(WholeLine(), l));
        Assert.Equal(2, log.Count(l => l.Contains(" INFO trackvale ", StringComparison.Ordinal)));
        Assert.Single(log, l => l.Contains(" ended by SIGTERM", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("could not be saved", StringComparison.Ordinal));

        var (afterCode, afterLines) = RunBeside("--frames", "3"); // the folder was let go at exit
        Assert.Equal(0, afterCode);
        Assert.Empty(afterLines);
    }

    [Fact]
    public void A_killed_program_lets_go_of_its_folder_and_the_next_start_clears_what_its_save_left()
    {
        using (var killed = ChildProgram.Start(Data, "--headless", "--seconds", "100000"))
        {
            killed.WaitUntilRunning();
            killed.Signal(9);
            // 137 is 128 + 9: SIGKILL cannot be handled, so the program has no chance to tidy up
            // after itself.
            Assert.Equal(137, killed.WaitForExit().code);
        }
        var prefs = Path.Combine(Data, "preferences.json");
        using (var read = Engine.Log.Capture())
        {
            _ = new Engine.PreferenceStore(prefs, saves: false);
            Assert.Equal(0, read.ErrorCount); // what it saved, if anything, is whole
        }
        // Half a JSON object under a temporary name, as a save cut short leaves it. The next start
        // must delete it, say nothing on stderr and note it in the log.
        var left = Path.Combine(Data, "preferences.json.999999-deadbeef.tmp");
        File.WriteAllText(left, "{\"score\": 1");

        var (code, lines) = RunBeside("--frames", "3");
        Assert.Equal(0, code);
        Assert.Empty(lines);
        Assert.False(File.Exists(left));
        Assert.Contains("removed preferences.json.999999-deadbeef.tmp, left by a save that did not finish", File.ReadAllText(Path.Combine(Data, "trackvale.log")));
    }
}
