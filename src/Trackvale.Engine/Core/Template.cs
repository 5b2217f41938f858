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
/// A builder may take the copy's number: how many copies of the template were made in the runtime before it since its
/// scene was loaded (0 for the first). Copies that differ in turn (paints taken in order) count with it, so every
/// scene load, and every runtime beside another, makes the same copies in the same order.
/// </remarks>
public sealed class Template
{
    private readonly Func<int, SceneObject> build;
    private readonly Func<SceneObject, int, bool>? renew;

    public Template(string name, Func<SceneObject> build, Func<SceneObject, bool>? renew = null)
        : this(name, _ => build(), renew == null ? null : (kept, _) => renew(kept))
    {
    }

    /// <summary>A template whose builder and renewal are told the copy's number in its scene.</summary>
    public Template(string name, Func<int, SceneObject> build, Func<SceneObject, int, bool>? renew = null)
    {
        Name = name;
        this.build = build;
        this.renew = renew;
    }

    public string Name { get; }

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        using (rt.BeginBuild())
        {
            var number = rt.NextCopyNumber(this);
            var o = Renewed(rt, number) ?? build(number);
            if (renew != null) o.MadeFrom = this;
            if (parent != null) o.Transform.SetParent(parent, false);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
            return o;
        }
    }

    private SceneObject? Renewed(Runtime rt, int number)
    {
        if (renew == null) return null;
        while (rt.TakeKept(this) is { } kept)
        {
            if (renew(kept, number))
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
