using Trackvale.Engine;
using Trackvale.Testing;

namespace Trackvale.Game.Tests.Scores;

/// <summary>The score service's files in the data folder, damaged: each is put right or set aside, and nothing throws.</summary>
public sealed class ServiceFilesTests() : FolderTest("service-files")
{
    public static TheoryData<string, string> DeviceFiles => new()
    {
        { "a repeated key", "{\"device\":\"tv-0123456789abcdef0123456789abcdef\",\"device\":\"tv-ffffffffffffffffffffffffffffffff\"}" },
        { "a number for the id", "{\"device\":7}" },
        { "not JSON", "device" },
    };

    [Theory, MemberData(nameof(DeviceFiles))]
    public void A_damaged_device_file_makes_a_new_device_with_one_warning(string what, string content)
    {
        File.WriteAllText(Path.Combine(Folder, ServiceDevice.FileName), content);
        using var log = Log.Capture();
        var device = ServiceDevice.Load(Folder);
        Assert.True(ServiceDevice.IsId(device.DeviceId), what);
        Assert.True(log.Contains("cannot be read", LogLevel.Warning), what);
    }

    public static TheoryData<string, string> Posts => new()
    {
        { "a repeated key", "{\"key\":\"20260101000000000-0123456789ab\",\"key\":\"20260101000000000-0123456789ac\",\"score\":5,\"track\":\"Euro City\"}\n" },
        { "no score", "{\"key\":\"20260101000000000-0123456789ab\",\"track\":\"Euro City\"}\n" },
        { "no header line", "{\"key\":" },
    };

    [Theory, MemberData(nameof(Posts))]
    public void A_damaged_waiting_score_is_set_aside_and_the_rest_still_wait(string what, string content)
    {
        var outbox = new ServiceOutbox(Folder);
        var good = outbox.Add(120, "Euro City", [1, 2, 3]);
        Assert.NotNull(good);
        File.WriteAllText(Path.Combine(outbox.Folder, "00000000000000000-bad.post"), content);
        using var log = Log.Capture();
        var waiting = outbox.Waiting();
        Assert.Equal(good!.Key, Assert.Single(waiting).Key);
        Assert.True(log.Contains("cannot be read; it is set aside", LogLevel.Warning), what);
        Assert.True(File.Exists(Path.Combine(outbox.Folder, "00000000000000000-bad.post.unreadable")), what);
    }
}
