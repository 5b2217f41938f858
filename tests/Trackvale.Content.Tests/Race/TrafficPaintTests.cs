using Trackvale.Engine;

namespace Trackvale.Content.Tests.Race;

/// <summary>
/// The family cars of a track take its paints in turn. Every race scene starts the turn from the first paint, whatever
/// else was built in the process before it: a retry, a second game beside the first (a server checking replays side by
/// side) or a game started after another one paints its traffic alike.
/// </summary>
public class TrafficPaintTests
{
    /// <summary>The body meshes of the family cars waiting in the generator's pools, in pool order (one mesh a paint).</summary>
    private static List<Mesh> FamilyCarPaints(HeadlessHost host)
    {
        host.Runtime.MakeCurrent();
        var pools = SceneObject.Find("PFHandlesGroup") ?? throw new Xunit.Sdk.XunitException("no element pools in the scene");
        var paints = new List<Mesh>();
        for (var i = 0; i < pools.Transform.ChildCount; i++)
        {
            var car = pools.Transform.GetChild(i);
            if (car.SceneObject.Name != TrafficCars.Hatchback.Name) continue;
            paints.Add(car.Find("Body")!.SceneObject.GetRequired<MeshRenderer>().Mesh!);
        }
        return paints;
    }

    private static HeadlessHost Race(string track)
    {
        var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(track);
        host.StepFrame(); // the generator builds its pools as it starts
        return host;
    }

    public static TheoryData<string> Tracks => new(TrackThemes.All.Where(t => t.HasRoad).Select(t => t.Name));

    [Theory, MemberData(nameof(Tracks))]
    public void Every_race_scene_paints_its_family_cars_in_turn_from_the_first_paint(string track)
    {
        using var first = Race(track);
        var paints = FamilyCarPaints(first);
        var turn = paints.Distinct().Count();
        Assert.True(turn > 1 && paints.Count > turn, $"{paints.Count} family cars in {turn} paints: no turn to see");
        for (var k = 0; k < paints.Count; k++)
            Assert.True(ReferenceEquals(paints[k % turn], paints[k]), $"family car {k} is not in paint {k % turn} of the turn");

        // a second game beside the first, built while the first one is still up
        using var beside = Race(track);
        Assert.Equal(paints, FamilyCarPaints(beside));

        // a reload of the first one (a retry), with and without copies kept across the load
        foreach (var keep in (ReadOnlySpan<bool>)[true, false])
        {
            first.Runtime.MakeCurrent();
            first.Runtime.KeepCopiesAcrossLoads = keep;
            first.Runtime.Scenes.Load(track);
            first.StepFrames(2);
            Assert.Equal(paints, FamilyCarPaints(first));
        }

        // a game started after both are gone
        beside.Dispose();
        first.Dispose();
        using var after = Race(track);
        Assert.Equal(paints, FamilyCarPaints(after));
    }
}
