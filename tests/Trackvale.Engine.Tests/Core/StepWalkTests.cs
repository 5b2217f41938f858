using Trackvale.Engine;
using Xunit;

namespace Trackvale.Engine.Tests.Core;

/// <summary>
/// What one behaviour does in the middle of a step reaches the others of the same step as it always has: a
/// failure is reported and the step goes on with the next behaviour; one switched off or on in the middle is
/// skipped or stepped by its own state at its turn; one added in the middle waits for the next frame.
/// </summary>
public class StepWalkTests
{
    /// <summary>Does its act once, in the chosen step of the chosen frame.</summary>
    private sealed class Actor : Behaviour
    {
        public string Step = "";
        public long OnFrame;
        public Action<Actor> Act = _ => { };
        public Trace Trace = new();

        private void Maybe(string step)
        {
            Trace.Add($"m.{step}");
            if (step == Step && Time.FrameCount == OnFrame) Act(this);
        }

        protected internal override void OnPhysicsStep() => Maybe("physics");
        protected internal override void OnFrameStep() => Maybe("frame");
        protected internal override void OnLateStep() => Maybe("late");
    }

    public static TheoryData<string, string, string[]> Cases()
    {
        var data = new TheoryData<string, string, string[]>();
        foreach (var step in new[] { "physics", "frame", "late" })
        {
            data.Add(step, "throws", ["a", "m", "b"]);
            data.Add(step, "switches the next one off", ["a", "m"]);
            data.Add(step, "switches the next one on", ["a", "m", "b"]);
            data.Add(step, "adds one", ["a", "m", "b"]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_one_behaviour_does_mid_step_reaches_the_rest_of_that_step(string step, string act, string[] stepped)
    {
        var trace = new Trace();
        Recorder? b = null;
        Actor? m = null;
        using var host = TestScenes.Host(("s", () =>
        {
            var a = new SceneObject("A").AddBehaviour<Recorder>();
            a.Id = "a";
            a.Trace = trace;
            m = new SceneObject("M").AddBehaviour<Actor>();
            m.Trace = trace;
            b = new SceneObject("B").AddBehaviour<Recorder>();
            b.Id = "b";
            b.Trace = trace;
        }));
        host.FrameTime = Runtime.PhysicsStep; // one physics step a frame
        host.LoadScene("s");
        host.StepFrames(2); // all started
        if (act == "switches the next one on") b!.Enabled = false;
        m!.Step = step;
        m.OnFrame = host.Runtime.FrameCount + 1;
        m.Act = act switch
        {
            "throws" => _ => throw new InvalidOperationException("mid-step failure"),
            "switches the next one off" => _ => b!.Enabled = false,
            "switches the next one on" => _ => b!.Enabled = true,
            _ => _ =>
            {
                var c = new SceneObject("C").AddBehaviour<Recorder>();
                c.Id = "c";
                c.Trace = trace;
            },
        };
        var failures = host.Runtime.GuardedFailures;
        trace.Clear();
        using (Log.Capture()) host.StepFrame();

        Assert.Equal(stepped, trace.Lines.Where(l => l.EndsWith("." + step, StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]).ToArray());
        Assert.Equal(act == "throws" ? failures + 1 : failures, host.Runtime.GuardedFailures);
        if (act != "adds one") return;
        // the one added mid-step takes no step before its start: added in the physics step it starts before the
        // frame steps of the same frame, added later it waits for the next frame's starts
        Assert.Equal(step == "physics" ? ["c.start", "c.frame", "c.late"] : [],
            trace.Lines.Where(l => l.StartsWith("c.", StringComparison.Ordinal) && !l.EndsWith("wake", StringComparison.Ordinal) && !l.EndsWith("enable", StringComparison.Ordinal)).ToArray());
        // and steps after the others mid-step starts and takes its steps from the next frame on, after the others
        trace.Clear();
        host.StepFrame();
        Assert.Equal(["a", "m", "b", "c"], trace.Lines.Where(l => l.EndsWith("." + step, StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]).ToArray());
    }
}
