using System.Text;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Server.Tests;

/// <summary>The client's outbox against a real server: what waits is sent in order and once; what the service will never take is kept aside.</summary>
public class OutboxTests
{
    /// <summary>Connects a client (no scene: the outbox is sent as it connects) and waits for it to finish sending.</summary>
    private static ScoreService SendFrom(string folder, string root)
    {
        ScoreService? service = null;
        var thread = new Thread(() =>
        {
            var host = new HeadlessHost(null, folder, 1, new PreferenceStore());
            host.Runtime.System<ServiceAddress>().UseForThisRun(root);
            service = host.Runtime.System<ScoreService>();
            service.Connect(folder, null);
            Assert.True(service.Drain(TimeSpan.FromSeconds(20)), "the client did not finish sending");
        });
        thread.Start();
        thread.Join();
        return service!;
    }

    [Fact]
    public async Task Waiting_scores_go_oldest_first_once_and_one_the_service_refuses_is_kept_aside_not_sent_again()
    {
        await using var s = await Service.Start();
        var folder = TestFolder.Create("outbox");
        var outbox = new ServiceOutbox(folder);
        var first = outbox.Add(100, "Euro City", [])!;
        var refused = outbox.Add(200, "Euro City", Encoding.UTF8.GetBytes("not a recording\n"))!;
        var third = outbox.Add(300, "Euro City", [])!;
        File.WriteAllText(Path.Combine(outbox.Folder, "0-broken.post"), "{ half a header");

        SendFrom(folder, s.Server.BaseUrl);
        Assert.Equal([(first.Key, 100), (third.Key, 300)], (await s.Server.Store.AllScoresAsync()).Select(k => (k.PostKey, k.Claimed)));
        Assert.Equal(["0-broken.post.unreadable", Path.GetFileName(refused.Path) + ".refused"],
            Directory.GetFiles(outbox.Folder).Select(Path.GetFileName).Order());

        // a later start sends nothing again
        SendFrom(folder, s.Server.BaseUrl);
        Assert.Equal(2, (await s.Server.Store.AllScoresAsync()).Count);
        TestFolder.Remove(folder);
    }

    [Fact]
    public async Task A_device_whose_registration_answer_was_lost_gets_a_new_identity_and_its_scores_still_go()
    {
        await using var s = await Service.Start();
        var folder = TestFolder.Create("outbox");
        // the service registered this device, but its answer with the secret never reached the game
        var lost = ServiceDevice.Load(folder).DeviceId;
        await s.Register(lost, "Lost");
        new ServiceOutbox(folder).Add(120, "Euro City", []);

        var service = SendFrom(folder, s.Server.BaseUrl);
        Assert.NotEqual(lost, service.DeviceId);
        Assert.Equal(service.DeviceId, ServiceDevice.Load(folder).DeviceId);
        Assert.NotNull(ServiceDevice.Load(folder).Secret);
        Assert.Equal([(service.DeviceId, 120)], (await s.Server.Store.AllScoresAsync()).Select(k => (k.DeviceId, k.Claimed)));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, ServiceOutbox.FolderName)));
        TestFolder.Remove(folder);
    }

    [Fact]
    public async Task A_score_sent_again_after_its_answer_was_lost_is_kept_once()
    {
        await using var s = await Service.Start();
        var folder = TestFolder.Create("outbox");
        var post = new ServiceOutbox(folder).Add(450, "Euro City", [])!;
        SendFrom(folder, s.Server.BaseUrl);
        // the answer never reached the game: the same file is in the outbox again
        File.WriteAllBytes(post.Path, [.. Encoding.UTF8.GetBytes($"{{\"key\":\"{post.Key}\",\"score\":450,\"track\":\"Euro City\"}}\n")]);
        SendFrom(folder, s.Server.BaseUrl);
        Assert.Single(await s.Server.Store.AllScoresAsync());
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, ServiceOutbox.FolderName)));
        TestFolder.Remove(folder);
    }
}
