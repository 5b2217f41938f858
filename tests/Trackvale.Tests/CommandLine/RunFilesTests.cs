/*
 * Gives the program paths it cannot use for its report, screenshot, camera image and data folder,
 * and expects a refusal that names the cause. Most tests run Main through RunMain; one also calls
 * RunFiles.OutputProblem directly, where null means that the path can be used. FolderWithAPipe
 * lays out the folder that the rows of BadFiles refer to, and NotAsRootTheoryAttribute skips the
 * read-only cases where file modes would not decide the outcome.
 */
using static Trackvale.Tests.CommandLine.CommandLineTests;

namespace Trackvale.Tests.CommandLine;

/// <summary>The files a run writes or reads are checked before it starts, with one line and exit status 2.</summary>
public class RunFilesTests
{
    // {dir} is a fresh folder holding "fifo" (a named pipe) and "taken" (a folder)
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "--report", "{dir}", "is a folder" },
        { "--report", "{dir}/taken/", "names a folder" },
        { "--report", "{dir}/missing/report.json", "does not exist" },
        { "--report", "/etc/trackvale-report.json", "system folder" },
        { "--report", "/proc/trackvale-report.json", "system folder" },
        { "--report", "/trackvale-report.json", "system folder" },
        { "--report", "{dir}/fifo", "not a regular file" },
        { "--report", "/dev/null", "not a regular file" },
        { "--screenshot", "{dir}/taken", "is a folder" },
        { "--screenshot", "{dir}/missing/shot.png", "does not exist" },
        { "--screenshot", "/usr/shot.png", "system folder" },
        { "--camera-image", "{dir}/fifo", "not a regular file" },
        { "--camera-image", "/dev/zero", "not a regular file" },
        { "--camera-image", "{dir}/taken", "is a folder" },
        { "--camera-image", "{dir}/none.png", "no such file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_used_stops_the_run_before_it_starts(string option, string path, string why)
    {
        var dir = FolderWithAPipe();
        // The table is built before any folder exists, so its rows carry a placeholder that is
        // filled in here. Rows with absolute system paths pass through unchanged.
        path = path.Replace("{dir}", dir);
        // The test does not create this folder. That it is still absent afterwards shows that the
        // paths are checked before the data folder is made.
        var data = Path.Combine(dir, "data");
        // There is no "--headless" here on purpose of the screenshot rows: a headless run does not
        // check that path and would end with 0.
        var (code, err) = RunMain(["--frames", "1", "--data-dir", data, option, path]);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"trackvale: {option} '{path}': ", line);
        Assert.Contains(why, line);
        Assert.False(Directory.Exists(data), "the data folder was made for a run that never started");
        Assert.False(Directory.Exists(Path.Combine(dir, "missing")), "a missing folder was made");
    }

    /// <summary>
    /// The first row asks for a new file in a folder without write permission, the second for an
    /// existing read-only file in a folder that can be written to.
    /// </summary>
    [InlineData("ro/report.json", "the folder '{dir}/ro' cannot be written to")]
    [InlineData("ro-report.json", "the file cannot be written (read-only)")]
    [NotAsRootTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_or_file_stops_the_run_before_it_starts(string name, string why)
    {
        var dir = TempDir();
        var folder = Directory.CreateDirectory(Path.Combine(dir, "ro")).FullName;
        var file = Path.Combine(dir, "ro-report.json");
        File.WriteAllText(file, "kept");
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        // Read and execute without write: the folder can be listed and entered, but no file can be
        // made in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var report = Path.Combine(dir, name);
            var (code, err) = RunMain(["--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data"), "--report", report]);
            Assert.Equal(2, code);
            // The whole error text is compared, so a second line or a stack trace would fail the
            // test as well.
            Assert.Equal($"trackvale: --report '{report}': {why.Replace("{dir}", dir)}", err.Trim());
            Assert.Equal("kept", File.ReadAllText(file));
        }
        finally { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void A_good_report_path_is_tried_without_leaving_anything_and_written_at_the_end()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "report.json");
        // Checked twice, because the two cases can go wrong differently: with no file yet, the
        // check must not leave one behind; with a file there, it must not empty it.
        Assert.Null(RunFiles.OutputProblem(report));
        Assert.False(File.Exists(report));
        File.WriteAllText(report, "old");
        Assert.Null(RunFiles.OutputProblem(report));
        Assert.Equal("old", File.ReadAllText(report)); // tried, not emptied
        Assert.Equal(0, RunMain(["--headless", "--frames", "2", "--data-dir", dir, "--report", report]).code);
        // The run replaces "old" with its own report, which counts both frames.
        Assert.Contains("\"frames\": 2", File.ReadAllText(report));
    }

    [Fact]
    public void A_headless_run_does_not_check_the_screenshot_it_will_not_take()
    {
        var dir = TempDir();
        // The folder "missing" does not exist, which stops a run with a window with status 2. Here
        // the option only earns a notice and the run goes on.
        var (code, err) = RunMain(["--headless", "--frames", "1", "--data-dir", dir, "--screenshot", Path.Combine(dir, "missing", "x.png")]);
        Assert.Equal(0, code);
        Assert.Contains("--screenshot needs a window", err);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_one_line()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        var (code, err) = RunMain(["--headless", "--frames", "1", "--data-dir", file]);
        Assert.Equal(2, code);
        Assert.StartsWith("trackvale: cannot use the data folder", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// Makes the two entries the table needs to exist. "missing" and "none.png" are left out, since
    /// their rows depend on finding nothing there.
    /// </summary>
    private static string FolderWithAPipe()
    {
        var dir = TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "taken"));
        Testing.TestFolder.MakeFifo(Path.Combine(dir, "fifo"));
        return dir;
    }
}

/// <summary>A table of tests of what an ordinary user may not write: root may write anywhere, so there they are skipped with the reason.</summary>
public sealed class NotAsRootTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip holds a text and shows that text as the reason; left null, the
    /// test runs.
    /// </summary>
    public NotAsRootTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "the read-only modes tried here are Unix file modes";
        else if (Environment.IsPrivilegedProcess) Skip = "running as root, who may write into read-only folders and files";
    }
}
