/*
 * Feeds made-up test logs to the verdict script and checks its exit status, its message and its
 * closing line. Verdict writes the log to a file and runs the script through bash with that file,
 * the test run's status and the names of the expected projects. The script is found by walking up
 * from the test binaries, so these tests need a checkout above them and bash on the path.
 */
using System.Diagnostics;

namespace Trackvale.Tests.Ci;

/// <summary>
/// CI's verdict on a test run (.ci/verdict), fed the output of runs that went wrong in the ways a summary line hides:
/// a crash after part of a project passed, a project that ran nothing, a failing exit status with no failure printed.
/// </summary>
public sealed class CiVerdictTests
{
    private const string Engine = "Passed!  - Failed:     0, Passed:    40, Skipped:     0, Total:    40, Duration: 3 s - Trackvale.Engine.Tests.dll (net10.0)";
    private const string Game = "Passed!  - Failed:     0, Passed:    25, Skipped:     2, Total:    27, Duration: 9 s - Trackvale.Game.Tests.dll (net10.0)";
    private const string GameFailed = "Failed!  - Failed:     1, Passed:    24, Skipped:     2, Total:    27, Duration: 9 s - Trackvale.Game.Tests.dll (net10.0)";
    private const string GameEmpty = "Passed!  - Failed:     0, Passed:     0, Skipped:     0, Total:     0, Duration: 1 ms - Trackvale.Game.Tests.dll (net10.0)";
    /// <summary>
    /// The script is told which projects to expect; without the names, a project that printed
    /// nothing could not be missed.
    /// </summary>
    private static readonly string[] Projects = ["Trackvale.Engine.Tests", "Trackvale.Game.Tests"];

    /// <summary>
    /// Each row holds a description, the log, the status of the test run and a piece of the
    /// expected complaint, or null where the run should pass. Several bad rows pair status 0 with
    /// passing summaries, so the script has to find the trouble in the text or in what is absent
    /// from it.
    /// </summary>
    public static TheoryData<string, string, int, string?> Runs => new()
    {
        { "both projects passed", $"{Engine}\n{Game}\n", 0, null },
        { "a test failed", $"{Engine}\n  Failed Some.Test [1 s]\n{GameFailed}\n", 1, "Trackvale.Game.Tests: 1 failed" },
        { "the run's status is not 0, with every summary a pass", $"{Engine}\n{Game}\n", 1, "ended with status 1" },
        { "a crash after part of a project passed", $"{Engine}\nThe active test run was aborted. Reason: Test host process crashed\n{Game}\nTest Run Aborted.\n", 0, "aborted" },
        { "a project that printed nothing (no test runner)", $"{Engine}\nNo test is available in Trackvale.Game.Tests.dll.\n", 0, "Trackvale.Game.Tests reported no result" },
        { "a project that ran no test", $"{Engine}\n{GameEmpty}\n", 0, "Trackvale.Game.Tests ran no test" },
        { "the tests did not build", $"x.cs(1,1): error CS1002: ; expected\n{Engine}\n{Game}\n", 0, "did not build" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_passes_only_when_every_project_ran_and_passed(string what, string log, int status, string? problem)
    {
        var (code, output) = Verdict(log, status);
        var lines = output.TrimEnd().Split('\n');
        // Any status other than 0 counts as a refusal; the message is what tells one cause from
        // another.
        Assert.True(problem == null ? code == 0 : code != 0, $"{what}: status {code}\n{output}");
        if (problem != null) Assert.Contains(problem, output);
        Assert.Matches(@"^\d+ passed, \d+ failed, \d+ skipped$", lines[^1]); // the closing line stays the plain summary
    }

    [Fact]
    public void The_closing_line_adds_up_every_project()
    {
        var (_, output) = Verdict($"{Engine}\n{Game}\n", 0);
        // The passes are 40 + 25 and the skips 0 + 2, taken from the two summary lines above.
        Assert.EndsWith("65 passed, 0 failed, 2 skipped", output.TrimEnd());
    }

    private static (int code, string output) Verdict(string log, int status)
    {
        var file = Path.Combine(Testing.TestFolder.Create("ci-verdict"), "test.log");
        File.WriteAllText(file, log);
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The order matters: the script, the log file, the status, then one argument for each
        // project.
        foreach (var a in new[] { Path.Combine(RepositoryRoot(), ".ci", "verdict"), file, status.ToString() }.Concat(Projects)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is added after standard output, so anything the script wrote there would
        // come after the closing line and fail the check on it.
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>The checkout the tests were built in (where .ci/ and the README are).</summary>
    internal static string RepositoryRoot()
    {
        // Goes up one folder at a time from the test binaries; past the root Parent is null and
        // the search ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ".ci", "verdict"))) return dir.FullName;
        throw new InvalidOperationException("no .ci/verdict above " + AppContext.BaseDirectory);
    }
}
