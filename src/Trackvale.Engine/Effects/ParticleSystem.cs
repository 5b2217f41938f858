using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// A particle effect as data, simulated in game time times <see cref="SimulationSpeed"/>: a burst when it
/// starts, a steady emission rate for <see cref="Duration"/> seconds (again and again when it loops), each
/// particle living its lifetime under gravity while its colour and size change over its life.
/// Particles live in a fixed array of <see cref="MaxParticles"/>; random numbers come from a generator
/// seeded from the runtime's, so a run repeats exactly.
/// </summary>
public sealed class ParticleSystem : Component, IAwakePlayer
{
    private const int MaxCyclesPerStep = 64;

    // taken from the runtime's spare buffers when attached and given back when detached, so a scene built again
    // (a retry) draws its particles in the buffers of the one before
    private Particle[] _particles = [];
    private int _capacity;
    private int _count;
    private RandomNumbers? _random;
    private float _time;
    private float _emitCarry;
    private bool _playing, _emitting, _burstPending;
    private float _duration = 5f;
    internal EffectsSystem? System;
    internal bool AwakePending;

    bool IAwakePlayer.AwakePending { get => AwakePending; set => AwakePending = value; }

    void IAwakePlayer.PlayIfAwake()
    {
        if (PlayOnAwake && !IsDestroyed && SceneObject.ActiveInHierarchy) Play();
    }

    public const int DefaultMaxParticles = 500;

    public ParticleSystem() : this(DefaultMaxParticles) { }

    public ParticleSystem(int maxParticles)
    {
        _capacity = Math.Max(1, maxParticles);
    }

