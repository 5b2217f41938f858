using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// A named recipe for a scene object and its children. Every instantiation runs the builder again,
/// so each copy is fresh and independent; its behaviours wake once the whole copy is built.
/// </summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        using (rt.BeginBuild())
        {
            var o = build();
            if (parent != null) o.Transform.SetParent(parent, false);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
            return o;
        }
    }

    public override string ToString() => $"template {Name}";
}
