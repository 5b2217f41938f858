using System.Numerics;

namespace Trackvale.Engine.Tests.Rendering;

/// <summary>A long mesh cut into runs of its own triangle order, each within a small box, for drawing only part of it.</summary>
public class MeshRunTests
{
    /// <summary>Quads 10 long along +x, one after another from <paramref name="from"/>, in the order given.</summary>
    private static MeshBuilder Strip(MeshBuilder m, float from, int quads, float step = 10f, float z = 0f)
    {
        for (var i = 0; i < quads; i++)
        {
            var x = from + i * step;
            m.Quad(new Vector3(x, 0, z), new Vector3(x, 0, z + 4), new Vector3(x + 10, 0, z + 4), new Vector3(x + 10, 0, z), Color.White);
        }
        return m;
    }

    /// <summary>Each mesh, split with a reach of 80, and the widest its runs may come out (0: not split).</summary>
    public static TheoryData<string, Func<Mesh>, float> Meshes => new()
    {
        { "a road built along itself", () => Strip(new MeshBuilder(), 0, 60).Build("road"), 80f },
        // one side of the road and then the other, as the roadside is built: the jump back starts a run of its own
        { "two passes along the road", () => Strip(Strip(new MeshBuilder(), 0, 60), 0, 60, z: 40).Build("roadside"), 80f },
        // small quads 150 apart: up to 320 a run holds a quad or two, at 640 four (eight triangles)
        { "big shapes", () => Strip(new MeshBuilder(), 0, 60, step: 150f).Build("hills"), 80f * Mesh.WidestReach },
        { "one small thing", () => Strip(new MeshBuilder(), 0, 3).Build("sign"), 0f },
        // far-flung triangles, each alone in its box even at the widest: runs of two triangles would each cost a draw
        { "triangles in no order", () => Strip(new MeshBuilder(), 0, 40, step: 997f * Mesh.WidestReach).Build("scatter"), 0f },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Runs_tile_the_triangles_in_their_order_within_the_reach_each_bound_holding_its_triangles(string what, Func<Mesh> make, float widest)
    {
        var mesh = make();
        var vertices = mesh.Vertices;
        var triangles = (int[])mesh.Triangles.Clone();
        mesh.SplitIntoRuns(80f);

        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(triangles, mesh.Triangles);
        if (widest == 0f)
        {
            Assert.Null(mesh.Runs);
            return;
        }
        var runs = Assert.IsType<MeshRun[]>(mesh.Runs);
        Assert.True(runs.Length > 1, what);
        var next = 0;
        foreach (var run in runs)
        {
            Assert.Equal(next, run.First);
            Assert.True(run.Count > 0, what);
            next += run.Count;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = run.First * 3; i < (run.First + run.Count) * 3; i++)
            {
                min = Vector3.Min(min, vertices[triangles[i]]);
                max = Vector3.Max(max, vertices[triangles[i]]);
            }
            Assert.Equal((min, max), (run.BoundsMin, run.BoundsMax));
            Assert.True((max - min).Length() <= widest, $"{what}: a run {(max - min).Length()} across");
        }
        Assert.Equal(mesh.TriangleCount, next);
        Assert.True(runs.Length * 8 <= mesh.TriangleCount, $"{what}: {runs.Length} runs of {mesh.TriangleCount} triangles");
    }

    [Fact]
    public void An_edited_mesh_drops_its_runs_until_it_is_split_again()
    {
        var mesh = Strip(new MeshBuilder(), 0, 60).Build("road");
        mesh.SplitIntoRuns(80f);
        Assert.NotNull(mesh.Runs);
        mesh.Vertices[0] += new Vector3(0, 500, 0);
        mesh.MarkChanged();
        Assert.Null(mesh.Runs);
        mesh.SplitIntoRuns(80f);
        Assert.Equal(new Vector3(0, 500, 0).Y, mesh.Runs![0].BoundsMax.Y);
    }
}
