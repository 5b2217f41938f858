using System.Globalization;
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Rendering;
using Camera = Trackvale.Engine.Camera;

namespace Trackvale.Bench;

/// <summary>
/// What the race camera sends to be drawn that cannot show: a track (Euro City unless named) driven by the autopilot
/// headless, and every sixth frame of play the main camera's draw list at 1920x1080 looked at triangle by triangle
/// (a triangle whose three corners lie outside one side of the view makes no pixel). Counted with the meshes split
/// into runs drawn in part, as the game draws them, and drawn whole, from the same frames; the mesh kinds sending
/// the most such triangles are listed. Load-independent: no window, no timing.
/// </summary>
public sealed class OffscreenBench : IBenchmark
{
    public const double BudgetShare = 0.10;

    public string Name => "offscreen";
    public string Description => $"[TRACK] [SECONDS]: triangles the race camera sends wholly outside its view, headless (budget {BudgetShare:P0} of those sent)";

    private sealed class Count
    {
        public long Sent, Outside, Draws;
        public readonly Dictionary<string, (long sent, long outside)> ByKind = new();

        public void Add(string kind, long sent, long outside)
        {
            Sent += sent;
            Outside += outside;
            var k = ByKind.GetValueOrDefault(kind);
            ByKind[kind] = (k.sent + sent, k.outside + outside);
        }

        public double Share => Sent == 0 ? 0 : (double)Outside / Sent;
    }

    public void Run(string[] args)
    {
        var (track, rest) = BenchTrack.Take(args);
        var seconds = rest.Length > 0 && float.TryParse(rest[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 60f;
        using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 7);
        Autopilot.Attach(host.Runtime);
        Screen.Width = 1920;
        Screen.Height = 1080;
        host.LoadScene(track.SceneName);
        host.StepFrames(120);

        var inRuns = new Count();
        var whole = new Count();
        var runs = new DrawList();
        var full = new DrawList { CullRuns = false };
        Span<Plane> planes = stackalloc Plane[6];
        var frames = 0;
        for (var f = 0; f < seconds * 60; f++)
        {
            host.StepFrame();
            if (f % 6 != 0 || Camera.Main is not { } cam) continue;
            frames++;
            var aspect = 1920f / 1080f;
            DrawList.FrustumPlanes(cam, aspect, planes);
            runs.Collect(host.Runtime, cam, aspect);
            full.Collect(host.Runtime, cam, aspect);
            Tally(runs, inRuns, planes);
            Tally(full, whole, planes);
        }

        Console.WriteLine($"{track.Name}, {frames} frames looked at (every sixth of {seconds:0} s of play), main camera at 1920x1080:");
        foreach (var (label, c) in new[] { ("drawn whole", whole), ("in runs", inRuns) })
            Console.WriteLine($"  {label,-12}: {c.Sent / Math.Max(1, frames),7} triangles/frame sent in {c.Draws / (double)Math.Max(1, frames),5:0.0} draws, " +
                $"{c.Outside / Math.Max(1, frames),6} wholly outside the view ({c.Share:P1})");
        Console.WriteLine("  most outside (whole -> in runs), triangles/frame:");
        foreach (var (kind, k) in whole.ByKind.OrderByDescending(kv => kv.Value.outside).Take(8))
        {
            var r = inRuns.ByKind.GetValueOrDefault(kind);
            Console.WriteLine($"    {kind,-14} sent {k.sent / frames,6} -> {r.sent / frames,6}, outside {k.outside / frames,6} -> {r.outside / frames,6}");
        }
        Console.WriteLine($"{Name} ({track.Name}): {inRuns.Share:P1} of the triangles sent lie wholly outside the view (drawn whole {whole.Share:P1}; " +
            $"budget {BudgetShare:P0}: {WarmUp.Verdict(inRuns.Share <= BudgetShare)})");
    }

    private static void Tally(DrawList list, Count count, ReadOnlySpan<Plane> planes)
    {
        foreach (var items in new[] { list.Opaque, list.Transparent })
            foreach (var item in items)
            {
                if (item.Renderer is not MeshRenderer { Mesh: { } mesh }) continue;
                var kind = Kind(mesh.Name);
                if (item.RangeCount == 0)
                {
                    count.Draws++;
                    count.Add(kind, mesh.TriangleCount, Outside(mesh, 0, mesh.TriangleCount, item.LocalToWorld, planes));
                    continue;
                }
                for (var r = item.FirstRange; r < item.FirstRange + item.RangeCount; r++)
                {
                    var range = list.Ranges[r];
                    count.Draws++;
                    count.Add(kind, range.Count, Outside(mesh, range.First, range.Count, item.LocalToWorld, planes));
                }
            }
    }

    /// <summary>The last word of a mesh's name ("Euro City 3 props" -> "props"): its kind.</summary>
    private static string Kind(string name) => name.LastIndexOf(' ') is var i and >= 0 ? name[(i + 1)..] : name;

    private static long Outside(Mesh mesh, int first, int count, in Matrix4x4 l2w, ReadOnlySpan<Plane> planes)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        long outside = 0;
        for (var i = first; i < first + count; i++)
        {
            var a = Vector3.Transform(v[t[i * 3]], l2w);
            var b = Vector3.Transform(v[t[i * 3 + 1]], l2w);
            var c = Vector3.Transform(v[t[i * 3 + 2]], l2w);
            foreach (var p in planes)
                if (Plane.DotCoordinate(p, a) < 0 && Plane.DotCoordinate(p, b) < 0 && Plane.DotCoordinate(p, c) < 0)
                {
                    outside++;
                    break;
                }
        }
        return outside;
    }
}
