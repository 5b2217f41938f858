using System.Text.Json;
using Xunit;

namespace Trackvale.Tests.CommandLine;

public class ReportTests
{
    [Fact]
    public void A_final_preference_flush_that_fails_is_counted_in_the_report()
    {
        var dir = CommandLineTests.TempDir();
        // the store writes a temporary file beside the preferences first: a folder in its place makes the flush fail
        Directory.CreateDirectory(Path.Combine(dir, "preferences.json.tmp"));
        var report = Path.Combine(dir, "report.json");

        var (code, err) = CommandLineTests.RunMain(["--headless", "--frames", "5", "--data-dir", dir, "--report", report]);

        Assert.Equal(0, code);
        Assert.Contains("could not be saved", err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(1, doc.RootElement.GetProperty("errors").GetInt32());
    }
}
