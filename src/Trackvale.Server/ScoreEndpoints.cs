/*
 * Answers the score service's HTTP requests out of the store. A device goes through RegisterAsync
 * first, since the secret handed out there is what PostAsync asks for; StatusAsync and BoardAsync
 * only read. PostAsync checks the query, the device and its secret, then the post key, and only
 * then reads the recording and has it replayed before a row is added. Refusals end in Refuse,
 * mostly by way of Bad and Forbidden, and other answers in Xml. The replay limiter is shared by
 * all posts to this instance and counts per device.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;

namespace Trackvale.Server;

/// <summary>
/// The four endpoints. A request that cannot be taken gets a status that says why (400 a malformed query or recording,
/// 401 no secret, 403 a wrong one, 404 an unknown device, 413 too large, 422 a score no run can reach, 503 busy) with
/// one line of text, and the server logs one line; no stack trace ever reaches a client.
/// </summary>
public sealed class ScoreEndpoints(ScoreStore store, ReplayCheck check, ServerSettings settings, ILogger<ScoreEndpoints> log)
{
    // a replay costs about a second of a processor for every five minutes recorded: each device gets so many an hour
    private readonly PartitionedRateLimiter<string> _replays = PartitionedRateLimiter.Create<string, string>(device =>
        RateLimitPartition.GetTokenBucketLimiter(device, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, settings.ReplaysPerDevicePerHour / 6), QueueLimit = 0,
            TokensPerPeriod = 1, ReplenishmentPeriod = TimeSpan.FromHours(1) / settings.ReplaysPerDevicePerHour,
        }));

    public const string IdKey = "Device_id", NameKey = "Name", ScoreKey = "Score";
    /// <summary>The header that carries a device's secret: "Authorization: Bearer SECRET" (a header, so it is never in a logged address).</summary>
    public const string SecretScheme = "Bearer ";
    /// <summary>The header naming a post, so one sent again (after a lost answer) is kept once.</summary>
    public const string PostKeyHeader = "Idempotency-Key";

    /// <summary>Registration answers: new, registered before with the name changed (the right secret came), registered before and left as it was.</summary>
    public const int RegisteredNow = 1, RegisteredBeforeRenamed = 2, RegisteredBefore = 3;
    /// <summary>Score answers: kept now, kept before under the same post key.</summary>
    public const int Kept = 1, KeptBefore = 2;

    /// <summary>
    /// Adds the device, or falls back to the one already stored under that identifier. An existing
    /// device is renamed only if its secret came with the request.
    /// </summary>
    public async Task RegisterAsync(HttpContext ctx)
    {
        var q = ctx.Request.Query;
        // A missing or repeated identifier leaves id null, which the log shows as "(none)".
        if (!One(q, IdKey, out var id) || !Requests.IsId(id)) { await Bad(ctx, "registration", $"{IdKey} must be 1 to {Requests.MaxIdLength} letters, digits, '-' or '_'", id); return; }
        if (!One(q, NameKey, out var raw)) { await Bad(ctx, "registration", $"{NameKey} is missing", id); return; }
        if (raw!.Length > Requests.MaxRawNameLength) { await Bad(ctx, "registration", $"{NameKey} is longer than {Requests.MaxRawNameLength} characters", id); return; }
        var name = Requests.CleanName(raw);
        var presented = Secret(ctx);
        // Made before it is known whether the device is new. Only the hash goes to the store, so
        // the answer to a new registration is the one place the secret itself appears; for a known
        // device it is dropped.
        var secret = Requests.NewSecret();
        var ct = ctx.RequestAborted;
        if (await store.AddDeviceAsync(id!, name, Requests.HashSecret(secret), ct))
        {
            log.LogInformation("registered device {Device} as {Name} from {Address}", id, Requests.ForLog(name), ctx.Connection.RemoteIpAddress);
            await Xml(ctx, "Trackvale score service: device registered\n" + Replies.Detail(RegisteredNow, ("Secret", secret)));
            return;
        }
        // A false from AddDeviceAsync is taken to mean the identifier is already stored, hence no
        // null check on this look-up.
        var device = (await store.DeviceAsync(id!, ct))!;
        if (presented == null)
        {
            // Sends back the stored name, not the one in this request, so the client can see that
            // its name was not taken.
            await Xml(ctx, "Trackvale score service: device registered before\n" + Replies.Detail(RegisteredBefore, ("Name", device.Name)));
            return;
        }
        if (!Requests.SecretMatches(presented, device.SecretHash)) { await Forbidden(ctx, "registration", id!); return; }
        // An unchanged name skips the write, yet the answer below is still
        // RegisteredBeforeRenamed: that result tells that the secret matched.
        if (device.Name != name)
        {
            await store.RenameDeviceAsync(id!, name, ct);
            log.LogInformation("device {Device} renamed to {Name}", id, Requests.ForLog(name));
        }
        await Xml(ctx, "Trackvale score service: device registered before\n" + Replies.Detail(RegisteredBeforeRenamed, ("Name", name)));
    }

    /// <summary>
    /// Checks run from cheap to costly, and each failure returns at once, so nothing is stored for
    /// a refused post.
    /// </summary>
    public async Task PostAsync(HttpContext ctx)
    {
        var q = ctx.Request.Query;
        if (!One(q, IdKey, out var id) || !Requests.IsId(id)) { await Bad(ctx, "score", $"{IdKey} must be 1 to {Requests.MaxIdLength} letters, digits, '-' or '_'", id); return; }
        string? problem = $"{ScoreKey} is missing";
        var outOfBounds = false;
        // When the key is absent, Requests.Score does not run and the preset problem and flag
        // stand. "12.5" fails to parse and gets 400; 250000 parses but is above MaxScore of
        // 200000, so outOfBounds is set and the answer is 422.
        if (!One(q, ScoreKey, out var text) || Requests.Score(text, out problem, out outOfBounds) is not int score)
        {
            problem ??= $"{ScoreKey} is missing";
            if (outOfBounds) await Refuse(ctx, StatusCodes.Status422UnprocessableEntity, problem, "score", log, id);
            else await Bad(ctx, "score", problem, id);
            return;
        }
        var ct = ctx.RequestAborted;
        var device = await store.DeviceAsync(id!, ct);
        if (device == null) { await Refuse(ctx, StatusCodes.Status404NotFound, "unknown device: register it first", "score", log, id); return; }
        var presented = Secret(ctx);
        if (presented == null) { await Refuse(ctx, StatusCodes.Status401Unauthorized, "the device's secret is missing (Authorization: Bearer SECRET)", "score", log, id); return; }
        if (!Requests.SecretMatches(presented, device.SecretHash)) { await Forbidden(ctx, "score", id!); return; }

        var keys = ctx.Request.Headers[PostKeyHeader];
        string postKey;
        // Without the header each post gets a fresh random key, so a resend is not recognised by
        // its key.
        if (keys.Count == 0) postKey = Guid.NewGuid().ToString("N");
        else if (keys.Count == 1 && Requests.IsId(keys[0])) postKey = keys[0]!;
        else { await Bad(ctx, "score", $"{PostKeyHeader} must be 1 to {Requests.MaxIdLength} letters, digits, '-' or '_'", id); return; }
        // Looked up before the body is read, so a resend costs neither a replay nor a token. The
        // answer describes the row stored first, whatever score came this time.
        if (await store.PostedAsync(id!, postKey, ct) is { } before)
        {
            await Answer(ctx, before, KeptBefore);
            return;
        }

        // Null means over the limit; an empty array means that no recording was sent, which is
        // allowed.
        var recording = await ReadBody(ctx);
        if (recording == null) { await Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"the recording is larger than {settings.MaxRecordingBytes} bytes", "score", log, id); return; }
        if (recording.Length > 0)
        {
            // One token per recording, taken without waiting. Disposing the lease does not give
            // the token back, so a recording that turns out damaged, or meets a busy server, has
            // still used one.
            using var turn = _replays.AttemptAcquire(id!);
            if (!turn.IsAcquired)
            {
                // The time in which one token comes back, cut to whole seconds plus one so the
                // client does not return too early: at 60 replays an hour that is 60 + 1 = 61
                // seconds.
                ctx.Response.Headers.RetryAfter = ((int)(TimeSpan.FromHours(1) / settings.ReplaysPerDevicePerHour).TotalSeconds + 1).ToString(CultureInfo.InvariantCulture);
                await Refuse(ctx, StatusCodes.Status429TooManyRequests, "too many recordings to replay for this device; try again later", "score", log, id);
                return;
            }
        }
        // A score without a recording is not refused: it goes on to the store with the NotShown
        // verdict and its reason.
        var verdict = recording.Length == 0
            ? new ReplayVerdict(ReplayOutcome.NotShown, null, "", "no recording came with the score")
            : await check.VerifyAsync(recording, id!, score, ct);
        // Damaged and Busy return before AddScoreAsync, so the post key stays unused and the
        // client can send the same post again under it.
        if (verdict.Outcome == ReplayOutcome.Damaged) { await Bad(ctx, "score", "the recording cannot be played: " + verdict.Reason, id); return; }
        if (verdict.Outcome == ReplayOutcome.Busy)
        {
            ctx.Response.Headers.RetryAfter = "10";
            await Refuse(ctx, StatusCodes.Status503ServiceUnavailable, "the server is busy checking other runs; try again later", "score", log, id);
            return;
        }
        var row = new ScoreRow(id!, postKey, score, verdict.Replayed, verdict.Status, verdict.Reason, verdict.Track, Requests.HashRecording(recording));
        // The look-up above and this insert are separate steps with a replay between them, so the
        // same post may have been stored meanwhile. The log and the answer therefore use the row
        // the store returns, and repeat picks the result code.
        var (kept, repeat) = await store.AddScoreAsync(row, ct);
        log.LogInformation("score {Score} from device {Device}: {Status}{Reason} ({Frames} frames replayed in {Ms} ms)",
            score, id, kept.Status, kept.Reason.Length > 0 ? ", " + kept.Reason : "", verdict.Frames, Math.Round(verdict.Milliseconds));
        await Answer(ctx, kept, repeat ? KeptBefore : Kept);
    }

    public async Task StatusAsync(HttpContext ctx)
    {
        if (!One(ctx.Request.Query, IdKey, out var id) || !Requests.IsId(id)) { await Bad(ctx, "status", $"{IdKey} must be 1 to {Requests.MaxIdLength} letters, digits, '-' or '_'", id); return; }
        var status = await store.StatusAsync(id!, settings.AcceptAutopilot, ctx.RequestAborted);
        // An unknown device is an ordinary answer here, Result 0 with status 200, unlike the 404
        // that PostAsync gives.
        await Xml(ctx, status == null
            ? Replies.Detail(0)
            : Replies.Detail(1, ("Name", status.Name), ("Best", Replies.Text(status.Best)), ("Rank", Replies.Text(status.Rank)), ("Posts", Replies.Text(status.Posts))));
    }

    public async Task BoardAsync(HttpContext ctx)
    {
        // Takes the same AcceptAutopilot setting as StatusAsync; change both together, or a
        // device's rank and the board may follow different rules.
        var board = await store.BoardAsync(settings.BoardSize, settings.AcceptAutopilot, ctx.RequestAborted);
        await Xml(ctx, Replies.Board(board));
    }

    /// <summary>
    /// Replies.Detail leaves out null values, so an unreplayed score has no Replayed element, and
    /// an empty track or reason is turned into null to drop its element too.
    /// </summary>
    private static Task Answer(HttpContext ctx, ScoreRow row, int result) =>
        Xml(ctx, Replies.Detail(result, ("Score", Replies.Text(row.Claimed)), ("Status", row.Status),
            ("Replayed", row.Replayed?.ToString(CultureInfo.InvariantCulture)), ("Track", row.Track.Length > 0 ? row.Track : null),
            ("Reason", row.Reason.Length > 0 ? row.Reason : null)));

    /// <summary>The body, read up to the size limit; null when it is larger.</summary>
    private async Task<byte[]?> ReadBody(HttpContext ctx)
    {
        var limit = settings.MaxRecordingBytes;
        // A declared length over the limit is refused without reading. With no declared length the
        // comparison with null is false, and the loop does the counting.
        if (ctx.Request.ContentLength > limit) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        // The web server's own body limit shows up as an exception with status 413; it becomes
        // null as well, so the caller has one case for too large.
        try
        {
            int n;
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                // Tested before the write, so the buffer never grows past the limit; a body of
                // exactly the limit is taken.
                if (buffer.Length + n > limit) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }

    private static string? Secret(HttpContext ctx)
    {
        var h = ctx.Request.Headers.Authorization;
        // No header, several of them, another scheme or a blank value all give null, which
        // PostAsync answers with 401 and RegisterAsync treats as a request without a secret.
        if (h.Count != 1 || h[0] is not { } v || !v.StartsWith(SecretScheme, StringComparison.Ordinal)) return null;
        var secret = v[SecretScheme.Length..].Trim();
        return secret.Length == 0 ? null : secret;
    }

    /// <summary>
    /// True only when the key occurs exactly once: "Score=1&amp;Score=2" has a count of 2 and is
    /// treated like a missing key, so no value is picked silently.
    /// </summary>
    private static bool One(IQueryCollection q, string key, out string? value)
    {
        value = null;
        if (!q.TryGetValue(key, out StringValues v) || v.Count != 1) return false;
        value = v[0];
        return value != null;
    }

    private Task Bad(HttpContext ctx, string what, string problem, string? id) => Refuse(ctx, StatusCodes.Status400BadRequest, problem, what, log, id);

    private Task Forbidden(HttpContext ctx, string what, string id) => Refuse(ctx, StatusCodes.Status403Forbidden, "wrong secret for this device", what, log, id);

    /// <summary>Answers a refusal: its status and one line of text; the log says what was refused, from where and why.</summary>
    public static async Task Refuse(HttpContext ctx, int status, string problem, string what = "request", ILogger? log = null, string? id = null)
    {
        // The identifier may be the very text that failed IsId, so it goes through ForLog before
        // it is logged.
        log?.LogWarning("refused {What} ({Status}) from {Address} for device {Device}: {Problem}", what, status, ctx.Connection.RemoteIpAddress,
            Requests.ForLog(id), Requests.ForLog(problem, 200));
        // Status and content type have to be set before the write, which sends the headers.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(problem + "\n", ctx.RequestAborted);
    }

    /// <summary>
    /// Leaves the status at its default of 200. The body is sent as given, so the registration's
    /// line of text goes out ahead of the XML under the same content type.
    /// </summary>
    private static async Task Xml(HttpContext ctx, string body)
    {
        ctx.Response.ContentType = Replies.XmlType;
        await ctx.Response.WriteAsync(body, ctx.RequestAborted);
    }
}
