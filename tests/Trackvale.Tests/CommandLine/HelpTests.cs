/*
 * Holds the help text, the README and the parser to one list, Options.OptionLines, which the tests
 * walk entry by entry. The help and version tests run the program through RunMainWithOutput, while
 * the others read Options directly.
 */
using System.Reflection;
using static Trackvale.Tests.CommandLine.CommandLineTests;

namespace Trackvale.Tests.CommandLine;

public class HelpTests
{
    [Fact]
    public void Help_gives_every_option_a_line_of_its_own_and_names_the_scenes()
    {
        var (code, stdout, err) = RunMainWithOutput(["--help"]);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var lines = stdout.Split('\n');
        // The space after the option stops a longer name with the same beginning from matching,
        // and Single demands exactly one such line.
        foreach (var (option, _) in Options.OptionLines)
            Assert.Single(lines, l => l.StartsWith("  " + option + " ", StringComparison.Ordinal));
        var scenes = Assert.Single(lines, l => l.StartsWith("scenes: ", StringComparison.Ordinal));
        foreach (var name in new[] { "showroom", "ui-gallery", "\"Euro City\"", "render-orientation", "render-effects" })
            Assert.Contains(name, scenes);
        foreach (var scene in new[] { "QRScanScene", "expansion" }) Assert.Contains(scene, scenes);
    }

    [Fact]
    public void Every_option_that_help_offers_is_one_the_program_takes()
    {
        // Options that check their value need a valid sample here; the others get "x". A new
        // option that takes only numbers must be added, or Parse throws.
        var samples = new Dictionary<string, string> { ["--size"] = "800x600", ["--menus"] = "toolkit", ["--frames"] = "3", ["--seconds"] = "1", ["--seed"] = "7",
            ["--msaa"] = "4", ["--render-scale"] = "0.75", ["--fps-cap"] = "0", ["--service"] = "http://127.0.0.1:5080/" };
        foreach (var (line, _) in Options.OptionLines)
        {
            var flag = line.Split(' ')[0];
            // An entry with a space in it names a value after the flag, so it is parsed with one;
            // an entry of one word is parsed alone.
            var args = line.Contains(' ') ? new[] { flag, samples.GetValueOrDefault(flag, "x") } : new[] { flag };
            Options.Parse(args); // throws a usage error for an option it does not know
        }
    }

    [Fact]
    public void The_readme_and_help_name_the_same_options_and_exit_statuses()
    {
        var readme = File.ReadAllText(Path.Combine(Ci.CiVerdictTests.RepositoryRoot(), "README.md"));
        foreach (var (line, _) in Options.OptionLines)
            Assert.Contains("`" + line.Split(' ')[0], readme);
        // Cuts the README down to the text from "Exit status:" to the first blank line after the
        // table's header, so that rows of other tables are not matched. A missing heading makes
        // the slice throw, which also fails the test.
        var table = readme[readme.IndexOf("Exit status:", StringComparison.Ordinal)..];
        table = table[..table.IndexOf("\n\n", table.IndexOf("| status |", StringComparison.Ordinal), StringComparison.Ordinal)];
        // Only first cells made of digits, "N", "+" and spaces match, which skips the header and
        // the dashes. "128 + N" becomes "128+N".
        var statuses = System.Text.RegularExpressions.Regex.Matches(table, @"^\| ([0-9N +]+) \|", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value.Replace(" ", "")).ToArray();
        Assert.Equal(["0", "1", "2", "3", "128+N", "134"], statuses);
        foreach (var status in statuses)
            Assert.Contains(status + " ", Options.ExitStatuses);
        Assert.Contains(DisplayLoss.ExitStatus + " the window's display went away", Options.ExitStatuses);
    }

    [Fact]
    public void Version_prints_the_built_version()
    {
        var (code, stdout, _) = RunMainWithOutput(["--version"]);
        Assert.Equal(0, code);
        var built = typeof(Options).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal("trackvale " + built, stdout.Trim());
        // The pattern is tied to the start only, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", built);
    }
}
