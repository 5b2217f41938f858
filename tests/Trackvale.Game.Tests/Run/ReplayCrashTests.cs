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

    [Fact]
    public void A_run_that_falls_into_the_canal_replays_into_the_canal_on_the_same_frame()
    {
        byte[] bytes;
        Ending recorded;
        using (var host = new HeadlessHost(GameContent.RegisterScenes))
        {
            // a seed from the time of day, with frame times that vary as a window's do
            var seeding = host.Runtime.System<Seeding>();
            seeding.Begin(0, isFixed: false);
            seeding.TimeOfDay = () => 3 * 4 * 5;
            var output = new MemoryStream();
            var recorder = ReplayRecorder.Attach(host.Runtime, output, new ReplayHeader { GameVersion = Version });
            host.LoadScene(TrackThemes.EuroCity.Name);
            host.Ghost(); // through the traffic, into the canal
            host.Input.PressKey(Key.Enter).Tilt(new Vector3(0.2f, 0f, 0f), 30);
            var frame = 0;
            Assert.True(host.StepUntil(() =>
            {
                host.FrameTime = frame++ % 3 == 0 ? 1f / 30f : 1f / 75f;
                return host.Runtime.System<RunOutcome>().End != RunEnd.None;
            }, 120f), "the car never left the road");
            host.StepFrames(30);
            recorded = EndOf(host);
            recorder.Finish();
            bytes = output.ToArray();
        }

        var file = ReplayFile.Parse(bytes, "canal.replay", Version);
        using (var host = new HeadlessHost(GameContent.RegisterScenes, preferences: file.Header.CreatePreferences()))
        {
            var player = ReplayPlayer.Attach(host.Runtime, file);
            host.LoadScene(TrackThemes.EuroCity.Name);
            host.Ghost();
            while (player.TryBeginFrame(host.Runtime, out var dt)) host.StepFrame(dt);
            Assert.Equal(recorded, EndOf(host));
        }
        Assert.Equal("pit", recorded.End);
    }
}
