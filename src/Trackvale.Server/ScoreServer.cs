/*
 * Hosts the score service on Kestrel. StartAsync is the only way to get an instance: it opens and
 * migrates the store, registers the shared services, builds the request pipeline, starts listening
 * and only then fills in BaseUrl. A request passes the exception handler, then the two chained
 * rate limiters set up by Limits, and then reaches a ScoreEndpoints method or the 404 fallback.
 * One settings object, one store and one ReplayCheck serve all requests. The caller disposes the
 * returned server, which also closes the store.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trackvale.Content;

namespace Trackvale.Server;

/// <summary>
/// The score service: the game's four endpoints (registration, score posting, status, world board) under its root,
/// a store (SQLite or PostgreSQL), the replay check, and per-address and per-device rate limits.
/// </summary>
public sealed class ScoreServer : IAsyncDisposable
{
    /// <summary>The endpoints' paths under the service's root.</summary>
    public const string RegistrationPath = "/tester/zentra/registrationAPI.php", PostPath = "/tester/zentra/postscoreAPI.php",
        StatusPath = "/tester/zentra/Check_statusAPI.php", BoardPath = "/tester/zentra/Leader_boardAPI.php";

    private readonly WebApplication _app;

    public ServerSettings Settings { get; }
    public ScoreStore Store { get; }
    public MemoryLog Log { get; }

    /// <summary>The root the game is pointed at ("http://127.0.0.1:5080/"), known once started.</summary>
    public string BaseUrl { get; private set; } = "";

    private ScoreServer(WebApplication app, ServerSettings settings, ScoreStore store, MemoryLog log)
    {
        _app = app;
        Settings = settings;
        Store = store;
        Log = log;
    }

    /// <summary>Opens the store (making or upgrading its schema) and starts listening.</summary>
    public static async Task<ScoreServer> StartAsync(ServerSettings settings, CancellationToken ct = default)
    {
        var dataDir = settings.ResolveDataDir();
        // Needed with PostgreSQL too: the folder is the host's content root, which must exist, and
        // replays work under it.
        Directory.CreateDirectory(dataDir);
        ScoreStore store = settings.Postgres != null ? new PostgresScoreStore(settings.Postgres) : new SqliteScoreStore(dataDir);
        try
        {
            await store.MigrateAsync(ct);
        }
        catch
        {
            // No ScoreServer exists yet to own the store, so a failed migration, such as one that
            // meets a newer schema, has to close it here.
            await store.DisposeAsync();
            throw;
        }

        var memory = new MemoryLog();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = dataDir, EnvironmentName = Environments.Production });
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(memory);
        if (settings.ConsoleLog) builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss "; });
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseUrls(settings.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxRecordingBytes;
            // A GET's parameters travel in the request line, so path and query together must fit
            // in these 4096 bytes.
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        // Has to be a singleton: its semaphore caps the replays running at once, and an instance
        // per request would bring slots of its own.
        builder.Services.AddSingleton(new ReplayCheck(Path.Combine(dataDir, "replays"), settings.ReplaySlots));
        builder.Services.AddSingleton<ScoreEndpoints>();
        builder.Services.AddRateLimiter(o => Limits(o, settings));

        var app = builder.Build();
        var server = new ScoreServer(app, settings, store, memory);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Trackvale.Server");
        app.UseExceptionHandler(e => e.Run(async ctx =>
        {
            // the failure is in the log; the client is told only that it happened
            ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync("the score service failed on this request; it is in the server's log\n");
        }));
        app.UseRateLimiter();
        var endpoints = app.Services.GetRequiredService<ScoreEndpoints>();
        string[] methods = ["GET", "POST"];
        app.MapMethods(RegistrationPath, methods, endpoints.RegisterAsync);
        app.MapMethods(PostPath, methods, endpoints.PostAsync);
        app.MapMethods(StatusPath, methods, endpoints.StatusAsync);
        app.MapMethods(BoardPath, methods, endpoints.BoardAsync);
        // The default fallback pattern passes over paths that look like file names; this one also
        // catches an unknown ".php" path.
        app.MapFallback("{*path}", (HttpContext ctx) => ScoreEndpoints.Refuse(ctx, StatusCodes.Status404NotFound, "no such endpoint"));

        // the game's content is made once, on workers, so the first replay does not pay for it
        _ = ContentPreparation.StartInBackground(null);

        await app.StartAsync(ct);
        // Read only after the start, when the server has filled in what it really bound: port 0 in
        // the settings shows up here as the port picked. With several URLs, BaseUrl takes the
        // first.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseUrl = address.TrimEnd('/') + "/";
        log.LogInformation("the score service listens on {Address}, storing in {Store}, replaying build {Build}{Autopilot}",
            server.BaseUrl, store.Describe, ReplayCheck.GameVersion, settings.AcceptAutopilot ? "; autopilot runs count" : "");
        return server;
    }

    private static void Limits(RateLimiterOptions o, ServerSettings settings)
    {
        // Fixed one-minute windows with no queue: at the default of 600, request 601 in a window
        // is refused at once. Connections without an address share the "unknown" partition.
        var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.PerAddressPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        var byDevice = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        {
            // Only the query string is looked at; a request without exactly one well-formed id
            // there counts against its address alone.
            var device = ctx.Request.Query["Device_id"];
            return device.Count == 1 && Requests.IsId(device[0])
                ? RateLimitPartition.GetFixedWindowLimiter(device[0]!,
                    _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.PerDevicePerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 })
                : RateLimitPartition.GetNoLimiter("");
        });
        // A request needs a permit from both, address first. A fixed window does not take permits
        // back, so 130 requests for one device in a window use 130 of the address's 600, though
        // only 120 get through.
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byDevice);
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (context, ct) =>
        {
            var ctx = context.HttpContext;
            var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromSeconds(60);
            // The header takes whole seconds; rounding up (12.2 becomes 13) keeps a client from
            // returning before the window ends.
            ctx.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Trackvale.Server.Limits").LogWarning(
                "too many requests: {Path} from {Address} for device {Device}", ctx.Request.Path.Value,
                ctx.Connection.RemoteIpAddress, Requests.ForLog(ctx.Request.Query["Device_id"].ToString()));
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            await ctx.Response.WriteAsync("too many requests; try again later\n", ct);
        };
    }

    /// <summary>Runs until the host is told to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // The order matters: requests under way finish or are cut off before the store they use
        // closes. The container does not dispose an instance it was handed ready-made, so the
        // store is closed explicitly, last.
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }
}
