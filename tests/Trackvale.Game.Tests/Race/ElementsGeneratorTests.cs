/*
 * Checks how the elements generator fills road patches with cars, coins and power-ups from fixed
 * pools. A place along a patch is a parameter that runs from 0 to 1; generateElements takes a
 * patch, a kind and such a parameter, places one pick and returns the parameter where the next may
 * begin. Tests call it directly and compare that result with the pool cursor and the objects'
 * positions, or let the ring recycle a patch and watch the generator work by itself. Kinds are
 * indexes into the fixture's element list, so the constants here fit only that list.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using Trackvale.Game.Tests.Track;

namespace Trackvale.Game.Tests.Race;

public class ElementsGeneratorTests
{
    /// <summary>
    /// 0.025 of a patch, or 75 units on a patch 3000 long.
    /// </summary>
    private const float Step = 3000f / 120000f;
    /// <summary>
    /// The order of the fixture's elements, which the first test pins by their types.
    /// </summary>
    private const int SingleLane = 0, MultiLane = 1, Fuel = 2, Coin = 3;

    [Fact]
    public void The_pools_are_four_times_the_frequency_and_one_for_traffic_and_the_frequency_and_one_for_the_rest()
    {
        using var host = TrafficFixtures.Ring(TrafficFixtures.Elements(carFrequency: 2, coinFrequency: 7));
        var g = host.Generator();
        // Traffic: 4 * 2 + 1 = 9 for each of the two kinds; coins: 7 + 1 = 8.
        Assert.Equal([9, 9, 3, 8], g.elements.Select(e => e.tPrefabHandle.Length));
        Assert.Equal([ElementType.SingleLaneObstacle, ElementType.MultiLaneObstacle, ElementType.Powerup, ElementType.Currency], g.elements.Select(e => e.elementType));
        var parent = SceneObject.Find("PFHandlesGroup")!.Transform;
        Assert.All(g.elements.SelectMany(e => e.tPrefabHandle), h => Assert.Same(parent, h.Transform.Parent));
    }

    public static TheoryData<int, float> Picks => new()
    {
        { MultiLane, 0.5f }, { Fuel, 0.5f }, { Coin, 0.5f }, { SingleLane, 0.5f }, { Coin, 0.98f }, { SingleLane, 0.98f },
    };

    /// <summary>
    /// One pick on a 3000 patch (step 0.025): a multi-lane car or a power-up at p returns p + 5 steps; a coin
    /// line of n returns p + n steps and stops at the patch end (at 0.98: one coin, 1.005); n single-lane
    /// cars return p + (3n + 5) steps, and a car whose turn comes past the end is not placed.
    /// </summary>
    [Theory, MemberData(nameof(Picks))]
    public void One_pick_returns_the_parameter_after_what_it_placed(int kind, float p)
    {
        // pools big enough that the start-up filling leaves room
        using var host = TrafficFixtures.Ring(TrafficFixtures.Elements(carFrequency: 20, coinFrequency: 120));
        var g = host.Generator();
        var cursor = g.elements[kind].iPrefabHandleIndex;
        var before = g.Placed(kind);
        var next = g.generateElements(1, kind, p);
        // Single-lane cars are counted through Placed, the rest by how far the cursor moved. The
        // cursor wraps, so the pool length is added before the remainder: from 119 to 2 in a pool
        // of 121 is (2 - 119 + 121) % 121 = 4.
        var placed = g.elements[kind].elementType == ElementType.SingleLaneObstacle
            ? g.Placed(kind) - before
            : (g.elements[kind].iPrefabHandleIndex - cursor + g.elements[kind].tPrefabHandle.Length) % g.elements[kind].tPrefabHandle.Length;
        var steps = (next - p) / Step;
        switch (g.elements[kind].elementType)
        {
            case ElementType.MultiLaneObstacle or ElementType.Powerup:
                Assert.Equal(1, placed);
                Assert.Equal(5f, steps, 3);
                break;
            // This case must stand before the plain coin case, which would otherwise take the
            // cut-off line too.
            case ElementType.Currency when p >= 0.98f:
                Assert.Equal(1, placed);
                Assert.Equal(1.005f, next, 4);
                break;
            case ElementType.Currency:
                Assert.InRange(placed, 3, 6);
                Assert.Equal(placed, steps, 3);
                break;
            case ElementType.SingleLaneObstacle:
                // Turns 3n + 5 steps back into n: 11 steps mean 2 cars.
                var cars = (int)MathF.Round((steps - 5f) / 3f);
                Assert.InRange(cars, 1, 8);
                Assert.Equal(3f * cars + 5f, steps, 3);
                // From 0.98 the second car would stand at 0.98 + 0.075 = 1.055, past the patch
                // end, so one car is placed although the returned parameter counts all n.
                Assert.Equal(p < 0.99f && p + 3f * Step >= 1f ? 1 : cars, placed);
                break;
        }
    }

    [Fact]
    public void A_coin_line_stands_in_one_lane_one_step_apart_on_the_centre_line_offsets()
    {
        using var host = TrafficFixtures.Ring();
        var g = host.Generator();
        var pool = g.elements[Coin].tPrefabHandle;
        var first = g.elements[Coin].iPrefabHandleIndex;
        var next = g.generateElements(1, Coin, 0.5f);
        var n = (int)MathF.Round((next - 0.5f) / Step);
        // The line may run over the end of the pool, so the index wraps as the cursor does.
        var coins = Enumerable.Range(0, n).Select(i => pool[(first + i) % pool.Length].Transform.Position).ToArray();
        var start = host.Ring().GetStartAbsPositionX(1);
        for (var i = 0; i < n; i++) Assert.Equal(start + 3000f * (0.5f + i * Step), coins[i].X, 0);
        Assert.Single(coins.Select(c => c.Z).Distinct());
        Assert.Contains(coins[0].Z, new[] { -16f, 0f, 16f });
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_power_up_is_forced_only_once_more_than_two_refills_have_passed(int refills, bool forced)
    {
        using var host = TrafficFixtures.Ring();
        var g = host.Generator();
        for (var i = 0; i < 40; i++)
        {
            // Set anew each round, because a forced pick puts the counter back to 0. The kind is
            // random, hence 40 rounds; an unforced pick must leave the counter alone and never be
            // a power-up.
            g.iLastPowerupGenerated = refills;
            var kind = g.getRandomElement();
            Assert.Equal(forced, kind == Fuel);
            Assert.Equal(forced ? 0 : refills, g.iLastPowerupGenerated);
            if (!forced) Assert.Contains(kind, new[] { SingleLane, MultiLane, Coin });
        }
    }

    [Fact]
    public void Every_third_recycled_patch_starts_with_a_power_up()
    {
        using var host = TrafficFixtures.Ring();
        var g = host.Generator();
        var ring = host.Ring();
        var fuelPlaced = new List<int>();
        for (var refill = 1; refill <= 6; refill++)
        {
            // The cursor is read anew for each refill and compared after two frames, so only the
            // patch's first pick counts. The 60 frames afterwards give the routine time to fill
            // the rest before the next request.
            var cursor = g.elements[Fuel].iPrefabHandleIndex;
            ring.MoveUpOneStrip();
            host.StepFrames(2); // the request, then the routine's first pick
            fuelPlaced.Add(g.elements[Fuel].iPrefabHandleIndex != cursor ? refill : 0);
            host.StepFrames(60);
        }
        Assert.Equal([0, 0, 3, 0, 0, 6], fuelPlaced);
    }

    [Fact]
    public void With_every_car_of_a_kind_on_the_road_a_pick_of_it_places_nothing()
    {
        using var host = TrafficFixtures.Ring(TrafficFixtures.Elements(carFrequency: 1));
        var g = host.Generator();
        var pool = g.elements[MultiLane].tPrefabHandle;
        Assert.Equal(5, pool.Length);
        foreach (var car in pool) car.SetActive(true);
        var where = pool.Select(c => c.Transform.Position).ToArray();
        var next = g.generateElements(1, MultiLane, 0.3f);
        // The parameter moves on by the usual five steps, 0.3 to 0.425, even with nothing placed,
        // so a caller that continues from it still gets ahead.
        Assert.Equal(0.3f + 5f * Step, next, 4);
        Assert.Equal(where, pool.Select(c => c.Transform.Position));
    }

    [Fact]
    public void A_car_placed_on_the_plus_z_side_gets_lane_minus_one_and_drives_on_in_the_minus_z_lane()
    {
        using var host = TrafficFixtures.Race();
        var g = host.Generator();
        var ring = SceneObject.Find("Player")!.GetRequired<PatchesRandomizerCS>();
        var lane = -1;
        AI_Move? move = null;
        for (var tries = 0; tries < 200 && lane != -1 || move == null; tries++)
        {
            // With the pool cleared, the one active car is the one just placed. Lanes are 16
            // apart, so a z above 8 means the plus z lane.
            foreach (var c in g.elements[MultiLane].tPrefabHandle) c.SetActive(false);
            g.generateElements(1, MultiLane, 0.5f);
            move = g.elements[MultiLane].tPrefabHandle.Select(c => c.GetBehaviour<AI_Move>()!).FirstOrDefault(m => m.SceneObject.ActiveSelf);
            if (move != null && move.Transform.Position.Z > 8f) { lane = move.m_Lane; break; }
            move = null;
        }
        Assert.NotNull(move);
        Assert.Equal(16f, move!.Transform.Position.Z, 2);
        Assert.Equal(-1, lane);
        host.Launch();
        host.StepFrames(2);
        // Placing puts the car at z = +16 with lane -1; once the race runs, its own driving takes
        // it to the lane's side, at minus the half width.
        Assert.Equal(-ring.getRoadHalfWidth(1), move.Transform.Position.Z, 2);
    }
}
