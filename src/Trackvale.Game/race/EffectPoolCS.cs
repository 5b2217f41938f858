using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Ready-made copies of the scene's one-shot effects (explosions), made when the scene is built and
/// reused in turn, so blowing a car up during a run builds nothing. Each play runs the effect's particles
/// at 17 times their speed and switches the copy off again after 3 s.
/// </summary>
public sealed class EffectPoolCS : Behaviour
{
    public const float SimulationSpeed = 17f;
    public const float Lifetime = 3f;

    [ThreadStatic] public static EffectPoolCS? instance;

    private readonly List<(Template template, SceneObject copy)> _copies = [];
    private readonly List<float> _offAt = [];
    private readonly List<ParticleSystem> _scratch = [];

    protected override void OnWake() => instance = this;

    /// <summary>Makes <paramref name="count"/> switched-off copies of <paramref name="template"/> under this object.</summary>
    public void Prepare(Template template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var copy = template.Instantiate(Vector3.Zero, Quaternion.Identity, Transform);
            copy.SetActive(false);
            _copies.Add((template, copy));
            _offAt.Add(float.PositiveInfinity);
        }
    }

    /// <summary>Plays the effect at a place: from the pool when there is one, otherwise as a fresh copy removed after 3 s.</summary>
    public static void Play(EffectPoolCS? pool, Template? effect, Vector3 position)
    {
        if (effect == null) throw new MissingComponentException("no explosion template is set");
        if (pool != null && !pool.IsDestroyed && pool.TryPlay(effect, position)) return;
        var fresh = effect.Instantiate(position, Quaternion.Identity);
        SpeedUp(fresh, null);
        SceneObject.Destroy(fresh, Lifetime);
    }

    private bool TryPlay(Template effect, Vector3 position)
    {
        var chosen = -1;
        var oldest = float.PositiveInfinity;
        for (var i = 0; i < _copies.Count; i++)
        {
            if (_copies[i].template != effect) continue;
            if (!_copies[i].copy.ActiveSelf) { chosen = i; break; }
            if (_offAt[i] < oldest) { oldest = _offAt[i]; chosen = i; }
        }
        if (chosen < 0) return false;
        var copy = _copies[chosen].copy;
        copy.SetActive(false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        SpeedUp(copy, _scratch);
        _offAt[chosen] = Time.GameTime + Lifetime;
        return true;
    }

    private static void SpeedUp(SceneObject effect, List<ParticleSystem>? scratch)
    {
        var systems = scratch ?? [];
        systems.Clear();
        effect.GetBehaviours(systems);
        for (var c = 0; c < effect.Transform.ChildCount; c++) effect.Transform.GetChild(c).SceneObject.GetBehaviours(systems);
        foreach (var ps in systems)
        {
            ps.SimulationSpeed = SimulationSpeed;
            ps.Stop(clear: true);
            ps.Play();
        }
    }

    protected override void OnFrameStep()
    {
        var now = Time.GameTime;
        for (var i = 0; i < _copies.Count; i++)
        {
            if (_offAt[i] > now) continue;
            _offAt[i] = float.PositiveInfinity;
            _copies[i].copy.SetActive(false);
        }
    }
}
