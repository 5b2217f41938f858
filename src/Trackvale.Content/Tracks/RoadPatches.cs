using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>Turns a patch design into a template: path carrier, road, markings, pit walls and the track's roadside.</summary>
internal static class RoadPatches
{
    public static Template Create(RoadPatchDesign design, TrackPalette palette, IRoadside? roadside, IPitScenery? pit = null)
    {
        var cache = new MeshCache(design, palette, roadside, pit);
        return PatchTemplates.Create(design.Name, design.ControlPoints, (root, storedPath) =>
        {
            var (road, props) = cache.Get(storedPath);
            TrackMeshes.AttachRoad(root, road, props);
        }, storedPath =>
        {
            // the road's collision tree and height profile too, so laying the patch during a run only looks them up
            var (road, _) = cache.Get(storedPath);
            MeshCollider.Prepare(road.Ground);
            GroundProfile.Prepare(road.Ground);
        });
    }

    /// <summary>One template's meshes, built once from its stored path and shared by its instances.</summary>
    private sealed class MeshCache(RoadPatchDesign design, TrackPalette palette, IRoadside? roadside, IPitScenery? pit)
    {
        private readonly Lock _lock = new();
        private (RoadMeshSet, PropMeshSet?)? _meshes;

        public (RoadMeshSet road, PropMeshSet? props) Get(Vector3[] storedPath)
        {
            lock (_lock)
            {
                return _meshes ??= (RoadMeshes.Build(design.Name, storedPath, design, palette, pit).InRuns(),
                    roadside?.Build(design.Name, storedPath, design, palette).InRuns());
            }
        }
    }
}
