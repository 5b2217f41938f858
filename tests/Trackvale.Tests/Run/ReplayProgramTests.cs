/*
 * Checks that a run repeats exactly from its seed or its recording, and that a replay which can't
 * be used is refused cleanly. Whole runs go through Headless, which starts a child process and
 * returns the path of its JSON report, and RunOf, which reduces that report to one comparable
 * string. The refusal tests call CommandLineTests.RunMain instead and look at the exit code and
 * error text, with ShortRecording supplying a valid recording to spoil. The helpers that edit a
 * recording rely on its layout: a JSON header up to the first newline, then the frames.
 */
using System.Text;
using System.Text.Json;
using Trackvale.Tests.CommandLine;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Run;

/// <summary>The seed and replays through the real program, in child processes (the run's outcome is per process).</summary>
public class ReplayProgramTests
{
    /// <summary>The report fields that say what happened in the run (timings left out).</summary>
    private static readonly string[] RunFields = ["frames", "game_seconds", "scene", "score", "distance", "end", "errors"];

    /// <summary>
    /// Report and data directory are both named after the run, so several runs can share one folder
    /// without sharing preferences. A non-zero exit fails the test here, with the child's error
    /// output as the message.
    /// </summary>
    private static string Headless(string dir, string name, params string[] args)
    {
        var report = Path.Combine(dir, name + ".json");
        var all = new List<string> { WindowRun.Exe, "--headless", "--report", report, "--data-dir", Path.Combine(dir, name) };
        all.AddRange(args);
        var (code, _, err) = WindowRun.Run("dotnet", all, null);
        Assert.True(code == 0, $"exit {code}: {err}");
        return report;
    }

    private static string RunOf(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Raw JSON text is compared, so numbers must match digit for digit. A field missing from
        // the report throws instead of passing as equal.
        return string.Join(", ", RunFields.Select(f => $"{f} {doc.RootElement.GetProperty(f).GetRawText()}"));
    }

