using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// The outline of a car built by <see cref="CarModel"/>: side profiles (z along the car, y up) of its hull, glass
/// house and roof, and what it carries besides (a wing, a rack). Its meshes are made once, on first use.
/// </summary>
public sealed class CarShape
{
    public required string Name { get; init; }
    public required Vector2[] Hull { get; init; }
    public required Vector2[] Glass { get; init; }
    public required Vector2[] Roof { get; init; }
    /// <summary>Parts in the car's paint (a wing, a bonnet scoop).</summary>
    public Action<MeshBuilder>? PaintedExtras { get; init; }
    /// <summary>Dark parts (a roof rack, exhausts).</summary>
    public Action<MeshBuilder>? TrimExtras { get; init; }

    private Mesh? _body, _cabin, _trim;
    public Mesh Body => _body ??= CarModel.BodyMesh(this);
    public Mesh Cabin => _cabin ??= CarModel.CabinMesh(this);
    public Mesh Trim => _trim ??= CarModel.TrimMesh(this);

    /// <summary>The everyday saloon: the pursuer, the showroom.</summary>
    public static readonly CarShape Saloon = new()
    {
        Name = "saloon",
        Hull = [new(-2.15f, 0.3f), new(2.12f, 0.3f), new(2.2f, 0.5f), new(2.12f, 0.78f), new(1.05f, 0.95f), new(-1.85f, 0.99f), new(-2.15f, 0.86f)],
        Glass = [new(1.0f, 0.94f), new(0.15f, 1.46f), new(-1.05f, 1.48f), new(-1.72f, 0.96f)],
        Roof = [new(0.2f, 1.45f), new(0.12f, 1.51f), new(-1.08f, 1.53f), new(-1.12f, 1.47f)],
    };

    /// <summary>The saloon with a scoop on its bonnet and a lip on its boot: Red Rage.</summary>
    public static readonly CarShape Muscle = new()
    {
        Name = "muscle",
        Hull = Saloon.Hull,
        Glass = Saloon.Glass,
        Roof = Saloon.Roof,
        PaintedExtras = b =>
        {
            b.Box(new Vector3(0f, 0.95f, 1.5f), new Vector3(0.55f, 0.12f, 0.75f), Color.White); // bonnet scoop
            b.Box(new Vector3(0f, 1.03f, -1.95f), new Vector3(1.7f, 0.06f, 0.22f), Color.White); // boot lip
        },
        TrimExtras = b => b.Box(new Vector3(0f, 1.0f, 1.88f), new Vector3(0.42f, 0.08f, 0.04f), new Color(0.05f, 0.05f, 0.06f)), // scoop mouth
    };

    /// <summary>Low and long with a rear wing: Blue Bazooka.</summary>
    public static readonly CarShape Racer = new()
    {
        Name = "racer",
        Hull = [new(-2.2f, 0.28f), new(2.2f, 0.28f), new(2.32f, 0.42f), new(2.2f, 0.6f), new(0.95f, 0.8f), new(-1.9f, 0.86f), new(-2.2f, 0.76f)],
        Glass = [new(0.9f, 0.8f), new(0.05f, 1.2f), new(-0.95f, 1.22f), new(-1.6f, 0.84f)],
        Roof = [new(0.1f, 1.19f), new(0.04f, 1.25f), new(-0.92f, 1.27f), new(-0.98f, 1.21f)],
        PaintedExtras = b =>
        {
            b.Box(new Vector3(0f, 1.2f, -1.98f), new Vector3(1.9f, 0.07f, 0.42f), Color.White); // wing
            b.Box(new Vector3(-0.62f, 1.02f, -1.95f), new Vector3(0.07f, 0.34f, 0.16f), Color.White);
            b.Box(new Vector3(0.62f, 1.02f, -1.95f), new Vector3(0.07f, 0.34f, 0.16f), Color.White);
        },
        TrimExtras = b =>
        {
            b.Box(new Vector3(-0.93f, 0.55f, -0.3f), new Vector3(0.04f, 0.2f, 0.8f), new Color(0.05f, 0.05f, 0.06f)); // side intakes
            b.Box(new Vector3(0.93f, 0.55f, -0.3f), new Vector3(0.04f, 0.2f, 0.8f), new Color(0.05f, 0.05f, 0.06f));
        },
    };

    /// <summary>A sleek fastback, its roof running down to the tail, twin pipes: Green Glitz.</summary>
    public static readonly CarShape Fastback = new()
    {
        Name = "fastback",
        Hull = [new(-2.15f, 0.3f), new(2.15f, 0.3f), new(2.25f, 0.48f), new(2.15f, 0.72f), new(1.1f, 0.9f), new(-1.95f, 0.94f), new(-2.15f, 0.84f)],
        Glass = [new(0.95f, 0.89f), new(0.0f, 1.34f), new(-0.7f, 1.36f), new(-1.95f, 0.93f)],
        Roof = [new(0.05f, 1.33f), new(-0.02f, 1.39f), new(-0.66f, 1.41f), new(-0.74f, 1.35f)],
        TrimExtras = b =>
        {
            b.Cylinder(new Vector3(-0.45f, 0.36f, -2.24f), Vector3.UnitZ, 0.07f, 0.16f, new Color(0.75f, 0.76f, 0.8f), 8); // pipes
            b.Cylinder(new Vector3(0.45f, 0.36f, -2.24f), Vector3.UnitZ, 0.07f, 0.16f, new Color(0.75f, 0.76f, 0.8f), 8);
        },
    };

    /// <summary>Tall and square with a roof rack: Yellow Yantra.</summary>
    public static readonly CarShape Wagon = new()
    {
        Name = "wagon",
        Hull = [new(-2.12f, 0.38f), new(2.08f, 0.38f), new(2.16f, 0.58f), new(2.1f, 0.98f), new(1.2f, 1.08f), new(-2.0f, 1.1f), new(-2.12f, 1.0f)],
        Glass = [new(1.15f, 1.07f), new(0.5f, 1.66f), new(-1.86f, 1.68f), new(-1.98f, 1.09f)],
        Roof = [new(0.55f, 1.65f), new(0.5f, 1.71f), new(-1.86f, 1.73f), new(-1.92f, 1.67f)],
        TrimExtras = b =>
        {
            var rack = new Color(0.1f, 0.1f, 0.11f);
            b.Box(new Vector3(-0.6f, 1.82f, -0.7f), new Vector3(0.06f, 0.06f, 2.1f), rack);
            b.Box(new Vector3(0.6f, 1.82f, -0.7f), new Vector3(0.06f, 0.06f, 2.1f), rack);
            foreach (var z in new[] { 0.2f, -0.7f, -1.6f }) b.Box(new Vector3(0f, 1.8f, z), new Vector3(1.3f, 0.05f, 0.06f), rack);
        },
    };
}
