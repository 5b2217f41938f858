namespace Trackvale.Engine;

// Destroying at the end of the frame or after a delay, and compacting the lists afterwards.
public sealed partial class Runtime
{
    private readonly List<(object target, double at)> _delayedDestroys = new();
    private readonly List<object> _destroyNow = new();

    internal void ScheduleDestroy(object target, float delay)
    {
        // an object of a pool (or a part of one) hands the whole copy back instead
        if (target is SceneObject pooled && TemplatePool.CopyOf(pooled) is { } copy)
        {
            if (delay <= 0f) _destroyNow.Add(copy);
            else _delayedDestroys.Add((copy, _gameTime + delay));
            return;
        }
        if (delay <= 0f)
        {
            if (target is SceneObject o) o.DestroyPending = true;
            _destroyNow.Add(target);
        }
        else _delayedDestroys.Add((target, _gameTime + delay));
    }

    /// <summary>Forgets every destroy still due for the object (a pool's copy handed back or taken again).</summary>
    internal void CancelDestroys(SceneObject o)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_delayedDestroys[i].target, o)) _delayedDestroys.RemoveAt(i);
        if (_runningDestroys) return; // handed back from the list being run: a second entry for it finds it waiting
        for (var i = _destroyNow.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_destroyNow[i], o)) _destroyNow.RemoveAt(i);
    }

    private bool _runningDestroys;

    private void RunDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_gameTime < _delayedDestroys[i].at - 1e-5) continue;
            _destroyNow.Add(_delayedDestroys[i].target);
            _delayedDestroys.RemoveAt(i);
        }
        if (_destroyNow.Count == 0) return;
        _runningDestroys = true;
        try { RunDestroysNow(); }
        finally { _runningDestroys = false; }
        _destroyNow.Clear();
    }

    private void RunDestroysNow()
    {
        for (var i = 0; i < _destroyNow.Count; i++)
        {
            switch (_destroyNow[i])
            {
                case SceneObject { Pool: { } pool } copy: pool.Return(copy); break;
                case SceneObject o: o.DestroyNow(); break;
                case Component c when !c.IsDestroyed: c.SceneObject.RemoveComponent(c); break;
            }
        }
    }

    private void Compact()
    {
        if (_objectsDirty)
        {
            _objects.RemoveAll(o => o == null);
            RenumberObjects();
            _objectsDirty = false;
        }
        if (_behavioursDirty)
        {
            DropRemovedBehaviours();
            _behavioursDirty = false;
        }
    }
}
