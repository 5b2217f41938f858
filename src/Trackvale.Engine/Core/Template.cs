using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// A named recipe for a scene object and its children. Every instantiation runs the builder again,
/// so each copy is fresh and independent; its behaviours wake once the whole copy is built.
/// </summary>
/// <remarks>
/// A template given a <c>renew</c> is renewable: when a scene load tears its copies down they are kept, without their
/// behaviours, and the next instantiation takes one and has <c>renew</c> put it back to exactly what the builder makes
/// (names, layers, placement, switches and values as built, and new behaviours with their built values), which costs
/// far less than building it. <c>renew</c> returns false, before changing anything, when the kept tree is not of the
/// shape it knows; that copy is then let go and a new one built.
/// </remarks>
public sealed class Template(string name, Func<SceneObject> build, Func<SceneObject, bool>? renew = null)
{
    public string Name { get; } = name;

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        using (rt.BeginBuild())
        {
            var o = Renewed(rt) ?? build();
            if (renew != null) o.MadeFrom = this;
            if (parent != null) o.Transform.SetParent(parent, false);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
            return o;
        }
    }

    private SceneObject? Renewed(Runtime rt)
    {
        if (renew == null) return null;
        while (rt.TakeKept(this) is { } kept)
        {
            if (renew(kept))
            {
                rt.CountRenewed();
                return kept;
            }
            kept.DestroyNow();
        }
        return null;
    }

    /// <summary>
    /// For a renewal: the object as <c>new SceneObject(name)</c> (or under a parent of layer <paramref name="layer"/>)
    /// makes it: named, on its layer, untagged, switched on, at its parent's origin, unturned and unscaled.
    /// </summary>
    public static void ResetAsBuilt(SceneObject o, string name, int layer = 0)
    {
        o.Name = name;
        o.Layer = layer;
        o.Tag = "Untagged";
        o.SetActive(true);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.Transform.LocalScale = Vector3.One;
    }

    public override string ToString() => $"template {Name}";
}
