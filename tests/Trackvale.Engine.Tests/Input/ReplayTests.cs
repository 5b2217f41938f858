/*
 * Records a run of scripted input, plays it back on another host, and checks that a RunProbe
 * behaviour writes the same lines both times. Record returns the file's bytes and the probe's
 * lines; Play parses such bytes and lets a ReplayPlayer drive the frames. Other tests spoil those
 * bytes with Swap, which edits the header text, or Flip, which changes one byte, and expect
 * ReplayFile to refuse them. The rest cover file size and the seeding that makes a run repeatable.
 */
using System.Numerics;
using System.Text;
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Input;

/// <summary>Writes down, every frame, all that a behaviour can see of input, time, pause and random numbers.</summary>
public sealed class RunProbe : Behaviour
{
    public readonly List<string> Lines = new();

    protected internal override void OnStart()
    {
        // Reseeds from the clock on purpose: the draws after it can match in a replay only if the
        // recorded seed is handed back.
        Rand.SeedWithTimeOfDay();
        Lines.Add($"start seed draw {Rand.Value}");
    }

    protected internal override void OnFrameStep()
    {
        var s = new StringBuilder();
        s.Append($"dt {Time.UnscaledFrameTime} t {Time.GameTime} screen {Screen.Width}x{Screen.Height} ");
        s.Append($"pointer {Engine.Input.MousePosition} {Engine.Input.GetMouseButtonDown(0)}{Engine.Input.GetMouseButton(0)}{Engine.Input.GetMouseButtonUp(0)} ");
        s.Append($"right {Engine.Input.GetMouseButton(1)} accel {Engine.Input.Acceleration} typed '{Engine.Input.InputString}' ");
        foreach (var k in new[] { Key.Escape, Key.Enter, Key.P, Key.Left })
            s.Append($"{k}{Engine.Input.GetKeyDown(k)}{Engine.Input.GetKey(k)}{Engine.Input.GetKeyUp(k)} ");
        for (var i = 0; i < Engine.Input.TouchCount; i++)
        {
            var t = Engine.Input.GetTouch(i);
            s.Append($"[{t} d {t.DeltaPosition} {t.DeltaTime}] ");
        }
        // One draw per frame ties each line to the generator's state, so a missing or extra draw
        // earlier in the run changes the lines after it.
        s.Append($"draw {Rand.Range(0, 1000)}");
        Lines.Add(s.ToString());
    }

    /// <summary>
    /// Pauses arrive between frames, and sharing the list with the frame lines means that their
    /// order is compared too.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => Lines.Add($"pause {paused} at {Time.GameTime}");

    /// <summary>A host whose scene "probe" holds one probe (find it with <see cref="Of"/> once loaded).</summary>
    public static HeadlessHost Host(int seed = 0) =>
        new(s => s.Register("probe", () => new SceneObject("Probe").AddBehaviour<RunProbe>()), seed: seed);

    public static RunProbe Of(HeadlessHost host) => host.Runtime.FindFirst<RunProbe>(true)!;
}

public class ReplayTests
{
    /// <summary>
    /// Written into each recorded header and passed to the parser as the running version; the two
    /// must agree for a file to be accepted.
    /// </summary>
    private const string Version = "1.2.3";

    /// <summary>The end record of <see cref="Record"/>'s file: kind, count, hash, length and {"score":"12"}.</summary>
    private const int EndRecordLength = 1 + 8 + 8 + 2 + 14;

    /// <summary>Records a run of every kind of input (clock seeds from a fake clock), and gives its bytes and what the probe saw.</summary>
    private static (byte[] bytes, List<string> seen) Record(Action<ReplayHeader>? header = null)
    {
        using var host = RunProbe.Host();
        var rt = host.Runtime;
        var seeding = rt.System<Seeding>();
        // A new host fixes its seed, and a fixed seed would replace the clock. Turning that off
        // lets the 4242 below reach the recording as a time-of-day seed.
        seeding.Begin(77, isFixed: false);
        seeding.TimeOfDay = () => 4242;
        rt.Preferences.SetInt("coins", 120);
        rt.Preferences.SetString("name", "Ann \"the driver\"");
        var h = new ReplayHeader { GameVersion = Version };
        h.Settings["scene"] = "probe";
        // Comes after the two preferences are set, since the header can hold only what the store
        // contains by now.
        h.CapturePreferences(rt.Preferences);
        header?.Invoke(h);
        var output = new MemoryStream();
        // Attached before the scene loads, so the recording covers the probe's start and its first
        // frame.
        var recorder = ReplayRecorder.Attach(rt, output, h);
        host.LoadScene("probe");

        host.Input.Stroke(new Vector2(10, 20), new Vector2(10, 220), 4).Tap(new Vector2(5, 5), finger: 1);
        host.Input.PressKey(Key.Escape, 2).PressKey(Key.Left, 3).Type("hi\b\n").Tilt(new Vector3(0.5f, -1f, 0f), 3);
        host.StepFrames(3);
        host.FrameTime = 0.031f;
        host.StepFrames(2);
        rt.NotifyApplicationPause(true);
        host.FrameTime = 0.25f; // a stall: the runtime caps it
        host.StepFrame();
        rt.NotifyApplicationPause(false);
        host.FrameTime = 1f / 60f;
        // The cancelled hold provides the Canceled touch that the replay test looks for.
        host.Input.Hold(new Vector2(300, 40), 3, cancel: true).PressKey(Key.P).MovePointer(new Vector2(1, 2));
        host.StepFrames(8);
        // Closes the recording after 3 + 2 + 1 + 8 = 14 frames. The score is the outcome that
        // EndRecordLength is worked out from, so changing it here changes that length.
        recorder.Finish(new Dictionary<string, string> { ["score"] = "12" });
        host.StepFrames(2); // after the end: passed through, not recorded
        Assert.Equal(14, recorder.Frames);
        return (output.ToArray(), RunProbe.Of(host).Lines);
    }

