/*
 * Sets one limit low per test, sends requests until the server answers 429, and checks that
 * traffic outside that limit still passes. Every test starts its own server through Service.Start,
 * so the counts begin at zero. The three limits covered are requests per device, requests per
 * address and replayed recordings per device.
 */
using System.Net;

namespace Trackvale.Server.Tests;

/// <summary>The rate limits, per device and per address: past them a request gets 429 with the time to wait, and a log line.</summary>
public class RateLimitTests
{
    [Fact]
    public async Task A_device_past_its_limit_is_told_to_wait_and_another_device_is_not()
    {
        // The registration counts too: with a limit of 3, "busy" has used one before it posts, so
        // scores 0 and 1 pass and the third post gets 429. The address limit of 1000 stays out of
        // the way.
        await using var s = await Service.Start(tune: t => (t.PerDevicePerMinute, t.PerAddressPerMinute) = (3, 1000));
        var secret = await s.Register("busy");
        var other = await s.Register("calm");
        var replies = new List<Reply>();
        for (var i = 0; i < 3; i++) replies.Add(await s.Post("busy", i, secret));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], replies.Select(r => r.Status));
        Assert.True(replies[2].RetryAfter > TimeSpan.Zero);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("calm", 1, other)).Status);
        Assert.True(s.Server.Log.Contains("too many requests"));
        // Two scores from "busy" and one from "calm"; the refused post left nothing behind.
        Assert.Equal(2 + 1, (await s.Server.Store.AllScoresAsync()).Count);
    }

    [Fact]
    public async Task An_address_past_its_limit_is_told_to_wait_whatever_device_it_names()
    {
        await using var s = await Service.Start(tune: t => (t.PerDevicePerMinute, t.PerAddressPerMinute) = (1000, 5));
        var codes = new List<HttpStatusCode>();
        // Seven different devices, d0 to d6, share one address, so the device limit is never near.
        // Five requests pass and the last two are refused. The names are not registered, yet a
        // status request for them still answers 200.
        for (var i = 0; i < 7; i++) codes.Add((await s.Get(ScoreServer.StatusPath + "?Device_id=d" + i)).Status);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Append(HttpStatusCode.TooManyRequests).Append(HttpStatusCode.TooManyRequests), codes);
    }

    [Fact]
    public async Task A_device_past_its_replays_for_the_hour_is_told_to_wait_and_its_plain_scores_still_go()
    {
        // At 6 replays an hour, one falls due every 60 / 6 = 10 minutes, the least wait expected
        // below. The second recording is refused straight after the first, so the six can't be
        // spent in one burst.
        await using var s = await Service.Start(tune: t => t.ReplaysPerDevicePerHour = 6);
        var secret = await s.Register(Recordings.Device);
        var run = Recordings.Plain;
        Assert.Equal(ScoreStore.Verified, (await s.Post(run.Device, run.Score, secret, run.Data)).Value("Detail/Status"));
        var second = await s.Post(run.Device, run.Score, secret, run.Data);
        Assert.Equal(HttpStatusCode.TooManyRequests, second.Status);
        Assert.Contains("too many recordings to replay", second.Body);
        Assert.True(second.RetryAfter >= TimeSpan.FromMinutes(10));
        // This post carries no recording, so it needs no replay and the spent allowance doesn't
        // hold it back.
        Assert.Equal(HttpStatusCode.OK, (await s.Post(run.Device, 10, secret)).Status);
    }
}
