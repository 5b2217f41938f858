using System.Collections;
using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// A traffic car: while the run is going it drives along the checkpoint path in its lane at a speed that
/// changes in a fixed rhythm, hugs the road and pitches with it, reacts to bumping into other traffic and
/// explodes when a missile hits it. A car far behind the road switches itself off and waits in its pool.
/// </summary>
public class AI_Move : Behaviour
{
    /// <summary>Speed of a car when it is switched on.</summary>
    public const float StartSpeed = 550f;
    /// <summary>How far behind its patch's start a car may fall before it leaves the road.</summary>
    public const float LeaveBehind = 200f;

    public int m_RoadLayer = ControllerScriptCS.GroundLayerMask;
    public Template? explosion;
    public bool m_Debug;
    public int m_Lane;
    public float m_Speed = StartSpeed;
    public CheckPointsMainCS? m_CheckPointsMainCS;
    public PatchesRandomizerCS? m_PatchesRandomizerCS;
    public float m_LevelSpeed = 1f;

    private EffectPoolCS? _effects;

    protected override void OnWake()
    {
        var player = SceneObject.Find("Player");
        m_CheckPointsMainCS = player?.GetBehaviour<CheckPointsMainCS>();
        m_PatchesRandomizerCS = player?.GetBehaviour<PatchesRandomizerCS>();
        _effects = EffectPoolCS.instance;
    }

    protected override void OnEnable()
    {
        m_Speed = StartSpeed;
        m_LevelSpeed = 1f + 0.25f * Prefs.GetInt("Difficulty", 0);
        StartRoutine(VarySpeed());
    }

    public void SetLane(int _lane) => m_Lane = _lane;

    /// <summary>The speed rhythm: each row sets a speed and waits a random time before the next.</summary>
    private IEnumerator VarySpeed()
    {
        yield return new WaitSeconds(Rand.Range(3, 8));
        while (true)
        {
            m_Speed = 520f;
            yield return new WaitSeconds(Rand.Range(0.5f, 1.5f));
            m_Speed = 540f;
            yield return new WaitSeconds(Rand.Range(1.5f, 3.5f));
            m_Speed = 570f;
            yield return new WaitSeconds(Rand.Range(0.2f, 2.5f));
            m_Speed = 600f;
            yield return new WaitSeconds(Rand.Range(4, 6));
            m_Speed = 550f;
            yield return new WaitSeconds(Rand.Range(0.5f, 1.5f));
            m_Speed = 520f;
            yield return new WaitSeconds(Rand.Range(0.5f, 1.5f));
            m_Speed = 510f;
            yield return new WaitSeconds(Rand.Range(3, 8));
        }
    }

    protected override void OnFrameStep()
    {
        if (!SceneObject.ActiveSelf || InGameScriptCS.instance is not { m_IsGameRunning: true } || m_Speed == 0f) return;
        var ring = m_PatchesRandomizerCS!;
        var x = Transform.Position.X;
        // the patch the car is on: the farthest patch too, whose end the ring's own lookup does not know
        var p = ring.FindPatchUnder(x);
        if (p < 0) p = ring.GetPatchIndex(x);
        var start = ring.GetStartAbsPositionX(p);
        if (x < start - LeaveBehind)
        {
            SceneObject.SetActive(false);
            return;
        }
        var next = KeepBehindPlayer(x, x + m_Speed * Time.FrameTime * m_LevelSpeed);
        // the ground under both probes is read at the end of the step: fetched now, it has arrived by then
        ring.PrefetchGround(next + 2f, next - 2f);
        if (x >= ring.m_MaxAbsXPosition)
        {
            // past the end of the road laid so far (it ends heading along +x): straight on in its lane until
            // the road reaches it, instead of a point of some patch's path far outside it, where it would stay
            Transform.Position = new Vector3(next, 0f, Transform.Position.Z);
            AdjustCar(Transform);
            return;
        }
        // the point of the path at the car's next x: a parameter taken as the share of the patch's x would
        // lag behind on a bend and hold the car there, every car after it piling up on the same spot
        var t = m_CheckPointsMainCS!.GetPercentAtX(p, next);
        var point = m_CheckPointsMainCS.PointAtPercent(p, t);
        Transform.Position = new Vector3(point.X, 0f, point.Z + ring.getRoadHalfWidth(p) * m_Lane);
        AdjustCar(Transform);
    }

    /// <summary>How far behind the player's car a car coming up in its lane stays.</summary>
    public const float FollowingGap = 3f;

    private Collider? _body;
    private Collider? _playerBody;
    private ControllerScriptCS? _player;

