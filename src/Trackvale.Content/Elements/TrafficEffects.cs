using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>The race scene's effects: the missile, the traffic explosion, the crash particles, the pick-up sparkle and the wreck.</summary>
public static class TrafficEffects
{
    /// <summary>How far ahead of its nose the missile's sensing box reaches, so it cannot pass a car between two physics steps.</summary>
    public const float MissileReach = 360f;

    private static readonly Material MissileBody = new(Color.White, name: "missile");
    private static readonly Material Scrap = new(Color.White, name: "wreck");

    private static readonly Lazy<Mesh> RocketMesh = new(() => new MeshBuilder()
        .Cylinder(new Vector3(0f, 0f, 0f), Vector3.UnitX, 0.55f, 4f, new Color(0.85f, 0.87f, 0.9f), 10)
        .Cylinder(new Vector3(2.3f, 0f, 0f), Vector3.UnitX, 0.3f, 0.7f, new Color(0.85f, 0.1f, 0.08f), 10)
        .Box(new Vector3(-1.6f, 0f, 0f), new Vector3(1f, 2f, 0.12f), new Color(0.85f, 0.1f, 0.08f))
        .Box(new Vector3(-1.6f, 0f, 0f), new Vector3(1f, 0.12f, 2f), new Color(0.85f, 0.1f, 0.08f))
        .Build("missile"));

    /// <summary>A small rocket with a flame trail, tagged "missile" and sensing on the missile layer.</summary>
    /// <summary>
    /// Room in a missile's flame: the most alive at once is its burst of 20 and 0.45 s of 300 a second, 155. A missile
    /// made during a run (when more fly at once than the race made) then costs 12 KB of particles, not 29.
    /// </summary>
    public const int FlameParticles = 160;

