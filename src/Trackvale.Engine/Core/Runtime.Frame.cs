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
            Walk<PhysicsHook>(_physicsSteps);
            for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], SystemPhase.PhysicsStep);
            ResumeRoutines(WaitKind.PhysicsStep);
            InPhysicsStep = false;
        }
        FrameTime = scaled;
        _gameTime = _frameGameTime;
        RunStarts();

        // 4. frame steps, routines and timed calls, engine systems, late steps
        Walk<FrameHook>(_frameSteps);
        ResumeRoutines(WaitKind.NextFrame);
        RunTimedCalls();
        for (var i = 0; i < _systems.Count; i++) GuardSystem(_systems[i], SystemPhase.FrameStep);
        Walk<LateHook>(_lateSteps);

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

    // The three steps walk their hook's list as it was when the walk began (behaviours added meanwhile wait for
    // the next one). A failing behaviour is reported and the walk goes on after it; the guard is set up once for
    // the whole walk, not again for every behaviour.

    private void Walk<THook>(StepList list) where THook : struct, IStepHook
    {
        var items = list.Items;
        var count = list.Count;
        var i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var b = items[i];
                    if (b.Stepping) THook.Call(b);
                }
            }
            catch (Exception ex) { ReportFailure(items[i], THook.What, ex); i++; }
        }
    }

    /// <summary>One of the steps, called directly in the walk made for it.</summary>
    private interface IStepHook
    {
        static abstract void Call(Behaviour b);
        static abstract string What { get; }
    }

    private struct PhysicsHook : IStepHook
    {
        public static void Call(Behaviour b) => b.OnPhysicsStep();
        public static string What => "physics step";
    }

    private struct FrameHook : IStepHook
    {
        public static void Call(Behaviour b) => b.OnFrameStep();
        public static string What => "frame step";
    }

    private struct LateHook : IStepHook
    {
        public static void Call(Behaviour b) => b.OnLateStep();
        public static string What => "late step";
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
        var items = _guiPasses.Items;
        var count = _guiPasses.Count;
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            if (!b.Stepping) continue;
            try { b.OnGuiPass(); }
            catch (Exception ex) { ReportFailure(b, "GUI pass", ex); }
        }
    }

    /// <summary>The operating system paused or resumed the application (focus lost, minimised).</summary>
    public void NotifyApplicationPause(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        var items = _pauseHooks.Items;
        var count = _pauseHooks.Count;
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            if (!b.Running) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { ReportFailure(b, "application pause", ex); }
        }
    }
}
