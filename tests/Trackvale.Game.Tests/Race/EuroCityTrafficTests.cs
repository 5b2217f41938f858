/*
 * Runs the Euro City scene through minutes of driving and follows its pooled cars and pick-ups by
 * comparing positions and active states from one step, or one second, to the next. In the
 * generator's element list the first iObstacleCount entries are traffic and the rest pick-ups, and
 * the tests cut the pools apart there. Tests about the road attach the autopilot before loading
 * and call Ghost once the scene has stepped; the whole-race test drives without Ghost. The last
 * tests put incomplete templates into a theme through WithElements and check the error or warning
 * they cause.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using Trackvale.Testing;

namespace Trackvale.Game.Tests.Race;

/// <summary>Euro City's own traffic and pick-ups, through the headless host.</summary>
public class EuroCityTrafficTests
{
    /// <summary>
    /// Steps one frame before handing the host over, since callers read the generator's pools
    /// straight away. The caller disposes it.
    /// </summary>
    private static HeadlessHost EuroCity()
    {
        var host = new HeadlessHost(GameContent.RegisterScenes);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrame();
        return host;
    }

    [Fact]
    public void The_traffic_is_three_kinds_of_driving_car_and_one_that_only_a_missile_stops_each_looking_its_own()
    {
        using var host = EuroCity();
        var g = host.Generator();
        // The first instance of each pool stands for its kind.
        var cars = Enumerable.Range(0, g.iObstacleCount).Select(k => g.elements[k].tPrefabHandle[0]).ToArray();
        Assert.Equal(3, cars.Count(c => c.GetBehaviour<AI_Move>() != null));
        Assert.Single(cars, c => c.GetBehaviour<AI_Move>() == null && c.GetBehaviourInChildren<ai>(includeInactive: true) != null);
        Assert.Contains(g.elements.Take(g.iObstacleCount), e => e.elementType == ElementType.SingleLaneObstacle);
        Assert.Contains(g.elements.Take(g.iObstacleCount), e => e.elementType == ElementType.MultiLaneObstacle);
        Assert.All(cars, c => Assert.Contains("car", c.Name));
        // Different collider sizes are the measure of each kind looking its own.
        var sizes = cars.Select(c => c.GetRequired<BoxCollider>().Size).ToArray();
        Assert.Equal(sizes.Length, sizes.Distinct().Count());
        var kinds = g.elements.Skip(g.iObstacleCount).Select(e => e.tPrefabHandle[0].GetRequired<PowerupScriptCS>().powerupType).ToArray();
        Assert.Equal([EPowerUps.Fuel, EPowerUps.Kiosk, EPowerUps.SpecialCoin, EPowerUps.Currency], kinds);
    }

    public static TheoryData<int?, bool> CoinPools => new()
    {
        { null, false }, // Euro City's own pools
        { 20, true },    // a pool of 21 coins takes coins still ahead of the car
    };

    /// <summary>
    /// Coins and power-ups are reused in strict rotation: with Euro City's pool sizes an instance is only
    /// taken for a new place once the car has passed where it stood (or it was collected).
    /// </summary>
    [Theory, MemberData(nameof(CoinPools))]
    public void A_pick_up_is_only_taken_again_for_the_road_once_the_car_has_passed_it(int? coinFrequency, bool takenAhead)
    {
        var euro = TrackThemes.EuroCity;
        // Null keeps the theme's own pools; a number f makes a coin pool of f + 1, so 20 gives 21.
        var theme = coinFrequency is int f ? WithElements(euro, euro.Elements! with { Coin = Pickups.Coin(f) }) : euro;
        using var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(theme)));
        Autopilot.Attach(host.Runtime); // it jumps the canal
        host.LoadScene("race");
        host.StepFrame();
        host.Ghost();
        var g = host.Generator();
        var pools = g.elements.Skip(g.iObstacleCount).SelectMany(e => e.tPrefabHandle).ToArray();
        var where = pools.Select(p => p.Transform.Position).ToArray();
        var car = host.Car();
        var reused = 0;
        var ahead = 0;
        // Three minutes at 60 frames a second.
        for (var frame = 0; frame < 60 * 180; frame++)
        {
            // Both are taken before the step, because the step moves the car and may switch a
            // pick-up on or off.
            var carX = car.Transform.Position.X;
            var standing = pools.Select(p => p.ActiveSelf).ToArray();
            host.StepFrame();
            for (var i = 0; i < pools.Length; i++)
            {
                var now = pools[i].Transform.Position;
                if (now == where[i]) continue;
                // A pick-up that comes from the pool's parking position is being placed for the
                // first time and is no reuse.
                if (where[i].X > ElementsGeneratorCS.PoolPosition.X + 1f)
                {
                    reused++;
                    // A collected pick-up is inactive and may be taken again even ahead of the
                    // car; only one still standing at or past the car's position counts.
                    if (standing[i] && where[i].X >= carX) ahead++;
                }
                where[i] = now;
            }
        }
        // Without any reuse the check below would pass for Euro City's own pools and prove
        // nothing.
        Assert.True(reused > 0, $"no pick-up was placed twice; the car at {car.Transform.Position.X}, coin cursor {g.elements[^1].iPrefabHandleIndex}");
        // The small pool must show pick-ups taken ahead, which proves that the count can detect
        // them.
        Assert.Equal(takenAhead, ahead > 0);
    }

    public static TheoryData<int> Seeds => new() { 3, 7, 11 };

    /// <summary>
    /// Driven as a player would, Euro City has traffic ahead within sight from the first seconds and all
    /// through the first lap and a half, and no traffic car stands still on the road: cars keep driving
    /// through the bends instead of piling up in them.
    /// </summary>
    [Theory, MemberData(nameof(Seeds))]
    public void Traffic_is_on_the_road_ahead_from_the_first_seconds_and_keeps_driving_through_the_bends(int seed)
    {
        const float InSight = 2500f;
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        // Set before the scene loads, because the road is already being filled at start-up.
        host.Runtime.System<Seeding>().Begin(seed, isFixed: true);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrame();
        host.Ghost(); // the road is the point here, not the autopilot's driving
        var car = host.Car();
        var traffic = SceneObject.FindAll<AI_Move>(includeInactive: true);
        // Null stands for a car that was not on the road at the last look, so its next position is
        // compared with nothing.
        var last = traffic.Select(t => (float?)null).ToArray();
        float? firstInSight = null;
        var longestWithout = 0;
        var without = 0;
        var standing = new List<string>();
        for (var second = 1; second <= 90; second++)
        {
            host.StepSeconds(1f);
            var x = car.Transform.Position.X;
            var ahead = traffic.Any(t => t.SceneObject.ActiveSelf && t.Transform.Position.X - x is > 0f and < InSight);
            if (ahead) firstInSight ??= second;
            // Counts the seconds in a row without traffic in sight; one car ahead sets it back to
            // 0.
            without = ahead ? 0 : without + 1;
            longestWithout = Math.Max(longestWithout, without);
            // Cars are looked at once a second. From 5000 to 5040 is 40 units, under 100, and is
            // listed as standing; 5150 is not. Cars 200 or more behind the player are passed over.
            for (var i = 0; i < traffic.Count; i++)
            {
                float? now = traffic[i].SceneObject.ActiveSelf ? traffic[i].Transform.Position.X : null;
                // a car placed anew in the meantime jumps far ahead; one still on the road has moved on
                if (last[i] is float before && now is float after && after - before is > -1f and < 100f && after > x - 200f)
                    standing.Add($"{traffic[i].SceneObject.Name} at {after:0} after {second} s");
                last[i] = now;
            }
        }
        // If no traffic ever came, firstInSight is null, the comparison is false and the test
        // fails with "more than 90".
        Assert.True(firstInSight <= 10, $"the first traffic in sight after {firstInSight?.ToString() ?? "more than 90"} s");
        Assert.True(longestWithout <= 10, $"{longestWithout} s in a row without traffic in sight");
        Assert.Empty(standing);
    }

    /// <summary>The oncoming pickup has no driving of its own; once behind the car it goes back to its pool and comes round again.</summary>
    [Fact]
    public void The_oncoming_pickup_goes_back_to_its_pool_behind_the_car_and_is_placed_again()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        host.Runtime.System<Seeding>().Begin(3, isFixed: true);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrame();
        host.Ghost();
        var g = host.Generator();
        // The oncoming pickup is the traffic kind without AI_Move; Single throws unless there is
        // exactly one such kind.
        var kind = Enumerable.Range(0, g.iObstacleCount).Single(k => g.elements[k].tPrefabHandle[0].GetBehaviour<AI_Move>() == null);
        var pool = g.elements[kind].tPrefabHandle;
        var car = host.Car();
        var wasActive = pool.Select(p => p.ActiveSelf).ToArray();
        // Cars already out after the start-up filling count as placements.
        var placed = wasActive.Count(a => a);
        for (var frame = 0; frame < 60 * 150; frame++)
        {
            host.StepFrame();
            for (var i = 0; i < pool.Length; i++)
            {
                // A placement shows as a change from inactive to active between two frames.
                if (pool[i].ActiveSelf && !wasActive[i]) placed++;
                wasActive[i] = pool[i].ActiveSelf;
                // An active car may be at most 3000 units plus LeaveBehind behind the player.
                Assert.False(pool[i].ActiveSelf && pool[i].Transform.Position.X < car.Transform.Position.X - 3000f - AI_Move.LeaveBehind,
                    $"{pool[i].Name} still out at {pool[i].Transform.Position.X:0}, the car at {car.Transform.Position.X:0}");
            }
        }
        // More placements than instances means at least one instance was placed twice.
        Assert.True(placed > pool.Length, $"{placed} placements from a pool of {pool.Length}");
    }

    [Fact]
    public void Two_minutes_of_Euro_City_build_nothing_but_missiles()
    {
        using var host = EuroCity();
        var pilot = Autopilot.Attach(host.Runtime);
        // The first three seconds are left out, so what is built while the race gets going belongs
        // to the baseline.
        host.StepSeconds(3f);
        // a missile is four objects: itself, its rocket, its nose and its flame
        int Others() => host.Runtime.ObjectCount - 4 * SceneObject.FindAll<missile>(includeInactive: true).Count;
        var objects = Others();
        // Stops early if the car loses its energy. Fewer objects than at the start are allowed,
        // more are not.
        for (var f = 0; f < 60 * 120 && host.Run().CurrentEnergy > 0; f++)
        {
            host.StepFrame();
            Assert.True(Others() <= objects, $"{Others() - objects} objects more than at the start, besides missiles");
        }
        // At least one missile must have been fired, or leaving missiles out of the count would go
        // untested.
        Assert.True(pilot.Missiles > 0);
    }

    [Fact]
    public void The_autopilot_drives_a_whole_timed_race_of_Euro_City_to_the_finish()
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        Autopilot.Attach(host.Runtime);
        host.LoadScene(TrackThemes.EuroCity.Name);
        var outcome = host.Runtime.System<RunOutcome>();
        Assert.True(host.StepUntil(() => outcome.End != RunEnd.None, 420f), "the race did not end");
        Assert.Equal(RunEnd.Finish, outcome.End);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>
    /// Has AI_Move but no ObstacleScriptCS, which the validation must refuse.
    /// </summary>
    private static readonly Template NoObstacleScript = new("car_without_settings", () =>
    {
        var o = new SceneObject("car_without_settings");
        o.AddBehaviour<AI_Move>();
        return o;
    });

    /// <summary>
    /// Has the obstacle script but nothing that drives it: allowed, with a warning.
    /// </summary>
    private static readonly Template Bare = new("car_bare", () =>
    {
        var o = new SceneObject("car_bare");
        o.AddBehaviour<ObstacleScriptCS>().frequency = 1;
        return o;
    });

    private static readonly Template CoinWithoutScript = new("coin_plain", () => new SceneObject("coin_plain"));

    public static TheoryData<string> BadElements => new() { "car_without_settings", "coin_plain" };

    [Theory, MemberData(nameof(BadElements))]
    public void An_element_template_without_its_behaviour_fails_the_scene_build_by_name(string name)
    {
        using var host = new HeadlessHost();
        var e = TrafficFixtures.Elements();
        // Only one element is bad in each case and the rest come from the fixture, so the error
        // can be traced to the named template.
        var elements = name == "coin_plain" ? e with { Coin = CoinWithoutScript } : e with { Obstacles = [NoObstacleScript] };
        var theme = StraightRoad.Track("Bad Traffic", StraightRoad.Bare);
        var ex = Assert.Throws<TrackContentException>(() => TrackContent.Validate(WithElements(theme, elements)));
        Assert.Contains($"'{name}'", ex.Message);
        Assert.Contains("'Bad Traffic'", ex.Message);
    }

    [Fact]
    public void A_car_that_neither_drives_nor_senses_missiles_is_warned_about_once_at_build_and_never_per_frame()
    {
        var theme = WithElements(StraightRoad.Track("Quiet Traffic", StraightRoad.Bare), TrafficFixtures.Elements() with { Obstacles = [Bare] });
        // Opened before the host exists, so that warnings from the scene build are caught.
        using var log = Log.Capture();
        using var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(theme)));
        host.LoadScene("race");
        host.StepSeconds(5f);
        // The quotes matter: the build warning has the name in quotes, the AI_Move message below
        // has it bare, so the two are counted apart. Five seconds of frames would show a warning
        // repeated per frame.
        Assert.Equal(1, Count(log, "'car_bare'"));
        Assert.True(Count(log, "no AI_Move script on object car_bare") <= 1);
    }

    private static int Count(LogCapture log, string fragment) =>
        log.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Copies the theme property by property with other elements; a property not named here takes
    /// its default instead of the source theme's value.
    /// </summary>
    private static TrackTheme WithElements(TrackTheme t, TrackElements elements) => new()
    {
        Name = t.Name,
        Palette = t.Palette,
        Patches = t.Patches,
        Elements = elements,
    };
}
