namespace Trackvale.Engine;

// A behaviour's life: wake, enable, start, disable, destroy.
public sealed partial class Runtime
{
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private bool _behavioursDirty;

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.ListIndex = _behaviours.Count;
        _behaviours.Add(b);
        if (b.Hooks.Gui) System<UI.GuiSystem>(); // GUI passes run once a behaviour has one
        RefreshBehaviour(b);
    }

    internal void OnBehaviourRemoved(Behaviour b)
    {
        if (b.Removed) return;
        if (b.Running)
        {
            b.Running = false;
            Call(b, static x => x.OnDisable(), "disable");
        }
        if (b.Woken) Call(b, static x => x.OnDestroy(), "destroy");
        b.Removed = true;
        StopRoutines(b);
        CancelTimedCalls(b, null);
        if (b.ListIndex >= 0 && b.ListIndex < _behaviours.Count && _behaviours[b.ListIndex] == b)
        {
            _behaviours[b.ListIndex] = null;
            _behavioursDirty = true;
        }
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.Removed || !b.IsAttached) return;
        var active = b.SceneObject.ActiveInHierarchy && !b.SceneObject.IsDestroyed;
        if (_buildDepth > 0 && active && !b.Woken)
        {
            if (!b.WakePending) { b.WakePending = true; _pendingWake.Add(b); }
            return;
        }
        if (active && !b.Woken)
        {
            b.Woken = true;
            Call(b, static x => x.OnWake(), "wake");
            if (b.Removed) return;
        }
        var run = active && b.Enabled && b.Woken;
        if (run == b.Running) return;
        b.Running = run;
        if (run)
        {
            Call(b, static x => x.OnEnable(), "enable");
            if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
        }
        else Call(b, static x => x.OnDisable(), "disable");
    }

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Removed || b.Started || !b.Running) continue;
            b.Started = true;
            Call(b, static x => x.OnStart(), "start");
        }
        _startQueue.Clear();
    }
}
