namespace Trackvale.Engine;

/// <summary>The build list: scenes by name and index, and the load requested for the end of this frame.</summary>
public sealed class SceneList
{
    private readonly List<(string name, Action build)> _scenes = new();
    private int _pendingIndex = -1;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 ? _scenes[ActiveIndex].name : "";
    public int Count => _scenes.Count;
    public bool LoadPending => _pendingIndex >= 0;
    public int LoadCount { get; private set; }

    /// <summary>The last scene built: which, its number in the session's loads, and what the build cost on the game's thread.</summary>
    public SceneBuild? LastBuild { get; private set; }

    /// <summary>Adds a scene to the build list; returns its build index.</summary>
    public int Register(string name, Action build)
    {
        if (IndexOf(name, StringComparison.Ordinal) >= 0) throw new ArgumentException($"scene '{name}' is registered twice");
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public string NameOf(int index) => _scenes[index].name;

    public IEnumerable<string> Names => _scenes.Select(s => s.name);

    private int IndexOf(string name, StringComparison cmp)
    {
        for (var i = 0; i < _scenes.Count; i++)
            if (string.Equals(_scenes[i].name, name, cmp)) return i;
        return -1;
    }

    /// <summary>The build index a name resolves to: an exact match, else one that matches ignoring case, else −1.</summary>
    public int Resolve(string name)
    {
        var i = IndexOf(name, StringComparison.Ordinal);
        return i >= 0 ? i : IndexOf(name, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Requests a load at the end of this frame. An unknown name is logged and the current scene stays.</summary>
    public void Load(string name)
    {
        var i = Resolve(name);
        if (i < 0)
        {
            Log.Error($"scene '{name}' is not in the build list");
            return;
        }
        _pendingIndex = i;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            Log.Error($"no scene with build index {index}");
            return;
        }
        _pendingIndex = index;
    }

    /// <summary>Builds a scene at once (used by hosts for the first scene).</summary>
    public void LoadNow(Runtime rt, int index)
    {
        _pendingIndex = index;
        CarryOutPendingLoad(rt);
    }

    internal void CarryOutPendingLoad(Runtime rt)
    {
        if (_pendingIndex < 0) return;
        var i = _pendingIndex;
        _pendingIndex = -1;
        ActiveIndex = i;
        LoadCount++;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        rt.ReplaceScene(_scenes[i].build);
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        LastBuild = new SceneBuild(_scenes[i].name, LoadCount, ms, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Log.Info($"scene '{_scenes[i].name}' built in {ms:0.0} ms");
    }
}

/// <summary>One scene build: the scene, its number among the session's loads (1 for the first), its time and the bytes it allocated.</summary>
public readonly record struct SceneBuild(string Scene, int Number, double Ms, long Bytes);

/// <summary>Static access to the current runtime's build list.</summary>
public static class Scenes
{
    public static void Load(string name) => Runtime.Current.Scenes.Load(name);
    public static void Load(int buildIndex) => Runtime.Current.Scenes.Load(buildIndex);
    public static string ActiveName => Runtime.Current.Scenes.ActiveName;
    public static int ActiveIndex => Runtime.Current.Scenes.ActiveIndex;
}
