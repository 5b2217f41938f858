using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Server;

/// <summary>
/// Replays an uploaded recording headless, with this build's simulation, from the seed, settings and preferences it
/// carries, and reads the score its run ends with. A recording plays only on the build that made it; one made by
/// another build, on another device, cut short or too long is not taken as shown. Replays run on threads of their
/// own (the game keeps its state per thread), a few at a time.
/// </summary>
public sealed class ReplayCheck
{
    /// <summary>Longest recording replayed: two hours of frames at 60 a second (a five-minute run takes 18 000).</summary>
    public const long MaxFrames = 2L * 60 * 60 * 60;

    /// <summary>The build whose recordings this server replays: the game's own version string, commit included.</summary>
    public static string GameVersion { get; } =
        typeof(GameContent).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameContent).Assembly.GetName().Version?.ToString() ?? "unknown";

    private readonly SemaphoreSlim _slots;
    private readonly string _workFolder;
    private readonly TimeSpan _waitForSlot;
    private readonly TimeSpan _longest;

    /// <param name="workFolder">Where each replay gets a folder of its own for the while it runs.</param>
    public ReplayCheck(string workFolder, int slots, TimeSpan? waitForSlot = null, TimeSpan? longest = null)
    {
        _workFolder = workFolder;
        _slots = new SemaphoreSlim(Math.Max(1, slots));
        _waitForSlot = waitForSlot ?? TimeSpan.FromSeconds(30);
        _longest = longest ?? TimeSpan.FromMinutes(3);
    }

    /// <summary>Replays <paramref name="recording"/> and tells whether its run ends with <paramref name="claimed"/> for <paramref name="deviceId"/>.</summary>
    public async Task<ReplayVerdict> VerifyAsync(byte[] recording, string deviceId, int claimed, CancellationToken ct = default)
    {
        var (early, file) = Examine(recording, deviceId);
        if (early != null) return early;
        if (!await _slots.WaitAsync(_waitForSlot, ct)) return new ReplayVerdict(ReplayOutcome.Busy, null, "", "every replay slot is taken");
        var done = new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        // the replay holds its slot until it has stopped, also when the sender hangs up (it then stops early), so
        // requests dropped at once cannot keep more replays running than there are slots
        var thread = new Thread(() =>
        {
            try { done.SetResult(Replay(file!, claimed, ct)); }
            catch (Exception ex) { done.SetResult(new ReplayVerdict(ReplayOutcome.NotShown, null, "", "the replay failed: " + ex.GetType().Name)); }
            finally { _slots.Release(); }
        }, 16 << 20) { IsBackground = true, Name = "replay check" };
        try { thread.Start(); }
        catch
        {
            _slots.Release();
            throw;
        }
        return await done.Task.WaitAsync(ct);
    }

    /// <summary>The recording read and checked before it plays, or the verdict that it does not need to.</summary>
    private static (ReplayVerdict? verdict, ReplayFile? file) Examine(byte[] recording, string deviceId)
    {
        // another build's recording is read no further: it is kept apart, not refused
        var version = RecordedVersion(recording);
        if (version == null) return (new ReplayVerdict(ReplayOutcome.Damaged, null, "", "the upload is not a recording (it has no readable header line)"), null);
        if (version != GameVersion)
            return (new ReplayVerdict(ReplayOutcome.NotShown, null, "", $"recorded by build {Clip(version)}, this server replays build {GameVersion}"), null);
        ReplayFile file;
        try { file = ReplayFile.Parse(recording, "the upload", GameVersion); }
        catch (ReplayFileException ex) { return (new ReplayVerdict(ReplayOutcome.Damaged, null, "", ex.Message), null); }
        if (file.FrameCount > MaxFrames)
            return (new ReplayVerdict(ReplayOutcome.NotShown, null, "", $"the recording is {file.FrameCount} frames long, more than the {MaxFrames} checked", file.FrameCount), null);
        var recordedOn = file.Header.Setting("device");
        if (recordedOn != deviceId)
            return (new ReplayVerdict(ReplayOutcome.NotShown, null, "", recordedOn.Length == 0 ? "the recording names no device" : "the recording was made on another device", file.FrameCount), null);
        return (null, file);
    }

    private static string? RecordedVersion(byte[] data)
    {
        var newline = Array.IndexOf(data, (byte)'\n');
        if (newline <= 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(data.AsMemory(0, newline), Engine.JsonFiles.Strict);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString() : null;
        }
        catch (JsonException) { return null; }
    }

    private ReplayVerdict Replay(ReplayFile file, int claimed, CancellationToken ct)
    {
        var watch = Stopwatch.StartNew();
        var header = file.Header;
        var menus = header.Setting("menus") == "toolkit" ? MenuSystem.Toolkit : MenuSystem.Plain;
        var folder = Path.Combine(_workFolder, "replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var preferences = header.CreatePreferences();
            // a preference that names a folder is the sender's folder, not one on this server: nothing of the client's reaches a path here
            preferences.DeleteKey(DesktopExpansionDownloader.FolderKey);
            var host = new HeadlessHost(s => GameContent.RegisterScenes(s, menus), folder, header.Seed, preferences);
            var rt = host.Runtime;
            var player = ReplayPlayer.Attach(rt, file);
            var scene = header.Setting("scene");
            var first = scene.Length == 0 ? 0 : rt.Scenes.Resolve(scene);
            if (first < 0) return new ReplayVerdict(ReplayOutcome.NotShown, null, "", $"the recording starts in a scene this build does not have", file.FrameCount);
            host.LoadScene(first);
            while (!rt.QuitRequested && player.TryBeginFrame(rt, out var frameTime))
            {
                host.StepFrame(frameTime);
                if ((player.FramesPlayed & 1023) != 0) continue;
                if (watch.Elapsed > _longest)
                    return new ReplayVerdict(ReplayOutcome.NotShown, null, "", "the replay took too long to check", file.FrameCount, watch.Elapsed.TotalMilliseconds);
                if (ct.IsCancellationRequested)
                    return new ReplayVerdict(ReplayOutcome.NotShown, null, "", "the sender stopped waiting", file.FrameCount, watch.Elapsed.TotalMilliseconds);
            }
            var ms = watch.Elapsed.TotalMilliseconds;
            // the run the score is for: the last one that ended; its score is what the game stored and posted
            var run = rt.System<RunOutcome>().Runs.LastOrDefault(r => r.Closed && r.End != RunEnd.None);
            if (run == null || rt.Preferences.GetInt("score", 0) != run.Score)
                return new ReplayVerdict(ReplayOutcome.NotShown, null, run?.Scene ?? "", "the recording ends before its run's score is stored", file.FrameCount, ms);
            if (run.Score != claimed)
                return new ReplayVerdict(ReplayOutcome.NotShown, run.Score, run.Scene, $"the replay's run ends with {run.Score}, not {claimed}", file.FrameCount, ms);
            return header.Setting("autopilot") == "on"
                ? new ReplayVerdict(ReplayOutcome.ReachedByAutopilot, run.Score, run.Scene, "the run was driven by the autopilot", file.FrameCount, ms)
                : new ReplayVerdict(ReplayOutcome.Reached, run.Score, run.Scene, "", file.FrameCount, ms);
        }
        finally
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string Clip(string s) => Requests.ForLog(s, 60);
}
