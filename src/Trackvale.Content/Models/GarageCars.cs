using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>How each car of the garage looks, in flag order (<see cref="Garage.Cars"/>): its paint and its shape.</summary>
public static class GarageCars
{
    /// <summary>The paint of the four cars: blue, red, green, yellow.</summary>
    public static readonly Color[] Paints =
    [
        new(0.12f, 0.38f, 0.85f),
        new(0.85f, 0.12f, 0.1f),
        new(0.14f, 0.62f, 0.3f),
        new(0.98f, 0.78f, 0.12f),
    ];

    public static Color Paint(int index) => Paints[Math.Clamp(index, 0, Paints.Length - 1)];

    /// <summary>Blue Bazooka the racer with its wing, Red Rage the muscle saloon, Green Glitz the fastback, Yellow Yantra the wagon.</summary>
    public static readonly CarShape[] Shapes = [CarShape.Racer, CarShape.Muscle, CarShape.Fastback, CarShape.Wagon];

    public static CarShape Shape(int index) => Shapes[Math.Clamp(index, 0, Shapes.Length - 1)];

    private static readonly Lazy<Texture2D>[] PaintTextures = [.. Enumerable.Range(0, Paints.Length).Select(i =>
        new Lazy<Texture2D>(() =>
        {
            var t = Texture2D.Solid(Paints[i], 8);
            t.Name = Garage.Cars[i].ColorValue + " paint";
            return t;
        }))];

    /// <summary>A car's own paint as a texture for its paint material (the costume it starts in).</summary>
    public static Texture2D PaintTexture(int index) => PaintTextures[Math.Clamp(index, 0, Paints.Length - 1)].Value;

    /// <summary>The car that races next (the garage's choice kept by the runtime).</summary>
    public static int Racing => Runtime.Current.System<NextRun>().Car;

    /// <summary>Builds garage car <paramref name="index"/> in the current scene.</summary>
    public static SceneObject Build(int index, string name, Transform? parent = null) => CarModel.Build(Paint(index), name, parent, Shape(index));
}
