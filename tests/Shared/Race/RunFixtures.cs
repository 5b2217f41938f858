using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Testing;

/// <summary>Race scenes on the straight road (<see cref="StraightRoad.Solid"/>) and the run's parts in them.</summary>
internal static class RunFixtures
{
    /// <summary>The race scene on the straight road, started (one frame stepped), not launched.</summary>
    public static HeadlessHost Race(PlayerCarKind car = PlayerCarKind.Plain, Action<HeadlessHost>? before = null, TrackTheme? theme = null)
    {
        var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(theme ?? StraightRoad.Solid, car)));
        before?.Invoke(host);
        host.LoadScene("race");
        host.StepFrame();
        return host;
    }

    public static InGameScriptCS Run(this HeadlessHost _) => SceneObject.Find("Player")!.GetRequired<InGameScriptCS>();
    public static ControllerScriptCS Car(this HeadlessHost _) => SceneObject.Find("Player")!.GetRequired<ControllerScriptCS>();
    public static CameraControllerCS Camera(this HeadlessHost _) => SceneObject.Find("Main Camera")!.GetRequired<CameraControllerCS>();

    /// <summary>Steps frames of exactly one physics step each.</summary>
    public static void PhysicsSteps(this HeadlessHost host, int steps = 1)
    {
        for (var i = 0; i < steps; i++) host.Runtime.RunFrame(Runtime.PhysicsStep);
    }

    /// <summary>Switches both collision sensors off, so the car drives through traffic (for tests about the road, not the traffic).</summary>
    public static HeadlessHost Ghost(this HeadlessHost host)
    {
        SceneObject.Find("PlayerFrontCollider")!.GetRequired<PlayerFrontColliderScriptCS>().deactivateCollider();
        SceneObject.Find("PlayerSidesCollider")!.GetRequired<PlayerSidesColliderScriptCS>().deactivateCollider();
        return host;
    }

    /// <summary>Launches the run with Enter, which presses the main menu's play button.</summary>
    public static HeadlessHost Launch(this HeadlessHost host)
    {
        host.Input.PressKey(Key.Enter);
        host.StepFrames(2);
        Assert.True(host.Run().m_IsGameRunning);
        return host;
    }
}
