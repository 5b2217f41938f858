/*
 * Posts recorded runs to a real server and checks which of them count. The honest recording must
 * come back verified and appear on the board; the other tests change the score, the header, the
 * sender or the post key and expect the score to be kept but not counted. Recordings supplies the
 * runs, Started gives a server on which their device is registered, and Header rewrites a
 * recording's first line. One test leaves HTTP out and calls ReplayCheck directly, to control its
 * slots and its cancellation.
 */
using System.Net;
using System.Text;

namespace Trackvale.Server.Tests;

/// <summary>
/// Scores that come with the run's recording: the server replays it with the game's own simulation and only a score the
/// replay reaches goes on the world board. Real runs of Euro City recorded in this process.
/// </summary>
public class VerificationTests
{
    /// <summary>
    /// Registers the device that the recordings name in their header, since a recording made on
    /// another device is not accepted for the score. The caller takes over the service and must
    /// dispose it, which the tests do with "await using var _ = s".
    /// </summary>
    private static async Task<(Service s, string secret)> Started(bool acceptAutopilot = false)
    {
        var s = await Service.Start(tune: t => t.AcceptAutopilot = acceptAutopilot);
        return (s, await s.Register(Recordings.Device, "Racer"));
    }

    [Fact]
    public async Task A_run_with_its_recording_reaches_the_board_verified_and_a_forged_higher_score_does_not()
    {
        var run = Recordings.Plain;
        var (s, secret) = await Started();
        await using var _ = s;
        var honest = await s.Post(run.Device, run.Score, secret, run.Data);
        Assert.True(ScoreStore.Verified == honest.Value("Detail/Status"), honest.ToString());
        Assert.Equal(run.Score.ToString(), honest.Value("Detail/Replayed"));
        Assert.Equal("Euro City", honest.Value("Detail/Track"));

        // the same recording with a higher score, and a higher score typed into a query string
        var forged = await s.Post(run.Device, run.Score + 5000, secret, run.Data);
        Assert.Equal(ScoreStore.Unverified, forged.Value("Detail/Status"));
        // The replay itself is sound here; it is the claimed score, 5000 higher, that does not
        // match where the run ends. The typed score below fails earlier, having no recording at
        // all.
        Assert.Equal($"the replay's run ends with {run.Score}, not {run.Score + 5000}", forged.Value("Detail/Reason"));
        var typed = await s.Post(run.Device, 150_000, secret);
        Assert.Equal(ScoreStore.Unverified, typed.Value("Detail/Status"));

        // Three posts were made by the same device, but only the honest one shows, so the higher
        // claims have not displaced it.
        Assert.Equal([("Racer", run.Score, "Euro City")], await s.Board());
        Assert.True(s.Server.Log.Contains($"score {run.Score} from device {run.Device}: verified"));
    }

    /// <summary>
    /// Each row has a label for failure messages, a change to the recording's bytes, and a part of
    /// the reason expected in the answer. The third row renames the key "device" to "devices", so
    /// the id is still in the header but no longer under the name that is looked up.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Unverified => new()
    {
        { "recorded by another build", d => Header(d, "\"version\":\"" + ReplayCheck.GameVersion + "\"", "\"version\":\"0.0.1+elsewhere\""), "recorded by build 0.0.1+elsewhere" },
        { "recorded on another device", d => Header(d, "\"device\":\"" + Recordings.Device + "\"", "\"device\":\"someone-else\""), "made on another device" },
        { "naming no device", d => Header(d, "\"device\":\"" + Recordings.Device + "\"", "\"devices\":\"" + Recordings.Device + "\""), "names no device" },
        { "starting on a track this build lacks", d => Header(d, "\"scene\":\"Euro City\"", "\"scene\":\"Moon Base\""), "a scene this build does not have" },
    };

    /// <summary>
    /// Relies on a recording being one line of UTF-8 JSON followed by a newline and the rest of the
    /// data. Only that line is decoded and changed; everything from the newline on is carried over
    /// byte for byte, so the recorded run stays the same.
    /// </summary>
    private static byte[] Header(byte[] data, string from, string to)
    {
        var newline = Array.IndexOf(data, (byte)'\n');
        var header = Encoding.UTF8.GetString(data, 0, newline);
        // Without this, a text that is not in the header would leave the recording unchanged, and
        // the test would be checking something else than its name says.
        Assert.Contains(from, header);
        return [.. Encoding.UTF8.GetBytes(header.Replace(from, to)), .. data[newline..]];
    }

    [Theory]
    [MemberData(nameof(Unverified))]
    public async Task A_recording_that_does_not_show_the_score_is_kept_apart_as_unverified(string what, Func<byte[], byte[]> change, string reason)
    {
        var run = Recordings.Plain;
        var (s, secret) = await Started();
        await using var _ = s;
        var reply = await s.Post(run.Device, run.Score, secret, change(run.Data));
        // A recording that fails the check is no failed request: the answer is OK, and the score
        // is stored as unverified.
        Assert.True(reply.Status == HttpStatusCode.OK, $"{what}: {reply}");
        Assert.Equal(ScoreStore.Unverified, reply.Value("Detail/Status"));
        Assert.Contains(reason, reply.Value("Detail/Reason"));
        Assert.Empty(await s.Board());
        Assert.Single(await s.Server.Store.AllScoresAsync());
    }

    [Fact]
    public async Task A_recording_sent_again_under_another_post_counts_once()
    {
        var run = Recordings.Plain;
        var (s, secret) = await Started();
        await using var _ = s;
        Assert.Equal(ScoreStore.Verified, (await s.Post(run.Device, run.Score, secret, run.Data, "first")).Value("Detail/Status"));
        // The new post key matters: under the first key this would be answered as a repeated post,
        // and the rule about recordings would not be reached.
        var again = await s.Post(run.Device, run.Score, secret, run.Data, "second");
        Assert.Equal(ScoreStore.Unverified, again.Value("Detail/Status"));
        Assert.Equal("this recording already counts for another score", again.Value("Detail/Reason"));
    }

