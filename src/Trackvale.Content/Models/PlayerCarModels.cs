using System.Numerics;
using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>
/// The player's car under "PlayerRotation/PlayerMesh": a low-poly body on a node the clips move.
/// Two forms: "Prisoner" with the plain clip player, "Prisoner(MecAnim)" with the state machine; either is one of
/// the garage's cars.
/// </summary>
public static class PlayerCarModels
{
    /// <summary>Name of the node the clips move, under the model's root.</summary>
    public const string BodyPath = "Body";

    /// <summary>The car with the plain clip player and its eight clips, as garage car <paramref name="car"/> (0 to 3).</summary>
    public static SceneObject BuildPlain(Transform playerMesh, int car = 0)
    {
        var root = new SceneObject("Prisoner", playerMesh);
        AddBody(root.Transform, car);
        var player = root.AddBehaviour<Animation>();
        foreach (var clip in Clips()) player.AddClip(clip);
        return root;
    }

    /// <summary>The car driven by the state machine: bool parameters and named transitions between the same clips.</summary>
    public static SceneObject BuildStateMachine(Transform playerMesh, int car = 0)
    {
        var root = new SceneObject("Prisoner(MecAnim)", playerMesh);
        AddBody(root.Transform, car);
        var clips = Clips().ToDictionary(c => c.Name);
        var controller = new AnimatorController();
        foreach (var p in StateMachineParameters) controller.AddBool(p);
        controller.AddState("Idle", clips["Idle_1"]);
        controller.AddState("Run", clips["run"]);
        controller.AddState("Jump", clips["jump"]);
        controller.AddState("Slide", clips["slide"]);
        controller.AddState("StrafeLeft", clips["left"]);
        controller.AddState("StrafeRight", clips["right"]);
        controller.AddState("Death", clips["death"]);
        controller.BaseLayer.DefaultState = controller.BaseLayer.Find("Idle");
        controller.AddTransition("Idle", "Run").When("RunAnim");
        controller.AddTransition("Run", "Jump").When("JumpAnim");
        controller.AddTransition("Jump", "Run").When("JumpAnim", false).When("RunAnim");
        controller.AddTransition("Run", "Slide").When("DuckAnim");
        // the slide plays through once, then the car is back on its wheels
        controller.AddTransition("Slide", "Run", 0.2f, exitTime: 1f);
        controller.AddTransition("Run", "StrafeLeft", 0.05f).When("StrafeLeftAnim");
        controller.AddTransition("Run", "StrafeRight", 0.05f).When("StrafeRightAnim");
        controller.AddTransition("StrafeLeft", "Run", exitTime: 1f);
        controller.AddTransition("StrafeRight", "Run", exitTime: 1f);
        foreach (var from in new[] { "Idle", "Run", "Jump", "Slide", "StrafeLeft", "StrafeRight" })
            controller.AddTransition(from, "Death").When("DeathAnim");
        root.AddBehaviour<Animator>().Controller = controller;
        return root;
    }

    /// <summary>The bool parameters the car controller sets on the state machine.</summary>
    public static readonly string[] StateMachineParameters =
        ["RunAnim", "JumpAnim", "DuckAnim", "DeathAnim", "StrafeLeftAnim", "StrafeRightAnim"];

    private static void AddBody(Transform root, int car)
    {
        var body = new SceneObject(BodyPath, root).Transform;
        var model = GarageCars.Build(car, "Car", body);
        // the model faces +z and is street-sized; the race drives along +x on a road 32 wide
        model.Transform.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        model.Transform.LocalScale = new Vector3(3.7f, 3.7f, 3.7f);
    }

    /// <summary>Idle bob, run bounce, jump pitch, slide duck, leans to the sides and the crash flip.</summary>
    /// <remarks>Made once: a clip is only read (each car's player keeps its own states of it), and every race has the same.</remarks>
    public static IEnumerable<AnimationClip> Clips() => Made.Value;

    private static readonly Lazy<AnimationClip[]> Made = new(() => Making().ToArray());

    private static IEnumerable<AnimationClip> Making()
    {
        yield return Clip("Idle_1", 1.2f, WrapMode.Once,
            Pos((0f, 0f), (0.6f, 0.15f), (1.2f, 0f)));
        yield return Clip("Idle_2", 1.6f, WrapMode.Once,
            Pos((0f, 0f), (0.4f, 0.1f), (0.8f, 0f), (1.2f, 0.1f), (1.6f, 0f)));
        yield return Clip("run", 0.4f, WrapMode.Loop,
            Pos((0f, 0f), (0.2f, 0.25f), (0.4f, 0f)));
        yield return Clip("jump", 0.74f, WrapMode.ClampForever,
            Euler((0f, 0f, 0f), (0.2f, 0f, -8f), (0.5f, 0f, 4f), (0.74f, 0f, 0f)));
        yield return Clip("slide", 0.9f, WrapMode.Once,
            Scale((0f, 1f), (0.15f, 0.55f), (0.75f, 0.55f), (0.9f, 1f)));
        yield return Clip("left", 0.5f, WrapMode.Once,
            Euler((0f, 0f, 0f), (0.2f, 12f, 0f), (0.5f, 0f, 0f)));
        yield return Clip("right", 0.5f, WrapMode.Once,
            Euler((0f, 0f, 0f), (0.2f, -12f, 0f), (0.5f, 0f, 0f)));
        yield return Clip("death", 1.0f, WrapMode.ClampForever,
            Euler((0f, 0f, 0f), (0.3f, 180f, 20f), (0.6f, 300f, 10f), (1.0f, 360f, 0f)),
            Pos((0f, 0f), (0.3f, 6f), (1.0f, 0f)));
    }

    private delegate void CurveAdder(AnimationClip clip);

    private static AnimationClip Clip(string name, float length, WrapMode wrap, params CurveAdder[] curves)
    {
        var clip = new AnimationClip(name) { Length = length, Wrap = wrap };
        foreach (var add in curves) add(clip);
        return clip;
    }

    /// <summary>Height of the body over time.</summary>
    private static CurveAdder Pos(params (float t, float y)[] keys) => clip =>
        clip.AddCurve(BodyPath, AnimatedProperty.LocalPosition, keys.Select(k => new Keyframe3(k.t, new Vector3(0f, k.y, 0f))).ToArray());

    /// <summary>Lean about the road's heading (x, roll) and pitch (z) over time.</summary>
    private static CurveAdder Euler(params (float t, float roll, float pitch)[] keys) => clip =>
        clip.AddCurve(BodyPath, AnimatedProperty.LocalEuler, keys.Select(k => new Keyframe3(k.t, new Vector3(k.roll, 0f, k.pitch))).ToArray());

    /// <summary>Height squash of the body over time (the duck).</summary>
    private static CurveAdder Scale(params (float t, float y)[] keys) => clip =>
        clip.AddCurve(BodyPath, AnimatedProperty.LocalScale, keys.Select(k => new Keyframe3(k.t, new Vector3(1f, k.y, 1f))).ToArray());
}
