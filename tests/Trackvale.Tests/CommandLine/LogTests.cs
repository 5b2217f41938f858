using Trackvale.Testing;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.CommandLine;

/// <summary>What the program's log file holds, and what of it reaches the terminal.</summary>
public sealed class LogTests() : FolderTest("log")
{
    [Fact]
    public void A_warning_about_content_that_is_so_by_design_goes_to_the_log_file_only_with_its_game_time()
    {
        // every Euro City race has its oncoming pickup, which drives without a driving script of its own (seed 5 lays one at once)
        var (code, _, err) = WindowRun.Run("dotnet", [WindowRun.Exe, "--headless", "--scene", "Euro City", "--seed", "5", "--frames", "5", "--data-dir", Folder], null);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.DoesNotContain("AI_Move", err);
        var log = File.ReadAllText(Path.Combine(Folder, "trackvale.log"));
        Assert.Matches(@"Z t=\d+\.\d{3} f=\d+ WARNING no AI_Move script on object car_pickup\n", log);
    }
}
