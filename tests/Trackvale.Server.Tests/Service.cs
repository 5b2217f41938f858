/*
 * Runs a real score server inside the test process and talks to it over HTTP, so that tests see
 * what a game client would. Start makes a folder and settings, lets the test adjust them, starts
 * the server and wraps it with a client; the helpers then build queries and pass through Send,
 * which turns each response into a Reply. A Reply holds plain text and parses it only when a value
 * is asked for. The caller owns the Service and must dispose it, which also deletes its folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Xml;

namespace Trackvale.Server.Tests;

public enum StoreKind { Sqlite, Postgres }

/// <summary>A score server started for one test on the loopback address, on a free port, and a client to it.</summary>
internal sealed class Service : IAsyncDisposable
{
    public ScoreServer Server { get; }
    public HttpClient Http { get; }
    public string Folder { get; }

    private Service(ScoreServer server, string folder)
    {
        Server = server;
        Folder = folder;
        // The address comes from the running server, not from the settings: those ask for port 0,
        // and the real port is known only after the start.
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromMinutes(2) };
    }

    public static async Task<Service> Start(StoreKind kind = StoreKind.Sqlite, Action<ServerSettings>? tune = null)
    {
        var folder = TestFolder.Create("score-server");
        var settings = new ServerSettings { Urls = "http://127.0.0.1:0", DataDir = folder, ConsoleLog = false };
        if (kind == StoreKind.Postgres) settings.Postgres = PostgresConditions.FreshSchema();
        // Runs after the defaults are set and before the server starts, so a test can override any
        // of them.
        tune?.Invoke(settings);
        return new Service(await ScoreServer.StartAsync(settings), folder);
    }

    public async Task<Reply> Send(HttpMethod method, string pathAndQuery, string? secret = null, byte[]? body = null, string? postKey = null)
    {
        // A leading slash would make the path replace any path in the base address; without it,
        // the two are joined.
        using var request = new HttpRequestMessage(method, pathAndQuery.TrimStart('/'));
        if (secret != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        if (postKey != null) request.Headers.Add(ScoreEndpoints.PostKeyHeader, postKey);
        if (body != null) request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } };
        using var response = await Http.SendAsync(request);
        // The delta is null when the answer has no Retry-After header, or has one that gives a
        // date instead of seconds.
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.RetryAfter?.Delta);
    }

    public Task<Reply> Get(string pathAndQuery, string? secret = null) => Send(HttpMethod.Get, pathAndQuery, secret);

    public static string RegistrationQuery(string id, string name) =>
        ScoreServer.RegistrationPath + "?Device_id=" + Uri.EscapeDataString(id) + "&Name=" + Uri.EscapeDataString(name);

    public static string PostQuery(string id, int score) => ScoreServer.PostPath + "?Device_id=" + Uri.EscapeDataString(id) + "&Score=" + score;

    /// <summary>Registers a device and returns the secret it was issued.</summary>
    public async Task<string> Register(string id, string name = "Tester")
    {
        // Works once per device id: a repeated registration answers another result and brings no
        // secret, so the assertion on "1" would fail.
        var reply = await Get(RegistrationQuery(id, name));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal("1", reply.Value("Detail/Result"));
        return reply.Value("Detail/Secret")!;
    }

    public Task<Reply> Post(string id, int score, string? secret, byte[]? recording = null, string? postKey = null) =>
        Send(HttpMethod.Post, PostQuery(id, score), secret, recording, postKey);

    /// <summary>The world board as (name, score, track), best first.</summary>
    public async Task<List<(string name, int score, string track)>> Board()
    {
        var reply = await Get(ScoreServer.BoardPath);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var doc = reply.Document();
        var list = new List<(string, int, string)>();
        foreach (XmlNode e in doc.SelectNodes("Leaderboard/Entry")!)
            list.Add((e["Name"]!.InnerText, int.Parse(e["Score"]!.InnerText), e["Track"]!.InnerText));
        return list;
    }

    public async ValueTask DisposeAsync()
    {
        // The server is stopped before its folder is removed, because the folder is its data
        // directory.
        Http.Dispose();
        await Server.DisposeAsync();
        TestFolder.Remove(Folder);
    }
}

/// <summary>An answer: its status, its text, and its XML document read as the game reads a reply (from the last declaration).</summary>
internal sealed record Reply(HttpStatusCode Status, string Body, TimeSpan? RetryAfter = null)
{
    public XmlDocument Document()
    {
        var doc = Game.RegistrationReply.Parse(Body, out var problem);
        Assert.True(doc != null, $"not an XML reply ({problem}): {Body}");
        return doc!;
    }

    /// <summary>
    /// Gives null when nothing matches the path, which lets a test assert that an element is
    /// absent. Each call parses the body again, and a body that does not parse fails the test with
    /// its text.
    /// </summary>
    public string? Value(string path) => Document().SelectSingleNode(path)?.InnerText;

    public override string ToString() => $"{(int)Status} {Body.Trim()}";
}
