/*
 * Drives the pursuer through its states and checks its state number, distance, heading and siren
 * after counted physics steps. Each test builds a race, usually launches it, and then either lets
 * the chase run or writes iEnemyState and fStumbleStartTime directly to begin where it needs to.
 * Launch or a stumble starts ClosingIn, which leads on through HoldingClose and FallingBack to
 * Idle; a crash leads through Crash and SwervingOff to Stopped. The step counts rest on a physics
 * step of 0.02 s, so changing that step or the length of a phase shifts them.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Game.EnemyControllerCS;

namespace Trackvale.Game.Tests.Run;

public class PursuerTests
{
    /// <summary>
    /// Looks the pursuer up in the current scene through a static search, so a host must have been
    /// built before this is called.
    /// </summary>
    private static EnemyControllerCS Enemy() => SceneObject.Find("Enemy")!.GetRequired<EnemyControllerCS>();
    private static SoundManagerCS Sounds() => SceneObject.Find("SoundManager")!.GetRequired<SoundManagerCS>();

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
    public void A_stumble_while_chased_ends_the_run_and_otherwise_starts_the_chase(int before, int after, bool endsRun)
    {
        using var host = RunFixtures.Race().Launch();
        host.StepSeconds(1f);
        var enemy = Enemy();
        enemy.iEnemyState = before;
        // Zero differs from the game time a second into the run, so the last assertion can tell a
        // stumble time left alone from one newly written.
        enemy.fStumbleStartTime = 0f;

        host.Car().processStumble();

        Assert.Equal(after, enemy.iEnemyState);
        Assert.Equal(endsRun ? 0 : 100, host.Run().CurrentEnergy);
        Assert.Equal(endsRun ? 1.3f : 1.0f, host.Camera().fCamShakeImpulse);
        Assert.Equal(endsRun ? 0f : host.Runtime.GameTime, enemy.fStumbleStartTime);
    }

    /// <summary>
    /// Calls on the pursuer itself add the three crash states: only ClosingIn and HoldingClose
    /// return true and go idle, while the others return false and start closing in.
    /// </summary>
    public static TheoryData<int, bool, int> PursuerStumbles => new()
    {
        { EnemyState.Idle, false, EnemyState.ClosingIn },
        { EnemyState.FallingBack, false, EnemyState.ClosingIn },
        { EnemyState.ClosingIn, true, EnemyState.Idle },
        { EnemyState.HoldingClose, true, EnemyState.Idle },
        { EnemyState.Crash, false, EnemyState.ClosingIn },
        { EnemyState.SwervingOff, false, EnemyState.ClosingIn },
        { EnemyState.Stopped, false, EnemyState.ClosingIn },
    };

    [Theory]
    [MemberData(nameof(PursuerStumbles))]
    public void Process_stumble_in_each_state(int state, bool returns, int after)
    {
        using var host = RunFixtures.Race();
        host.StepSeconds(0.5f);
        var enemy = Enemy();
        enemy.iEnemyState = state;
        // Game time is never negative, so -7 surviving the call proves that the stumble time was
        // not written.
        enemy.fStumbleStartTime = -7f;

        Assert.Equal(returns, enemy.processStumble());
        Assert.Equal(after, enemy.iEnemyState);
        Assert.Equal(returns ? -7f : host.Runtime.GameTime, enemy.fStumbleStartTime);
    }

    [Fact]
    public void The_car_starts_the_chase_at_launch_and_crashes_the_pursuer_with_itself()
    {
        using var host = RunFixtures.Race();
        var enemy = Enemy();
        Assert.Equal(EnemyState.Idle, enemy.iEnemyState);
        host.Launch();
        Assert.Equal(EnemyState.ClosingIn, enemy.iEnemyState);
        // Only the run controller is told of the collision; the pursuer has to be in its crash
        // state one frame later.
        host.Run().collidedWithObstacle();
        host.StepFrame();
        Assert.Equal(EnemyState.Crash, enemy.iEnemyState);
    }

    [Fact]
    public void While_the_run_flag_is_down_the_pursuer_does_not_move_at_all()
    {
        using var host = RunFixtures.Race().Launch();
        host.StepSeconds(0.5f);
        var enemy = Enemy();
        // The flag is lowered directly instead of through pauseGame, so the test isolates what the
        // flag alone does to the pursuer.
        host.Run().m_IsGameRunning = false;
        var (position, rotation, state, phase, distance) = (enemy.Transform.Position, enemy.Transform.Rotation, enemy.iEnemyState, enemy.fCosLerp, enemy.fEnemyPosition);
        // The car is shifted on all three axes, so a pursuer that still followed it in any
        // direction would show a changed position.
        host.Car().Transform.Position += new Vector3(50f, 3f, 7f);

        host.PhysicsSteps(30);

        Assert.Equal(position, enemy.Transform.Position);
        Assert.Equal(rotation, enemy.Transform.Rotation);
        Assert.Equal((state, phase, distance), (enemy.iEnemyState, enemy.fCosLerp, enemy.fEnemyPosition));
    }

    [Fact]
    public void During_a_jump_the_pursuer_keeps_its_height_and_follows_along_and_across()
    {
        using var host = RunFixtures.Race().Launch();
        host.StepSeconds(1f);
        var enemy = Enemy();
        var car = host.Car();
        var before = enemy.Transform.Position;
        var carBefore = car.Transform.Position;

        // Raising the flag asks for a jump; the physics steps that follow carry it out.
        car.bJumpFlag = true;
        host.PhysicsSteps(20);
        Assert.True(car.isInAir());
        var p = car.Transform.Position;
        Assert.True(p.Y > before.Y + 5f, "the car is up in the air");
        var e = enemy.Transform.Position;
        Assert.Equal(before.Y, e.Y);
        // Along the road the pursuer may differ by a fifth from the car's own advance: if the car
        // covers 10, it must cover between 8 and 12.
        Assert.InRange(e.X - before.X, 0.8f * (p.X - carBefore.X), 1.2f * (p.X - carBefore.X));
        Assert.Equal(p.Z, e.Z, 1);
    }

    [Fact]
    public void Closing_in_takes_six_seconds_with_the_siren_on_then_holds_falls_back_and_goes_idle()
    {
        using var host = RunFixtures.Race().Launch();
        var enemy = Enemy();
        var sounds = Sounds();
        // Three steps let the chase get going before the siren and the distance are read.
        host.PhysicsSteps(3);
        Assert.Equal(EnemyState.ClosingIn, enemy.iEnemyState);
        Assert.True(sounds.isPlaying(EnemySounds.Siren));
        Assert.Equal(enemy.fEnemyPositionX, enemy.fEnemyPosition, 2); // almost at once: the factor starts near 1

        // fCosLerp climbs 0.25 a second to 1.5
        host.PhysicsSteps(296);
        // At 0.02 s a step fCosLerp gains 0.005, so 1.5 takes 300 steps. The test has asked for 3
        // + 296 = 299, just short of the change.
        Assert.Equal(EnemyState.ClosingIn, enemy.iEnemyState);
        Assert.True(host.StepUntil(() => enemy.iEnemyState != EnemyState.ClosingIn, 0.2f));
        Assert.Equal(EnemyState.HoldingClose, enemy.iEnemyState);
        // The phase starts again from zero on the change of state, since the next phases use it
        // anew.
        Assert.Equal(0f, enemy.fCosLerp);

        // more than five seconds since the stumble time 0: holding ends on the next step, then 7 s of falling back
        host.PhysicsSteps();
        Assert.Equal(EnemyState.FallingBack, enemy.iEnemyState);
        var near = enemy.fEnemyPosition;
        // Seven seconds are 350 steps: 345 stay inside the falling back, and the 8 after them pass
        // its end.
        host.PhysicsSteps(345);
        Assert.Equal(EnemyState.FallingBack, enemy.iEnemyState);
        Assert.True(sounds.isPlaying(EnemySounds.Siren));
        host.PhysicsSteps(8);
        Assert.Equal(EnemyState.Idle, enemy.iEnemyState);
        Assert.False(sounds.isPlaying(EnemySounds.Siren));
        // its factor is at most a thousandth a step: in 350 steps it covers about a quarter of the way to 45 further back
        Assert.InRange(enemy.fEnemyPosition - near, 0.2f * 45f, 0.35f * 45f);
    }

    [Fact]
    public void Holding_close_lasts_the_chase_time_from_the_stumble()
    {
        using var host = RunFixtures.Race().Launch();
        var enemy = Enemy();
        enemy.iEnemyState = EnemyState.HoldingClose;
        // With the stumble put 3 s in the past, 2 s of the five-second chase are left, which is
        // 100 steps: 98 still hold and 101 do not.
        enemy.fStumbleStartTime = host.Runtime.GameTime - 3f;

        host.PhysicsSteps(98);
        Assert.Equal(EnemyState.HoldingClose, enemy.iEnemyState);
        host.PhysicsSteps(3);
        Assert.Equal(EnemyState.FallingBack, enemy.iEnemyState);
    }

    [Fact]
    public void At_the_crash_the_pursuer_squeals_and_swerves_off_in_twenty_one_steps_then_stops_the_siren()
    {
        using var host = RunFixtures.Race().Launch();
        host.PhysicsSteps(5);
        var enemy = Enemy();
        var sounds = Sounds();
        Assert.True(sounds.isPlaying(EnemySounds.Siren));
        var side = host.Car().Transform.Position.Z;

        enemy.playDeathAnimation();
        // A single step takes the pursuer from Crash into SwervingOff and already turns it 10
        // degrees, read here as 350 because Euler angles wrap.
        host.PhysicsSteps();
        Assert.Equal(EnemyState.SwervingOff, enemy.iEnemyState);
        Assert.Equal(350f, enemy.Transform.LocalEulerAngles.Y, 2);
        Assert.True(sounds.isPlaying(EnemySounds.TiresSqueal));

        // After 20 further steps it is still swerving, and the twenty-first stops it. Checking
        // both sides pins the exact count.
        host.PhysicsSteps(20);
        Assert.Equal(EnemyState.SwervingOff, enemy.iEnemyState);
        host.PhysicsSteps();
        Assert.Equal(EnemyState.Stopped, enemy.iEnemyState);
        // From 350 down to about 260 is a further quarter turn in the same direction.
        Assert.InRange(enemy.Transform.LocalEulerAngles.Y, 260f, 261f);
        Assert.Equal(enemy.fEnemyPositionX + 20f, enemy.fEnemyPosition, 3); // the factor 50 × 0.02 is 1
        // Compared to the nearest whole unit only, against the car's side position read before the
        // crash.
        Assert.Equal(side + 20f, enemy.Transform.Position.Z, 0);
        Assert.True(sounds.isPlaying(EnemySounds.Siren), "the siren stops on the step after");
        host.PhysicsSteps();
        Assert.False(sounds.isPlaying(EnemySounds.Siren));
    }

    [Fact]
    public void The_siren_light_spins_up_toward_eight_degrees_a_step()
    {
        using var host = RunFixtures.Race();
        var siren = SceneObject.Find("Enemy")!.Transform.Find(PursuerModel.SirenPath)!.SceneObject.GetRequired<SirenRotateCS>();
        var start = siren.Transform.LocalRotation;
        host.PhysicsSteps();
        // Each step closes a fiftieth of the gap to 8, so from zero the first step gives 0.16.
        Assert.Equal(8f * 0.02f, siren.fBackgroundRotateValue, 4);
        var expected = 8f * 0.02f;
        // The same rule worked by hand for steps 2 to 50, which comes to about 5.09 degrees a
        // step.
        for (var i = 1; i < 50; i++) expected += (8f - expected) * 0.02f;
        host.PhysicsSteps(49);
        Assert.Equal(expected, siren.fBackgroundRotateValue, 3);
        host.PhysicsSteps(500);
        // After 550 steps the gap has all but vanished, yet the value must not overshoot 8.
        Assert.InRange(siren.fBackgroundRotateValue, 7.9f, 8f);
        Assert.NotEqual(start, siren.Transform.LocalRotation);

        // frozen with the rest of the run at time scale 0
        host.Runtime.TimeScale = 0f;
        var held = siren.Transform.LocalRotation;
        host.StepFrames(10);
        Assert.Equal(held, siren.Transform.LocalRotation);
    }

    [Fact]
    public void At_cruise_the_pursuer_drives_alongside_the_car()
    {
        using var host = RunFixtures.Race().Launch();
        // Four seconds fall inside the six seconds of closing in, so the position is read while
        // the chase is on.
        host.StepSeconds(4f);
        var car = host.Car().Transform.Position;
        var police = SceneObject.Find("Enemy")!.Transform.Find("PoliceCar")!.Position;
        // The police car may be up to 4 ahead of the car or 10 behind it.
        Assert.InRange(car.X - police.X, -4f, 10f);
        // The absolute value accepts either side of the car, within one unit of the offset the
        // scene builder uses.
        Assert.InRange(MathF.Abs(police.Z - car.Z), RaceSceneBuilder.PursuerSideOffset - 1f, RaceSceneBuilder.PursuerSideOffset + 1f);
    }
}
