namespace Trackvale.Engine;

/// <summary>A module of the engine stepped by the runtime: input, physics, animation, audio, particles.</summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase; each system's place is named in <see cref="FrameOrder.Systems"/>.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnRegistered() { }
    /// <summary>Start of a frame, before any behaviour runs (input is latched here).</summary>
    protected internal virtual void OnFrameStart() { }
    /// <summary>After the behaviours' physics steps, inside each physics step (contacts are detected here).</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>After the behaviours' frame steps and routines, before the late steps (animation, audio, particles advance here).</summary>
    protected internal virtual void OnFrameStep() { }
    protected internal virtual void OnSceneUnloaded() { }
}