    /// <summary>
    /// A car that comes up behind the player's car in its lane stays behind it, as it would behind another car,
    /// instead of driving into it: the player's car only ever falls back onto traffic when it slows or stops
    /// (to refuel, braking), and running out of fuel must not end the run. Alongside or ahead it drives on.
    /// </summary>
    private float KeepBehindPlayer(float x, float next)
    {
        if (ControllerScriptCS.instance is not { } player) return next;
        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _playerBody = player.hPlayerSidesColliderScriptCS?.SceneObject.GetBehaviour<Collider>();
        }
        _body ??= GetBehaviour<Collider>();
        if (_body is not { Enabled: true } body || _playerBody == null) return next;
        var own = (min: body.BoundsMin, max: body.BoundsMax);
        var car = (min: _playerBody.BoundsMin, max: _playerBody.BoundsMax);
        // not in the player's lane, or already level with it
        if (own.max.Z < car.min.Z - 1f || own.min.Z > car.max.Z + 1f || own.max.X > car.min.X + 1f) return next;
        var limit = x + (car.min.X - FollowingGap - own.max.X);
        if (next <= limit) return next;
        // held up: like a car that bumps into the one ahead, it takes a little less than the player's speed, so
        // it does not shoot off at whatever speed it had once the player's car is out of its way
        var playerSpeed = player.fCurrentForwardSpeed / Runtime.PhysicsStep;
        m_Speed = MathF.Max(HeldSpeed, MathF.Min(m_Speed, 0.9f * playerSpeed / m_LevelSpeed));
        return MathF.Max(x, limit);
    }

    /// <summary>The least speed of a car held up behind the player's car (a car at 0 would stand for good).</summary>
    private const float HeldSpeed = 10f;

    /// <summary>Puts the car on the road surface and pitches it with the road's slope under it.</summary>
    public void AdjustCar(Transform _car)
    {
        var pos = _car.Position;
        RoadHeightsAt(pos.X + 2f, pos.X - 2f, out var hF, out var hB);
        _car.Position = new Vector3(pos.X, hB + (hF - hB) * 0.5f, pos.Z);
        // the slope between the two probes 4 apart; the nose rises where the road ahead is higher
        var a = MathF.Atan2(hF - hB, 4f) * 180f / 3.1415927f;
        var e = _angles.ToEuler(_car.Rotation);
        _car.Rotation = _angles.FromEuler(new Vector3(e.X, e.Y, a));
    }

    /// <summary>The car's angles read and written by <see cref="AdjustCar"/>: on an even slope they repeat frame after frame.</summary>
    private EulerMemo _angles;

    /// <summary>
    /// Height of the road under world x, as probed straight down from (x, 100, 0); 0 where it misses. Read from
    /// the placed patches' ground profiles where they tell, so 31 cars do not cast 62 rays a frame.
    /// </summary>
    public float GetRoadHeightAt(float _xPos) =>
        m_RoadLayer == ControllerScriptCS.GroundLayerMask && m_PatchesRandomizerCS is { } ring && ring.TryGetGroundHeight(_xPos, out var h)
            && h is > -100f and < 100f ? h : RayHeightAt(_xPos);

    /// <summary><see cref="GetRoadHeightAt"/> at the front and the back probe, the profiles read in one pass.</summary>
    private void RoadHeightsAt(float front, float back, out float hF, out float hB)
    {
        if (m_RoadLayer != ControllerScriptCS.GroundLayerMask || m_PatchesRandomizerCS is not { } ring)
        {
            hF = RayHeightAt(front);
            hB = RayHeightAt(back);
            return;
        }
        ring.TryGetGroundHeights(front, back, out var foundF, out var f, out var foundB, out var b);
        hF = foundF && f is > -100f and < 100f ? f : RayHeightAt(front);
        hB = foundB && b is > -100f and < 100f ? b : RayHeightAt(back);
    }

    /// <summary>Height of the road under world x from a ray cast straight down from (x, 100, 0); 0 where it misses.</summary>
    public float RayHeightAt(float _xPos) =>
        Physics.Raycast(new Vector3(_xPos, 100f, 0f), -Vector3.UnitY, out var hit, 200f, m_RoadLayer) ? hit.Point.Y : 0f;

    protected override void OnTriggerEnter(Collider other) => ReactToHit(other.SceneObject);
    protected override void OnCollisionEnter(Collider other) => ReactToHit(other.SceneObject);

    /// <summary>A missile blows the car up; another car makes the rear one slow to just under the front one's speed.</summary>
    public void ReactToHit(SceneObject _otherObject)
    {
        if (_otherObject.Tag == "missile")
        {
            Explode();
            SceneObject.Destroy(_otherObject, 0.25f);
            if (m_Debug) Log.Info("ai_move collided with missile ");
            return;
        }
        if (_otherObject.Name.Contains("car", StringComparison.Ordinal))
        {
            if (m_Debug) Log.Info("ai_move collided with " + _otherObject.Name);
            if (_otherObject.Transform.Position.X >= Transform.Position.X)
            {
                var other = _otherObject.GetBehaviour<AI_Move>();
                if (other == null) return;
                m_Speed = other.m_Speed * 0.9f;
            }
            else m_Speed *= 1.1f;
            if (m_Speed == 0f) Explode();
            return;
        }
        if (m_Debug) Log.Info("ai_move collided with unknown " + _otherObject.Name);
    }

    /// <summary>Switches the car off (back to its pool) and sets off the explosion where it was.</summary>
    public void Explode()
    {
        SceneObject.SetActive(false);
        EffectPoolCS.Play(_effects, explosion, Transform.Position);
        SceneObject.Runtime.System<RunOutcome>().CarsDestroyed++;
    }
}
