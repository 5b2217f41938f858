using System.Collections;
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>How the elements generator places one kind of element along a patch.</summary>
public enum ElementType
{
    SingleLaneObstacle = 0,
    MultiLaneObstacle = 1,
    Currency = 3,
    Powerup = 4,
    Null = 5,
}

/// <summary>One kind of element: its pool of ready-made instances, frequency, placement and pool cursor.</summary>
public struct Element
{
    public SceneObject[] tPrefabHandle;
    public int iFrequency;
    public ElementType elementType;
    public int iPrefabHandleIndex;
}

/// <summary>
/// Fills road patches with traffic, power-ups and coin lines from fixed pools made at start-up. The two
/// patches laid at start are filled at once; every recycled patch is refilled one pick per physics step.
/// </summary>
public sealed class ElementsGeneratorCS : Behaviour
{
    /// <summary>Where pooled instances wait until they are placed.</summary>
    public static readonly Vector3 PoolPosition = new(-1000f, 0f, 0f);

    public Template[] obstaclePrefabs = [];
    public Template[] powerupPrefabs = [];
    public Template? currencyPrefab;
    public Element[] elements = [];
    public SceneObject? tPrefabHandlesParent;
    public int iObstacleCount;
    public int iPowerupCount;
    public int iTotalElementCount;
    public int iLastPowerupGenerated;
    public int iForcePowerupGeneration = 2;
    /// <summary>A refill has been requested.</summary>
    public bool bGenerateElements;
    /// <summary>Slot to refill.</summary>
    public int m_genElementsStripIndex;
    public CheckPointsMainCS? hCheckPointsMainCS;
    public PatchesRandomizerCS? hPatchesRandomizerCS;

    private bool[] _warnedNoMove = [];

    protected override void OnStart()
    {
        // the race's random numbers from the time of day (or from the run's seed when one was given)
        Rand.SeedWithTimeOfDay();
        if (currencyPrefab == null && obstaclePrefabs.Length == 0 && powerupPrefabs.Length == 0)
        {
            Enabled = false; // a bare road: nothing to place
            return;
        }
        iObstacleCount = obstaclePrefabs.Length;
        iPowerupCount = powerupPrefabs.Length;
        iTotalElementCount = iObstacleCount + iPowerupCount + 1;
        setPrefabHandlers();
        hPatchesRandomizerCS = GetRequired<PatchesRandomizerCS>();
        hCheckPointsMainCS = SceneLookup.Required("Player").GetRequired<CheckPointsMainCS>();

        FillPatch(0, 0.4f);
        FillPatch(1, 0f);
    }

    /// <summary>
    /// Fills a patch at once from path parameter <paramref name="from"/> to its end, as the two start
    /// patches are. The patch ring also calls it for each patch it lays after those, so the road ahead is
    /// busy on the first lap too instead of empty until each patch comes round again.
    /// </summary>
    public void FillPatch(int _stripIndex, float from)
    {
        if (elements.Length == 0) return; // a bare road: nothing to place
        for (var p = from; p < 0.99f;) p = generateElements(_stripIndex, getRandomElement(), p);
    }

    /// <summary>Builds the pools: every instance is made now and only moved during the run.</summary>
    public void setPrefabHandlers()
    {
        tPrefabHandlesParent = SceneLookup.Required("PFHandlesGroup");
        elements = new Element[iTotalElementCount];
        _warnedNoMove = new bool[iObstacleCount];
        for (var i = 0; i < iObstacleCount; i++)
            elements[i] = Pool<ObstacleScriptCS>(obstaclePrefabs[i], s => s.frequency, f => 4 * f + 1, s => s.obstacleAreaType, active: false);
        for (var j = 0; j < iPowerupCount; j++)
            elements[iObstacleCount + j] = Pool<PowerupScriptCS>(powerupPrefabs[j], s => s.frequency, f => f + 1, _ => ElementType.Powerup, active: true);
        var coin = currencyPrefab ?? throw new MissingComponentException($"'{SceneObject.Name}' has no coin template");
        elements[iObstacleCount + iPowerupCount] = Pool<PowerupScriptCS>(coin, s => s.frequency, f => f + 1, _ => ElementType.Currency, active: true);
    }