    private static readonly string[] Race = ["--scene", "Euro City", "--autopilot", "--seconds", "60"];

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_run_and_another_seed_another()
    {
        var dir = CommandLineTests.TempDir();
        var first = RunOf(Headless(dir, "a", [.. Race, "--seed", "5"]));
        var second = RunOf(Headless(dir, "b", [.. Race, "--seed", "5"]));
        var other = RunOf(Headless(dir, "c", [.. Race, "--seed", "6"]));
        Assert.Equal(first, second);
        Assert.Contains("distance", first);
        // Two runs in which the car never moved would also be equal, so this rules them out. The
        // comma ends the number: "distance 0," matches, "distance 0.5," does not.
        Assert.DoesNotContain("distance 0,", first);
        // the traffic and the pick-ups are laid out from the seed: the autopilot meets another road
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// The replay is started without seed, scene or length, so each row shows that these come from
    /// the recording. The second row passes no seed, and the last runs for 36050 frames.
    /// </summary>
    public static TheoryData<string, string[]> Recordings => new()
    {
        { "with a chosen seed", [.. Race, "--seed", "5"] },
        { "seeded from the time of day", Race },
        { "longer than a headless run without a limit", ["--scene", "Euro City", "--autopilot", "--frames", "36050"] },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recorded_run_replayed_headless_ends_the_same(string run, string[] args)
    {
        var dir = CommandLineTests.TempDir();
        var replay = Path.Combine(dir, "run.replay");
        var recorded = RunOf(Headless(dir, "rec", [.. args, "--record", replay]));
        var played = RunOf(Headless(dir, "play", "--replay", replay));
        Assert.True(recorded == played, $"a run {run}: recorded {recorded}; played back {played}");
    }

    [WindowFact]
    public void A_run_recorded_in_a_window_replays_headless_to_the_same_end()
    {
        var dir = CommandLineTests.TempDir();
        var replay = Path.Combine(dir, "window.replay");
        var report = Path.Combine(dir, "window.json");
        // the window's frame times vary; the replay steps with the recorded ones
        var (code, _, err) = WindowRun.UnderXvfb("--scene", "Euro City", "--autopilot", "--seconds", "15", "--size", "480x270",
            "--record", replay, "--report", report, "--data-dir", Path.Combine(dir, "window"));
        Assert.True(code == 0, $"exit {code}: {err}");
        // Only the recording is handed to the headless run, so the two reports agree only if the
        // recorded frame times are played back.
        Assert.Equal(RunOf(report), RunOf(Headless(dir, "play", "--replay", replay)));
    }

    /// <summary>A short recording made in this process, for the tests that spoil it.</summary>
    private static byte[] ShortRecording(string dir, string? preferences = null)
    {
        var data = Path.Combine(dir, "rec");
        if (preferences != null)
        {
            // The preferences have to be in the data directory before the program starts, since
            // the recording takes its starting values from there.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "preferences.json"), preferences);
        }
        var file = Path.Combine(dir, "short.replay");
        var (code, err) = CommandLineTests.RunMain(["--headless", "--scene", "Euro City", "--frames", "30", "--autopilot", "--record", file, "--data-dir", data]);
        Assert.True(code == 0, err);
        return File.ReadAllBytes(file);
    }

    /// <summary>
    /// Each row holds a name, the edit made to a valid recording, and a piece of text the error
    /// line must contain. The edits differ in kind so that each reaches its own message.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Spoiled => new()
    {
        { "another version", b => OtherVersion(b), "was recorded by Trackvale 0.0.9" },
        { "cut short", b => b[..^40], "is cut short" },
        { "a changed byte", b => Flip(b), "is damaged" },
        { "empty", _ => [], "is empty" },
        { "not a replay", _ => "{\"frames\": 3}\n"u8.ToArray(), "is not a replay file" },
        { "a repeated key", b => RepeatKey(b, "\"seed\":"), "is damaged: its header is not readable" },
    };

    /// <summary>The recording with the first key of the header that starts <paramref name="key"/> written twice.</summary>
    private static byte[] RepeatKey(byte[] b, string key)
    {
        var newline = Array.IndexOf(b, (byte)'\n');
        var head = System.Text.Encoding.UTF8.GetString(b, 0, newline);
        var at = head.IndexOf(key, StringComparison.Ordinal);
        // The extra pair goes in front of the real one, so a header with "seed":5 becomes
        // "seed":1,"seed":5. The slice of the remaining bytes starts at the newline itself, which
        // keeps the header's end in place.
        return [.. System.Text.Encoding.UTF8.GetBytes(head[..at] + key + "1," + head[at..]), .. b[newline..]];
    }

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_replay_that_cannot_be_played_gives_one_line_and_exit_code_2(string what, Func<byte[], byte[]> spoil, string expected)
    {
        var dir = CommandLineTests.TempDir();
        var bad = Path.Combine(dir, what.Replace(' ', '-') + ".replay");
        // The recording is made anew for each row, and the row's name becomes the file name, as in
        // cut-short.replay.
        File.WriteAllBytes(bad, spoil(ShortRecording(dir)));
        var (code, err) = CommandLineTests.RunMain(["--headless", "--replay", bad, "--data-dir", Path.Combine(dir, "play")]);
        Assert.Equal(2, code);
        // Exactly one non-empty line is allowed, so a stack trace or a second message fails the
        // test.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("trackvale: ", line);
        Assert.Contains(expected, line);
    }

    public static TheoryData<string[], string> Clashes => new()
    {
        { ["--seed", "4"], "--seed" },
        { ["--scene", "menu"], "--scene" },
        { ["--autopilot"], "--autopilot" },
        { ["--menus", "toolkit"], "--menus" },
        { ["--record", "again.replay"], "--record" },
    };

    [Theory]
    [MemberData(nameof(Clashes))]
    public void A_replay_brings_its_own_settings(string[] extra, string flag)
    {
        // This test creates no run.replay, so the clash has to be reported from the arguments
        // alone.
        var (code, err) = CommandLineTests.RunMain(["--headless", "--replay", "run.replay", .. extra]);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be combined with " + flag, line);
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_preferences_and_leaves_the_players_own_alone()
    {
        var dir = CommandLineTests.TempDir();
        var bytes = ShortRecording(dir, "{\"coins\": 75, \"name\": \"Ann\"}");
        var header = Encoding.UTF8.GetString(bytes, 0, Array.IndexOf(bytes, (byte)'\n'));
        // The header holds the preferences without the spaces of the file they came from, in the
        // same key order.
        Assert.Contains("\"preferences\":{\"coins\":75,\"name\":\"Ann\"}", header);

        // This must be the same name that ShortRecording writes to.
        var replay = Path.Combine(dir, "short.replay");
        var mine = Path.Combine(dir, "mine");
        Directory.CreateDirectory(mine);
        var own = Path.Combine(mine, "preferences.json");
        File.WriteAllText(own, "{\"coins\": 3}");
        var (code, err) = CommandLineTests.RunMain(["--headless", "--replay", replay, "--data-dir", mine]);
        Assert.True(code == 0, err);
        // The text is compared whole, space included, so even rewriting the file with the same
        // value in another layout would be noticed.
        Assert.Equal("{\"coins\": 3}", File.ReadAllText(own));
    }

    [Fact]
    public void A_run_that_cannot_start_leaves_no_recording_behind()
    {
        var dir = CommandLineTests.TempDir();
        var file = Path.Combine(dir, "never.replay");
        // The scene name is unknown, so the run fails at its start although a recording was asked
        // for.
        var (code, _) = CommandLineTests.RunMain(["--headless", "--scene", "no such scene", "--record", file, "--data-dir", Path.Combine(dir, "d")]);
        Assert.Equal(2, code);
        Assert.False(File.Exists(file));
    }

    private static byte[] OtherVersion(byte[] bytes)
    {
        var newline = Array.IndexOf(bytes, (byte)'\n');
        var header = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(bytes.AsSpan(0, newline))!;
        // Only the version value is replaced; the other header entries and everything from the
        // newline on are carried over, so the version is what the program has to object to.
        var edited = header.ToDictionary(p => p.Key, p => p.Key == "version" ? JsonSerializer.SerializeToElement("0.0.9") : p.Value);
        return [.. JsonSerializer.SerializeToUtf8Bytes(edited), .. bytes[newline..]];
    }

    private static byte[] Flip(byte[] bytes)
    {
        // The flip is made on a copy, leaving the caller's array as it was. The length stays the
        // same, which keeps this case apart from a recording cut short.
        var copy = (byte[])bytes.Clone();
        copy[Array.IndexOf(bytes, (byte)'\n') + 4] ^= 0x01; // a bit of the first frame time
        return copy;
    }
}
