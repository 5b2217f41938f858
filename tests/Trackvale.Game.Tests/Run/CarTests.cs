/*
 * Checks how the player's car drives: target speed, fuel, tilt steering, jumps, dives and the
 * timed finish. Tests set the car's public fields or feed tilts and strokes to the host's input,
 * then step time and read the car's state back. Where motion is worked out by hand they call
 * RunFrame with 0.02 s, so a number of frames converts directly into seconds.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Game.Tests.Run;

public class CarTests
{
    /// <summary>
    /// Difficulty scales both base speeds by 1, 1.25 and 1.5: 600 becomes 750 and 900, and with
    /// nitro 1100 becomes 1375 and 1650.
    /// </summary>
    [Theory]
    [InlineData(0, false, 600f)]
    [InlineData(1, false, 750f)]
    [InlineData(2, false, 900f)]
    [InlineData(0, true, 1100f)]
    [InlineData(1, true, 1375f)]
    [InlineData(2, true, 1650f)]
    public void Target_speed_follows_difficulty_and_nitro(int difficulty, bool nitro, float expected)
    {
        // The preference is written through the before hook, ahead of the launch, so the run
        // starts with the chosen difficulty.
        using var host = RunFixtures.Race(before: h => h.Runtime.Preferences.SetInt("Difficulty", difficulty)).Launch();
        var car = host.Car();
        car.isNitrousOn = nitro;
        host.StepFrame();
        Assert.Equal(expected, car.fCurrentWalkSpeed, 3);
    }

    [Fact]
    public void An_empty_tank_stops_the_car_until_it_has_refuelled()
    {
        using var host = RunFixtures.Race().Launch();
        var car = host.Car();
        // So little fuel is left that two frames of driving use it up.
        car.m_FuelTankVolume = 0.01f;
        host.StepFrames(2);
        Assert.True(car.m_FlashFuelWarning);
        Assert.Equal(0f, car.fCurrentWalkSpeed, 1);
        host.StepSeconds(1f);
        Assert.True(car.m_FlashFuelWarning);
        Assert.True(host.StepUntil(() => !car.m_FlashFuelWarning, 3f));
        // above 10 after the refill, less this frame's use
        Assert.InRange(car.m_FuelTankVolume, 9.9f, 10.2f);
        // Passes whether the warning object cannot be found or is merely inactive.
        Assert.False(SceneObject.Find("HUDMainGroup/HUDGroup/FuelLow")?.ActiveInHierarchy ?? false);
        host.StepFrame();
        Assert.Equal(600f, car.fCurrentWalkSpeed, 1);
    }

    [Fact]
    public void Tilt_held_from_the_centre_strafes_and_stops_at_the_edge()
    {
        using var host = RunFixtures.Race().Launch();
        var car = host.Car();
        // landscape screen: the reading is negated, so a negative x tilt steers with +1
        host.Input.Tilt(new Vector3(-0.5f, 0f, 0f));
        host.Runtime.TimeScale = 1f;
        // Twenty steps are 0.4 s and reach 0.5, a rate of 1.25 a second. Forty more would reach
        // 1.5, so the exact 1 below shows the clamp at the edge, where the offset is 16 units.
        for (var i = 0; i < 20; i++) host.Runtime.RunFrame(0.02f);
        Assert.Equal(0.5f, car.fCurrentStrafePosition, 3);
        Assert.Equal(-8f, car.fHorizontalDistance, 2);
        for (var i = 0; i < 40; i++) host.Runtime.RunFrame(0.02f);
        Assert.Equal(1f, car.fCurrentStrafePosition);
        Assert.Equal(-16f, car.fHorizontalDistance, 3);
        Assert.Equal(-16f, car.Transform.Position.Z, 1);
    }

    /// <summary>
    /// A tilt of 0.15 lies inside the dead zone and reads 0, while 0.25 lies outside and reads a
    /// full 1 whatever its size. The sign is flipped on a wide screen and kept on a tall one.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 1280, 720, 0f)]
    [InlineData(-0.15f, 1280, 720, 0f)]
    [InlineData(0.25f, 1280, 720, -1f)]
    [InlineData(0.25f, 720, 1280, 1f)]
    public void Tilt_reading_has_a_dead_zone_and_follows_the_orientation(float x, int width, int height, float expected)
    {
        using var host = RunFixtures.Race();
        Screen.Width = width;
        Screen.Height = height;
        host.Input.Tilt(new Vector3(x, 0f, 0f));
        host.StepFrame();
        Assert.Equal(expected, host.Car().getLeftRightInput());
    }

    [Fact]
    public void A_fresh_install_starts_with_lane_swipes_off()
    {
        using var host = RunFixtures.Race();
        Assert.False(host.Car().swipeControlsEnabled);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, host.Runtime.Preferences.GetInt("ControlsType", -1));
    }

    [Fact]
    public void A_jump_rises_about_twenty_five_units_and_lands_after_three_quarters_of_a_second()
    {
        using var host = RunFixtures.Race().Launch();
        var car = host.Car();
        // Gives the car time to settle on the road, since the height read next is the base for the
        // whole jump.
        host.StepSeconds(0.5f);
        var ground = car.Transform.Position.Y;
        car.bJumpFlag = true;
        var steps = 0;
        var top = ground;
        host.Runtime.RunFrame(0.02f);
        Assert.True(car.bInJump && car.bInAir);
        Assert.Equal(185f, car.fCurrentUpwardVelocity);
        while (car.bInAir && steps < 200)
        {
            host.Runtime.RunFrame(0.02f);
            steps++;
            top = MathF.Max(top, car.Transform.Position.Y);
        }
        Assert.False(car.bInJump);
        // 185^2 / (2 * 500) / 1.4 = 24.5 for a smooth rise; in steps of 0.02 s the speed drops before the
        // first rise, which gives 23.1
        Assert.InRange(top - ground, 22.8f, 24.8f);
        // Starting at 185 and slowing by 500 a second, the rise and fall take 2 × 185 / 500 = 0.74
        // s, about 37 steps.
        Assert.InRange(steps * 0.02f, 0.70f, 0.80f);
    }

    [Theory]
    [InlineData(PlayerCarKind.Plain)]
    [InlineData(PlayerCarKind.StateMachine)]
    public void A_dive_ends_in_a_duck_with_the_sensors_at_half_scale(PlayerCarKind kind)
    {
        using var host = RunFixtures.Race(kind).Launch();
        var car = host.Car();
        var front = SceneObject.Find("PlayerFrontCollider")!.Transform;
        var startScale = front.LocalScale;
        car.bJumpFlag = true;
        // Ten steps are 0.2 s of a jump lasting about 0.74 s, so the stroke arrives while the car
        // is in the air.
        for (var i = 0; i < 10; i++) host.Runtime.RunFrame(0.02f);
        Assert.True(car.bInAir);
        // A stroke from y 400 down to 100 asks for a dive; the reverse asks for a jump.
        host.Input.Stroke(new Vector2(640, 400), new Vector2(640, 100), 3);
        Assert.True(host.StepUntil(() => car.bDiveFlag, 0.5f));
        Assert.True(host.StepUntil(() => !car.bInAir, 1f));
        Assert.True(car.bInDuck);
        Assert.False(car.bDiveFlag);
        Assert.Equal(startScale / 2f, front.LocalScale);
    }

    [Theory]
    [InlineData(PlayerCarKind.Plain)]
    [InlineData(PlayerCarKind.StateMachine)]
    public void A_jump_asked_for_in_the_air_runs_on_the_first_frame_after_landing(PlayerCarKind kind)
    {
        using var host = RunFixtures.Race(kind).Launch();
        var car = host.Car();
        car.bJumpFlag = true;
        for (var i = 0; i < 5; i++) host.Runtime.RunFrame(0.02f);
        host.Input.Stroke(new Vector2(640, 100), new Vector2(640, 400), 3);
        Assert.True(host.StepUntil(() => car.bDirectionQueueFlag, 0.5f));
        Assert.Equal(SwipeDirection.Jump, car.directionQueue);
        Assert.True(host.StepUntil(() => !car.bInAir, 2f));
        host.StepFrame();
        Assert.False(car.bDirectionQueueFlag);
        // The queued jump may be only flagged or already under way after this one frame, so either
        // state passes.
        Assert.True(car.bJumpFlag || car.bInJump);
    }

    [Fact]
    public void A_jump_while_refuelling_eases_toward_fifty_units_a_second()
    {
        using var host = RunFixtures.Race().Launch();
        var car = host.Car();
        car.m_FuelTankVolume = 0.001f;
        host.StepFrames(2);
        Assert.True(car.m_FlashFuelWarning);
        car.bJumpFlag = true;
        // Thirty steps are 0.6 s, short enough for the car to be still in its jump when it is
        // checked.
        for (var i = 0; i < 30; i++) host.Runtime.RunFrame(0.02f);
        Assert.True(car.bInJump);
        Assert.True(float.IsFinite(car.fCurrentForwardSpeed));
        Assert.True(float.IsFinite(car.Transform.Position.X));
        // eased from its running speed toward 50 × 0.02 per step, 2 % of the gap a step in the air
        Assert.InRange(car.fCurrentForwardSpeed, 1f, 10f);
    }

    [Fact]
    public void The_timed_race_ends_once_at_the_finish_line()
    {
        using var host = RunFixtures.Race().Launch();
        var car = host.Car();
        var run = host.Run();
        // Two seconds of play, given in minutes. When they run out the car does not stop at once
        // but drives on to a finish line set at a patch boundary.
        car.m_MinutesToPlay = 2f / 60f;
        Assert.True(host.StepUntil(() => car.m_WaitFinishLine, 5f));
        var ring = SceneObject.Find("Player")!.GetRequired<PatchesRandomizerCS>();
        Assert.Equal(0f, car.m_FinishPosition % StraightRoad.PatchLength, 1);
        Assert.NotNull(SceneObject.Find("FinishLine"));
        Assert.True(host.StepUntil(() => car.m_GameIsOver, 20f));
        Assert.True(car.Transform.Position.X >= car.m_FinishPosition);
        Assert.False(run.m_IsGameRunning);
        Assert.Equal(RunEnd.Finish, host.Runtime.System<RunOutcome>().End);
        // Frames run on past the end to show that a second finish line is not laid.
        host.StepFrames(3);
        Assert.Single(SceneObject.FindAll<Trackvale.Engine.MeshRenderer>(), r => r.SceneObject.Name == "FinishLine");
        Assert.True(ring.m_PatchesPrefabs.Length > 0);
    }
}
