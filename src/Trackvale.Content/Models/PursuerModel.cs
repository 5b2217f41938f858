using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The pursuer's police car under "Enemy": the low-poly car in white with dark-blue doors and bonnet stripe, a
/// light bar across the roof (a red and a blue lamp) and, in its middle, the siren light that turns: a beacon
/// with a red and a blue reflector back to back, so its glow sweeps round.
/// </summary>
public static class PursuerModel
{
    public static readonly Color Paint = new(0.93f, 0.94f, 0.96f);
    public static readonly Color Livery = new(0.08f, 0.16f, 0.42f);
    public static readonly Color SirenRed = new(1f, 0.12f, 0.1f);
    public static readonly Color SirenBlue = new(0.15f, 0.35f, 1f);

    /// <summary>Path of the turning siren light below the model's root.</summary>
    public const string SirenPath = "PoliceCar/LightBar/SirenLight";

    private static Mesh? _livery, _bar, _lamp, _beacon;

    /// <summary>Builds the car under <paramref name="enemy"/>, facing the race's +x and sized like the player's car.</summary>
    public static SceneObject Build(Transform enemy)
    {
        var root = new SceneObject("PoliceCar", enemy);
        root.Transform.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        root.Transform.LocalScale = new Vector3(3.7f, 3.7f, 3.7f);
        var car = CarModel.Build(Paint, "Car", root.Transform);
        car.Transform.LocalPosition = Vector3.Zero;

        var livery = new SceneObject("Livery", root.Transform);
        livery.AddComponent(new MeshRenderer(_livery ??= LiveryMesh(), new Material(Color.White, name: "police livery")));

        var bar = new SceneObject("LightBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 1.53f, -0.45f);
        bar.AddComponent(new MeshRenderer(_bar ??= new MeshBuilder()
            .Box(new Vector3(0f, 0.04f, 0f), new Vector3(1.3f, 0.08f, 0.26f), new Color(0.12f, 0.12f, 0.14f))
            .Build("light bar"), new Material(Color.White, name: "light bar")));
        Lamp(bar, "LampRed", new Vector3(-0.42f, 0.14f, 0f), SirenRed);
        Lamp(bar, "LampBlue", new Vector3(0.42f, 0.14f, 0f), SirenBlue);

        var siren = new SceneObject("SirenLight", bar.Transform);
        siren.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        siren.AddComponent(new MeshRenderer(_beacon ??= BeaconMesh(), new Material(Color.White, lit: false, name: "siren light")));
        siren.AddBehaviour<SirenRotateCS>();
        return root;
    }

    private static void Lamp(SceneObject bar, string name, Vector3 at, Color color)
    {
        var o = new SceneObject(name, bar.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer(_lamp ??= new MeshBuilder().Box(Vector3.Zero, new Vector3(0.36f, 0.14f, 0.22f), Color.White).Build("bar lamp"),
            new Material(color, lit: false, name: name)));
    }

    // dark-blue doors on both sides and a stripe over the bonnet, just proud of the white body
    private static Mesh LiveryMesh() => new MeshBuilder()
        .Box(new Vector3(-0.93f, 0.62f, -0.25f), new Vector3(0.02f, 0.36f, 1.9f), Livery)
        .Box(new Vector3(0.93f, 0.62f, -0.25f), new Vector3(0.02f, 0.36f, 1.9f), Livery)
        .Box(new Vector3(0f, 0.965f, 1.2f), new Vector3(0.5f, 0.02f, 1.1f), Livery)
        .Build("police livery");

    // a short white post with a red and a blue reflector back to back: turning, it flashes each colour in turn
    private static Mesh BeaconMesh() => new MeshBuilder()
        .Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.12f, 0.2f, 0.12f), new Color(0.95f, 0.95f, 0.9f))
        .Box(new Vector3(0f, 0.12f, 0.11f), new Vector3(0.3f, 0.18f, 0.08f), SirenRed)
        .Box(new Vector3(0f, 0.12f, -0.11f), new Vector3(0.3f, 0.18f, 0.08f), SirenBlue)
        .Build("siren beacon");
}
