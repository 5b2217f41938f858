using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>
/// A check picture of the world's handedness ("render-orientation", after the game's scenes): the camera at the
/// origin looks along +x with +y up; a red box stands at +z, a blue one at −z, a green one above the view centre.
/// In the game's left-handed world the camera's right is −z, so red must show on the LEFT and blue on the RIGHT.
/// </summary>
public static class OrientationScene
{
    public const string Name = "render-orientation";

    public static void Register(SceneList scenes) => scenes.Register(Name, Build);

    public static void Build()
    {
        RenderSettings.AmbientLight = new Color(1, 1, 1);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent(new Engine.Camera { BackgroundColor = new Color(0.1f, 0.1f, 0.1f) });
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // +z turns to +x
        Box("PlusZ", new Vector3(10, 0, 3), Color.Red);
        Box("MinusZ", new Vector3(10, 0, -3), Color.Blue);
        Box("PlusY", new Vector3(10, 3, 0), Color.Green);
    }

    private static void Box(string name, Vector3 at, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent(new MeshRenderer(new MeshBuilder().Box(Vector3.Zero, Vector3.One * 1.5f, Color.White).Build(name), new Material(color) { Lit = false }));
    }
}
