/*
 * Checks what a contact on the car's front or side sensor does: the energy it costs, which sensor
 * is switched off, and how the run ends and is recorded. One test drives into Euro City's real
 * traffic; the others launch a race from RunFixtures, put a box on a sensor with Block and step
 * three frames, enough for the physics contact and for the frame step that hands it on. Sensors
 * finds its colliders by name in the current scene, so a race must be loaded first.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Race;

public class CrashTests
{
    [Fact]
    public void Driving_straight_without_steering_the_car_crashes_into_traffic_and_the_run_ends_with_a_crash()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        var run = host.Run();
        host.Launch();
        // Energy running out and the run ending are separate moments: the shake is read at the
        // first, before more frames can change it, and the outcome only after the second.
        Assert.True(host.StepUntil(() => run.CurrentEnergy <= 0, 120f), "the car never met the traffic");
        Assert.Equal(1.3f, host.Camera().fCamShakeImpulse, 1);
        Assert.True(host.StepUntil(() => !run.m_IsGameRunning, 3f));
        host.StepFrames(3);
        Assert.Equal(RunEnd.Crash, host.Runtime.System<RunOutcome>().End);
        Assert.True(Prefs.HasKey("score"));
        var race = check.instance!;
        Assert.True(race.destroy_part!.ActiveInHierarchy && race.destroy_part1!.ActiveInHierarchy && race.destroy_part2!.ActiveInHierarchy);
        Assert.True(race.crash!.IsPlaying);
        Assert.True(host.Runtime.System<RunOutcome>().Crashes >= 1);
        // the run's cause names what was hit, by which sensor, and where
        var listed = host.Runtime.System<RunOutcome>().Runs.Single();
        Assert.Equal(RunEnd.Crash, listed.End);
        // The pattern has no end anchor, so text after the game time is free. Only the sideways
        // position may be negative.
        Assert.Matches(@"^the car's (nose|flank) hit 'car_[a-z]+' at distance \d+\.\d \(x \d+\.\d, across -?\d\.\d\d, game time \d+\.\d\d s", listed.Cause);
        Assert.Equal(run.getLevelScore(), listed.Score);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    private static (PlayerFrontColliderScriptCS front, PlayerSidesColliderScriptCS sides) Sensors() =>
        (SceneObject.Find("PlayerFrontCollider")!.GetRequired<PlayerFrontColliderScriptCS>(),
         SceneObject.Find("PlayerSidesCollider")!.GetRequired<PlayerSidesColliderScriptCS>());

    /// <summary>A solid box in the traffic layer put where the given sensor is, touching it in the next physics step.</summary>
    private static SceneObject Block(Component sensor, string name = "block", bool trigger = false, int layer = RaceLayers.Traffic)
    {
        // With a box 0.5 long centred 0.4 ahead, the front block spans 0.15 to 0.65 past the
        // sensor's position; the side block, 1 wide at 3.5, spans 3 to 4.
        var o = new SceneObject(name, null, layer);
        // just past the nose for the front sensor (clear of the flanks), inside the flank for the side one
        o.Transform.Position = sensor.Transform.Position + (sensor is PlayerFrontColliderScriptCS ? new Vector3(0.4f, 0f, 0f) : new Vector3(0f, 0f, 3.5f));
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1f, 1f), IsTrigger = trigger });
        return o;
    }

    [Fact]
    public void A_contact_on_the_front_costs_the_whole_energy_and_switches_the_sides_off()
    {
        using var host = RunFixtures.Race().Launch();
        var (front, sides) = Sensors();
        Block(front);
        host.StepFrames(3);
        // A run starts with 100 energy and one contact costs 100.
        Assert.Equal(0, host.Run().CurrentEnergy);
        Assert.False(sides.isColliderActive());
        Assert.True(front.isColliderActive());
        Assert.False(front.collid); // the frame step handed it on
    }

    [Fact]
    public void Two_contacts_on_the_same_sensor_in_one_step_cost_200_and_a_side_contact_keeps_the_front_off()
    {
        using var host = RunFixtures.Race().Launch();
        var (front, sides) = Sensors();
        // The front is switched off first, so both boxes count on the side sensor alone. The
        // second contact still costs its 100 although the first used up the energy: 100 - 200 =
        // -100, with no stop at zero.
        front.deactivateCollider();
        Block(sides, "a");
        Block(sides, "b");
        host.StepFrames(3);
        Assert.Equal(-100, host.Run().CurrentEnergy);
        Assert.False(front.isColliderActive());
        Assert.Equal(2, host.Runtime.System<RunOutcome>().Crashes);
    }

    /// <summary>
    /// The match is on "missile" anywhere in the name and minds the case: "my missile nose" leaves
    /// the 100 energy alone, "Missile" costs it all.
    /// </summary>
    public static TheoryData<string, int> TriggerContacts => new()
    {
        { "missile", 100 }, { "my missile nose", 100 }, { "Missile", 0 }, { "lamp post", 0 },
    };

    /// <summary>The front sensor ignores trigger contacts with anything named with "missile"; any other trigger crashes the car.</summary>
    [Theory, MemberData(nameof(TriggerContacts))]
    public void The_front_sensor_ignores_only_triggers_named_with_missile(string name, int energyAfter)
    {
        using var host = RunFixtures.Race().Launch();
        var (front, _) = Sensors();
        // Every row uses the missile layer, so only the name can make the difference.
        Block(front, name, trigger: true, layer: RaceLayers.Missile);
        host.StepFrames(3);
        Assert.Equal(energyAfter, host.Run().CurrentEnergy);
    }
}
