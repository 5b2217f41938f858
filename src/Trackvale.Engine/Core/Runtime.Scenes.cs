namespace Trackvale.Engine;

// Replacing one scene with another.
public sealed partial class Runtime
{
    /// <summary>Tears the current scene down and builds another; called by the scene list at the end of a frame.</summary>
    internal void ReplaceScene(Action build)
    {
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
            if (o != null && o.Transform.Parent == null) roots.Add(o);
        _unloading = true;
        try { foreach (var r in roots) r.DestroyNow(); }
        finally
        {
            _unloading = false;
            SweepNamesAfterUnload();
            if (TryGetSystem<RenderingSystem>(out var drawn)) drawn!.DropUnloaded();
        }
        _delayedDestroys.Clear();
        _destroyNow.Clear();
        ClearRoutines();
        _timedCalls.Clear();
        _startQueue.Clear();
        Compact();
        ForgetCopyNumbers();
        foreach (var s in _systems) Guard(s, "scene unload", s.OnSceneUnloaded);
        _sceneLoadTime = _frameGameTime;
        if (TryGetSystem<RenderingSystem>(out var rendering)) rendering!.Look.Reset(); // fog, ambient and sky belong to the scene
        TimeScale = TimeScale; // kept: the time scale survives a load
        using (BeginBuild())
        {
            try { build(); }
            catch (Exception ex) { ReportFailure(null, "scene build", ex); }
        }
    }

}
