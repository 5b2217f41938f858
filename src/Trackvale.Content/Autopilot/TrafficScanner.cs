using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Reads the traffic around the car from the pooled cars that are on the road, whatever track they drive: how
/// fast each one goes (watched from frame to frame, along and across the road, so a car that keeps its lane and
/// one that runs straight on through a bend are both read right), and from that, for each lane, how many
/// seconds are left before the car would meet something ahead, or something coming up from behind would meet it.
/// Nothing is allocated after the first look.
/// </summary>
internal sealed class TrafficScanner
{
    /// <summary>The least half width the player's car needs across the road, with a margin.</summary>
    private const float PlayerHalfWidth = 5f;
    /// <summary>Room left beside the car's body, turned with the road, across the road.</summary>
    private const float SideMargin = 1f;
    /// <summary>Half the length of the player's car, nose and tail from its middle.</summary>
    private const float PlayerHalfLength = 8f;
    /// <summary>How far ahead and behind the road is read.</summary>
    private const float Range = 2400f;
    /// <summary>No more seconds than this are told: far enough is clear.</summary>
    public const float Clear = 10f;
    /// <summary>A jump between two looks this large is a car placed anew, not a car driving.</summary>
    private const float Teleport = 150f;

    private SceneObject[] _cars = [];
    private Collider?[] _bodies = [];
    private float[] _lastX = [], _lastZ = [], _vx = [], _vz = [];
    private bool[] _seen = [];
    private ElementsGeneratorCS? _generator;

    /// <summary>Seconds to meeting something in the lanes −1, 0, +1, ahead and from behind, as of the last <see cref="Look"/>.</summary>
    public readonly float[] Ahead = new float[3];
    public readonly float[] Behind = new float[3];
    /// <summary>Distance to the nearest car ahead in each lane (for the missile).</summary>
    public readonly float[] AheadDistance = new float[3];

    public void Reset()
    {
        _cars = [];
        _bodies = [];
        _generator = null;
        _carSeen = false;
    }

    // how fast the car itself gets on along x, watched like the traffic: on a sharp bend much less than its speed
    private float _carLastX, _carVx;
    private bool _carSeen;
    /// <summary>How much of each new look at the car's own advance goes into its average (its steps come unevenly).</summary>
    private const float CarSpeedSmoothing = 0.2f;

    /// <summary>The car's advance along x, units a second: its road speed until it has been watched, and never more.</summary>
    private float CarSpeedX(float carX, float speed, float dt)
    {
        if (_carSeen && dt > 0f && MathF.Abs(carX - _carLastX) < Teleport)
            _carVx += ((carX - _carLastX) / dt - _carVx) * CarSpeedSmoothing;
        else _carVx = speed;
        _carSeen = true;
        _carLastX = carX;
        return Math.Clamp(_carVx, 0f, speed);
    }

