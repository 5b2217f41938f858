using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>
/// A check picture of the effects drawing ("render-effects", after the game's scenes) on black, the camera at the
/// origin looking along +x: a ball of white particles in the middle; a blue box on the right with red particles
/// added in front of it (where they overlap it the picture turns magenta); a green line across the lower part;
/// cyan particles above the middle on a layer the camera does not see, which must not show.
/// </summary>
public static class EffectsCheckScene
{
    public const string Name = "render-effects";
    public const int HiddenLayer = 8;

    public static void Register(SceneList scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent(new Engine.Camera { BackgroundColor = Color.Black, CullingMask = ~(1 << HiddenLayer) });
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +z turns to +x

        Burst("WhiteBall", new Vector3(10, 0, 0), Color.White, additive: false);
        Burst("RedGlow", new Vector3(8, 0, -2.8f), new Color(1, 0, 0), additive: true, radius: 0.6f);
        Burst("Hidden", new Vector3(10, 3, 0), new Color(0, 1, 1), additive: false, layer: HiddenLayer);

        var box = new SceneObject("BlueBox");
        box.Transform.Position = new Vector3(10, 0, -3.5f);
        box.AddComponent(new MeshRenderer(new MeshBuilder().Box(Vector3.Zero, Vector3.One * 1.6f, Color.White).Build("box"), new Material(new Color(0, 0, 1)) { Lit = false }));

        var line = new LineRenderer { StartWidth = 0.5f, EndWidth = 0.5f, StartColor = new Color(0, 1, 0), EndColor = new Color(0, 1, 0) };
        new SceneObject("GreenLine").AddComponent(line);
        line.SetPosition(0, new Vector3(10, -3, 4));
        line.SetPosition(1, new Vector3(10, -3, -4));
    }

    private static void Burst(string name, Vector3 at, Color color, bool additive, float radius = 1f, int? layer = null)
    {
        var o = new SceneObject(name, null, layer);
        o.Transform.Position = at;
        o.AddComponent(new ParticleSystem(400)
        {
            Shape = ParticleShape.Sphere, Radius = radius, BurstCount = 300, EmissionRate = 0, Loop = false, Duration = 1,
            StartSpeed = 0, StartLifetime = 1000, StartSize = 0.5f, StartColor = color, Additive = additive,
        });
    }
}
