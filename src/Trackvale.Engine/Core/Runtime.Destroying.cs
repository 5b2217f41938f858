namespace Trackvale.Engine;

// Destroying at the end of the frame or after a delay, and compacting the lists afterwards.
public sealed partial class Runtime
{
    private readonly List<(object target, double at)> _delayedDestroys = new();
    private readonly List<object> _destroyNow = new();

    internal void ScheduleDestroy(object target, float delay)
    {
        if (delay <= 0f)
        {
            if (target is SceneObject o) o.DestroyPending = true;
            _destroyNow.Add(target);
        }
        else _delayedDestroys.Add((target, _gameTime + delay));
    }

    private void RunDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_gameTime < _delayedDestroys[i].at - 1e-5) continue;
            _destroyNow.Add(_delayedDestroys[i].target);
            _delayedDestroys.RemoveAt(i);
        }
        if (_destroyNow.Count == 0) return;
        for (var i = 0; i < _destroyNow.Count; i++)
        {
            switch (_destroyNow[i])
            {
                case SceneObject o: o.DestroyNow(); break;
                case Component c when !c.IsDestroyed: c.SceneObject.RemoveComponent(c); break;
            }
        }
        _destroyNow.Clear();
    }

    private void Compact()
    {
        if (_objectsDirty)
        {
            _objects.RemoveAll(o => o == null);
            _objectsDirty = false;
        }
        if (_behavioursDirty)
        {
            _behaviours.RemoveAll(b => b == null);
            for (var i = 0; i < _behaviours.Count; i++) _behaviours[i]!.ListIndex = i;
            _behavioursDirty = false;
        }
    }
}