    private void Collect(ElementsGeneratorCS generator)
    {
        _generator = generator;
        var list = new List<SceneObject>();
        for (var i = 0; i < generator.iObstacleCount && i < generator.elements.Length; i++)
            if (generator.elements[i].tPrefabHandle is { } pool) list.AddRange(pool);
        _cars = list.ToArray();
        _bodies = _cars.Select(c => c.GetBehaviour<Collider>()).ToArray();
        _lastX = new float[_cars.Length];
        _lastZ = new float[_cars.Length];
        _vx = new float[_cars.Length];
        _vz = new float[_cars.Length];
        _seen = new bool[_cars.Length];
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
    /// One look at the road: every car's speed is brought up to date, and <see cref="Ahead"/>, <see cref="Behind"/>
    /// and <see cref="AheadDistance"/> are filled for the car at <paramref name="carX"/> driving <paramref name="speed"/>
    /// units a second along the road (for meeting one coming the other way, what it gets on along x is watched, as
    /// the traffic's is: on a sharp bend that is well short of its speed), with lanes <paramref name="halfWidth"/> apart across the road; <paramref name="carBody"/> is the
    /// collider that tells the car's own size.
    /// </summary>
    public void Look(ElementsGeneratorCS generator, PatchesRandomizerCS ring, float carX, float speed, float halfWidth, float dt, Collider? carBody)
    {
        // on a bend the car's body, turned with the road, takes more of the road's width than when straight
        var playerHalfWidth = carBody != null ? MathF.Max(PlayerHalfWidth, (carBody.BoundsMax.Z - carBody.BoundsMin.Z) * 0.5f + SideMargin) : PlayerHalfWidth;
        if (!ReferenceEquals(generator, _generator) || (_cars.Length == 0 && generator.elements.Length > 0)) Collect(generator);
        var speedX = CarSpeedX(carX, speed, dt);
        for (var lane = 0; lane < 3; lane++)
        {
            Ahead[lane] = Behind[lane] = Clear;
            AheadDistance[lane] = Range;
        }
        for (var i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (!car.ActiveSelf || _bodies[i] is not { Enabled: true } body)
            {
                _seen[i] = false;
                continue;
            }
            var p = car.Transform.Position;
            Track(i, p.X, p.Z, dt);
            var min = body.BoundsMin;
            var max = body.BoundsMax;
            if (max.X < carX - Range || min.X > carX + Range) continue;
            var carHalfWidth = (max.Z - min.Z) * 0.5f;
            var oncoming = _vx[i] < 0f;
            var closing = speed - _vx[i];
            float seconds, gap;
            bool ahead;
            if (min.X >= carX + PlayerHalfLength - 2f)
            {
                gap = min.X - (carX + PlayerHalfLength);
                ahead = true;
                seconds = gap <= 0f ? 0f : closing > 1f ? gap / closing : Clear;
            }
            else if (max.X <= carX - PlayerHalfLength + 2f)
            {
                gap = carX - PlayerHalfLength - max.X;
                ahead = false;
                seconds = gap <= 0f ? 0f : -closing > 1f ? gap / -closing : Clear;
            }
            else
            {
                // beside the car: in its lane that is a contact now
                gap = 0f;
                ahead = true;
                seconds = 0f;
            }
            if (seconds >= Clear) continue;
            // across the road where it is now, and where it will be when they meet: a car that runs straight on
            // through a bend crosses the lanes
            var offsetNow = p.Z - RoadCentreZ(ring, p.X);
            var meetX = p.X + _vx[i] * seconds;
            var offsetThen = p.Z + _vz[i] * seconds - RoadCentreZ(ring, meetX);
            // one coming the other way on a bend keeps its own line while the road, and the car with it, turns
            // under it: by the time the two have passed each other it sits elsewhere across the road than where
            // their noses met, so where it is then, under the car's middle, counts too
            var offsetPassed = offsetThen;
            if (ahead && oncoming && closing > 1f)
            {
                // met where the car really gets to along x, which on a sharp bend is well short of where its
                // speed down the road would take it
                var passed = (gap + max.X - min.X + 2f * PlayerHalfLength) / MathF.Max(speedX - _vx[i], 1f);
                offsetPassed = p.Z + _vz[i] * passed - RoadCentreZ(ring, carX + speedX * passed);
            }
            for (var lane = -1; lane <= 1; lane++)
            {
                var laneOffset = -halfWidth * lane;
                // one coming the other way gives no time to spare: the car's whole turned body counts
                var reach = carHalfWidth + (oncoming ? playerHalfWidth : PlayerHalfWidth);
                if (MathF.Abs(offsetNow - laneOffset) > reach && MathF.Abs(offsetThen - laneOffset) > reach
                    && MathF.Abs(offsetPassed - laneOffset) > reach) continue;
                if (ahead)
                {
                    if (seconds < Ahead[lane + 1]) Ahead[lane + 1] = seconds;
                    if (gap < AheadDistance[lane + 1]) AheadDistance[lane + 1] = gap;
                }
                else if (seconds < Behind[lane + 1]) Behind[lane + 1] = seconds;
            }
        }
    }

    /// <summary>Brings one car's speed along and across the road up to date from where it was at the last look.</summary>
    private void Track(int i, float x, float z, float dt)
    {
        if (_seen[i] && dt > 0f && MathF.Abs(x - _lastX[i]) < Teleport)
        {
            _vx[i] = (x - _lastX[i]) / dt;
            _vz[i] = (z - _lastZ[i]) / dt;
        }
        else
        {
            // just placed: standing until seen to move
            _vx[i] = 0f;
            _vz[i] = 0f;
        }
        _seen[i] = true;
        _lastX[i] = x;
        _lastZ[i] = z;
    }

    /// <summary>The lane (−1, 0, +1) of the nearest fuel can on the road ahead within <paramref name="range"/>, if any, and how far it is.</summary>
    public int? FuelCanLane(ElementsGeneratorCS generator, PatchesRandomizerCS ring, float carX, float range, float halfWidth, out float distance)
    {
        distance = float.PositiveInfinity;
        int? lane = null;
        for (var k = generator.iObstacleCount; k < generator.iObstacleCount + generator.iPowerupCount && k < generator.elements.Length; k++)
        {
            var pool = generator.elements[k].tPrefabHandle;
            for (var i = 0; i < pool.Length; i++)
            {
                var o = pool[i];
                if (!o.ActiveSelf) continue;
                var p = o.Transform.Position;
                if (p.X < carX + 20f || p.X > carX + range || p.X - carX >= distance) continue;
                if (o.GetBehaviour<PowerupScriptCS>() is not { powerupType: EPowerUps.Fuel }) continue;
                distance = p.X - carX;
                lane = Math.Clamp((int)MathF.Round(-(p.Z - RoadCentreZ(ring, p.X)) / halfWidth), -1, 1);
            }
        }
        return lane;
    }
}
