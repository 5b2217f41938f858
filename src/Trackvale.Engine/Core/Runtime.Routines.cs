using System.Collections;

namespace Trackvale.Engine;

// Routines that wait for a frame, seconds, a physics step, the end of the frame or another routine.
public sealed partial class Runtime
{
    private readonly List<WaitingRoutine> _routines = new();

    internal WaitingRoutine StartRoutine(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new WaitingRoutine(owner, body, name);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"{owner}: routine {name ?? "(anonymous)"} started on an inactive object");
            r.Stop();
            return r;
        }
        if (r.Advance(this)) List(r);
        return r;
    }

    /// <summary>
    /// Runs <paramref name="body"/> on a routine object that has finished and left the list, instead of a new one,
    /// so a routine started again and again costs nothing; any other routine (or none) gets a fresh object.
    /// </summary>
    internal WaitingRoutine RestartRoutine(Behaviour owner, WaitingRoutine? finished, IEnumerator body)
    {
        if (finished == null || !finished.IsDone || finished.Listed || finished.Owner != owner || finished.Name != null
            || !owner.SceneObject.ActiveInHierarchy)
            return StartRoutine(owner, body, null);
        finished.Rearm(body);
        if (finished.Advance(this)) List(finished);
        return finished;
    }

    private void List(WaitingRoutine r)
    {
        r.Listed = true;
        _routines.Add(r);
    }

    private void ClearRoutines()
    {
        foreach (var r in _routines)
        {
            r.Stop();
            r.Listed = false;
        }
        _routines.Clear();
    }

    internal void StopRoutines(Behaviour owner, string? name = null)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner && (name == null || r.Name == name)) r.Stop();
        }
    }

    public int RoutineCount
    {
        get { var n = 0; foreach (var r in _routines) if (!r.IsDone) n++; return n; }
    }

    private void ResumeRoutines(WaitKind kind)
    {
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            var due = r.Wait switch
            {
                WaitKind.NextFrame => kind == WaitKind.NextFrame,
                WaitKind.Seconds => kind == WaitKind.NextFrame && _gameTime >= r.ResumeAt - 1e-5,
                WaitKind.PhysicsStep => kind == WaitKind.PhysicsStep,
                WaitKind.EndOfFrame => kind == WaitKind.EndOfFrame,
                WaitKind.Routine => kind == WaitKind.NextFrame && (r.WaitingOn?.IsDone ?? true),
                _ => false,
            };
            if (!due) continue;
            r.Advance(this);
        }
        // drop finished ones without allocating
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            if (!_routines[i].IsDone) _routines[w++] = _routines[i];
            else _routines[i].Listed = false;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }
}
