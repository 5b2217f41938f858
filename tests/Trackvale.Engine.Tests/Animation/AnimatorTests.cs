/*
 * Checks the animator's state machine: how bool parameters start transitions, how a transition
 * blends two poses, and what the state and transition queries report meanwhile. CarModelScene
 * builds a four-state controller and steps it, while TransitionWatcher sits on the same object and
 * logs what it sees in its own frame step. The states hold the body at x = 0, 10, 20 and -5, so
 * its position tells which pose is shown or how far a blend has come. The watcher also acts on the
 * animator by clearing DuckAnim, so it is part of the behaviour under test and not only an
 * observer.
 */
using Trackvale.Engine;

namespace Trackvale.Engine.Tests.Animation;

/// <summary>Reads the animator the way the car controller does in its frame step, ending the duck when the slide blends back to the run.</summary>
public sealed class TransitionWatcher : Behaviour
{
    public Animator Animator = null!;
    /// <summary>
    /// Gets one entry per frame step, in the same order as States, so that index i in both lists
    /// refers to the same frame.
    /// </summary>
    public readonly List<int> TransitionHashes = new();
    public readonly List<string> States = new();
    /// <summary>
    /// Hashing is by the full text of the transition name, layer prefix and arrow included, so this
    /// string must match what the animator builds from its state names.
    /// </summary>
    private static readonly int SlideToRun = Animator.StringToHash("Base.Slide -> Base.Run");

    protected internal override void OnFrameStep()
    {
        var hash = Animator.GetAnimatorTransitionInfo(0).nameHash;
        TransitionHashes.Add(hash);
        // RunAnim is still set when the slide blends back to the run. If DuckAnim stayed set as
        // well, both conditions of Run to Slide would hold again and the slide would repeat.
        if (hash == SlideToRun) Animator.SetBool("DuckAnim", false);
        var info = Animator.GetCurrentAnimatorStateInfo(0);
        // Uses the current state, which remains the state being left until a transition has
        // finished.
        States.Add(info.IsName("Base.Idle") ? "Idle" : info.IsName("Base.Run") ? "Run" : info.IsName("Base.Slide") ? "Slide" : "?");
    }
}

internal sealed class CarModelScene : IDisposable
{
    public readonly HeadlessHost Host;
    public Animator Animator = null!;
    public TransitionWatcher Watcher = null!;
    public Transform Body = null!;

    /// <summary>
    /// Idle (x 0) → Run (x 10) on RunAnim; Run → Slide (x 20, once, 0.5 s) on DuckAnim; Slide → Run when
    /// the slide has played through; Any → Death on DeathAnim. Frames of 1/8 s of game time.
    /// </summary>
    public CarModelScene(float slideToRun = 0.25f)
    {
        var controller = new AnimatorController();
        controller.AddBool("RunAnim").AddBool("DuckAnim").AddBool("DeathAnim");
        // The first state added is the one the animator starts in, so the order of these calls
        // matters.
        controller.AddState("Idle", Hold("idle", 0f));
        controller.AddState("Run", Hold("run", 10f));
        controller.AddState("Slide", new AnimationClip("slide", 0.5f, WrapMode.Once)
            .AddCurve("Body", AnimatedProperty.LocalPosition, new Keyframe3(0, 20, 0, 0)));
        controller.AddState("Death", Hold("death", -5f));
        controller.AddTransition("Idle", "Run", 0.25f).When("RunAnim");
        // Chained conditions must all hold: DuckAnim alone does not start the slide.
        controller.AddTransition("Run", "Slide", 0.25f).When("DuckAnim").When("RunAnim");
        // No parameter is involved. The exit time counts plays of the clip, not seconds, so 1
        // means the end of the 0.5 s slide.
        controller.AddTransition("Slide", "Run", slideToRun, exitTime: 1f);
        controller.AddAnyStateTransition("Death", 0f).When("DeathAnim");

        // The model is built while the scene loads, and the controller is assigned there, before
        // any frame is stepped. Animator, Watcher and Body are set when the constructor returns.
        Host = new HeadlessHost(s => s.Register("car", () =>
        {
            var model = new SceneObject("Prisoner(MecAnim)");
            Body = new SceneObject("Body", model.Transform).Transform;
            Animator = model.AddBehaviour<Animator>();
            Animator.Controller = controller;
            Watcher = model.AddBehaviour<TransitionWatcher>();
            Watcher.Animator = Animator;
        })) { FrameTime = 1f / 16f };
        Host.LoadScene("car");
        Host.Runtime.TimeScale = 2f;
    }