    private static List<string> Play(byte[] bytes, out ReplayPlayer player)
    {
        var file = ReplayFile.Parse(bytes, "run.replay", Version);
        // This seed and the clock below both differ from the recording's 77 and 4242, so equal
        // lines cannot come from a host that was merely set up alike.
        using var host = RunProbe.Host(seed: 5);
        host.Runtime.System<Seeding>().TimeOfDay = () => 99; // the replay's seeds win over this clock
        // Frame lengths come from the file and not from the host's FrameTime, so the loop calls
        // RunFrame itself until TryBeginFrame returns false.
        player = ReplayPlayer.Attach(host.Runtime, file);
        host.LoadScene(file.Header.Setting("scene"));
        while (player.TryBeginFrame(host.Runtime, out var dt)) host.Runtime.RunFrame(dt);
        return RunProbe.Of(host).Lines;
    }

    [Fact]
    public void A_replay_shows_the_game_every_frame_exactly_as_recorded()
    {
        var (bytes, seen) = Record();
        var replayed = Play(bytes, out var player);

        // The probe saw 19 lines: one at the start, 14 recorded frames, two pause changes and the
        // two later frames. The replay must give the first 17.
        Assert.Equal(seen.Take(seen.Count - 2), replayed); // the two frames after the end were not recorded
        Assert.Equal(14, player.FramesPlayed);
        Assert.True(player.Finished);
        Assert.Equal($"start seed draw {new RandomNumbers(4242).Value}", seen[0]);
        // The stalled frame asked for 0.25 s and was capped to 0.1. The space after the number
        // keeps a longer value such as 0.12 from matching.
        Assert.Contains(seen, l => l.StartsWith("dt 0.1 ", StringComparison.Ordinal));
        Assert.Contains(seen, l => l.StartsWith("pause True", StringComparison.Ordinal));
        Assert.Contains(seen, l => l.Contains("typed 'hi\b\n'", StringComparison.Ordinal));
        Assert.Contains(seen, l => l.Contains("Canceled", StringComparison.Ordinal));
    }

    [Fact]
    public void The_header_keeps_the_seed_settings_preferences_and_outcome()
    {
        var (bytes, _) = Record();
        var file = ReplayFile.Parse(bytes, "run.replay", Version);
        Assert.Equal(77, file.Header.Seed);
        Assert.False(file.Header.SeedFixed);
        Assert.Equal("probe", file.Header.Setting("scene"));
        Assert.Equal("12", file.Outcome["score"]);
        Assert.Equal(14, file.FrameCount);
        var prefs = file.Header.CreatePreferences();
        Assert.Equal(120, prefs.GetInt("coins"));
        // The quotes in the name show that text needing escapes in JSON survives the round trip.
        Assert.Equal("Ann \"the driver\"", prefs.GetString("name"));
        Assert.Null(prefs.FilePath);
    }

    [Fact]
    public void A_still_frame_costs_three_bytes()
    {
        using var host = RunProbe.Host();
        var output = new MemoryStream();
        var recorder = ReplayRecorder.Attach(host.Runtime, output, new ReplayHeader { GameVersion = Version });
        host.LoadScene("probe");
        host.StepFrames(2);
        // Measured after two frames, so the header and whatever the first frames add are left out.
        // The 100 frames after that have no scripted input and an unchanged frame time, at 3 bytes
        // each.
        var after2 = output.Length;
        host.StepFrames(100);
        Assert.Equal(after2 + 300, output.Length);
        recorder.Finish();
    }

