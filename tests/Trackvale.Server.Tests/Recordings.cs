using System.Globalization;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Server.Tests;

/// <summary>A run of Euro City recorded as the game records one for the score service: its score, track and recording.</summary>
internal sealed record RecordedRun(byte[] Data, int Score, string Track, string End, string Device);

/// <summary>Real runs recorded headless in this process, made once and shared by the tests that need them.</summary>
internal static class Recordings
{
    public const string Device = "recording-device";

    private static readonly Lazy<RecordedRun> Driven = new(() => Make(autopilot: false, seed: 11));
    private static readonly Lazy<RecordedRun> ByAutopilot = new(() => Make(autopilot: true, seed: 5));

    /// <summary>A run where the driver starts and never steers, until the traffic ends it.</summary>
    public static RecordedRun Plain => Driven.Value;

    /// <summary>A run driven by the autopilot.</summary>
    public static RecordedRun Autopilot => ByAutopilot.Value;

    private static RecordedRun Make(bool autopilot, int seed, float limitSeconds = 400f)
    {
        RecordedRun? run = null;
        Exception? failure = null;
        // the game keeps its state per thread: a thread of its own leaves the test's alone
        var thread = new Thread(() =>
        {
            try { run = Record(autopilot, seed, limitSeconds); }
            catch (Exception ex) { failure = ex; }
        }, 16 << 20);
        thread.Start();
        thread.Join();
        if (failure != null) throw new InvalidOperationException("recording a run failed", failure);
        return run!;
    }

    private static RecordedRun Record(bool autopilot, int seed, float limitSeconds)
    {
        var folder = TestFolder.Create("recording");
        try
        {
            var host = new HeadlessHost(s => GameContent.RegisterScenes(s), folder, seed, new PreferenceStore());
            var rt = host.Runtime;
            if (autopilot) Content.Autopilot.Attach(rt);
            rt.System<Seeding>().Begin(seed, isFixed: true);
            var header = new ReplayHeader { GameVersion = ReplayCheck.GameVersion };
            header.Settings["scene"] = "Euro City";
            header.Settings["menus"] = "plain";
            header.Settings["autopilot"] = autopilot ? "on" : "off";
            header.Settings["device"] = Device;
            header.CapturePreferences(rt.Preferences);
            var stream = new MemoryStream();
            var recorder = ReplayRecorder.Attach(rt, stream, header);
            host.LoadScene("Euro City");
            host.StepFrame();
            if (!autopilot) host.Input.PressKey(Key.Enter);
            var outcome = rt.System<RunOutcome>();
            // until the game-over menu has posted the run's score, as the game posts it to the service
            var ended = host.StepUntil(() => postscore.instance is { iPostCount: > 0 }, limitSeconds);
            recorder.Finish(new Dictionary<string, string>
            {
                ["score"] = outcome.Score.ToString(CultureInfo.InvariantCulture),
                ["end"] = outcome.EndName,
            });
            Assert.True(ended, "the run did not end");
            var run = outcome.Runs[^1];
            Assert.Equal(rt.Preferences.GetInt("score"), run.Score);
            return new RecordedRun(stream.ToArray(), run.Score, run.Scene, RunOutcome.NameOf(run.End), Device);
        }
        finally
        {
            TestFolder.Remove(folder);
        }
    }
}
