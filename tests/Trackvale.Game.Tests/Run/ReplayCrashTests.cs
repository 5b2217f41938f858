using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Game.Tests.Run;

/// <summary>A run that ends badly, recorded and watched again: the replay ends the same way on the same frame.</summary>
public class ReplayCrashTests
{
    private const string Version = "test";

    private readonly record struct Ending(string End, long Frame, Vector3 Car, float Mileage);

    private static Ending EndOf(HeadlessHost host) =>
        new(host.Runtime.System<RunOutcome>().EndName, host.Runtime.FrameCount, host.Car().Transform.Position, host.Car().fCurrentMileage);

    /// <summary>
    /// Records Euro City seeded from a time of day that moves on at every reading: <paramref name="before"/> runs
    /// before the recording starts (an autopilot), <paramref name="drive"/> plays the run; the recording and how it ended.
    /// </summary>
    private static (byte[] bytes, Ending ending) Record(Action<HeadlessHost> before, Action<HeadlessHost> drive)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        var seeding = host.Runtime.System<Seeding>();
        seeding.Begin(0, isFixed: false);
        var readings = 0;
        seeding.TimeOfDay = () => 3 * 4 * 5 + 7 * readings++;
        before(host);
        var output = new MemoryStream();
        var recorder = ReplayRecorder.Attach(host.Runtime, output, new ReplayHeader { GameVersion = Version });
        host.LoadScene(TrackThemes.EuroCity.Name);
        drive(host);
        var ending = EndOf(host);
        recorder.Finish();
        return (output.ToArray(), ending);
    }

    /// <summary>Plays a recording back (no autopilot: its taps and tilts are in the recording); <paramref name="onFrame"/> runs before every frame.</summary>
    private static Ending Replay(byte[] bytes, Action<HeadlessHost> setUp, Action<HeadlessHost>? onFrame = null)
    {
        var file = ReplayFile.Parse(bytes, "crash.replay", Version);
        using var host = new HeadlessHost(GameContent.RegisterScenes, preferences: file.Header.CreatePreferences());
        var player = ReplayPlayer.Attach(host.Runtime, file);
        host.LoadScene(TrackThemes.EuroCity.Name);
        setUp(host);
        while (player.TryBeginFrame(host.Runtime, out var dt))
        {
            onFrame?.Invoke(host);
            host.StepFrame(dt);
        }
        return EndOf(host);
    }

    [Fact]
    public void A_run_that_falls_into_the_canal_replays_into_the_canal_on_the_same_frame()
    {
        var (bytes, recorded) = Record(_ => { }, host =>
        {
            host.Ghost(); // through the traffic, into the canal
            host.Input.PressKey(Key.Enter).Tilt(new Vector3(0.2f, 0f, 0f), 30);
            // frame times that vary as a window's do
            var frame = 0;
            Assert.True(host.StepUntil(() =>
            {
                host.FrameTime = frame++ % 3 == 0 ? 1f / 30f : 1f / 75f;
                return host.Runtime.System<RunOutcome>().End != RunEnd.None;
            }, 120f), "the car never left the road");
            host.StepFrames(30);
        });
        Assert.Equal(recorded, Replay(bytes, host => host.Ghost()));
        Assert.Equal("pit", recorded.End);
    }

    /// <summary>A box on the traffic layer just past the car's nose: the next physics step crashes the car into it.</summary>
    private static void BlockTheRoad()
    {
        var nose = SceneObject.Find("PlayerFrontCollider")!.Transform.Position;
        var block = new SceneObject("road block", null, RaceLayers.Traffic);
        block.Transform.Position = nose + new Vector3(0.4f, 0f, 0f);
        block.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1f, 1f) });
    }

    [Fact]
    public void An_autopilot_run_that_crashes_and_is_retried_replays_the_crash_and_the_next_run_alike()
    {
        long blockedAt = 0, crashedAt = 0;
        var (bytes, recorded) = Record(host => Autopilot.Attach(host.Runtime), host =>
        {
            var outcome = host.Runtime.System<RunOutcome>();
            Assert.True(host.StepUntil(() => host.Run().m_IsGameRunning && host.Car().fCurrentMileage > 300f, 60f), "the autopilot never got going");
            blockedAt = host.Runtime.FrameCount;
            BlockTheRoad();
            Assert.True(host.StepUntil(() => outcome.End == RunEnd.Crash, 10f), "the car never crashed");
            crashedAt = host.Runtime.FrameCount;
            // the autopilot presses retry on the game-over menu: a new run, its road seeded from the time of day again
            Assert.True(host.StepUntil(() => outcome.End == RunEnd.None && host.Run().m_IsGameRunning && host.Car().fCurrentMileage > 50f, 30f),
                "the autopilot never retried");
        });

        long replayCrashedAt = 0;
        var played = Replay(bytes, _ => { }, host =>
        {
            if (host.Runtime.FrameCount == blockedAt) BlockTheRoad();
            if (replayCrashedAt == 0 && host.Runtime.System<RunOutcome>().End == RunEnd.Crash) replayCrashedAt = host.Runtime.FrameCount;
        });
        Assert.Equal(crashedAt, replayCrashedAt);
        Assert.Equal(recorded, played);
        Assert.Equal("none", recorded.End);
    }
}