    // ---- main settings ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsNaN(value) ? 0.001f : Math.Max(0.001f, value);
    }

    /// <summary>Start a new cycle (with its burst) when one ends; otherwise emit once and die out.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Start playing when the object becomes active (checked once the build of its scene or template is done).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Simulated seconds per second of game time: 17 runs a one-second effect in 1/17 s.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Room for this many live particles; births beyond it are dropped.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            var n = Math.Max(1, value);
            if (n == _capacity) return;
            _capacity = n;
            _count = Math.Min(_count, n);
            if (System == null) return;
            var larger = System.RentParticles(n);
            _particles.AsSpan(0, _count).CopyTo(larger);
            System.ReturnParticles(_particles);
            _particles = larger;
        }
    }

    // ---- emission ----

    /// <summary>Particles born per second of simulated time while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles born at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees (0 flies straight along the object's forward axis).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's base disc or of the ball particles are born in.</summary>
    public float Radius { get; set; } = 1f;

    // ---- particles ----

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public ColorGradient ColorOverLifetime { get; set; } = ColorGradient.None;
    public SizeOverLife SizeOverLifetime { get; set; } = SizeOverLife.None;
    /// <summary>Acceleration in world units per second squared (world axes in both spaces).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Drawn adding light (sparks, glints, fire) rather than covering what is behind (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>Seeds this system's own random numbers (by default seeded from the runtime's when attached).</summary>
    public void SetRandomSeed(int seed) => (_random ??= new RandomNumbers(seed)).SetSeed(seed);

    // ---- state ----

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or until a one-shot effect has emitted and died out.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Still giving birth to particles (playing and inside its duration).</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Emitting or with particles alive.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, for the renderer; valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The buffer the particles live in (tests see a rebuilt scene reuse it).</summary>
    internal Particle[] Buffer => _particles;

    /// <summary>Maps particle positions to the world: the object's transform in local space, identity in world space.</summary>
    public Matrix4x4 ParticlesToWorld => SimulationSpace == SimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    // ---- control ----

    /// <summary>Starts a cycle (with its burst) unless it is playing already.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _burstPending = true;
        _time = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _burstPending = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => _count = 0;

    /// <summary>Gives birth to <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn(0f);
    }

    /// <summary>Moves the effect on by <paramref name="seconds"/> of simulated time (the simulation speed is not applied).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f || float.IsNaN(seconds)) return;
        AgeParticles(seconds);
        if (_playing && _emitting) RunEmission(seconds);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    /// <summary>One frame of the effects system: the frame's game time times the simulation speed.</summary>
    internal void Step(float frameTime) => Simulate(frameTime * SimulationSpeed);

    private void AgeParticles(float dt)
    {
        var g = Gravity;
        if (SimulationSpace == SimulationSpace.Local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        var col = ColorOverLifetime;
        var size = SizeOverLifetime;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // a hair of tolerance so a lifetime made of whole frames ends on its last frame, not one later
            if (p.Age >= p.Lifetime * (1f - 1e-5f))
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Position += p.Velocity * dt + g * (0.5f * dt * dt);
            p.Velocity += g * dt;
            var t = p.Age / p.Lifetime;
            p.Color = p.StartColor * col.Evaluate(t);
            p.Size = p.StartSize * size.Evaluate(t);
            i++;
        }
    }

    private void RunEmission(float dt)
    {
        var offset = 0f;
        var cycles = 0;
        while (offset < dt)
        {
            if (_burstPending)
            {
                _burstPending = false;
                for (var k = 0; k < BurstCount; k++) Spawn(dt - offset);
            }
            var chunk = Math.Min(dt - offset, _duration - _time);
            if (EmissionRate > 0f && chunk > 0f)
            {
                _emitCarry += EmissionRate * chunk;
                var n = (int)_emitCarry;
                _emitCarry -= n;
                // spread the births evenly over the chunk so a steady stream does not clump into frames
                for (var k = 0; k < n; k++) Spawn(dt - (offset + chunk * (k + 1) / n));
            }
            _time += chunk;
            offset += chunk;
            if (_time < _duration - 1e-6f) break;
            if (!Loop)
            {
                _time = _duration;
                _emitting = false;
                break;
            }
            _time = 0f;
            _burstPending = true;
            if (++cycles >= MaxCyclesPerStep) break;
        }
    }

    /// <summary>A particle born <paramref name="age"/> seconds before the end of the step.</summary>
    private void Spawn(float age)
    {
        if (_count >= _particles.Length) return;
        var r = Random();
        var life = StartLifetime.Pick(r);
        if (life <= 0f || age >= life) return;
        Vector3 pos, dir;
        if (Shape == ParticleShape.Sphere)
        {
            dir = RandomDirection(r);
            pos = dir * (Radius * MathF.Cbrt(r.Value));
        }
        else
        {
            var phi = r.Value * MathF.Tau;
            var rad = Radius * MathF.Sqrt(r.Value);
            pos = new Vector3(MathF.Cos(phi) * rad, MathF.Sin(phi) * rad, 0f);
            var theta = Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad * r.Value;
            var psi = r.Value * MathF.Tau;
            dir = new Vector3(MathF.Sin(theta) * MathF.Cos(psi), MathF.Sin(theta) * MathF.Sin(psi), MathF.Cos(theta));
        }
        var vel = dir * StartSpeed.Pick(r);
        var g = Gravity;
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        else if (g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        var startSize = StartSize.Pick(r);
        var t = age / life;
        _particles[_count++] = new Particle
        {
            Position = pos + vel * age + g * (0.5f * age * age),
            Velocity = vel + g * age,
            Age = age,
            Lifetime = life,
            StartSize = startSize,
            StartColor = StartColor,
            Size = startSize * SizeOverLifetime.Evaluate(t),
            Color = StartColor * ColorOverLifetime.Evaluate(t),
        };
    }

    private static Vector3 RandomDirection(RandomNumbers r)
    {
        var z = r.Value * 2f - 1f;
        var phi = r.Value * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }

    private RandomNumbers Random() => _random ??= new RandomNumbers(IsAttached ? SceneObject.Runtime.Random.Range(int.MinValue, int.MaxValue) : 0);

    protected internal override void OnAttached()
    {
        Random();
        (System = SceneObject.Runtime.System<EffectsSystem>()).Register(this);
        _particles = System.RentParticles(_capacity);
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy)
        {
            Stop(clear: true);
            AwakePending = false;
        }
        // while a scene or template is built its values are still being set: decide once the build is done
        else if (SceneObject.Runtime.IsBuilding) System?.QueueAwake(this);
        else if (PlayOnAwake) Play();
    }

    protected internal override void OnDetached()
    {
        Stop(clear: true);
        System?.Unregister(this);
        System?.ReturnParticles(_particles);
        _particles = [];
    }

    public override string ToString() => IsAttached ? $"ParticleSystem on {SceneObject}" : "ParticleSystem";
}
