using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Makes road patch templates. A patch's root holds its path carrier "CPs" (a <see cref="PathLineDrawerCS"/>
/// with the control points "CP_01", "CP_02", ... as children) and whatever the dresser adds (road, props).
/// The stored path is computed from the control points the first time the template is built (at content
/// build time, when the race scene validates its track) and copied into every later instance; nothing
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
    public static Template Create(string name, IReadOnlyList<Vector3> controlPoints, Action<SceneObject, Vector3[]>? dress = null)
    {
        if (controlPoints.Count < 2)
            throw new TrackContentException($"patch template '{name}' has {controlPoints.Count} control points; a path needs at least 2");
        var cache = new StoredPathCache();
        var points = controlPoints.ToArray();
        return new Template(name, () =>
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
    }

    /// <summary>One template's stored path, computed on its first build and copied into every instance.</summary>
    private sealed class StoredPathCache
    {
        private readonly Lock _lock = new();
        private Vector3[]? _path;
        private float _length;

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
