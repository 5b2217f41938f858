using Trackvale.Engine;

namespace Trackvale.Content.Tests.Race;

/// <summary>A retry reloads the race scene: it is built again from what the first build made.</summary>
public class RetryTests
{
    private static Mesh MeshOf(string path) =>
        (SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}'")).GetRequired<MeshRenderer>().Mesh!;

    public static TheoryData<string, string> Parts => new()
    {
        { "Euro City", "Euro City start/Road" },
        { "Euro City", "Euro City start/Roadside" },
        { "Euro City", "Euro City start/Start Gantry" },
        { "Euro City", "Euro City scenery/Skyline" },
        { "Lollipop Town", "Lollipop Town scenery/Skyline" },
        { "Quatar Champion", "Quatar Champion scenery/Skyline" },
    };

    [Theory, MemberData(nameof(Parts))]
    public void A_retry_builds_the_start_stretch_and_the_far_scenery_from_the_first_builds_meshes(string track, string part)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(track);
        host.StepFrame();
        var first = MeshOf(part);

        host.Runtime.Scenes.Load(track);
        host.StepFrames(2);

        Assert.Equal(2, host.Runtime.Scenes.LoadCount);
        Assert.Same(first, MeshOf(part));
    }
}