    /// <summary>
    /// Each case has a name, a way to spoil a good recording, and a part of the expected message. A
    /// recording is a JSON header line followed by binary records. The end record is 1 + 8 + 8 + 2
    /// + 14 = 33 bytes: cutting 30 leaves a broken piece of it, while cutting all 33 leaves whole
    /// records with no end. The changed frame time still reads as a record, so only the check
    /// against the end record catches it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "another version", b => Swap(b, $"\"version\":\"{Version}\"", "\"version\":\"0.9.0\""), "was recorded by Trackvale 0.9.0; this is Trackvale 1.2.3" },
        { "no version", b => Swap(b, $"\"version\":\"{Version}\"", "\"version\":7"), "of an unknown version" },
        { "another format", b => Swap(b, "\"format\":1", "\"format\":2"), "has record format 2" },
        { "empty", _ => [], "is empty" },
        { "some text", _ => "hello\nworld\n"u8.ToArray(), "is not a replay file" },
        { "another game's JSON", _ => "{\"replay\":\"other\"}\n"u8.ToArray(), "is not a replay file" },
        { "cut in the middle of a record", b => b[..^30], "is cut short" },
        { "cut before its end record", b => b[..^EndRecordLength], "without its end record" },
        { "a changed frame time", b => Flip(b, Array.IndexOf(b, (byte)'\n') + 4), "its records do not match its end record" },
        { "an unknown record", b => Swap(b, "\n", "\nZ"), "a record of unknown kind" },
        { "bytes after the end", b => [.. b, 0], "bytes after its end record" },
        // a key written twice, in the header and in each of its objects
        { "a repeated key", b => Swap(b, "\"seed\":77", "\"seed\":77,\"seed\":78"), "is damaged: its header is not readable (Duplicate property 'seed'" },
        { "a repeated setting", b => Swap(b, "\"scene\":\"probe\"", "\"scene\":\"probe\",\"scene\":\"menu\""), "is damaged: its header is not readable" },
        { "a repeated preference", b => Swap(b, "\"coins\":120", "\"coins\":120,\"coins\":5"), "is damaged: its header is not readable" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_is_refused_with_one_line(string what, Func<byte[], byte[]> spoil, string expected)
    {
        var (bytes, _) = Record();
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(spoil(bytes), "crash.replay", Version));
        // The message must also name the file and stay on one line, whatever the damage was.
        Assert.True(ex.Message.Contains(expected) && ex.Message.Contains("crash.replay") && !ex.Message.Contains('\n'),
            $"{what}: \"{ex.Message}\"");
    }

    [Fact]
    public void A_missing_file_and_a_folder_are_refused_with_one_line()
    {
        // A new, uniquely named folder guarantees that the file "none" inside it does not exist.
        var dir = Path.Combine(Path.GetTempPath(), "trackvale-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Contains("no replay file", Assert.Throws<ReplayFileException>(() => ReplayFile.Load(Path.Combine(dir, "none"), Version)).Message);
            Assert.Contains("is a folder", Assert.Throws<ReplayFileException>(() => ReplayFile.Load(dir, Version)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<bool, int, int> SeedCases => new()
    {
        // fixed, seed, expected time-of-day seed (the fake clock says 1234)
        { true, 5, 5 },
        { true, -9, -9 },
        { false, 5, 1234 },
    };

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void A_fixed_seed_stands_in_for_the_time_of_day(bool isFixed, int seed, int expected)
    {
        using var host = new HeadlessHost();
        var seeding = host.Runtime.System<Seeding>();
        seeding.Begin(seed, isFixed);
        seeding.TimeOfDay = () => 1234;
        var taken = new List<int>();
        seeding.TimeOfDaySeedTaken += taken.Add;
        // The generator starts from the given seed whether or not it is fixed; the two cases
        // differ only once a time-of-day seed is asked for.
        Assert.Equal(new RandomNumbers(seed).Value, host.Runtime.Random.Value);
        Rand.SeedWithTimeOfDay();
        Assert.Equal(new RandomNumbers(expected).Value, host.Runtime.Random.Value);
        // The event carries the seed actually used, and is raised for a fixed seed as well: 5 in
        // the first case, 1234 in the last.
        Assert.Equal([expected], taken);
    }

    [Fact]
    public void Every_host_starts_from_its_seed_and_fixes_it()
    {
        using var a = new HeadlessHost(seed: 3);
        var seeding = a.Runtime.System<Seeding>();
        Assert.Equal((3, true), (seeding.Seed, seeding.Fixed));
        // The wide range makes it very unlikely that two different seeds would draw the same
        // number.
        Assert.Equal(new RandomNumbers(3).Range(0, 1 << 30), a.Runtime.Random.Range(0, 1 << 30));
    }

    /// <summary>
    /// Replaces the first match in the header line and copies the records as raw bytes, because
    /// decoding them as text could alter them. The newline counts as part of the header, which is
    /// how the unknown-record case puts a Z in front of the first record.
    /// </summary>
    private static byte[] Swap(byte[] bytes, string from, string to)
    {
        var newline = Array.IndexOf(bytes, (byte)'\n');
        var head = Encoding.UTF8.GetString(bytes, 0, newline + 1);
        // Without this check, a change to the header's layout would leave the bytes unspoiled and
        // hide the reason.
        Assert.Contains(from, head);
        var i = head.IndexOf(from, StringComparison.Ordinal);
        return [.. Encoding.UTF8.GetBytes(head[..i] + to + head[(i + from.Length)..]), .. bytes[(newline + 1)..]];
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // Flipping the lowest bit always changes the byte and keeps the file's length; the clone
        // leaves the caller's bytes alone.
        copy[at] ^= 0x01;
        return copy;
    }
}
