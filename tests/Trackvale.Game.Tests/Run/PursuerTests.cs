using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Game.EnemyControllerCS;

namespace Trackvale.Game.Tests.Run;

public class PursuerTests
{
    // a stumble while chased costs the whole energy and lets the pursuer go; otherwise the chase begins now
    public static TheoryData<int, int, bool> Stumbles => new()
    {
        { EnemyState.Idle, EnemyState.ClosingIn, false },
        { EnemyState.FallingBack, EnemyState.ClosingIn, false },
        { EnemyState.ClosingIn, EnemyState.Idle, true },
        { EnemyState.HoldingClose, EnemyState.Idle, true },
    };

    [Theory]
    [MemberData(nameof(Stumbles))]
    public void AStumbleWhileChasedEndsTheRunAndOtherwiseStartsTheChase(int before, int after, bool endsRun)
    {
        using var host = RunFixtures.Race().Launch();
        host.StepSeconds(1f);
        var enemy = SceneObject.Find("Enemy")!.GetRequired<EnemyControllerCS>();
        enemy.iEnemyState = before;
        enemy.fStumbleStartTime = 0f;

        host.Car().processStumble();

        Assert.Equal(after, enemy.iEnemyState);
        Assert.Equal(endsRun ? 0 : 100, host.Run().CurrentEnergy);
        Assert.Equal(endsRun ? 1.3f : 1.0f, host.Camera().fCamShakeImpulse);
        Assert.Equal(endsRun ? 0f : host.Runtime.GameTime, enemy.fStumbleStartTime);
    }

    [Fact]
    public void TheCarStartsTheChaseAtLaunchAndCrashesThePursuerWithItself()
    {
        using var host = RunFixtures.Race();
        var enemy = SceneObject.Find("Enemy")!.GetRequired<EnemyControllerCS>();
        Assert.Equal(EnemyState.Idle, enemy.iEnemyState);
        host.Launch();
        Assert.Equal(EnemyState.ClosingIn, enemy.iEnemyState);
        host.Run().collidedWithObstacle();
        host.StepFrame();
        Assert.Equal(EnemyState.Crash, enemy.iEnemyState);
    }
}
