namespace Trackvale.Engine;

// One frame: input, starts, physics steps, frame steps, routines, late steps, render, end of frame.
public sealed partial class Runtime
{
    private float _physicsAccumulator;

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds of real time:
    /// input, starts, physics steps, frame steps, routines, late steps, <paramref name="render"/>, end of frame.
    /// </summary>
    public void RunFrame(float deltaTime, Action? render = null)
    {
        Current = this;
        if (deltaTime < 0f) deltaTime = 0f;
        if (deltaTime > MaxFrameTime) deltaTime = MaxFrameTime;
        FrameCount++;
        UnscaledFrameTime = deltaTime;
        _unscaledTime += deltaTime;
        var scaled = deltaTime * TimeScale;
        _frameGameTime += scaled;
        _gameTime = _frameGameTime;
        FrameTime = scaled;

        // 1. input
        for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], SystemPhase.FrameStart);

        // 2. starts
        RunStarts();

        // 3. physics steps
        _physicsAccumulator += scaled;
        while (TimeScale > 0f && _physicsAccumulator >= PhysicsStep - 1e-6f)
        {
            _physicsAccumulator -= PhysicsStep;
            _physicsTime += PhysicsStep;
            InPhysicsStep = true;
            FrameTime = PhysicsStep;
            _gameTime = _physicsTime;
            var n = _behaviours.Count;
            for (var i = 0; i < n; i++)
            {
                var b = _behaviours[i];
                if (b == null || !b.Running || !b.Started || !b.Hooks.Physics) continue;
                try { b.OnPhysicsStep(); }
                catch (Exception ex) { ReportFailure(b, "physics step", ex); }
            }
            for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], SystemPhase.PhysicsStep);
            ResumeRoutines(WaitKind.PhysicsStep);
            InPhysicsStep = false;
        }
        FrameTime = scaled;
        _gameTime = _frameGameTime;
        RunStarts();

        // 4. frame steps, routines and timed calls, engine systems, late steps
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Started || !b.Hooks.Frame) continue;
            try { b.OnFrameStep(); }
            catch (Exception ex) { ReportFailure(b, "frame step", ex); }
        }
        ResumeRoutines(WaitKind.NextFrame);
        RunTimedCalls();
        for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], SystemPhase.FrameStep);
        count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Started || !b.Hooks.Late) continue;
            try { b.OnLateStep(); }
            catch (Exception ex) { ReportFailure(b, "late step", ex); }
        }

        // 5. render and GUI passes
        if (render != null)
        {
            try { render(); }
            catch (Exception ex) { ReportFailure(null, "render", ex); }
        }

        // 6. end of frame
        ResumeRoutines(WaitKind.EndOfFrame);
        RunDestroys();
        Compact();
        Scenes.CarryOutPendingLoad(this);
    }

    /// <summary>The three points of the frame where the engine systems are stepped.</summary>
    private enum SystemPhase { FrameStart, PhysicsStep, FrameStep }

    private void GuardSystem(EngineSystem s, SystemPhase phase)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.FrameStart: s.OnFrameStart(); break;
                case SystemPhase.PhysicsStep: s.OnPhysicsStep(); break;
                default: s.OnFrameStep(); break;
            }
        }
        catch (Exception ex) { ReportFailure(s, s.GetType().Name, ex); }
    }

    /// <summary>Runs one GUI pass: every enabled behaviour with a GUI hook, in creation order.</summary>
    public void RunGuiPass()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Started || !b.Hooks.Gui) continue;
            try { b.OnGuiPass(); }
            catch (Exception ex) { ReportFailure(b, "GUI pass", ex); }
        }
    }

    /// <summary>The operating system paused or resumed the application (focus lost, minimised).</summary>
    public void NotifyApplicationPause(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Running || !b.Hooks.Pause) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { ReportFailure(b, "application pause", ex); }
        }
    }
}
