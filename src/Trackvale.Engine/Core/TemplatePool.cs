using System.Numerics;

namespace Trackvale.Engine;

/// <summary>
/// Copies of a template made ahead, when the scene is built, and handed out in turn, so the game does not build
/// objects while it is played. A copy waits switched off under the pool's object; <see cref="Take"/> places it
/// and switches it on, so its behaviours see what a new copy sees: they wake on their first use, are enabled on
/// every use (their routines and particles start afresh, their colliders' contacts are new). Destroying a copy,
/// or anything inside it, hands the whole copy back to the pool instead, after the same delay; a copy handed
/// back forgets whatever else was still due to destroy it. When every copy is out, one more is built.
/// </summary>
public sealed class TemplatePool : Component
{
    private readonly List<SceneObject> _free = new();
    private readonly List<SceneObject> _all = new();

    /// <summary>What the copies are made from.</summary>
    public Template? Template { get; private set; }

    /// <summary>Copies made so far (out and waiting).</summary>
    public int Count => _all.Count;

    /// <summary>Copies waiting to be taken.</summary>
    public int FreeCount => _free.Count;

    /// <summary>Copies built because every copy was out when one was asked for.</summary>
    public int Grown { get; private set; }

    /// <summary>A pool of <paramref name="count"/> copies of <paramref name="template"/> on a new object under <paramref name="parent"/>.</summary>
    public static TemplatePool Create(string name, Template template, int count, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var pool = (TemplatePool)o.AddComponent(new TemplatePool());
        pool.Template = template;
        for (var i = 0; i < count; i++) pool._free.Add(pool.Build());
        return pool;
    }

    private SceneObject Build()
    {
        var rt = SceneObject.Runtime;
        SceneObject copy;
        using (rt.BeginBuild())
        {
            copy = Template!.Instantiate(Vector3.Zero, Quaternion.Identity, Transform);
            // switched off before the build ends, so nothing in it wakes until it is first taken
            copy.SetActive(false);
        }
        copy.Pool = this;
        _all.Add(copy);
        return copy;
    }

    /// <summary>A copy placed at <paramref name="position"/> and <paramref name="rotation"/> (world) and switched on.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        if (IsDestroyed) throw new InvalidOperationException("the pool is destroyed");
        SceneObject copy;
        if (_free.Count > 0)
        {
            copy = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            copy = Build();
            Grown++;
        }
        SceneObject.Runtime.CancelDestroys(copy);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Whether the copy is out of the pool (taken and not handed back).</summary>
    public bool IsOut(SceneObject copy) => copy.Pool == this && !_free.Contains(copy);

    /// <summary>Switches the copy off and puts it back among the waiting ones.</summary>
    internal void Return(SceneObject copy)
    {
        if (copy.IsDestroyed || _free.Contains(copy)) return;
        SceneObject.Runtime.CancelDestroys(copy);
        copy.SetActive(false);
        _free.Add(copy);
    }

    /// <summary>The copy of a pool that <paramref name="o"/> is or lies in; null for an object of no pool.</summary>
    internal static SceneObject? CopyOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Pool != null) return t.SceneObject;
        return null;
    }
}
