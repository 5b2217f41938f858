using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// On every obstacle template: its placement settings for the elements generator (frequency and how it
/// is placed) and its own drive along its local x while the run is going.
/// </summary>
public class ObstacleScriptCS : Behaviour
{
    /// <summary>
    /// Units per second the obstacle moves along its own x. Negative: traffic drives 150 a second slower
    /// than its own speed rhythm says, so the player (600 a second) closes in on it at every difficulty.
    /// </summary>
    public const float DriveSpeed = -150f;

    public SceneObject?[] waypoints = [];
    public float speed;
    /// <summary>Setting; nothing reads it.</summary>
    public float min_dist;
    public int num;
    public int Chldcnt;
    /// <summary>Setting; nothing reads it.</summary>
    public bool randomz;
    /// <summary>Setting; nothing reads it.</summary>
    public bool go = true;
    public ElementType obstacleAreaType;
    /// <summary>Pool sizing for the elements generator: 4 × frequency + 1 instances.</summary>
    public int frequency;
    public LineRenderer? linerenderer;

    private PatchesRandomizerCS? _ring;
    private bool _drivesItself;

    protected override void OnStart()
    {
        _ring = SceneObject.Find("Player")?.GetBehaviour<PatchesRandomizerCS>();
        _drivesItself = GetBehaviour<AI_Move>() != null;
        if (Chldcnt <= 0) return;
        var group = SceneLookup.Required("Waypoints").Transform;
        for (var i = 0; i < Chldcnt; i++) waypoints[i] = group.GetChild(i).SceneObject;
        linerenderer = GetBehaviour<LineRenderer>();
    }

    protected override void OnFrameStep()
    {
        // stands still while the run is not going, like the traffic it drives
        if (InGameScriptCS.instance is not { m_IsGameRunning: true }) return;
        // a car without its own driving (the oncoming kind) goes back to its pool once it is behind the road
        // under the player, as a driving car does, instead of staying out of use behind the car for good
        if (!_drivesItself && _ring != null && Transform.Position.X < _ring.GetStartAbsPositionX(_ring.m_CurrentPatchIndex) - AI_Move.LeaveBehind)
        {
            SceneObject.SetActive(false);
            return;
        }
        Transform.Translate(new Vector3(DriveSpeed * Time.FrameTime, 0f, 0f), Space.Self);
    }

    /// <summary>One step toward waypoint <see cref="num"/>.</summary>
    public void Move()
    {
        var target = waypoints[num] ?? throw new MissingComponentException($"'{SceneObject.Name}' has no waypoint {num}");
        Transform.LookAt(target.Transform.Position);
        Transform.Translate(Vector3.UnitZ * (speed * Time.FrameTime), Space.Self);
    }
}

/// <summary>Keeps the active descendants of a waypoint group named "Way_0", "Way_1" … in depth-first order and listed.</summary>
public class waypointsystem : Behaviour
{
    public List<SceneObject> waypoints = [];
    public int index;
    private readonly List<Transform> _walk = [];

    protected override void OnFrameStep()
    {
        if (waypoints.Count == 0) return;
        _walk.Clear();
        Collect(Transform);
        waypoints.Clear();
        index = 0;
        foreach (var t in _walk)
        {
            var name = "Way_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (t.SceneObject.Name != name) t.SceneObject.Name = name;
            waypoints.Add(t.SceneObject);
            index++;
        }
    }

    private void Collect(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.SceneObject.ActiveSelf) continue;
            _walk.Add(c);
            Collect(c);
        }
    }
}

/// <summary>Slides its object into its authored place after a delay, then removes itself.</summary>
public class curveMove : Behaviour
{
    public Func<float, float> curve = t => t;
    public float speed = 1f;
    public Vector3 targetToReach;
    public float move_delay_time;
    public float incrementStep;
    public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    public bool isDelay;

    protected override void OnStart()
    {
        thisTransform = Transform;
        targetToReach = Transform.Position;
        if (QuickSlideOnEnable) Transform.Translate(quickSlideDistance, Space.Self);
        CallLater(nameof(Delay), move_delay_time);
    }

    public void Delay() => isDelay = true;

    protected override void OnFrameStep()
    {
        if (isDelay)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, targetToReach, Math.Clamp(curve(incrementStep), 0f, 1f));
            incrementStep += speed * Time.FrameTime;
        }
        if (incrementStep >= 1f) SceneObject.Destroy(this);
    }
}
