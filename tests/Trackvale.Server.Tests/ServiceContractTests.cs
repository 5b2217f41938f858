/*
 * Holds the service's contract as a table of named cases, each a function that gets a running
 * Service and drives it through HTTP, or through its store where HTTP cannot set up or show the
 * state. Two theories take the names from the table, start a server on their own kind of store and
 * run the case they look up. A case added to the table therefore runs on both stores. Each run has
 * a server of its own, so cases may use the same device ids, but they must not rely on data from
 * one another.
 */
using System.Net;

namespace Trackvale.Server.Tests;

/// <summary>
/// What the service keeps and answers, through real HTTP on the loopback address: the same cases on SQLite and on a
/// real PostgreSQL server.
/// </summary>
public class ServiceContractTests
{
    private static readonly Dictionary<string, Func<Service, Task>> Cases = new()
    {
        ["a registration followed by a second one answers 1, then another integer"] = async s =>
        {
            var first = await s.Get(Service.RegistrationQuery("dev-1", "Ann"));
            Assert.Equal("1", first.Value("Detail/Result"));
            // The answer opens with plain text ahead of its XML, so the body as a whole is not an
            // XML document; Value still finds the elements because Reply uses the game's own
            // parser.
            Assert.StartsWith("Trackvale score service", first.Body);
            var secret = first.Value("Detail/Secret");
            Assert.False(string.IsNullOrEmpty(secret));
            // No secret is sent here. The answer is still OK, but with another result code, no
            // secret, and the name left as it was; a wrong secret, further down, is refused with
            // Forbidden instead.
            var again = await s.Get(Service.RegistrationQuery("dev-1", "Someone Else"));
            Assert.Equal(HttpStatusCode.OK, again.Status);
            Assert.Equal(ScoreEndpoints.RegisteredBefore.ToString(), again.Value("Detail/Result"));
            Assert.Null(again.Value("Detail/Secret"));
            // without the secret nobody renames the device
            Assert.Equal("Ann", (await s.Get(ScoreServer.StatusPath + "?Device_id=dev-1")).Value("Detail/Name"));
            var renamed = await s.Get(Service.RegistrationQuery("dev-1", "Annie"), secret);
            Assert.Equal(ScoreEndpoints.RegisteredBeforeRenamed.ToString(), renamed.Value("Detail/Result"));
            Assert.Equal("Annie", (await s.Get(ScoreServer.StatusPath + "?Device_id=dev-1")).Value("Detail/Name"));
            var wrong = await s.Get(Service.RegistrationQuery("dev-1", "Mallory"), "not-the-secret");
            Assert.Equal(HttpStatusCode.Forbidden, wrong.Status);
        },
        ["the status of an unknown device is 0, of a registered one 1 with its name, best and place"] = async s =>
        {
            Assert.Equal("0", (await s.Get(ScoreServer.StatusPath + "?Device_id=nobody")).Value("Detail/Result"));
            var secret = await s.Register("dev-2", "Bo");
            await s.Post("dev-2", 500, secret);
            var status = await s.Get(ScoreServer.StatusPath + "?Device_id=dev-2");
            Assert.Equal("1", status.Value("Detail/Result"));
            Assert.Equal("Bo", status.Value("Detail/Name"));
            // a score without a recording is kept, but it is no one's best on the world board
            Assert.Equal("0", status.Value("Detail/Best"));
            Assert.Equal("0", status.Value("Detail/Rank"));
            // The post is counted here although it gives neither a best score nor a place.
            Assert.Equal("1", status.Value("Detail/Posts"));
        },
        ["a score posted without a recording is kept unverified, off the world board"] = async s =>
        {
            var secret = await s.Register("dev-3");
            var reply = await s.Post("dev-3", 1234, secret);
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            Assert.Equal("1", reply.Value("Detail/Result"));
            Assert.Equal(ScoreStore.Unverified, reply.Value("Detail/Status"));
            Assert.Equal("no recording came with the score", reply.Value("Detail/Reason"));
            Assert.Empty(await s.Board());
            // The store is read directly because the board, empty here, cannot show that the score
            // was kept.
            var kept = Assert.Single(await s.Server.Store.AllScoresAsync());
            Assert.Equal((1234, ScoreStore.Unverified), (kept.Claimed, kept.Status));
        },
        ["a post sent again under its key is answered and kept once"] = async s =>
        {
            var secret = await s.Register("dev-4");
            var first = await s.Post("dev-4", 77, secret, postKey: "post-1");
            var again = await s.Post("dev-4", 77, secret, postKey: "post-1");
            var other = await s.Post("dev-4", 77, secret, postKey: "post-2");
            // The key decides, not the content: all three posts have the same device and score,
            // yet only the second repeats a key and gets "2". The store ends up with two rows.
            Assert.Equal(("1", "2", "1"), (first.Value("Detail/Result"), again.Value("Detail/Result"), other.Value("Detail/Result")));
            Assert.Equal(2, (await s.Server.Store.AllScoresAsync()).Count);
        },
        ["the world board holds each device's best counted score, best first, the earlier of a tie first"] = async s =>
        {
            var store = s.Server.Store;
            foreach (var (id, name) in new[] { ("a", "Ann"), ("b", "Bo"), ("c", "Cy"), ("d", "Di") }) await s.Register(id, name);
            var n = 0;
            async Task Kept(string id, int score, string status) =>
                await store.AddScoreAsync(new ScoreRow(id, "k" + n, score, score, status, "", "Euro City", "hash" + n++));
            await Kept("a", 300, ScoreStore.Verified);
            await Kept("a", 900, ScoreStore.Verified);
            await Kept("b", 900, ScoreStore.Verified);
            await Kept("b", 100, ScoreStore.Verified);
            await Kept("c", 5000, ScoreStore.Unverified);
            await Kept("c", 50, ScoreStore.Verified);
            await Kept("d", 9999, ScoreStore.Autopilot);
            // Ann's 900 replaces her 300 and comes before Bo's 900, which was stored later. Cy's
            // 5000 is unverified, so the verified 50 stands, and Di has only an autopilot score
            // and is left out.
            Assert.Equal([("Ann", 900, "Euro City"), ("Bo", 900, "Euro City"), ("Cy", 50, "Euro City")], await s.Board());
            var status = await s.Get(ScoreServer.StatusPath + "?Device_id=b");
            // A tie shares its place: Bo is listed second but ranks 1, level with Ann. Cy then
            // ranks 3, not 2, as two devices are ahead.
            Assert.Equal(("900", "1"), (status.Value("Detail/Best"), status.Value("Detail/Rank")));
            Assert.Equal("3", (await s.Get(ScoreServer.StatusPath + "?Device_id=c")).Value("Detail/Rank"));
        },
        ["one recording counts for one score only"] = async s =>
        {
            var store = s.Server.Store;
            await s.Register("a");
            await s.Register("b");
            var (first, _) = await store.AddScoreAsync(new ScoreRow("a", "k1", 400, 400, ScoreStore.Verified, "", "Euro City", "same"));
            // Both rows are handed in as verified with the hash "same"; it is the store that
            // changes the second to unverified and supplies the reason, even though device and key
            // differ.
            var (second, _) = await store.AddScoreAsync(new ScoreRow("b", "k2", 400, 400, ScoreStore.Verified, "", "Euro City", "same"));
            Assert.Equal((ScoreStore.Verified, ScoreStore.Unverified), (first.Status, second.Status));
            Assert.Equal("this recording already counts for another score", second.Reason);
        },
        ["names, however odd, are kept as text: cleaned, escaped in the answers, never read as SQL"] = async s =>
        {
            var odd = "Bo'); DROP TABLE devices;--";
            await s.Register("q1", odd);
            await s.Register("q2", "<b>&amp;\u0007\n</b>");
            await s.Register("q3", "");
            // The name is cut to 20 characters: the 27 sent end after "dev".
            Assert.Equal("Bo'); DROP TABLE dev", (await s.Get(ScoreServer.StatusPath + "?Device_id=q1")).Value("Detail/Name"));
            // The control character and the line break are dropped, while the markup survives as
            // text. Reading the XML undoes one level of escaping, so getting "&amp;" back
            // unchanged shows that the answer escaped it.
            Assert.Equal("<b>&amp;</b>", (await s.Get(ScoreServer.StatusPath + "?Device_id=q2")).Value("Detail/Name"));
            Assert.Equal("<anonymous>", (await s.Get(ScoreServer.StatusPath + "?Device_id=q3")).Value("Detail/Name"));
            // characters an XML answer cannot carry would break every answer naming the device, the world board's too
            await s.Register("q4", "Zo\uFFFFe\uFFFE!");
            await s.Server.Store.AddScoreAsync(new ScoreRow("q4", "k", 500, 500, ScoreStore.Verified, "", "Euro City", "q4-run"));
            Assert.Equal("Zoe!", (await s.Get(ScoreServer.StatusPath + "?Device_id=q4")).Value("Detail/Name"));
            Assert.Equal([("Zoe!", 500, "Euro City")], await s.Board());
        },
        ["a server started again on the same store keeps everything (the schema is made once)"] = async s =>
        {
            var secret = await s.Register("keep", "Kay");
            await s.Post("keep", 10, secret);
            // The server keeps running; migrating its store a second time stands for the restart,
            // and must neither fail nor lose the device and its post.
            await s.Server.Store.MigrateAsync();
            Assert.Equal("1", (await s.Get(ScoreServer.StatusPath + "?Device_id=keep")).Value("Detail/Posts"));
        },
        ["posts sent side by side are each kept exactly once"] = async s =>
        {
            var secrets = new Dictionary<string, string>();
            for (var d = 0; d < 8; d++) secrets["side-" + d] = await s.Register("side-" + d);
            // Gives 20 posts to each of 8 devices, with keys p0 to p159. Sent twice, that makes
            // 320 requests, of which 160 may leave a row.
            var posts = Enumerable.Range(0, 160).Select(i => ("side-" + (i % 8), i, "p" + i)).ToList();
            // every post twice at once, as an outbox would after a lost answer
            await Task.WhenAll(posts.Concat(posts).Select(p => s.Post(p.Item1, p.Item2, secrets[p.Item1], postKey: p.Item3)));
            var kept = await s.Server.Store.AllScoresAsync();
            // Sorted lists are compared rather than sets, so a key kept twice fails the test just
            // as a lost one does.
            Assert.Equal(posts.Select(p => p.Item3).Order(), kept.Select(k => k.PostKey).Order());
        },
    };

    /// <summary>
    /// All requests of a case come from one address, and the side-by-side case alone sends 320 of
    /// them, so the limits are raised far beyond what a case can reach.
    /// </summary>
    private static void Unlimited(ServerSettings t) => (t.PerDevicePerMinute, t.PerAddressPerMinute) = (100_000, 100_000);

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task On_SQLite(string name)
    {
        await using var s = await Service.Start(StoreKind.Sqlite, Unlimited);
        await Cases[name](s);
    }

    [PostgresTheory]
    [MemberData(nameof(Names))]
    public async Task On_PostgreSQL(string name)
    {
        await using var s = await Service.Start(StoreKind.Postgres, Unlimited);
        await Cases[name](s);
    }
}