    /// <summary>A kind's pool: its first copy tells the frequency and placement, then the rest are made.</summary>
    private Element Pool<T>(Template template, Func<T, int> frequencyOf, Func<int, int> sizeFor, Func<T, ElementType> typeOf, bool active) where T : class
    {
        var first = Make(template, active);
        var script = first.GetBehaviour<T>() ?? throw new MissingComponentException($"element template '{template.Name}' has no {typeof(T).Name}");
        var frequency = frequencyOf(script);
        var handles = new SceneObject[Math.Max(1, sizeFor(frequency))];
        handles[0] = first;
        for (var k = 1; k < handles.Length; k++) handles[k] = Make(template, active);
        return new Element { tPrefabHandle = handles, iFrequency = frequency, elementType = typeOf(script), iPrefabHandleIndex = 0 };
    }

    private SceneObject Make(Template template, bool active)
    {
        var o = template.Instantiate(PoolPosition, Quaternion.Identity, tPrefabHandlesParent!.Transform);
        o.Transform.Position = PoolPosition;
        o.SetActive(active);
        return o;
    }

    /// <summary>Requests a refill of the slot; the next physics step starts it.</summary>
    public void generateElements(int _stripIndex)
    {
        m_genElementsStripIndex = _stripIndex;
        bGenerateElements = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!bGenerateElements) return;
        bGenerateElements = false;
        iLastPowerupGenerated++;
        StartRoutine(generateElementsCoroutine(m_genElementsStripIndex));
    }

    private IEnumerator generateElementsCoroutine(int strip)
    {
        var p = 0f;
        yield return WaitForPhysicsStep.Instance;
        while (true)
        {
            p = generateElements(strip, getRandomElement(), p);
            if (p >= 0.99f) yield break;
            yield return WaitForPhysicsStep.Instance;
        }
    }

    /// <summary>The next kind: a forced power-up on every third refill, otherwise obstacles and coin lines alike.</summary>
    public int getRandomElement()
    {
        if (iLastPowerupGenerated > iForcePowerupGeneration)
        {
            var chosen = iObstacleCount + Rand.Range(0, iPowerupCount);
            var best = 0f;
            for (var j = 0; j < iPowerupCount; j++)
            {
                var v = Rand.Value * elements[iObstacleCount + j].iFrequency;
                if (v > best)
                {
                    best = v;
                    chosen = iObstacleCount + j;
                }
            }
            iLastPowerupGenerated = 0;
            return chosen;
        }
        var r = Rand.Range(0, 2 * iObstacleCount);
        return r < iObstacleCount ? r : iObstacleCount + iPowerupCount;
    }

    /// <summary>Places one pick of kind <paramref name="elementNumber"/> from path parameter <paramref name="_percentLocation"/> on; returns the next free parameter.</summary>
    public float generateElements(int _stripIndex, int elementNumber, float _percentLocation)
    {
        var p = _percentLocation;
        if (elementNumber < 0 || elementNumber >= elements.Length) return p;
        var step = hCheckPointsMainCS!.GetPathLength(_stripIndex) / 120000f;
        switch (elements[elementNumber].elementType)
        {
            case ElementType.SingleLaneObstacle:
            {
                var n = Rand.Range(1, 9);
                for (var c = 0; c < n; c++)
                {
                    var d = GetRndRoadDisplacement(_stripIndex, out var lane);
                    var j = Rand.Range(0, 3);
                    if (p < 1f)
                    {
                        var centre = getPosition(_stripIndex, p + j * step);
                        Place(elementNumber, centre, centre, d, lane);
                    }
                    p += 3f * step;
                }
                return p + 5f * step;
            }
            case ElementType.MultiLaneObstacle:
            case ElementType.Powerup:
            {
                var d = GetRndRoadDisplacement(_stripIndex, out var lane);
                var centre = getPosition(_stripIndex, p);
                Place(elementNumber, centre, centre + new Vector3(0f, 0f, d), d, lane);
                return p + 5f * step;
            }
            case ElementType.Currency:
            {
                var n = Rand.Range(3, 7);
                var d = GetRndRoadDisplacement(_stripIndex, out var lane);
                for (var c = 0; c < n && p < 1f; c++)
                {
                    var centre = getPosition(_stripIndex, p);
                    Place(elementNumber, centre, centre + new Vector3(0f, 0f, d), d, lane);
                    p += step;
                }
                return p;
            }
            default:
                return p;
        }
    }

    private void Place(int elementNumber, Vector3 centre, Vector3 probe, float d, int lane)
    {
        // the heading is read right after the point, before the ground probe changes nothing of it
        var angle = -hCheckPointsMainCS!.WaypointAngle;
        var hit = getHitInfo(probe);
        instantiateElement(elementNumber, new Vector3(centre.X, hit.Point.Y, centre.Z + d), angle, hit.Normal, lane);
    }

    /// <summary>A random lane: the lane value −1, 0 or +1 and its offset +16, 0 or −16 from the centre line.</summary>
    public float GetRndRoadDisplacement(int _stripIndex, out int _usage)
    {
        var r = Rand.Range(0, 3);
        _usage = r - 1;
        var h = hPatchesRandomizerCS!.getRoadHalfWidth(_stripIndex);
        return r == 0 ? h : r == 1 ? 0f : -h;
    }

    public Vector3 getPosition(int _stripIndex, float fLocation) => hCheckPointsMainCS!.getWSPointBasedOnPercent(_stripIndex, fLocation);

    /// <summary>The ground 100 units above to 100 below the point; all zeros when there is none.</summary>
    public RaycastHit getHitInfo(Vector3 v3Position)
    {
        Physics.Linecast(v3Position + new Vector3(0f, 100f, 0f), v3Position - new Vector3(0f, 100f, 0f), out var hit, ControllerScriptCS.GroundLayerMask);
        return hit;
    }

    /// <summary>Takes an instance of kind <paramref name="elementNumber"/> from its pool and puts it in place.</summary>
    public void instantiateElement(int elementNumber, Vector3 v3Position, float CurrentAngle, Vector3 hitInfoNormal, int _whichLane)
    {
        if (elementNumber < 0 || elementNumber > iObstacleCount + iPowerupCount) return;
        ref var e = ref elements[elementNumber];
        var pool = e.tPrefabHandle;
        if (pool.Length == 0) return;
        if (elementNumber < iObstacleCount)
        {
            SceneObject? free = null;
            for (var tried = 0; tried < pool.Length && free == null; tried++)
            {
                var candidate = pool[e.iPrefabHandleIndex];
                e.iPrefabHandleIndex = (e.iPrefabHandleIndex + 1) % pool.Length;
                if (!candidate.ActiveSelf) free = candidate;
            }
            if (free == null) return; // every car of this kind is on the road
            free.SetActive(true);
            PutInPlace(free, v3Position, CurrentAngle);
            if (free.GetBehaviour<AI_Move>() is { } move) move.m_Lane = _whichLane;
            else if (!_warnedNoMove[elementNumber])
            {
                // once per kind: a kind without its own driving is content, not a fault of every placement
                _warnedNoMove[elementNumber] = true;
                Log.Notice("no AI_Move script on object " + free.Name);
            }
            return;
        }
        var instance = pool[e.iPrefabHandleIndex];
        e.iPrefabHandleIndex = (e.iPrefabHandleIndex + 1) % pool.Length;
        instance.SetActive(true);
        PutInPlace(instance, v3Position, CurrentAngle);
        instance.GetRequired<PowerupScriptCS>().initPowerupScript();
    }

    private static void PutInPlace(SceneObject o, Vector3 position, float angle)
    {
        var t = o.Transform;
        t.Position = position;
        t.LocalRotation = Quaternion.Identity;
        t.Rotate(new Vector3(0f, angle, 0f), Space.Self);
    }
}
