/*
 * Measures how fast the score service takes posts over HTTP and whether its store keeps each post
 * key once. Run chooses SQLite or PostgreSQL; RunAsync then starts a server on a temporary folder,
 * registers every client for its secret, warms up and times all clients posting at once through
 * Post. The clients share one HttpClient, a failure counter and a bag of latencies. The store is
 * read from the server object only after every client has finished, so the counts cover the whole
 * load.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using Npgsql;
using Trackvale.Server;

namespace Trackvale.Bench;

/// <summary>
/// The score service under a bounded load on the loopback address: 50 clients send 10 000 scores between them (one in
/// ten sent twice under its key, as an outbox does after a lost answer), then every kept score is counted.
/// </summary>
public class ServiceLoadBench : IBenchmark
{
    public virtual string Name => "service-load";
    public virtual string Description => "50 clients post 10 000 scores to the score service on SQLite, or with 'postgres' on TRACKVALE_TEST_POSTGRES (budget 1000 posts/s, p99 50 ms, 0 lost, 0 doubled)";

    public const double PostsPerSecondBudget = 1000, P99Budget = 50;

    public void Run(string[] args)
    {
        var postgres = args.Contains("postgres");
        var clients = 50;
        var posts = 10_000;
        RunAsync(postgres, clients, posts).GetAwaiter().GetResult();
    }

    private async Task RunAsync(bool postgres, int clients, int posts)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"trackvale-bench-{Guid.NewGuid():N}");
        // Port 0 lets the system pick a free port, so the address is read from server.BaseUrl
        // after the start. The limits are raised because all clients post from one address.
        var settings = new ServerSettings
        {
            Urls = "http://127.0.0.1:0", DataDir = folder, ConsoleLog = false,
            PerAddressPerMinute = 1_000_000, PerDevicePerMinute = 1_000_000,
        };
        if (postgres) settings.Postgres = FreshSchema();
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // its data folder.
            await using var server = await ScoreServer.StartAsync(settings);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri(server.BaseUrl) };
            var secrets = new string[clients];
            for (var c = 0; c < clients; c++)
            {
                var reply = await http.GetStringAsync($"tester/zentra/registrationAPI.php?Device_id=load-{c}&Name=Load{c}");
                secrets[c] = Between(reply, "<Secret>", "</Secret>");
            }

            // a short warm-up, not counted: the server's first requests compile its code
            for (var i = 0; i < 200; i++) await Post(http, 0, secrets[0], $"warm-{i}", i);

            var latencies = new ConcurrentBag<double>();
            var failed = 0;
            var watch = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                // Client 3 sends numbers 3, 53, 103 up to 9953, 200 in all, so no two clients
                // share a key.
                for (var n = c; n < posts; n += clients)
                {
                    // Stepping by 50 keeps n % 10 equal to c % 10, so clients 0, 10, 20, 30 and 40
                    // send each of their posts twice, one after the other.
                    var sends = n % 10 == 0 ? 2 : 1;
                    for (var s = 0; s < sends; s++)
                    {
                        var t = Stopwatch.GetTimestamp();
                        if (!await Post(http, c, secrets[c], $"post-{n}", n % 5000)) Interlocked.Increment(ref failed);
                        latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    }
                }
            })));
            var seconds = watch.Elapsed.TotalSeconds;

            // Warm-up keys start with "warm-" and must stay out: their 200 scores would turn a
            // lost count of 0 into -200.
            var kept = (await server.Store.AllScoresAsync()).Where(k => k.PostKey.StartsWith("post-", StringComparison.Ordinal)).ToList();
            var distinct = kept.Select(k => k.PostKey).Distinct().Count();
            // For example, 10 001 kept scores with 9 999 distinct keys give lost 1 and doubled 2.
            var lost = posts - distinct;
            var doubled = kept.Count - distinct;
            var sorted = latencies.Order().ToArray();
            double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            Console.WriteLine($"{server.Store.Describe}: {sorted.Length} requests ({posts} posts, {posts / 10} sent twice) from {clients} clients in {seconds:0.00} s, {failed} failed");
            // The rate divides the 10 000 distinct posts, not the 11 000 requests, by the elapsed
            // time.
            Console.WriteLine($"{Name} {(postgres ? "postgres" : "sqlite")}: {posts / seconds:0} posts/s, p50 {At(0.50):0.0} ms, p99 {At(0.99):0.0} ms, lost {lost}, doubled {doubled} " +
                $"(budget {PostsPerSecondBudget:0} posts/s, p99 {P99Budget:0} ms, 0 lost, 0 doubled)");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static async Task<bool> Post(HttpClient http, int client, string secret, string key, int score)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"tester/zentra/postscoreAPI.php?Device_id=load-{client}&Score={score}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        request.Headers.Add(ScoreEndpoints.PostKeyHeader, key);
        using var response = await http.SendAsync(request);
        return response.IsSuccessStatusCode;
    }

    private static string Between(string s, string from, string to)
    {
        // Both marks must be present; in "<Secret>abc</Secret>" a is 8 and the end mark is found
        // at 11, giving "abc".
        var a = s.IndexOf(from, StringComparison.Ordinal) + from.Length;
        return s[a..s.IndexOf(to, a, StringComparison.Ordinal)];
    }

    /// <summary>A schema of its own in the database TRACKVALE_TEST_POSTGRES names (as the CI script and the tests use).</summary>
    private static string FreshSchema()
    {
        var connection = Environment.GetEnvironmentVariable("TRACKVALE_TEST_POSTGRES")
            ?? throw new InvalidOperationException("set TRACKVALE_TEST_POSTGRES to a PostgreSQL connection string to load it");
        // The "N" format leaves only hex digits, so the name needs no quoting in the SQL text.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(connection))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE SCHEMA " + schema;
            cmd.ExecuteNonQuery();
        }
        // The search path makes unqualified table names resolve in the new schema, and the pool
        // leaves ten connections beyond the 50 clients.
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema, MaxPoolSize = 60 }.ConnectionString;
    }
}
