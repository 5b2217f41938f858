namespace Trackvale.Engine;

// A behaviour's life: wake, enable, start, disable, destroy.
public sealed partial class Runtime
{
    // the behaviours with each hook, in creation order
    private readonly StepList _physicsSteps = new(), _frameSteps = new(), _lateSteps = new(), _guiPasses = new(), _pauseHooks = new();
    private readonly List<Behaviour> _startQueue = new();
    private bool _behavioursDirty;

    internal void OnBehaviourAdded(Behaviour b)
    {
        var hooks = b.Hooks;
        if (hooks.Physics) _physicsSteps.Add(b);
        if (hooks.Frame) _frameSteps.Add(b);
        if (hooks.Late) _lateSteps.Add(b);
        if (hooks.Pause) _pauseHooks.Add(b);
        if (hooks.Gui)
        {
            _guiPasses.Add(b);
            System<UI.GuiSystem>(); // GUI passes run once a behaviour has one
        }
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
        // a scene torn down for a load drops every routine and timed call once after it, instead of a search of
        // them all for each of its behaviours (nothing steps or fires in between)
        if (_unloading) return;
        StopRoutines(b);
        CancelTimedCalls(b, null);
        _behavioursDirty = true;
    }

    /// <summary>Removed behaviours leave the lists (at the end of a frame, or as a scene is replaced).</summary>
    private void DropRemovedBehaviours()
    {
        _physicsSteps.DropRemoved();
        _frameSteps.DropRemoved();
        _lateSteps.DropRemoved();
        _guiPasses.DropRemoved();
        _pauseHooks.DropRemoved();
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
