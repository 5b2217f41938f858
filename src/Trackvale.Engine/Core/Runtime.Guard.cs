namespace Trackvale.Engine;

// Failures in game code are logged and counted, and the frame goes on.
public sealed partial class Runtime
{
    public int GuardedFailures { get; private set; }

    internal void Call(Behaviour b, Action<Behaviour> hook, string what)
    {
        try { hook(b); }
        catch (Exception ex) { ReportFailure(b, what, ex); }
    }

    internal void Guard<TState>(Component c, Action<Component, TState> hook, TState state)
    {
        try { hook(c, state); }
        catch (Exception ex) { ReportFailure(c, "callback", ex); }
    }

    /// <summary>Runs an arbitrary action inside the guard (UI callbacks, contact callbacks, host hooks).</summary>
    public void Guard(object? owner, string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { ReportFailure(owner, what, ex); }
    }

    public void ReportFailure(object? owner, string what, Exception ex)
    {
        GuardedFailures++;
        var where = owner switch
        {
            Component c when c.IsAttached => $"{c.GetType().Name} on '{c.SceneObject.Transform.Path}'",
            Component c => c.GetType().Name,
            null => "engine",
            _ => owner.ToString() ?? "?",
        };
        Log.Error($"{where}: {what} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", counted: false);
    }
}
