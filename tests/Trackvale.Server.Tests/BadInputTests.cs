/*
 * Sends a running score server requests it must turn down, then checks the reply's status and
 * text, the server log and what the store kept. xUnit makes a new instance for every test case, so
 * InitializeAsync starts a server and registers one device each time, and DisposeAsync stops it
 * again. The tables Refused and Uploads feed the two theories, one case per row. The two facts
 * cover a wrong secret and the form in which the right one is kept.
 */
using System.Net;
using System.Text;

namespace Trackvale.Server.Tests;

/// <summary>
/// Requests the service refuses: each gets a clear status and one line of text (never a stack trace), and the server
/// logs a line saying what was refused and why.
/// </summary>
public class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body, so no
    /// test sees the null or the empty text.
    /// </summary>
    private Service _s = null!;
    private string _secret = "";
    private const string Id = "known-device";

    public async Task InitializeAsync()
    {
        // The two rates are set far above what a case sends, so a 429 can't stand in for the
        // refusal under test. The recording cap of 64 * 1024 = 65536 bytes is the figure the
        // oversized upload in Uploads goes past and its expected message names.
        _s = await Service.Start(tune: t => (t.PerDevicePerMinute, t.PerAddressPerMinute, t.MaxRecordingBytes) = (100_000, 100_000, 64 * 1024));
        _secret = await _s.Register(Id);
    }

    public async Task DisposeAsync() => await _s.DisposeAsync();

    private const string Reg = ScoreServer.RegistrationPath, Post = ScoreServer.PostPath, Status = ScoreServer.StatusPath;

    /// <summary>What is sent (path and query, whether the right secret goes with it), the status and the line expected.</summary>
    public static TheoryData<string, string, bool, HttpStatusCode, string> Refused => new()
    {
        { "registration without a device", Reg + "?Name=Ann", false, HttpStatusCode.BadRequest, "Device_id must be" },
        { "an empty device", Reg + "?Device_id=&Name=Ann", false, HttpStatusCode.BadRequest, "Device_id must be" },
        { "a device of 65 characters", Reg + "?Device_id=" + new string('a', 65) + "&Name=Ann", false, HttpStatusCode.BadRequest, "Device_id must be" },
        { "a device with quotes", Reg + "?Device_id=x%27%20OR%20%271%27%3D%271&Name=Ann", false, HttpStatusCode.BadRequest, "Device_id must be" },
        { "a device with a path in it", Reg + "?Device_id=..%2F..%2Fetc&Name=Ann", false, HttpStatusCode.BadRequest, "Device_id must be" },
        { "the device twice", Reg + "?Device_id=a&Device_id=b&Name=Ann", false, HttpStatusCode.BadRequest, "Device_id must be" },
        { "registration without a name", Reg + "?Device_id=new-one", false, HttpStatusCode.BadRequest, "Name is missing" },
        { "a name of 201 characters", Reg + "?Device_id=new-one&Name=" + new string('n', 201), false, HttpStatusCode.BadRequest, "Name is longer than 200" },
        { "a score without a device", Post + "?Score=5", true, HttpStatusCode.BadRequest, "Device_id must be" },
        { "a score without a score", Post + "?Device_id=" + Id, true, HttpStatusCode.BadRequest, "Score is missing" },
        { "a score that is not a number", Post + "?Device_id=" + Id + "&Score=lots", true, HttpStatusCode.BadRequest, "Score is not a whole number" },
        { "a score with a fraction", Post + "?Device_id=" + Id + "&Score=12.5", true, HttpStatusCode.BadRequest, "Score is not a whole number" },
        { "a score past 32 bits", Post + "?Device_id=" + Id + "&Score=99999999999", true, HttpStatusCode.BadRequest, "Score is not a whole number" },
        { "a negative score", Post + "?Device_id=" + Id + "&Score=-1", true, HttpStatusCode.UnprocessableEntity, "outside what a run can reach" },
        { "a score no run reaches", Post + "?Device_id=" + Id + "&Score=200001", true, HttpStatusCode.UnprocessableEntity, "outside what a run can reach" },
        { "a score for an unknown device", Post + "?Device_id=stranger&Score=5", true, HttpStatusCode.NotFound, "unknown device" },
        { "a score without the secret", Post + "?Device_id=" + Id + "&Score=5", false, HttpStatusCode.Unauthorized, "secret is missing" },
        { "a status without a device", Status, false, HttpStatusCode.BadRequest, "Device_id must be" },
        { "a path the service does not have", "/tester/zentra/adminAPI.php", false, HttpStatusCode.NotFound, "no such endpoint" },
        { "a path outside the service", "/../../etc/passwd", false, HttpStatusCode.NotFound, "no such endpoint" },
    };

    /// <summary>
    /// Rows are sent as plain GETs. The secret, where a row asks for it, is always the one of
    /// known-device, so the row for "stranger" carries a secret that belongs to another device and
    /// still expects 404 rather than 403. Scores that don't parse as a 32-bit whole number expect
    /// 400, while -1 and 200001 parse but expect 422.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Is_refused_with_a_clear_status_and_a_log_line(string what, string query, bool withSecret, HttpStatusCode status, string line)
    {
        var reply = await _s.Get(query, withSecret ? _secret : null);
        // Assert.True with a message is used so that a failing row names its case and shows the
        // whole reply.
        Assert.True(reply.Status == status, $"{what}: {reply}");
        Assert.Contains(line, reply.Body);
        // .NET starts each frame of a printed stack trace with "   at ", so this text in a body
        // would mean an exception leaked out.
        Assert.DoesNotContain("   at ", reply.Body);
        // Skips the log check for just the two "no such endpoint" rows: they expect 404 and have
        // no "device" in their description. The unknown device row also expects 404, but its
        // description has the word, so its log line is checked. Rewording a description can
        // therefore switch this check on or off.
        if (status != HttpStatusCode.NotFound || what.Contains("device"))
            Assert.True(_s.Server.Log.Contains(line), $"{what}: no log line with '{line}' in {string.Join(" | ", _s.Server.Log.Lines.TakeLast(5))}");
    }

    /// <summary>
    /// A wrong secret gives 403, unlike a missing one, which gives 401 in Refused. Both ways of
    /// writing to the device are tried, a score and a new name; afterwards the status still shows
    /// the name "Tester" and the store holds no score.
    /// </summary>
    [Fact]
    public async Task A_wrong_secret_is_refused_and_the_device_is_not_taken_over()
    {
        var post = await _s.Post(Id, 50, "guessed");
        Assert.Equal(HttpStatusCode.Forbidden, post.Status);
        var rename = await _s.Get(Service.RegistrationQuery(Id, "Mallory"), "guessed");
        Assert.Equal(HttpStatusCode.Forbidden, rename.Status);
        Assert.Equal("Tester", (await _s.Get(Status + "?Device_id=" + Id)).Value("Detail/Name"));
        Assert.True(_s.Server.Log.Contains("wrong secret for this device"));
        Assert.Empty(await _s.Server.Store.AllScoresAsync());
    }

    /// <summary>
    /// Looks for the secret in three places: the device row, where only its hash may stand, the
    /// server's log lines, and the raw bytes of the database file.
    /// </summary>
    [Fact]
    public async Task The_secret_is_kept_only_as_a_hash_and_never_logged()
    {
        var device = await _s.Server.Store.DeviceAsync(Id);
        Assert.NotEqual(_secret, device!.SecretHash);
        Assert.Equal(Requests.HashSecret(_secret), device.SecretHash);
        Assert.DoesNotContain(_s.Server.Log.Lines, l => l.Contains(_secret, StringComparison.Ordinal));
        // Latin-1 turns each byte into exactly one character, so binary database pages decode
        // without loss and a secret stored as plain ASCII text would be found by a simple search.
        var file = await File.ReadAllBytesAsync(Path.Combine(_s.Folder, SqliteScoreStore.FileName));
        Assert.DoesNotContain(_secret, Encoding.Latin1.GetString(file));
    }

    /// <summary>
    /// Each row breaks a different rule. The first is 65537 bytes, one past the cap. The third has
    /// the right game version, so only its "zip" marker is wrong. The last two start from a real
    /// recording, which Recordings makes on first use and then shares.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode, string> Uploads => new()
    {
        { "a recording larger than the cap", new byte[64 * 1024 + 1], HttpStatusCode.RequestEntityTooLarge, "larger than 65536 bytes" },
        { "bytes that are no recording", Encoding.UTF8.GetBytes("hello, world"), HttpStatusCode.BadRequest, "not a recording" },
        { "a header line of something else", Encoding.UTF8.GetBytes("{\"replay\":\"zip\",\"version\":\"" + ReplayCheck.GameVersion + "\"}\n"), HttpStatusCode.BadRequest, "not a replay file" },
        { "a recording cut short", Recordings.Plain.Data[..(Recordings.Plain.Data.Length - 40)], HttpStatusCode.BadRequest, "cut short" },
        { "a recording with a byte changed", Flip(Recordings.Plain.Data, Recordings.Plain.Data.Length - 60), HttpStatusCode.BadRequest, "damaged" },
    };

    /// <summary>
    /// Returns a copy with the byte at the given index changed. The copy matters because the
    /// recorded run is shared by other tests, and changing it in place would damage it for them.
    /// XOR with a value other than zero changes the byte whatever it was, so the result always
    /// differs from the input. The index must lie inside the array.
    /// </summary>
    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }

    /// <summary>
    /// Posts the body with the right device and secret, so the recording is the only reason left to
    /// refuse. The store must stay empty: the claimed score of 360 may not be kept as a plain score
    /// when its recording is turned down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Uploads))]
    public async Task A_bad_upload_is_refused_and_nothing_is_kept(string what, byte[] body, HttpStatusCode status, string line)
    {
        var reply = await _s.Post(Id, 360, _secret, body);
        Assert.True(reply.Status == status, $"{what}: {reply}");
        Assert.Contains(line, reply.Body);
        Assert.True(_s.Server.Log.Contains(line), $"{what}: not logged");
        Assert.Empty(await _s.Server.Store.AllScoresAsync());
    }
}