    public static Template Missile() => new("missile", () =>
    {
        var o = new SceneObject("missile", null, RaceLayers.Missile) { Tag = "missile" };
        var m = o.AddBehaviour<missile>();
        // the sensing part reaches ahead along the flight, so it cannot pass a car between two physics steps
        var nose = new SceneObject("missile nose", o.Transform, RaceLayers.Missile) { Tag = "missile" };
        nose.AddComponent(new BoxCollider { Center = new Vector3(MissileReach / 2f - 2f, 0f, 0f), Size = new Vector3(MissileReach, 4f, 5f), IsTrigger = true });
        m.nose = nose.Transform;
        new SceneObject("Rocket", o.Transform).AddComponent(new MeshRenderer(RocketMesh.Value, MissileBody));
        var flame = new SceneObject("Flame", o.Transform);
        flame.Transform.LocalPosition = new Vector3(-2.2f, 0f, 0f);
        flame.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0f, -90f, 0f));
        flame.AddComponent(new ParticleSystem(FlameParticles)
        {
            SimulationSpace = SimulationSpace.World, Shape = ParticleShape.Cone, ConeAngle = 10f, Radius = 0.3f, Additive = true,
            EmissionRate = 300f, BurstCount = 20, StartLifetime = new FloatRange(0.2f, 0.45f), StartSpeed = new FloatRange(4f, 10f),
            StartSize = new FloatRange(1.2f, 2.2f), SizeOverLifetime = new SizeOverLife(1f, 2.5f),
            StartColor = new Color(1f, 0.75f, 0.3f, 0.95f), ColorOverLifetime = new ColorGradient(Color.White, new Color(0.6f, 0.2f, 0.1f, 0f)),
        });
        return o;
    });

    /// <summary>
    /// A traffic car blowing up: a fireball and dark smoke. It runs at 17 times speed, so its simulated
    /// seconds are short real moments: lifetimes of 8-20 simulated seconds last about half a second to a second.
    /// </summary>
    public static Template Explosion() => new("explosion", () =>
    {
        var o = new SceneObject("explosion");
        var fire = new SceneObject("Fire", o.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        fire.AddComponent(new ParticleSystem(120)
        {
            Loop = false, Duration = 2f, EmissionRate = 0f, BurstCount = 70, Shape = ParticleShape.Sphere, Radius = 3f, Additive = true,
            StartLifetime = new FloatRange(6f, 12f), StartSpeed = new FloatRange(0.4f, 1.1f), StartSize = new FloatRange(4f, 8f),
            SizeOverLifetime = new SizeOverLife(0.6f, 1.8f), PlayOnAwake = false,
            StartColor = new Color(1f, 0.7f, 0.25f, 1f), ColorOverLifetime = new ColorGradient(Color.White, new Color(0.8f, 0.2f, 0.05f, 0f)),
        });
        var smoke = new SceneObject("Smoke", o.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        smoke.AddComponent(new ParticleSystem(80)
        {
            Loop = false, Duration = 2f, EmissionRate = 0f, BurstCount = 40, Shape = ParticleShape.Sphere, Radius = 3f,
            StartLifetime = new FloatRange(12f, 20f), StartSpeed = new FloatRange(0.2f, 0.6f), StartSize = new FloatRange(5f, 9f),
            SizeOverLifetime = new SizeOverLife(0.8f, 2.4f), Gravity = new Vector3(0f, 0.05f, 0f), PlayOnAwake = false,
            StartColor = new Color(0.2f, 0.2f, 0.22f, 0.8f), ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f)),
        });
        return o;
    });

    /// <summary>Fire and smoke at the player's car (the crash particles), switched off until something shows them.</summary>
    public static SceneObject CrashParticles(Transform parent)
    {
        var o = new SceneObject("CrashParticles", parent);
        o.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        o.AddComponent(new ParticleSystem(200)
        {
            Shape = ParticleShape.Sphere, Radius = 4f, EmissionRate = 60f, BurstCount = 40, Additive = true,
            StartLifetime = new FloatRange(0.4f, 0.9f), StartSpeed = new FloatRange(3f, 9f), StartSize = new FloatRange(2f, 4.5f),
            StartColor = new Color(1f, 0.65f, 0.2f, 0.95f), ColorOverLifetime = new ColorGradient(Color.White, new Color(0.7f, 0.15f, 0.05f, 0f)),
            Gravity = new Vector3(0f, 6f, 0f),
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The wreck pieces around the car: a bumper, a wheel and a door panel thrown aside, the first smoking
    /// and sounding the crash when it appears.
    /// </summary>
    public static (SceneObject, SceneObject, SceneObject) Wreck(Transform parent, AudioClip crashSound)
    {
        var bumper = Piece(parent, "destroy_part", Bumper.Value, new Vector3(10.5f, 0.8f, 3f), new Vector3(0f, 28f, 12f));
        var wheel = Piece(parent, "destroy_part1", Wheel.Value, new Vector3(-4f, 1.5f, -8.5f), new Vector3(0f, 0f, 0f));
        var door = Piece(parent, "destroy_part2", Door.Value, new Vector3(2f, 0.4f, 7.5f), new Vector3(80f, 15f, 0f));
        var sound = bumper.AddBehaviour<AudioSource>();
        sound.Clip = crashSound;
        sound.PlayOnAwake = true;
        // smoke and flames rise from the wreck (the bumper lies just ahead of the car's nose)
        var smoke = new SceneObject("Smoke", bumper.Transform);
        smoke.Transform.LocalPosition = new Vector3(-4f, 2f, -3f);
        smoke.AddComponent(new ParticleSystem(220)
        {
            SimulationSpace = SimulationSpace.World, Shape = ParticleShape.Sphere, Radius = 3.5f, EmissionRate = 45f, BurstCount = 40,
            StartLifetime = new FloatRange(1.6f, 3f), StartSpeed = new FloatRange(1f, 3f), StartSize = new FloatRange(5f, 9f),
            SizeOverLifetime = new SizeOverLife(0.7f, 2.6f), Gravity = new Vector3(0f, 5f, 0f),
            StartColor = new Color(0.16f, 0.16f, 0.18f, 0.85f), ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f)),
        });
        var fire = new SceneObject("Fire", bumper.Transform);
        fire.Transform.LocalPosition = new Vector3(-4f, 1.5f, -3f);
        fire.AddComponent(new ParticleSystem(160)
        {
            SimulationSpace = SimulationSpace.World, Shape = ParticleShape.Sphere, Radius = 3f, EmissionRate = 50f, BurstCount = 50, Additive = true,
            StartLifetime = new FloatRange(0.35f, 0.8f), StartSpeed = new FloatRange(1f, 4f), StartSize = new FloatRange(2.5f, 5f),
            SizeOverLifetime = new SizeOverLife(1f, 0.3f), Gravity = new Vector3(0f, 7f, 0f),
            StartColor = new Color(1f, 0.62f, 0.18f, 1f), ColorOverLifetime = new ColorGradient(Color.White, new Color(0.9f, 0.2f, 0.05f, 0f)),
        });
        return (bumper, wheel, door);
    }

    // the wreck's meshes are the same in every race: made once, shared by every build and retry
    private static readonly Lazy<Mesh> Bumper = new(() =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(1.2f, 1.4f, 8.5f), new Color(0.75f, 0.12f, 0.1f)).Build("destroy_part"));
    private static readonly Lazy<Mesh> Wheel = new(() =>
        new MeshBuilder().Cylinder(Vector3.Zero, Vector3.UnitZ, 1.5f, 1.1f, new Color(0.08f, 0.08f, 0.09f), 12).Build("destroy_part1"));
    private static readonly Lazy<Mesh> Door = new(() =>
        new MeshBuilder().Box(Vector3.Zero, new Vector3(5f, 2.6f, 0.3f), new Color(0.7f, 0.1f, 0.09f)).Build("destroy_part2"));

    private static SceneObject Piece(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 euler)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent(new MeshRenderer(mesh, Scrap));
        o.SetActive(false);
        return o;
    }
}
