using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;
using System.Xml;
using Trackvale.Server;
using Trackvale.Tests.CommandLine;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Run;

/// <summary>
/// The game and the score service end to end: the real program, headless with the autopilot, in a child process, and a
/// score server started by the test on the loopback address.
/// </summary>
public class ScoreServiceProgramTests
{
    /// <summary>A race of five minutes at most (the autopilot may crash sooner, and race again) and a little of the next.</summary>
    private static readonly string[] FinishedRace = ["--headless", "--autopilot", "--seconds", "330", "--seed", "5"];

    private static (int code, string err, JsonElement report) Game(string dir, string name, string? service, params string[] args)
    {
        var report = Path.Combine(dir, name + ".json");
        var all = new List<string> { WindowRun.Exe, "--report", report, "--data-dir", Path.Combine(dir, "game") };
        if (service != null) all.AddRange(["--service", service]);
        all.AddRange(args);
        var (code, _, err) = WindowRun.Run("dotnet", all, null);
        Assert.True(code == 0, $"exit {code}: {err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return (code, err, doc.RootElement.Clone());
    }

    private static async Task<ScoreServer> Server(string dir, string urls = "http://127.0.0.1:0") =>
        await ScoreServer.StartAsync(new ServerSettings { Urls = urls, DataDir = Path.Combine(dir, "server"), AcceptAutopilot = true, ConsoleLog = false });

    private static async Task<List<(string name, int score, string track)>> Board(string baseUrl)
    {
        using var http = new HttpClient();
        var doc = new XmlDocument();
        doc.LoadXml(await http.GetStringAsync(baseUrl + "tester/zentra/Leader_boardAPI.php"));
        var list = new List<(string, int, string)>();
        foreach (XmlNode e in doc.SelectNodes("Leaderboard/Entry")!)
            list.Add((e["Name"]!.InnerText, int.Parse(e["Score"]!.InnerText), e["Track"]!.InnerText));
        return list;
    }

    /// <summary>The scores of the runs that ended (each is posted once), in order.</summary>
    private static List<int> EndedRuns(JsonElement report)
    {
        var scores = report.GetProperty("runs").EnumerateArray().Where(r => r.GetProperty("end").GetString() != "none")
            .Select(r => r.GetProperty("score").GetInt32()).ToList();
        Assert.NotEmpty(scores);
        return scores;
    }

    private static string[] Outbox(string dir) =>
        Directory.Exists(Path.Combine(dir, "game", "outbox")) ? Directory.GetFiles(Path.Combine(dir, "game", "outbox")) : [];

    [Fact]
    public async Task A_run_reaches_the_world_board_verified_and_a_forged_higher_score_does_not()
    {
        var dir = CommandLineTests.TempDir();
        await using var server = await Server(dir);
        var (_, _, report) = Game(dir, "run", server.BaseUrl, FinishedRace);
        var score = EndedRuns(report).Max();
        Assert.True(score > 0);
        Assert.Equal([("<anonymous>", score, "Euro City")], await Board(server.BaseUrl));
        Assert.Empty(Outbox(dir));
        // the local table has it too: the service gets a score after the table records it
        Assert.Contains($"Euro City^{score}", File.ReadAllText(Path.Combine(dir, "game", "preferences.json")));

        // the same device, with its own secret, types a higher score into the query string
        using var device = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "game", "score-service.json")));
        var id = device.RootElement.GetProperty("device").GetString()!;
        using var http = new HttpClient();
        using var forged = new HttpRequestMessage(HttpMethod.Post, $"{server.BaseUrl}tester/zentra/postscoreAPI.php?Device_id={id}&Score={score + 1000}");
        forged.Headers.Authorization = new AuthenticationHeaderValue("Bearer", device.RootElement.GetProperty("secret").GetString());
        using var answer = await http.SendAsync(forged);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("<Status>unverified</Status>", await answer.Content.ReadAsStringAsync());
        Assert.Equal([("<anonymous>", score, "Euro City")], await Board(server.BaseUrl));

        // the secret is kept in the device file alone, readable by its owner only, never in the preferences
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "game", "score-service.json")));
        Assert.DoesNotContain(device.RootElement.GetProperty("secret").GetString()!, File.ReadAllText(Path.Combine(dir, "game", "preferences.json")));
    }

    [Fact]
    public async Task A_score_made_while_the_service_is_down_waits_in_the_outbox_and_is_sent_once_when_it_is_up()
    {
        var dir = CommandLineTests.TempDir();
        var port = FreePort();
        var url = $"http://127.0.0.1:{port}/";
        var (_, _, report) = Game(dir, "down", url, FinishedRace);
        var scores = EndedRuns(report);
        Assert.Equal(scores.Count, Outbox(dir).Length);

        await using var server = await Server(dir, url.TrimEnd('/'));
        // a short start sends what waits; a second one finds nothing left to send
        Game(dir, "up", url, "--headless", "--seconds", "2");
        Assert.Empty(Outbox(dir));
        Game(dir, "again", url, "--headless", "--seconds", "2");
        var kept = await server.Store.AllScoresAsync();
        Assert.Equal(scores, kept.Select(k => k.Claimed));
        Assert.All(kept, k => Assert.Equal(ScoreStore.Autopilot, k.Status));
        Assert.Equal([("<anonymous>", scores.Max(), "Euro City")], await Board(server.BaseUrl));
    }

    [Fact]
    public void Without_a_service_nothing_is_sent_and_nothing_is_kept_for_one()
    {
        var dir = CommandLineTests.TempDir();
        var (_, err, report) = Game(dir, "alone", null, "--headless", "--autopilot", "--seconds", "40");
        Assert.True(report.GetProperty("score").GetInt32() > 0);
        Assert.False(File.Exists(Path.Combine(dir, "game", "score-service.json")));
        Assert.False(Directory.Exists(Path.Combine(dir, "game", "outbox")));
        Assert.DoesNotContain("score service", File.ReadAllText(Path.Combine(dir, "game", "trackvale.log")));
        Assert.DoesNotContain("score service", err);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
