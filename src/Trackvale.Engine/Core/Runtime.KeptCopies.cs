namespace Trackvale.Engine;

// Copies of renewable templates kept across a scene load, so a reload of the same scene renews them instead of building them.
public sealed partial class Runtime
{
    private readonly Dictionary<Template, List<SceneObject>> _keptCopies = new();
    private bool _unloading;
    private readonly Dictionary<Template, int> _copiesInScene = new();

    /// <summary>
    /// Whether a scene load keeps the copies of renewable templates for the next build (on by default). Off, every
    /// copy is destroyed with its scene and built again: the two give the same scene, which is what tests compare.
    /// </summary>
    public bool KeepCopiesAcrossLoads { get; set; } = true;

    /// <summary>Copies handed out renewed instead of built, since the runtime started.</summary>
    public int CopiesRenewed { get; private set; }

    /// <summary>Copies kept from the last scenes and not yet taken again.</summary>
    public int KeptCopyCount
    {
        get { var n = 0; foreach (var list in _keptCopies.Values) n += list.Count; return n; }
    }

    /// <summary>True while a scene is torn down for a load.</summary>
    internal bool Unloading => _unloading;

    /// <summary>True while the scene is torn down for a load: a renewable template's copy is kept instead of destroyed.</summary>
    internal bool KeepsCopyAtUnload(SceneObject o) => _unloading && KeepCopiesAcrossLoads && o.MadeFrom != null && o.Pool == null;

    internal void Keep(SceneObject copy)
    {
        if (!_keptCopies.TryGetValue(copy.MadeFrom!, out var list)) _keptCopies[copy.MadeFrom!] = list = new List<SceneObject>();
        list.Add(copy);
    }

    /// <summary>A kept copy of <paramref name="template"/> put back into the scene, or null when none waits.</summary>
    internal SceneObject? TakeKept(Template template)
    {
        if (!KeepCopiesAcrossLoads || !_keptCopies.TryGetValue(template, out var list) || list.Count == 0) return null;
        var copy = list[^1];
        list.RemoveAt(list.Count - 1);
        copy.ReturnToScene();
        return copy;
    }

    internal void CountRenewed() => CopiesRenewed++;

    /// <summary>The number of the next copy of <paramref name="template"/> in this scene: 0, 1, 2... counted afresh at every scene load.</summary>
    internal int NextCopyNumber(Template template)
    {
        _copiesInScene.TryGetValue(template, out var n);
        _copiesInScene[template] = n + 1;
        return n;
    }

    private void ForgetCopyNumbers() => _copiesInScene.Clear();
}
