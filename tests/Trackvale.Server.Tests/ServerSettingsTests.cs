/*
 * Checks the server's command line from both ends: ServerSettings.Parse is called directly for
 * refused and accepted arguments, and Program.Main is run in full for what a failed start prints
 * and returns. The full run affects two process-wide values, Console.Error and
 * Content.MusicCache.Folder, so the test saves both beforehand and puts them back in its finally
 * block.
 */
namespace Trackvale.Server.Tests;

public class ServerSettingsTests
{
    /// <summary>
    /// An option is not taken as another option's value: --data-dir followed by --accept-autopilot
    /// counts as having none. The number rows cover zero, a word and a negative.
    /// </summary>
    public static TheoryData<string[], string> Wrong => new()
    {
        { ["--bogus"], "unknown argument '--bogus'" },
        { ["--urls"], "--urls needs a value" },
        { ["--data-dir", "--accept-autopilot"], "--data-dir needs a value" },
        { ["--rate-device", "0"], "--rate-device takes a whole number of at least 1" },
        { ["--rate-address", "many"], "--rate-address takes a whole number of at least 1" },
        { ["--replay-slots", "-2"], "--replay-slots takes a whole number of at least 1" },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public void Wrong_arguments_are_one_clear_line(string[] args, string line)
    {
        var ex = Assert.Throws<ArgumentException>(() => ServerSettings.Parse(args));
        Assert.Contains(line, ex.Message);
    }

    [Fact]
    public void The_options_are_taken_and_it_listens_on_this_computer_only_by_default()
    {
        Assert.Equal("http://127.0.0.1:5080", ServerSettings.Parse([]).Urls);
        var s = ServerSettings.Parse(["--urls", "http://127.0.0.1:6000", "--data-dir", "d", "--accept-autopilot", "--rate-device", "5", "--rate-address", "9", "--replay-slots", "3"]);
        Assert.Equal(("http://127.0.0.1:6000", "d", true, 5, 9, 3), (s.Urls, s.DataDir, s.AcceptAutopilot, s.PerDevicePerMinute, s.PerAddressPerMinute, s.ReplaySlots));
    }

    [Fact]
    public async Task A_database_it_cannot_reach_stops_it_with_one_line_and_status_2_without_the_password()
    {
        var folder = TestFolder.Create("server-args");
        var error = new StringWriter();
        var before = Console.Error;
        var music = Content.MusicCache.Folder;
        Console.SetError(error);
        try
        {
            // Nothing is expected to listen on port 1, and Timeout=3 bounds the wait for the
            // connection. The password is there only to be searched for in the captured output.
            var code = await Program.Main(["--data-dir", folder, "--urls", "http://127.0.0.1:0", "--postgres", "Host=127.0.0.1;Port=1;Password=hunter2;Timeout=3"]);
            Assert.Equal(2, code);
        }
        finally
        {
            Console.SetError(before);
            Content.MusicCache.Folder = music;
            TestFolder.Remove(folder);
        }
        Assert.StartsWith("trackvale-server: cannot start: ", error.ToString());
        Assert.DoesNotContain("hunter2", error.ToString());
    }
}
