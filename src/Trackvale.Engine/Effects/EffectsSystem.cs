namespace Trackvale.Engine;

/// <summary>Steps every particle system of active objects in game time and keeps the lists the renderer draws.</summary>
public sealed class EffectsSystem : EngineSystem
{
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly AwakeQueue<ParticleSystem> _awake = new();

    /// <summary>Particle buffers given back by systems that were removed (a scene torn down), by length, for the next ones.</summary>
    private readonly Dictionary<int, Stack<Particle[]>> _spareParticles = new();

    public override int Order => FrameOrder.Systems.Effects;

    /// <summary>A buffer for <paramref name="length"/> particles: one given back earlier when there is one (its contents are stale).</summary>
    internal Particle[] RentParticles(int length)
    {
        if (_spareParticles.TryGetValue(length, out var spare) && spare.Count > 0) return spare.Pop();
        return new Particle[length];
    }

    internal void ReturnParticles(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!_spareParticles.TryGetValue(buffer.Length, out var spare)) _spareParticles[buffer.Length] = spare = new Stack<Particle[]>();
        spare.Push(buffer);
    }

    /// <summary>Every attached particle system, in the order they were attached.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>Every attached line renderer, in the order they were attached.</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    internal void Register(ParticleSystem p) => _particleSystems.Add(p);

    internal void Unregister(ParticleSystem p)
    {
        _particleSystems.Remove(p);
        _awake.Remove(p);
    }

    internal void Register(LineRenderer l) => _lines.Add(l);

    internal void Unregister(LineRenderer l) => _lines.Remove(l);

    internal void QueueAwake(ParticleSystem p) => _awake.Add(p);

    protected internal override void OnFrameStart() => _awake.PlayAll();

    protected internal override void OnFrameStep()
    {
        _awake.PlayAll();
        var dt = Runtime.FrameTime;
        if (dt <= 0f) return;
        for (var i = 0; i < _particleSystems.Count; i++)
        {
            var p = _particleSystems[i];
            if (p.SceneObject.ActiveInHierarchy) p.Step(dt);
        }
    }

    protected internal override void OnSceneUnloaded()
    {
        _awake.Clear();
    }
}
