using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using System.Xml;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>A line of the world board as the service sent it.</summary>
public sealed record WorldEntry(int Rank, string Name, int Score, string Track);

/// <summary>
/// The game's one client of the score service, behind the <see cref="GameData"/> table: registration, the status
/// check, score posting and the world board. It does nothing until the program connects it (a service address is set
/// and the run is not a replay), so without one nothing is ever sent. Every request runs on a worker with a timeout;
/// answers come back to the game's thread at the start of a frame, so no frame ever waits on the network. Scores go
/// through an outbox in the data folder and are sent, and sent again after a failure, under a key of their own, so
/// the service keeps each exactly once.
/// </summary>
public sealed partial class ScoreService : EngineSystem
{
    public override int Order => FrameOrder.Systems.Records;

    /// <summary>How long one request may take (set before <see cref="Connect"/>).</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>How long a score that could not be sent waits before the next try (unless the service says otherwise).</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(15);
    /// <summary>Largest recording sent with a score (what the service takes).</summary>
    public const int MaxRecordingBytes = 8 << 20;

    /// <summary>The registration reply's element with the device's secret, which is kept apart and never under "leaderboard".</summary>
    public const string SecretElement = "Secret";

    private HttpClient? _http;
    private string _root = "";
    private volatile ServiceDevice? _device;
    private ServiceOutbox? _outbox;
    private Func<byte[]?>? _recording;
    private readonly ConcurrentQueue<Action> _answers = new();
    private readonly Channel<Func<Task>> _jobs = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    private int _pending;
    private Timer? _retry;
    // the name a registration the worker makes by itself uses: the one stored when it was last asked for
    private volatile string _name = PlayerName.Anonymous;

    /// <summary>The program has connected the client to a service.</summary>
    public bool Connected => _http != null;

    /// <summary>The runtime's client when the program connected one; null (nothing is sent) otherwise.</summary>
    public static ScoreService? Of(Runtime runtime) => runtime.TryGetSystem<ScoreService>(out var s) && s!.Connected ? s : null;

    public string DeviceId => _device?.DeviceId ?? GameData.DId;

    /// <summary>What the menu shows of this device at the service ("" until a status check answers).</summary>
    public string StatusText { get; private set; } = "";

    /// <summary>The world board as last fetched, a note on it, and a number that grows with every answer to a fetch.</summary>
    public IReadOnlyList<WorldEntry> World { get; private set; } = [];
    public string WorldNote { get; private set; } = "";
    public int WorldVersion { get; private set; }

    /// <summary>Scores the service answered for in this session, and what it said of the last one.</summary>
    public int PostsSent { get; private set; }
    public string LastPostStatus { get; private set; } = "";

    /// <summary>
    /// Connects the client to the runtime's service address: it keeps its device identity and outbox in
    /// <paramref name="dataDir"/>, takes each score's recording from <paramref name="recording"/>, and sends what
    /// waits in the outbox from an earlier session.
    /// </summary>
    public void Connect(string dataDir, Func<byte[]?>? recording, HttpMessageHandler? handler = null)
    {
        var root = Runtime.System<ServiceAddress>().BaseUrl;
        if (Connected || root.Length == 0) return;
        _root = root;
        _device = ServiceDevice.Load(dataDir);
        _outbox = new ServiceOutbox(dataDir);
        _recording = recording;
        _http = handler != null ? new HttpClient(handler) : new HttpClient();
        _http.Timeout = RequestTimeout;
        _http.MaxResponseContentBufferSize = 1 << 20;
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Trackvale", "1"));
        TakeName();
        _ = Task.Run(Work);
        Log.Info($"the score service is at {root} (device {DeviceId})");
        Enqueue(SendWaiting);
    }

    private void TakeName() => _name = PlayerName.Read(Runtime.Preferences);

    // ---- asked for by the game, on its thread ----

    /// <summary>Registers the device under the stored name; the answer is kept under "leaderboard" and shown by the popup.</summary>
    public void Register()
    {
        if (!Connected) return;
        TakeName();
        var name = _name;
        formshowdata.instance?.ShowWaiting($"Registering {name}...");
        Enqueue(async () =>
        {
            var (reply, problem) = await Registration(name);
            Answer(() =>
            {
                if (reply != null)
                {
                    Runtime.Preferences.SetString("leaderboard", reply);
                    formshowdata.instance?.LoadDataIntoXml();
                }
                else formshowdata.instance?.ShowNotice("The score service did not take the name: " + problem);
            });
        });
    }

