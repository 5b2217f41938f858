namespace Trackvale.Engine;

/// <summary>A component that may start playing when its object becomes active (a sound, a particle effect).</summary>
internal interface IAwakePlayer
{
    /// <summary>Queued to decide at the next frame whether to play.</summary>
    bool AwakePending { get; set; }

    /// <summary>Plays if it is set to play on awake and is still active.</summary>
    void PlayIfAwake();
}

/// <summary>
/// Players activated while a scene or template was built: their values are still being set then, so whether
/// they play is decided at the start of the next frame.
/// </summary>
internal sealed class AwakeQueue<T> where T : class, IAwakePlayer
{
    private readonly List<T> _queued = new();

    public void Add(T p)
    {
        if (p.AwakePending) return;
        p.AwakePending = true;
        _queued.Add(p);
    }

    public void Remove(T p) => _queued.Remove(p);

    /// <summary>Plays every queued player that is still pending and empties the queue.</summary>
    public void PlayAll()
    {
        if (_queued.Count == 0) return;
        for (var i = 0; i < _queued.Count; i++)
        {
            var p = _queued[i];
            if (!p.AwakePending) continue;
            p.AwakePending = false;
            p.PlayIfAwake();
        }
        _queued.Clear();
    }

    /// <summary>Drops every queued player without playing it.</summary>
    public void Clear()
    {
        foreach (var p in _queued) p.AwakePending = false;
        _queued.Clear();
    }
}
