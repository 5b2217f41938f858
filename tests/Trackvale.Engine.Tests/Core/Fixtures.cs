/*
 * Gives the core tests behaviours that report what the runtime does to them, and a quick way to
 * build a host around small scenes. A scene builder creates the objects and usually swaps the
 * test's own Trace into a Recorder, so hooks and test code write to one ordered list.
 * RoutineOwner's routines write to its trace or raise a counter as they resume. The test then
 * steps the host and compares the lines or counts.
 */
using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Core;

/// <summary>A shared list of what happened, in order.</summary>
public sealed class Trace
{
    public readonly List<string> Lines = new();
    public void Add(string s) => Lines.Add(s);
    public void Clear() => Lines.Clear();
}

/// <summary>Records every lifecycle hook it receives.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Builders replace this right after AddBehaviour. The wake line still reaches the new trace,
    /// because during a scene load the hooks run only after the builder's assignment.
    /// </summary>
    public Trace Trace = new();
    public string Id = "r";
    protected internal override void OnWake() => Trace.Add($"{Id}.wake");
    protected internal override void OnEnable() => Trace.Add($"{Id}.enable");
    protected internal override void OnStart() => Trace.Add($"{Id}.start");
    protected internal override void OnPhysicsStep() => Trace.Add($"{Id}.physics");
    protected internal override void OnFrameStep() => Trace.Add($"{Id}.frame");
    protected internal override void OnLateStep() => Trace.Add($"{Id}.late");
    protected internal override void OnDisable() => Trace.Add($"{Id}.disable");
    protected internal override void OnDestroy() => Trace.Add($"{Id}.destroy");
    protected internal override void OnApplicationPause(bool paused) => Trace.Add($"{Id}.pause({paused})");
}

/// <summary>Routines of every wait kind, started by name or object.</summary>
public sealed class RoutineOwner : Behaviour
{
    public Trace Trace = new();
    public int Ticks;

    /// <summary>
    /// Counts before its first wait, so starting it adds one at once and each later frame adds
    /// another: a start and three frames give 4. The loop has no exit, so it runs until something
    /// stops it.
    /// </summary>
    public IEnumerator _ticker()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }

    public IEnumerator _endOfFrameOnce(string tag)
    {
        yield return WaitForEndOfFrame.Instance;
        Trace.Add("once " + tag);
    }

    public IEnumerator _waitSeconds(float seconds)
    {
        Trace.Add("seconds.begin");
        yield return new WaitSeconds(seconds);
        Trace.Add($"seconds.end@{Time.GameTime:0.00}");
    }

    public IEnumerator _kinds()
    {
        Trace.Add("kinds.begin");
        yield return WaitForPhysicsStep.Instance;
        Trace.Add($"kinds.physics(in step={Runtime.Current.InPhysicsStep})");
        yield return null;
        Trace.Add("kinds.next-frame");
        yield return WaitForEndOfFrame.Instance;
        Trace.Add("kinds.end-of-frame");
        yield return Nested();
        Trace.Add("kinds.after-nested");
    }

    private IEnumerator Nested()
    {
        Trace.Add("nested.begin");
        yield return null;
        Trace.Add("nested.end");
    }

    public int Calls;
    public void Ping() => Calls++;
}

public static class TestScenes
{
    /// <summary>A host whose build list holds the given scenes (name, builder).</summary>
    public static HeadlessHost Host(params (string name, Action build)[] scenes) =>
        new(list => { foreach (var (n, b) in scenes) list.Register(n, b); });
}
