using System.Numerics;

namespace Trackvale.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (world, or the system object's local axes).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds of simulated time since it was born.</summary>
    public float Age;
    public float Lifetime;
    /// <summary>Size now (start size × size over life).</summary>
    public float Size;
    /// <summary>Colour now (start colour × colour over life).</summary>
    public Color Color;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A value picked evenly between two ends each time a particle is born; a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(RandomNumbers random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>A colour from the start of a particle's life to its end, blended evenly.</summary>
public readonly record struct ColorGradient(Color Start, Color End)
{
    public static readonly ColorGradient None = new(Color.White, Color.White);

    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}

/// <summary>A size multiplier from the start of a particle's life to its end.</summary>
public readonly record struct SizeOverLife(float Start, float End)
{
    public static readonly SizeOverLife None = new(1f, 1f);

    public float Evaluate(float t) => MathUtil.Lerp(Start, End, t);
}

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> along the object's forward axis, spread by the cone angle.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.Radius"/>, outward in every direction.</summary>
    Sphere,
}

/// <summary>Whether live particles move with their system's object (local) or stay where they were born (world).</summary>
public enum SimulationSpace { Local, World }
