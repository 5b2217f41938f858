using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Run;

/// <summary>The car model driven by the state machine ("Prisoner(MecAnim)").</summary>
public class StateMachineCarTests
{
    [Fact]
    public void The_car_finds_the_state_machine_model_and_runs_on_launch()
    {
        using var host = RunFixtures.Race(PlayerCarKind.StateMachine);
        var car = host.Car();
        var model = SceneObject.Find("Player")!.Transform.Find("PlayerRotation/PlayerMesh/Prisoner(MecAnim)");
        Assert.NotNull(model);
        Assert.True(car.mecanimEnabled);
        Assert.Same(model.SceneObject.GetBehaviour<Animator>(), car.aPlayerMecAnim);
        Assert.Null(car.aPlayer);
        Assert.True(car.aPlayerMecAnim!.GetCurrentAnimatorStateInfo(0).IsName("Base.Idle"));

        host.Launch();
        Assert.True(car.aPlayerMecAnim.GetBool("RunAnim"));
        Assert.True(host.StepUntil(() => car.aPlayerMecAnim.GetCurrentAnimatorStateInfo(0).IsName("Base.Run"), 1f));
    }

    [Fact]
    public void The_duck_ends_when_the_slide_turns_back_into_the_run()
    {
        using var host = RunFixtures.Race(PlayerCarKind.StateMachine).Launch();
        var car = host.Car();
        var animator = car.aPlayerMecAnim!;
        var front = SceneObject.Find("PlayerFrontCollider")!.Transform;
        var sides = SceneObject.Find("PlayerSidesCollider")!.Transform;
        var (frontScale, sidesScale) = (front.LocalScale, sides.LocalScale);
        host.StepSeconds(0.3f);

        host.Input.Stroke(new Vector2(640, 400), new Vector2(640, 100), 3);
        Assert.True(host.StepUntil(() => car.bInDuck, 0.5f));
        Assert.True(animator.GetBool("DuckAnim"));
        Assert.Equal(frontScale / 2f, front.LocalScale);
        Assert.Equal(sidesScale / 2f, sides.LocalScale);
        Assert.True(host.StepUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName("Base.Slide"), 0.5f));

        // the slide plays through once; the transition back is what the car waits for
        Assert.True(host.StepUntil(() => animator.GetAnimatorTransitionInfo(0).nameHash == Animator.StringToHash("Base.Slide -> Base.Run"), 2f));
        Assert.True(car.bInDuck);
        host.StepFrame();
        Assert.False(car.bInDuck);
        Assert.False(animator.GetBool("DuckAnim"));
        Assert.True(animator.GetBool("RunAnim"));
        Assert.Equal(frontScale, front.LocalScale);
        Assert.Equal(sidesScale, sides.LocalScale);
        Assert.True(host.StepUntil(() => !animator.IsInTransition(0), 1f));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base.Run"));
    }
}
