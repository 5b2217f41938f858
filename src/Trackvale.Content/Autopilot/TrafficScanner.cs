using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Reads the traffic ahead from the positions of the pooled cars that are on the road: for each of the
/// three lanes, how far ahead the nearest car in it is. Nothing is allocated after the first look.
/// </summary>
internal sealed class TrafficScanner
{
    /// <summary>Half the width the player's car needs, its own half width and a margin.</summary>
    private const float PlayerHalfWidth = 5f;
    /// <summary>A car this far behind the nose still counts (it is beside the car).</summary>
    private const float Behind = 14f;

    /// <summary>Cars with no driving of their own roll straight along their heading and drift across the lanes on a bend.</summary>
    private const float DriftMargin = 8f;

    private SceneObject[] _cars = [];
    private bool[] _drifts = [];
    private Collider?[] _bodies = [];
    private ElementsGeneratorCS? _generator;

    public void Reset()
    {
        _cars = [];
        _bodies = [];
        _drifts = [];
        _generator = null;
    }

    private void Collect(ElementsGeneratorCS generator)
    {
        _generator = generator;
        var list = new List<SceneObject>();
        for (var i = 0; i < generator.iObstacleCount && i < generator.elements.Length; i++)
            if (generator.elements[i].tPrefabHandle is { } pool) list.AddRange(pool);
        _cars = list.ToArray();
        _bodies = _cars.Select(c => (Collider?)c.GetBehaviour<BoxCollider>()).ToArray();
        _drifts = _cars.Select(c => c.GetBehaviour<AI_Move>() == null).ToArray();
    }

    /// <summary>World z of the road's centre line at world x (0 off the road), read from the patches' paths without touching them.</summary>
    public static float RoadCentreZ(PatchesRandomizerCS ring, float x)
    {
        var slot = ring.FindPatchUnder(x);
        if (slot < 0) return 0f;
        var entry = ring.m_PatchesPrefabs[slot];
        var path = entry.m_CPPositions!;
        var start = ring.GetStartAbsPositionX(slot);
        var length = path[^2].X - start;
        if (length <= 0f) return 0f;
        // the path parameter is not proportional to x on a bend: find the one whose point lies at this x
        var t = (x - start) / length;
        var point = CheckPointsMainCS.Interp(path, t);
        for (var i = 0; i < 3; i++)
        {
            t += (x - point.X) / length;
            point = CheckPointsMainCS.Interp(path, t);
        }
        return point.Z;
    }

    /// <summary>
    /// Distance from the car's nose to the nearest car ahead in the lane <paramref name="laneOffset"/> across
    /// the road from its centre line, within <paramref name="range"/>; <paramref name="range"/> when the lane is clear.
    /// </summary>
    public float FreeDistance(ElementsGeneratorCS generator, PatchesRandomizerCS ring, float carX, float laneOffset, float range)
    {
        if (!ReferenceEquals(generator, _generator) || (_cars.Length == 0 && generator.elements.Length > 0)) Collect(generator);
        var nose = carX + 8f;
        var free = range;
        for (var i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (!car.ActiveSelf || _bodies[i] is not { Enabled: true } body) continue;
            var min = body.BoundsMin;
            var max = body.BoundsMax;
            if (max.X < nose - Behind - 16f || min.X > nose + range) continue;
            // across the road where that car is: the road bends, so its z alone says little
            var offset = car.Transform.Position.Z - RoadCentreZ(ring, car.Transform.Position.X);
            var halfWidth = (max.Z - min.Z) * 0.5f + (_drifts[i] ? DriftMargin : 0f);
            if (MathF.Abs(offset - laneOffset) > halfWidth + PlayerHalfWidth) continue;
            var d = MathF.Max(0f, min.X - nose);
            if (d < free) free = d;
        }
        return free;
    }

    /// <summary>How far behind the car the nearest car in the lane is (its front to the car's tail), within <paramref name="range"/>.</summary>
    public float GapBehind(ElementsGeneratorCS generator, PatchesRandomizerCS ring, float carX, float laneOffset, float range)
    {
        if (!ReferenceEquals(generator, _generator)) Collect(generator);
        var tail = carX - 8f;
        var gap = range;
        for (var i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (!car.ActiveSelf || _bodies[i] is not { Enabled: true } body) continue;
            var max = body.BoundsMax;
            if (max.X > tail + 16f || max.X < tail - range) continue;
            var offset = car.Transform.Position.Z - RoadCentreZ(ring, car.Transform.Position.X);
            var halfWidth = (max.Z - body.BoundsMin.Z) * 0.5f;
            if (MathF.Abs(offset - laneOffset) > halfWidth + PlayerHalfWidth) continue;
            var d = MathF.Max(0f, tail - max.X);
            if (d < gap) gap = d;
        }
        return gap;
    }

    /// <summary>The lane (−1, 0, +1) of the nearest fuel can on the road ahead within <paramref name="range"/>, if any.</summary>
    public int? FuelCanLane(ElementsGeneratorCS generator, PatchesRandomizerCS ring, float carX, float range)
    {
        var best = float.PositiveInfinity;
        int? lane = null;
        for (var k = generator.iObstacleCount; k < generator.iObstacleCount + generator.iPowerupCount && k < generator.elements.Length; k++)
        {
            var pool = generator.elements[k].tPrefabHandle;
            for (var i = 0; i < pool.Length; i++)
            {
                var o = pool[i];
                if (!o.ActiveSelf) continue;
                var p = o.Transform.Position;
                if (p.X < carX + 20f || p.X > carX + range || p.X - carX >= best) continue;
                if (o.GetBehaviour<PowerupScriptCS>() is not { powerupType: EPowerUps.Fuel }) continue;
                best = p.X - carX;
                lane = Math.Clamp((int)MathF.Round(-(p.Z - RoadCentreZ(ring, p.X)) / 16f), -1, 1);
            }
        }
        return lane;
    }
}
