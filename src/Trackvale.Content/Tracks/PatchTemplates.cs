using System.Numerics;
using System.Runtime.CompilerServices;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Makes road patch templates. A patch's root holds its path carrier "CPs" (a <see cref="PathLineDrawerCS"/>
/// with the control points "CP_01", "CP_02", ... as children) and whatever the dresser adds (road, props).
/// The stored path is computed from the control points once (on the content workers, or when the race scene
/// checks its track, or at the first build, whichever comes first) and copied into every instance; nothing
/// recomputes it during a run.
/// </summary>
public static class PatchTemplates
{
    /// <summary>Name of the object that carries a patch's path.</summary>
    public const string CarrierName = "CPs";

    /// <summary>Name of the control point at a place along the road, counting from 1: "CP_01" … "CP_09", "CP_10" ….</summary>
    public static string ControlPointName(int number) => number < 10 ? $"CP_0{number}" : $"CP_{number}";

    /// <summary>
    /// A patch template named <paramref name="name"/> whose centre line runs through
    /// <paramref name="controlPoints"/> (patch frame: the first at x = 0, the road along +x).
    /// <paramref name="dress"/> adds the visible and solid parts to the root, given the stored path.
    /// </summary>
    /// <param name="prepare">Work the dresser can do from the stored path alone, ahead of the first build and on any thread (see <see cref="Prepare"/>).</param>
    public static Template Create(string name, IReadOnlyList<Vector3> controlPoints, Action<SceneObject, Vector3[]>? dress = null,
        Action<Vector3[]>? prepare = null)
    {
        if (controlPoints.Count < 2)
            throw new TrackContentException($"patch template '{name}' has {controlPoints.Count} control points; a path needs at least 2");
        var cache = new StoredPathCache();
        var points = controlPoints.ToArray();
        var template = new Template(name, () =>
        {
            var root = new SceneObject(name);
            var carrier = new SceneObject(CarrierName, root.Transform);
            for (var i = 0; i < points.Length; i++)
            {
                var cp = new SceneObject(ControlPointName(i + 1), carrier.Transform);
                cp.Transform.LocalPosition = points[i];
            }
            var drawer = carrier.AddBehaviour<PathLineDrawerCS>();
            cache.Fill(drawer);
            dress?.Invoke(root, drawer.Parameterized_CPPositions);
            return root;
        });
        Sources.AddOrUpdate(template, new Source(() => cache.Prepare(points), () => prepare?.Invoke(cache.Prepare(points))));
        return template;
    }

    /// <summary>What a template made here can tell without being built: its stored path, and its dresser's preparation.</summary>
    private sealed record Source(Func<Vector3[]> StoredPath, Action Prepare);

    private static readonly ConditionalWeakTable<Template, Source> Sources = new();

    /// <summary>
    /// The stored path every copy of a template made here gets (computed now unless it was already), without building
    /// a copy; null for a template not made here. Its carrier and control points are made here too, so they are
    /// sound by construction: "CPs" with two or more distinctly named points.
    /// </summary>
    public static Vector3[]? StoredPath(Template template) =>
        Sources.TryGetValue(template, out var source) ? source.StoredPath() : null;

    /// <summary>
    /// Computes a patch template's stored path (and what its dresser prepares from it) now, on the calling thread,
    /// so its first build only copies them; the path is the one the first build would compute. Does nothing for a
    /// template not made here; safe beside a build on another thread (the later of the two waits and copies).
    /// </summary>
    public static void Prepare(Template template)
    {
        if (Sources.TryGetValue(template, out var source)) source.Prepare();
    }

    /// <summary>One template's stored path, computed on its first build and copied into every instance.</summary>
    private sealed class StoredPathCache
    {
        private readonly Lock _lock = new();
        private Vector3[]? _path;
        private float _length;

        /// <summary>The stored path of these control points, computed now unless it was already (the same as <see cref="Fill"/> computes).</summary>
        public Vector3[] Prepare(Vector3[] points)
        {
            lock (_lock)
            {
                if (_path == null)
                {
                    // the control points as the carrier holds them: in name order, flattened
                    var order = Enumerable.Range(0, points.Length).OrderBy(i => ControlPointName(i + 1), StringComparer.Ordinal).ToArray();
                    var flat = order.Select(i => new Vector3(points[i].X, 0f, points[i].Z)).ToArray();
                    _path = PathLineDrawerCS.ParameterizeCPs(PathLineDrawerCS.PathControlPointGenerator(flat));
                    _length = PathLineDrawerCS.PathLength(_path);
                }
                return (Vector3[])_path.Clone();
            }
        }

        public void Fill(PathLineDrawerCS drawer)
        {
            lock (_lock)
            {
                if (_path == null)
                {
                    // a template is built at the origin without a parent, so world and patch frames agree
                    drawer.SetCPValues();
                    _path = (Vector3[])drawer.Parameterized_CPPositions.Clone();
                    _length = drawer.fPathLength;
                    return;
                }
                drawer.Parameterized_CPPositions = (Vector3[])_path.Clone();
                drawer.fPathLength = _length;
            }
        }
    }
}
