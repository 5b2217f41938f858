/*
 * Keeps delayed calls in one list, due by scaled game time, so a TimeScale of 0.5 doubles the real
 * wait. RunFrame fires the due ones after the frame's routines have resumed. Cancelling only flags
 * an entry, which keeps the list intact while a callback cancels; RunTimedCalls drops flagged
 * entries after its walk.
 */
namespace Trackvale.Engine;

// Calls by name after a delay, once or repeating.
public sealed partial class Runtime
{
    private readonly List<TimedCall> _timedCalls = new();

    internal void AddTimedCall(Behaviour owner, string name, float delay, float period)
    {
        var call = ReflectionCache.Bind(owner, name);
        if (call == null) return;
        _timedCalls.Add(new TimedCall { Owner = owner, Name = name, Call = call, NextAt = _gameTime + delay, Period = period });
    }

    internal void CancelTimedCalls(Behaviour owner, string? name)
    {
        foreach (var c in _timedCalls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal bool HasTimedCall(Behaviour owner, string? name)
    {
        foreach (var c in _timedCalls)
            if (!c.Cancelled && c.Owner == owner && (name == null || c.Name == name)) return true;
        return false;
    }

    private void RunTimedCalls()
    {
        // Calls added by a callback lie past n and wait for the next frame, even with zero delay.
        var n = _timedCalls.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _timedCalls[i];
            // a period shorter than the frame fires at most once per frame
            if (c.Cancelled || _gameTime < c.NextAt - 1e-5) continue;
            if (c.Owner.Removed) { c.Cancelled = true; continue; }
            try { c.Call(); }
            catch (Exception ex) { ReportFailure(c.Owner, $"timed call {c.Name}", ex); }
            // A negative period means once. Otherwise the next time counts from the due time, so
            // lateness does not add up: due at 1.0 with period 0.5 and fired at 1.02, it is next
            // due at 1.5.
            if (c.Period < 0f) c.Cancelled = true;
            else c.NextAt += MathF.Max(c.Period, 1e-4f);
        }
        var w = 0;
        for (var i = 0; i < _timedCalls.Count; i++)
            if (!_timedCalls[i].Cancelled) _timedCalls[w++] = _timedCalls[i];
        if (w < _timedCalls.Count) _timedCalls.RemoveRange(w, _timedCalls.Count - w);
    }
}