    /// <summary>Asks for this device's standing (the menu does as it opens).</summary>
    public void CheckStatus()
    {
        if (!Connected) return;
        TakeName();
        Enqueue(async () =>
        {
            var (status, body, problem, _) = await Send(new HttpRequestMessage(HttpMethod.Get, GameData.StatusUrlAt(_root, DeviceId)));
            var text = "WORLD: the score service did not answer";
            if (status == HttpStatusCode.OK && Detail(body) is { } doc && Int(doc, "Result") is int result)
            {
                var name = doc.SelectSingleNode("Detail/Name")?.InnerText ?? "";
                var best = Int(doc, "Best") ?? 0;
                // an unknown device is registered when the player saves a name, or before its first score is sent
                text = result != 1 ? "WORLD: not registered yet - save a DRIVER NAME or finish a race"
                    : best > 0 ? string.Create(CultureInfo.InvariantCulture, $"WORLD: {name}, best {best}, place {Int(doc, "Rank")}")
                    : $"WORLD: {name}, no verified run yet";
            }
            else if (problem != null) Log.Info("the score service's status check: " + problem);
            Answer(() => StatusText = text);
        });
    }

    /// <summary>Fetches the world board; <see cref="WorldVersion"/> grows when the answer (or the failure) arrives.</summary>
    public void FetchWorld()
    {
        if (!Connected) return;
        Enqueue(async () =>
        {
            var (status, body, problem, _) = await Send(new HttpRequestMessage(HttpMethod.Get, GameData.LeaderboardUrlAt(_root)));
            List<WorldEntry>? list = null;
            if (status == HttpStatusCode.OK && RegistrationReply.Parse(body, out _) is { } doc)
            {
                list = [];
                foreach (XmlNode e in doc.SelectNodes("Leaderboard/Entry")!)
                    if (int.TryParse(e["Rank"]?.InnerText, CultureInfo.InvariantCulture, out var rank)
                        && int.TryParse(e["Score"]?.InnerText, CultureInfo.InvariantCulture, out var score))
                        list.Add(new WorldEntry(rank, PlayerName.Clean(e["Name"]?.InnerText), score, PlayerName.Clean(e["Track"]?.InnerText)));
            }
            var note = list != null
                ? "verified runs only - fetched at " + DateTime.Now.ToString("HH:mm", CultureInfo.InvariantCulture)
                : "the score service did not answer" + (problem != null ? ": " + problem : $" ({(int)status})");
            Answer(() =>
            {
                if (list != null) World = list;
                WorldNote = note;
                WorldVersion++;
            });
        });
    }

    /// <summary>
    /// Sends the score of the run just ended with the run's recording so far, through the outbox: it waits there while
    /// the service cannot be reached, and is sent later, once.
    /// </summary>
    public void PostScore(int score, string track)
    {
        if (!Connected) return;
        TakeName();
        var recording = _recording?.Invoke() ?? [];
        if (recording.Length > MaxRecordingBytes)
        {
            Log.Warning($"the run's recording is {recording.Length} bytes, more than the score service takes; the score goes without it");
            recording = [];
        }
        Enqueue(async () =>
        {
            if (_outbox!.Add(score, track, recording) != null) await SendWaiting();
        });
    }

    /// <summary>Waits up to <paramref name="wait"/> for the requests under way (the program does as it ends), then hands their answers to the game.</summary>
    public bool Drain(TimeSpan wait)
    {
        if (!Connected) return true;
        var until = DateTime.UtcNow + wait;
        while (Volatile.Read(ref _pending) > 0 && DateTime.UtcNow < until) Thread.Sleep(10);
        RunAnswers();
        return Volatile.Read(ref _pending) == 0;
    }

    protected override void OnFrameStart() => RunAnswers();

    private void RunAnswers()
    {
        while (_answers.TryDequeue(out var answer))
        {
            try { answer(); }
            catch (Exception ex) { Log.Error("the score service's answer could not be shown: " + ex.Message); }
        }
    }

    // ---- on the worker ----

    private void Answer(Action a) => _answers.Enqueue(a);

    private void Enqueue(Func<Task> job)
    {
        Interlocked.Increment(ref _pending);
        if (!_jobs.Writer.TryWrite(job)) Interlocked.Decrement(ref _pending);
    }