    /// <summary>Ways to dress up a copy of a counted recording's header so that its bytes differ but the run is the same.</summary>
    public static TheoryData<string, string, string> CopiedHeaders => new()
    {
        { "renamed to the sender's device", "\"device\":\"" + Recordings.Device + "\"", "\"device\":\"copycat\"" },
        { "renamed and given a setting of its own", "\"device\":\"" + Recordings.Device + "\"", "\"device\":\"copycat\",\"zz\":\"1\"" },
    };

    [Theory]
    [MemberData(nameof(CopiedHeaders))]
    public async Task Another_devices_recording_with_its_header_changed_does_not_count_again(string what, string from, string to)
    {
        var run = Recordings.Plain;
        var (s, secret) = await Started();
        await using var _ = s;
        Assert.Equal(ScoreStore.Verified, (await s.Post(run.Device, run.Score, secret, run.Data)).Value("Detail/Status"));
        var copycat = await s.Register("copycat", "Copycat");
        // The copied header names the sender's own device, so the check on the device passes and
        // the run itself has to be recognised. The second row also adds a setting, which must not
        // make the run look new.
        var copy = await s.Post("copycat", run.Score, copycat, Header(run.Data, from, to));
        Assert.True(ScoreStore.Unverified == copy.Value("Detail/Status"), $"{what}: {copy}");
        Assert.Equal("this recording already counts for another score", copy.Value("Detail/Reason"));
        Assert.Equal([("Racer", run.Score, "Euro City")], await s.Board());
    }

    [Fact]
    public async Task A_recording_cannot_point_the_server_at_a_folder_of_its_own()
    {
        var run = Recordings.Plain;
        var folder = TestFolder.Create("server-folder");
        // Puts a file into the folder, so there is something to find if the replay looks there.
        File.WriteAllBytes(Path.Combine(folder, "main.1.com.trackvale.obb"), [1, 2, 3]);
        var (s, secret) = await Started();
        await using var _ = s;
        try
        {
            // the expansion screen, told by the recorded preferences that this server folder is a phone's expansion folder
            var pointed = Header(run.Data, "\"scene\":\"Euro City\"", "\"scene\":\"expansion\"");
            var header = Encoding.UTF8.GetString(pointed, 0, Array.IndexOf(pointed, (byte)'\n'));
            // Empty preferences are replaced as a whole, giving {"ExpansionFolder":"..."}.
            // Otherwise the entry goes in front of the existing ones and needs a comma after it; a
            // comma before the closing brace would not be valid JSON.
            var none = header.Contains("\"preferences\":{}", StringComparison.Ordinal);
            pointed = Header(pointed, none ? "\"preferences\":{}" : "\"preferences\":{",
                "\"preferences\":{\"ExpansionFolder\":" + System.Text.Json.JsonSerializer.Serialize(folder) + (none ? "}" : ","));
            var reply = await s.Post(run.Device, run.Score, secret, pointed);
            Assert.Equal(ScoreStore.Unverified, reply.Value("Detail/Status"));
            // The server runs in this process, so the engine log can be read here; no recent line
            // may name the folder.
            Assert.DoesNotContain(Trackvale.Engine.Log.Recent, l => l.text.Contains(folder, StringComparison.Ordinal));
        }
        finally
        {
            TestFolder.Remove(folder);
        }
    }

    [Fact]
    public async Task A_replay_whose_sender_hung_up_keeps_its_slot_until_it_has_stopped()
    {
        var run = Recordings.Plain;
        var folder = TestFolder.Create("replay-slots");
        try
        {
            // With one slot and no waiting time, a second check answers Busy at once instead of
            // queuing, which makes the state of the slot visible.
            var check = new ReplayCheck(folder, 1, waitForSlot: TimeSpan.Zero);
            using var hangUp = new CancellationTokenSource();
            var first = check.VerifyAsync(run.Data, run.Device, run.Score, hangUp.Token);
            hangUp.Cancel();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
            // the hung-up replay may not run beside another one: the only slot is still its own
            Assert.Equal(ReplayOutcome.Busy, (await check.VerifyAsync(run.Data, run.Device, run.Score)).Outcome);
            var verdict = ReplayOutcome.Busy;
            // Asks again every 50 ms, up to 600 times, so the pauses add up to at most 30 seconds.
            // The first call that gets the slot replays the run in full, and its outcome ends the
            // loop.
            for (var i = 0; i < 600 && verdict == ReplayOutcome.Busy; i++)
            {
                await Task.Delay(50);
                verdict = (await check.VerifyAsync(run.Data, run.Device, run.Score)).Outcome;
            }
            Assert.Equal(ReplayOutcome.Reached, verdict);
        }
        finally
        {
            TestFolder.Remove(folder);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_autopilot_run_reaches_the_board_only_when_the_server_accepts_autopilot_runs(bool accept)
    {
        var run = Recordings.Autopilot;
        var (s, secret) = await Started(accept);
        await using var _ = s;
        var reply = await s.Post(run.Device, run.Score, secret, run.Data);
        // The stored status is Autopilot whether or not the server accepts such runs; the setting
        // decides only whether the board shows them.
        Assert.Equal(ScoreStore.Autopilot, reply.Value("Detail/Status"));
        Assert.Equal("the run was driven by the autopilot", reply.Value("Detail/Reason"));
        Assert.Equal(accept ? [("Racer", run.Score, run.Track)] : [], await s.Board());
    }
}
