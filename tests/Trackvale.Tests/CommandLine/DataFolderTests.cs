/*
 * Starts the program as a child process on a data folder that was spoiled beforehand, then checks
 * the exit code, the error lines and what is left on disk. Each test first lays its files in
 * Folder, which comes from the base class, and then calls RunHeadless for a run of three frames.
 */
using Trackvale.Testing;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.CommandLine;

/// <summary>What the program finds in its data folder cannot stop it or make it hang, and what it sets aside is kept.</summary>
public class DataFolderTests() : FolderTest("data")
{
    private (int code, string[] lines) RunHeadless()
    {
        var (code, _, err) = WindowRun.Run("dotnet", [WindowRun.Exe, "--headless", "--frames", "3", "--data-dir", Folder], null);
        return (code, err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Preferences_the_store_cannot_take_whole_keep_their_good_keys_and_the_game_starts()
    {
        var prefs = Path.Combine(Folder, "preferences.json");
        // Three troubles in one file: a byte order mark, a fraction under "volume" and "best"
        // written twice.
        const string content = "\uFEFF{\"best\": 120, \"volume\": 0.5, \"best\": 140, \"name\": \"Ada\"}";
        var bytes = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(prefs, bytes);

        var (code, lines) = RunHeadless();
        Assert.Equal(0, code);
        var line = Assert.Single(lines);
        Assert.Contains("'volume' is not a whole number", line);
        Assert.Contains("'best' is written more than once", line);
        Assert.DoesNotContain("   at ", line);
        var aside = Assert.Single(Directory.GetFiles(Folder, "preferences.json.corrupt-*"));
        // The copy set aside must match byte for byte, the mark included.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var kept = new Engine.PreferenceStore(prefs);
        // The later of the two "best" values wins, so 140 and not 120.
        Assert.Equal((140, "Ada"), (kept.GetInt("best"), kept.GetString("name")));
    }

    public static TheoryData<string, string> LogsThatAreNotFiles => new()
    {
        { "fifo", "is a FIFO, not a regular file" },
        { "symbolic link", "is a symbolic link" },
    };

    [Theory]
    [MemberData(nameof(LogsThatAreNotFiles))]
    public void A_log_path_that_is_not_a_regular_file_is_refused_with_one_line(string kind, string said)
    {
        var log = Path.Combine(Folder, "trackvale.log");
        var target = Path.Combine(Folder, "elsewhere.txt");
        // Were the log written through the link, it would land in this file and change its text.
        File.WriteAllText(target, "mine");
        if (kind == "fifo") TestFolder.MakeFifo(log);
        else File.CreateSymbolicLink(log, target);

        var (code, lines) = RunHeadless();
        Assert.Equal(2, code);
        Assert.Contains(said, Assert.Single(lines));
        Assert.Equal("mine", File.ReadAllText(target));
    }
}
