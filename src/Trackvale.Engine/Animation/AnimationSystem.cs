namespace Trackvale.Engine;

/// <summary>
/// Advances every clip player and animator of active objects once per frame, after the behaviours'
/// frame steps, in game time (a time scale of 0 holds them).
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animation> _players = new();
    private readonly List<Animator> _animators = new();

    public override int Order => FrameOrder.Systems.Animation;

    internal void Add(Animation a) => _players.Add(a);
    internal void Remove(Animation a) => _players.Remove(a);
    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);

    public int PlayerCount => _players.Count;
    public int AnimatorCount => _animators.Count;

    protected internal override void OnFrameStep()
    {
        var dt = Runtime.FrameTime;
        for (var i = 0; i < _players.Count; i++)
        {
            var a = _players[i];
            if (!a.SceneObject.ActiveInHierarchy) continue;
            try { a.Advance(dt); }
            catch (Exception ex) { Runtime.ReportFailure(a, "animation", ex); }
        }
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.SceneObject.ActiveInHierarchy) continue;
            try { a.Advance(dt); }
            catch (Exception ex) { Runtime.ReportFailure(a, "animator", ex); }
        }
    }
}