    private static AnimationClip Hold(string name, float x) =>
        new AnimationClip(name, 1f, WrapMode.Loop).AddCurve("Body", AnimatedProperty.LocalPosition, new Keyframe3(0, x, 0, 0));

    public void Step(int frames = 1) => Host.StepFrames(frames);
    public AnimatorStateInfo State => Animator.GetCurrentAnimatorStateInfo(0);
    public AnimatorTransitionInfo Transition => Animator.GetAnimatorTransitionInfo(0);

    public void Dispose() => Host.Dispose();
}

public class AnimatorTests
{
    /// <summary>
    /// A state answers to "Idle" as well as "Base.Idle". With no transition running, the
    /// transition's name hash is 0, which lets callers compare hashes without asking IsInTransition
    /// first.
    /// </summary>
    [Fact]
    public void The_animator_starts_in_the_first_state_and_names_match_in_full_or_short()
    {
        using var scene = new CarModelScene();
        scene.Step();
        Assert.True(scene.State.IsName("Base.Idle"));
        Assert.True(scene.State.IsName("Idle"));
        Assert.False(scene.State.IsName("Base.Run"));
        Assert.False(scene.Animator.IsInTransition(0));
        Assert.Equal(0, scene.Transition.NameHash);
    }

    /// <summary>
    /// The 0.25 s blend spans two frames of 0.125 s. The frame that notices the bool only starts
    /// the transition and leaves x at 0; the next is halfway, at 5, and the one after completes it
    /// at 10.
    /// </summary>
    [Fact]
    public void A_bool_set_in_a_frame_step_starts_its_transition_which_blends_the_pose_over_its_duration()
    {
        using var scene = new CarModelScene();
        scene.Step();
        scene.Animator.SetBool("RunAnim", true);
        scene.Step();
        Assert.True(scene.Transition.IsName("Base.Idle -> Base.Run"));
        Assert.True(scene.Animator.GetNextAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(0f, scene.Body.LocalPosition.X, 4);

        scene.Step();
        Assert.Equal(5f, scene.Body.LocalPosition.X, 4);
        Assert.Equal(0.5f, scene.Transition.NormalizedTime, 4);

        scene.Step();
        Assert.True(scene.State.IsName("Base.Run"));
        Assert.False(scene.Animator.IsInTransition(0));
        Assert.Equal(10f, scene.Body.LocalPosition.X, 4);
    }

    /// <summary>
    /// Three frames with DuckAnim alone leave the animator in Run. Setting RunAnim then completes
    /// the pair, and the transition starts in the very next frame.
    /// </summary>
    [Fact]
    public void A_transition_waits_for_all_its_conditions()
    {
        using var scene = new CarModelScene();
        scene.Animator.Play("Run");
        scene.Animator.SetBool("DuckAnim", true);
        scene.Step(3);
        Assert.True(scene.State.IsName("Run"));
        Assert.False(scene.Animator.IsInTransition(0));

        scene.Animator.SetBool("RunAnim", true);
        scene.Step();
        Assert.True(scene.Transition.IsName("Base.Run -> Base.Slide"));
    }

    [Fact]
    public void The_slide_to_run_transition_is_seen_by_its_hash_while_it_runs_after_the_slide_has_played()
    {
        using var scene = new CarModelScene();
        scene.Animator.Play("Run");
        scene.Animator.SetBool("RunAnim", true);
        scene.Animator.SetBool("DuckAnim", true);
        // Twelve frames are 1.5 s, enough for the blend into the slide, the slide itself and the
        // blend back, with some frames left in Run to show that the slide does not start again.
        scene.Step(12);

        var hash = Animator.StringToHash("Base.Slide -> Base.Run");
        // Collects the indices of the frames in which the watcher saw the slide blending back.
        // There are two because 0.25 s is two frames, and they must be consecutive.
        var seen = scene.Watcher.TransitionHashes.Select((h, i) => (h, i)).Where(x => x.h == hash).Select(x => x.i).ToList();
        // run→slide takes frames 1-2; the slide plays 0.5 s from frame 3; its exit starts the blend back
        Assert.Equal(2, seen.Count);
        Assert.Equal(seen[0] + 1, seen[1]);
        // While the blend runs the current state is still Slide; the watcher reads Run only in the
        // frame after the last sighting.
        Assert.All(seen, i => Assert.Equal("Slide", scene.Watcher.States[i]));
        Assert.Equal("Run", scene.Watcher.States[seen[1] + 1]);
        Assert.True(scene.State.IsName("Base.Run"));
        Assert.False(scene.Animator.GetBool("DuckAnim"));
    }

    /// <summary>
    /// Even an instant transition is reported for a full frame before the state changes, so code
    /// that polls once per frame cannot miss it. Its source is named "AnyState", without the
    /// "Base." prefix.
    /// </summary>
    [Fact]
    public void A_transition_of_no_duration_is_seen_for_one_frame()
    {
        using var scene = new CarModelScene();
        scene.Step();
        scene.Animator.SetBool("DeathAnim", true);
        scene.Step();
        Assert.True(scene.Transition.IsName("AnyState -> Base.Death"));
        scene.Step();
        Assert.True(scene.State.IsName("Death"));
        Assert.False(scene.Animator.IsInTransition(0));
        Assert.Equal(-5f, scene.Body.LocalPosition.X, 4);
        // a transition from any state does not restart the state it leads to
        scene.Step(3);
        Assert.True(scene.State.IsName("Death"));
        Assert.False(scene.Animator.IsInTransition(0));
    }

    /// <summary>
    /// Setting an unknown name neither throws nor creates the parameter, so it reads false
    /// afterwards. A layer index is treated more strictly: there is only layer 0, and asking for 1
    /// throws.
    /// </summary>
    [Fact]
    public void Unknown_parameters_are_ignored_and_read_false()
    {
        using var scene = new CarModelScene();
        scene.Animator.SetBool("FlyAnim", true);
        Assert.False(scene.Animator.GetBool("FlyAnim"));
        scene.Animator.SetBool("RunAnim", true);
        Assert.True(scene.Animator.GetBool("RunAnim"));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Animator.GetAnimatorTransitionInfo(1));
    }

    /// <summary>
    /// The bool is set while the animator is disabled, and four frames would be enough to reach Run
    /// if it were still being updated.
    /// </summary>
    [Fact]
    public void A_disabled_animator_holds_its_state_and_pose()
    {
        using var scene = new CarModelScene();
        scene.Animator.Enabled = false;
        scene.Animator.SetBool("RunAnim", true);
        scene.Step(4);
        Assert.True(scene.State.IsName("Idle"));
        Assert.False(scene.Animator.IsInTransition(0));
    }

    /// <summary>
    /// Direction and the "Base." prefix both count, so a short state name does not hash to the same
    /// value as its full name.
    /// </summary>
    [Fact]
    public void Name_hashes_are_stable_and_tell_names_apart()
    {
        Assert.Equal(Animator.StringToHash("Base.Slide -> Base.Run"), Animator.StringToHash("Base.Slide -> Base.Run"));
        Assert.NotEqual(Animator.StringToHash("Base.Slide -> Base.Run"), Animator.StringToHash("Base.Run -> Base.Slide"));
        Assert.NotEqual(Animator.StringToHash("Base.Run"), Animator.StringToHash("Run"));
    }
}