    private async Task Work()
    {
        await foreach (var job in _jobs.Reader.ReadAllAsync())
        {
            try { await job(); }
            catch (Exception ex) { Log.Warning("a request to the score service failed: " + ex.Message); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    /// <summary>Sends every waiting post in order; stops at the first the service cannot take now, and tries again later.</summary>
    private async Task SendWaiting()
    {
        foreach (var post in _outbox!.Waiting())
        {
            if (_device!.Secret == null && (await Registration(_name)).reply == null) { RetryLater(RetryDelay); return; }
            var (status, body, problem, retryAfter) = await Post(post);
            if (status is HttpStatusCode.NotFound or HttpStatusCode.Unauthorized)
            {
                // the service does not know this device (its database is new): register again and send once more
                if ((await Registration(_name)).reply == null) { RetryLater(RetryDelay); return; }
                (status, body, problem, retryAfter) = await Post(post);
            }
            if (status == HttpStatusCode.OK)
            {
                ServiceOutbox.Done(post);
                var doc = Detail(body);
                var verdict = doc?.SelectSingleNode("Detail/Status")?.InnerText ?? "";
                var reason = doc?.SelectSingleNode("Detail/Reason")?.InnerText;
                Log.Info($"score {post.Score} sent to the score service: {verdict}{(reason != null ? " (" + reason + ")" : "")}");
                Answer(() => { PostsSent++; LastPostStatus = verdict; });
            }
            else if (status is HttpStatusCode.BadRequest or HttpStatusCode.Forbidden or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnprocessableEntity)
            {
                // the service will never take this one: it is kept aside, not sent again
                Log.Warning($"the score service refused the score {post.Score} ({(int)status}): {body.Trim()}; it is kept as {post.Path}.refused");
                try { File.Move(post.Path, post.Path + ".refused", overwrite: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            else
            {
                Log.Info($"the score {post.Score} waits in the outbox: {problem ?? ((int)status).ToString(CultureInfo.InvariantCulture)}");
                RetryLater(retryAfter ?? RetryDelay);
                return;
            }
        }
    }

    private void RetryLater(TimeSpan delay)
    {
        var timer = new Timer(_ => Enqueue(SendWaiting), null, delay, Timeout.InfiniteTimeSpan);
        Interlocked.Exchange(ref _retry, timer)?.Dispose();
    }

    /// <summary>Registers this device; the reply to keep (with the issued secret taken out and kept apart), or the problem.</summary>
    private async Task<(string? reply, string? problem)> Registration(string name, bool renewed = false)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, GameData.RegistrationUrlAt(_root, DeviceId, name));
        if (_device!.Secret is { } secret) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        var (status, body, problem, _) = await Send(request);
        if (status != HttpStatusCode.OK) return (null, problem ?? $"{(int)status} {body.Trim()}");
        if (RegistrationReply.Parse(body, out var bad) is not { } doc) return (null, bad);
        if (doc.SelectSingleNode("Detail/" + SecretElement)?.InnerText is { Length: > 0 } issued) _device.Remember(issued);
        else if (_device.Secret == null && !renewed && Int(doc, "Result") is not 1)
        {
            // the service knows this identifier, but the answer with its secret never came back: it can never post
            // again, so this install takes a new one (this session's recordings still name the old one)
            var old = DeviceId;
            _device = _device.Renew();
            Log.Warning($"the score service knows device {old} under a secret this game never received; it is now device {DeviceId}");
            return await Registration(name, renewed: true);
        }
        // the secret lives in the device file only: the preferences (and so every recording) never hold it
        return (SecretPattern().Replace(body, ""), null);
    }

    [GeneratedRegex("<Secret>[^<]*</Secret>")]
    private static partial Regex SecretPattern();

    private async Task<(HttpStatusCode status, string body, string? problem, TimeSpan? retryAfter)> Post(OutboxPost post)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, GameData.ScoreUrlAt(_root, DeviceId, post.Score));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _device!.Secret ?? "");
        request.Headers.Add("Idempotency-Key", post.Key);
        request.Content = new ByteArrayContent(post.Recording);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return await Send(request);
    }

    private async Task<(HttpStatusCode status, string body, string? problem, TimeSpan? retryAfter)> Send(HttpRequestMessage request)
    {
        try
        {
            using var response = await _http!.SendAsync(request, HttpCompletionOption.ResponseContentRead);
            var body = await response.Content.ReadAsStringAsync();
            return (response.StatusCode, body, null, response.Headers.RetryAfter?.Delta);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            return (0, "", ex is TaskCanceledException ? $"no answer within {RequestTimeout.TotalSeconds:0} s" : ex.Message, null);
        }
    }

    private static XmlDocument? Detail(string body) => RegistrationReply.Parse(body, out _);

    private static int? Int(XmlDocument doc, string child) =>
        int.TryParse(doc.SelectSingleNode("Detail/" + child)?.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
}
