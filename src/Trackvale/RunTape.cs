using System.Globalization;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale;

/// <summary>
/// The run's seed, and <c>--record</c> / <c>--replay</c>: a recording keeps the seed, the settings, the
/// preferences the run started from and every frame's input and frame time; a replay runs the same game
/// from them, headless or in a window, and reaches the same score, distance and end. A replay leaves the
/// player's own preferences alone and ignores the window's focus (the recorded pauses play instead).
/// </summary>
public sealed class RunTape
{
    private ReplayFile? _file;
    private Stream? _recording;
    private string? _recordingPath;
    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;
    // with a score service every run is recorded in memory too, for the service to replay the score from
    private string? _serviceDevice;

    /// <summary>The run plays a recording back.</summary>
    public bool Replaying => _file != null;

    /// <summary>What the person should know about how the replay plays (said once the log is open), or null.</summary>
    public string? Note { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Over => _player?.Finished == true;

    /// <summary>Options that a replay brings along itself cannot be given with it.</summary>
    public static void CheckOptions(Options o)
    {
        if (o.Replay == null) return;
        var clash = o.Record != null ? "--record" : o.SeedGiven ? "--seed" : o.Scene != null ? "--scene"
            : o.MenusGiven ? "--menus" : o.Autopilot ? "--autopilot" : o.Service != null ? "--service" : null;
        if (clash != null) throw new UsageException($"--replay plays the recorded run with its own settings and inputs; it cannot be combined with {clash}");
    }

    /// <summary>Reads the replay and takes its settings into the options; one clear line when it cannot be played.</summary>
    public static RunTape Open(Options o)
    {
        var tape = new RunTape();
        if (o.Replay != null)
        {
            var file = tape._file = ReplayFile.Load(o.Replay, Options.Version);
            var h = file.Header;
            o.Scene = h.Setting("scene") is { Length: > 0 } scene ? scene : null;
            o.Menus = h.Setting("menus", o.Menus);
            // the recording's own size: at any other the view is cut and taps land elsewhere
            var size = h.Setting("size").Split('x');
            if (size.Length == 2 && int.TryParse(size[0], CultureInfo.InvariantCulture, out var w)
                && int.TryParse(size[1], CultureInfo.InvariantCulture, out var ht) && w > 0 && ht > 0)
            {
                if (o.SizeGiven && !o.Headless && (w, ht) != (o.Width, o.Height))
                    tape.Note = $"--size {o.Width}x{o.Height} is not the recording's size: the replay plays at its own, {w}x{ht}";
                (o.Width, o.Height) = (w, ht);
            }
        }
        return tape;
    }

    /// <summary>Creates the recording's file, once the run is sure to start; the reason when it cannot be written.</summary>
    public string? CreateRecording(Options o)
    {
        if (o.Record == null) return null;
        try { _recording = ReplayRecorder.Create(o.Record); }
        catch (ReplayFileException ex) { return ex.Message; }
        _recordingPath = o.Record;
        return null;
    }

    /// <summary>Records the run in memory as well, under <paramref name="deviceId"/>, so each score can go to the score service with its recording.</summary>
    public void KeepForService(string deviceId) => _serviceDevice = deviceId;

    /// <summary>The recording so far as a whole replay, for the score service; null when the run is not kept for it.</summary>
    public byte[]? Snapshot(Runtime rt) => _serviceDevice == null ? null : _recorder?.Snapshot(Outcome(rt));

    /// <summary>The preferences a replay starts from (kept in memory only); null for a run of the player's own.</summary>
    public PreferenceStore? Preferences => _file?.Header.CreatePreferences();

    /// <summary>Seeds the run and starts recording or playing: call once every other input source is in place, before the first scene loads.</summary>
    public void Attach(Options o, FrameHost host, int firstScene)
    {
        var rt = host.Runtime;
        if (_file != null)
        {
            _player = ReplayPlayer.Attach(rt, _file);
            Log.Info($"playing the replay {_file.Name}: {_file.FrameCount} frames of {_file.Header.Setting("scene")}");
            return;
        }
        rt.System<Seeding>().Begin(o.Seed, isFixed: o.SeedGiven);
        if (_recording == null && _serviceDevice == null) return;
        var header = new ReplayHeader { GameVersion = Options.Version };
        header.Settings["scene"] = rt.Scenes.NameOf(firstScene);
        header.Settings["menus"] = o.Menus;
        header.Settings["size"] = string.Create(CultureInfo.InvariantCulture, $"{Screen.Width}x{Screen.Height}");
        header.Settings["autopilot"] = o.Autopilot ? "on" : "off";
        header.Settings["window"] = host is HeadlessHost ? "headless" : o.Fullscreen ? "fullscreen" : "window";
        if (o.CameraImage != null) header.Settings["camera_image"] = Path.GetFileName(o.CameraImage);
        if (_serviceDevice != null) header.Settings["device"] = _serviceDevice;
        header.CapturePreferences(rt.Preferences);
        _recorder = ReplayRecorder.Attach(rt, _recording ?? Stream.Null, header, keepCopy: _serviceDevice != null);
    }

    /// <summary>The time to step the next frame with: the host's own, or the recorded one (whose pause or resume is delivered now).</summary>
    public float FrameTime(Runtime rt, float hostFrameTime) =>
        _player != null && _player.TryBeginFrame(rt, out var recorded) ? recorded : hostFrameTime;

    private static Dictionary<string, string> Outcome(Runtime rt)
    {
        var run = rt.System<RunOutcome>();
        return new Dictionary<string, string>
        {
            ["score"] = run.Score.ToString(CultureInfo.InvariantCulture),
            ["distance"] = run.Distance.ToString("R", CultureInfo.InvariantCulture),
            ["end"] = run.EndName,
        };
    }

    /// <summary>Closes the recording with how the run went; after a replay, warns when it went differently from the recording.</summary>
    public void Finish(Runtime rt)
    {
        var outcome = Outcome(rt);
        if (_recorder != null)
        {
            _recorder.Finish(outcome);
            if (!_recorder.Failed && _recordingPath != null) Log.Info($"recorded {_recorder.Frames} frames to {_recordingPath}");
        }
        else if (_recording != null)
        {
            // the run never started: no half-made file is left behind
            _recording.Dispose();
            try { File.Delete(_recordingPath!); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (_file != null && Over)
            foreach (var (key, recorded) in _file.Outcome)
                if (outcome.TryGetValue(key, out var now) && now != recorded)
                    Log.Warning($"the replay went differently from the recording: {key} {now}, recorded {recorded}");
    }
}
