namespace Trackvale.Engine;

// Builds (a scene or a template) that hold back waking until they end.
public sealed partial class Runtime
{
    private readonly List<Behaviour> _pendingWake = new();
    private int _buildDepth;

    /// <summary>While a build runs (a scene or a template), behaviours are woken only when it ends, so builders can set their values first.</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public bool IsBuilding => _buildDepth > 0;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // wake everything that became active during the build, in creation order
        for (var i = 0; i < _pendingWake.Count; i++)
        {
            var b = _pendingWake[i];
            b.WakePending = false;
            RefreshBehaviour(b);
        }
        _pendingWake.Clear();
    }

    public readonly struct BuildScope(Runtime rt) : IDisposable
    {
        public void Dispose() => rt.EndBuild();
    }
}
