/*
 * Checks how AI_Move drives traffic: its speed rhythm, bumps between cars, pitch on slopes,
 * missile hits and the choice of road patch. Most tests use the small straight-road race of
 * TrafficFixtures, take one pooled car through Car, and either step frames or call ReactToHit and
 * AdjustCar directly. The race is started but not launched, so a test that needs cars to move
 * calls Launch itself. The last test runs the real Euro City scene, because it needs a ring of
 * several patches.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Race;

public class TrafficCarTests
{
    /// <summary>A hatchback from the pool, put on the straight road at x in lane 0, all others off the road.</summary>
    private static AI_Move Car(HeadlessHost host, float x, int kind = 0, int index = 0)
    {
        var g = host.Generator();
        // Switches off every pooled obstacle of each kind, so that no other car can bump the one
        // under test. A second car must therefore be switched on after this call.
        for (var k = 0; k < g.iObstacleCount; k++)
            foreach (var c in g.elements[k].tPrefabHandle) c.SetActive(false);
        var car = g.elements[kind].tPrefabHandle[index];
        car.SetActive(true);
        car.Transform.Position = new Vector3(x, 0f, 0f);
        var move = car.GetRequired<AI_Move>();
        move.m_Lane = 0;
        return move;
    }

    /// <summary>
    /// Difficulty 2 gives 550 * 1.5 = 825. With the 150 held back, the car covers about 400 or 675
    /// in the second, within 8.
    /// </summary>
    [Theory]
    [InlineData(0, 550f)]
    [InlineData(2, 825f)]
    public void Before_its_first_speed_step_a_car_drives_550_a_second_times_the_level_factor(int difficulty, float perSecond)
    {
        using var host = TrafficFixtures.Race();
        Prefs.SetInt("Difficulty", difficulty);
        var move = Car(host, 1500f);
        host.Launch();
        var x0 = move.Transform.Position.X;
        host.StepSeconds(1f);
        // the obstacle's own drive holds traffic back by 150 a second
        Assert.Equal(perSecond + ObstacleScriptCS.DriveSpeed, move.Transform.Position.X - x0, 8.0);
        // The level factor acts on the distance driven, not on the stored speed, which stays 550
        // at either difficulty.
        Assert.Equal(550f, move.m_Speed);
    }

    [Fact]
    public void The_speed_steps_through_its_rhythm_and_starts_again_at_550_when_switched_on_again()
    {
        using var host = TrafficFixtures.Race();
        var move = Car(host, 1500f);
        var seen = new HashSet<float>();
        for (var f = 0; f < 60 * 30; f++)
        {
            host.StepFrame();
            seen.Add(move.m_Speed);
        }
        // Subset rules out any speed beyond these six and Superset demands that each has occurred,
        // so together they require exactly this set.
        Assert.Subset(new HashSet<float> { 510f, 520f, 540f, 550f, 570f, 600f }, seen);
        Assert.Superset(new HashSet<float> { 510f, 520f, 540f, 550f, 570f, 600f }, seen);
        // 123 is not a speed of the rhythm, so reading 550 afterwards can only come from switching
        // the car off and on.
        move.m_Speed = 123f;
        move.SceneObject.SetActive(false);
        move.SceneObject.SetActive(true);
        Assert.Equal(550f, move.m_Speed);
    }

    /// <summary>
    /// In the first row the rear car gets 0.9 * 520 = 468 and the front one 1.1 * 520 = 572. A
    /// front speed of 0 leads to the explosion instead.
    /// </summary>
    public static TheoryData<float, float, float, float> Bumps => new()
    {
        // rear speed, front speed → rear after, front after
        { 550f, 520f, 468f, 572f },
        { 600f, 0f, 0f, 0f },
    };

    [Theory, MemberData(nameof(Bumps))]
    public void When_two_cars_touch_the_rear_takes_nine_tenths_of_the_front_and_the_front_gains_a_tenth(float rear, float front, float rearAfter, float frontAfter)
    {
        using var host = TrafficFixtures.Race();
        var back = Car(host, 1500f, index: 0);
        var ahead = host.Generator().elements[0].tPrefabHandle[1].GetRequired<AI_Move>();
        ahead.SceneObject.SetActive(true);
        ahead.Transform.Position = new Vector3(1510f, 0f, 0f);
        back.m_Speed = rear;
        ahead.m_Speed = front;
        // the rear car's callback first: it takes the front one's speed before that one speeds up
        back.ReactToHit(ahead.SceneObject);
        // Were this call made first, the front car would already be at 572 and the rear one would
        // take 514.8 instead of 468.
        ahead.ReactToHit(back.SceneObject);
        if (front == 0f)
        {
            Assert.False(back.SceneObject.ActiveSelf); // a car rear-ending one that stands still explodes
            return;
        }
        Assert.Equal(rearAfter, back.m_Speed, 2);
        Assert.Equal(frontAfter, ahead.m_Speed, 2);
    }

    [Fact]
    public void While_the_run_is_not_going_traffic_stands_still_but_its_rhythm_keeps_stepping()
    {
        using var host = TrafficFixtures.Race();
        var move = Car(host, 1500f);
        var speeds = new HashSet<float>();
        var where = move.Transform.Position;
        for (var f = 0; f < 60 * 12; f++)
        {
            host.StepFrame();
            speeds.Add(move.m_Speed);
        }
        Assert.Equal(where, move.Transform.Position);
        Assert.True(speeds.Count > 1);
    }

    /// <summary>
    /// Slopes are rise over run, not degrees: 0.1 is about 5.7 degrees, 0.6 about 31, and -0.4
    /// about 21.8 downwards.
    /// </summary>
    public static TheoryData<float> Slopes => new() { 0f, 0.1f, 0.25f, 0.6f, -0.4f };

    /// <summary>The car pitches with the road: its nose angle is the road's slope angle between its two probes.</summary>
    [Theory, MemberData(nameof(Slopes))]
    public void A_car_pitches_with_the_road_under_it(float slope)
    {
        using var host = TrafficFixtures.Race();
        var move = Car(host, 1500f);
        var ramp = new SceneObject("Ramp", null, RaceLayers.Ground);
        // The box is 2 high with its centre 1 below the origin, so its top face passes through
        // this point and the car stands on the surface at any tilt.
        ramp.Transform.Position = new Vector3(1500f, 0f, 0f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan(slope));
        ramp.AddComponent(new BoxCollider { Center = new Vector3(0f, -1f, 0f), Size = new Vector3(400f, 2f, 400f) });
        host.StepFrame();
        move.AdjustCar(move.Transform);
        var z = move.Transform.EulerAngles.Z;
        // Brings an angle given as 0 to 360 into the signed range that Atan2 yields: 338.2 becomes
        // -21.8.
        if (z > 180f) z -= 360f;
        // the road's slope, measured well apart on the ramp
        var rise = move.GetRoadHeightAt(1550f) - move.GetRoadHeightAt(1450f);
        Assert.Equal(MathF.Atan2(rise, 100f) * 180f / MathF.PI, z, 1);
    }

    [Fact]
    public void A_missile_blows_the_car_up_and_is_gone_a_quarter_second_later()
    {
        using var host = TrafficFixtures.Race();
        var move = Car(host, 1500f);
        var rocket = new SceneObject("missile") { Tag = "missile" };
        move.ReactToHit(rocket);
        Assert.False(move.SceneObject.ActiveSelf);
        Assert.Equal(1, host.Runtime.System<RunOutcome>().CarsDestroyed);
        // The two steps bracket the quarter second: still there after 0.2 s, gone after 0.3 s. The
        // car is already inactive by then, so the removal must not depend on it staying active.
        host.StepSeconds(0.2f);
        Assert.False(rocket.IsDestroyed);
        host.StepSeconds(0.1f);
        Assert.True(rocket.IsDestroyed);
    }

    /// <summary>A car on the farthest patch drives along that patch, where the ring's own lookup would send it to slot 0.</summary>
    [Fact]
    public void A_car_on_the_farthest_patch_of_Euro_City_follows_that_patch()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepSeconds(2.5f); // all seven patches laid
        host.Ghost();
        var ring = SceneObject.Find("Player")!.GetRequired<PatchesRandomizerCS>();
        host.Launch();
        // At index 2 the farthest patch is slot 1, as (2 + 7 - 1) % 7 = 1. At index 1 it would be
        // slot 0, the same as the fallback, and the test could not tell them apart.
        Assert.True(host.StepUntil(() => ring.m_CurrentPatchIndex == 2, 20f));
        var far = (ring.m_CurrentPatchIndex + ring.m_PatchesPrefabs.Length - 1) % ring.m_PatchesPrefabs.Length;
        var start = ring.GetStartAbsPositionX(far);
        Assert.Equal(0, ring.GetPatchIndex(start + 1000f)); // the ring's fallback for the farthest patch
        var move = Car(host, start + 1000f, kind: 1);
        var x0 = move.Transform.Position.X;
        host.StepSeconds(1f);
        var x1 = move.Transform.Position.X;
        // 550 less the 150 held back is about 400; the wide range leaves room for the patch not
        // being straight.
        Assert.InRange(x1 - x0, 300f, 500f);
        Assert.Equal(far, ring.FindPatchUnder(x1));
    }
}
