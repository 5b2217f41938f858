/*
 * Checks what follows when the car reaches a collectible: score, coins, mission and achievement
 * counts, sound, effects, and the timed power-ups with their meter. Many tests place a pick-up
 * just ahead of the car, step one frame so that it is taken, and read the run, the car or the
 * power-up controller. Durations are measured by launching the run, making a frame as long as a
 * physics step, and stepping until the controller reports the power-up as over. The remaining
 * tests cover upgrades, collectibles that the car passes by, and the reset of a used one.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Progress;

public class PowerupTests
{
    /// <summary>
    /// The road runs along X, so the distance is added there. The default of 5 is close enough for
    /// the car to take the pick-up in the next frame.
    /// </summary>
    private static Vector3 Ahead(HeadlessHost host, float x = 5f) => host.Car().Transform.Position + new Vector3(x, 0f, 0f);

    /// <summary>
    /// Looked up again on each use, so it refers to the meter of the scene loaded at that moment.
    /// </summary>
    private static Transform Meter => SceneObject.Find("HUDMainGroup/HUDPUMeter")!.Transform;

    public static TheoryData<EPowerUps, int, int, int, bool> Kinds => new()
    {
        // kind, score, currency, special coins, starts a timed power-up
        { EPowerUps.Fuel, 2, 0, 0, true },
        { EPowerUps.Currency, 1, 2, 0, false },
        { EPowerUps.Kiosk, 5, 0, 0, true },
        { EPowerUps.SpecialCoin, 20, 0, 1, true },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void Each_kind_adds_its_score_currency_and_counts(EPowerUps kind, int score, int currency, int special, bool timed)
    {
        using var host = ProgressFixtures.Scene();
        var run = host.Run();
        var pickup = host.PlacePickup(kind, Ahead(host));
        var missions = host.Missions();
        var achievements = host.Achievements();
        host.StepFrame();

        Assert.False(pickup.SceneObject.ActiveSelf);
        // PUState is 1 once the pick-up has been taken and 0 while it waits or was merely passed.
        Assert.Equal(1, pickup.PUState);
        Assert.Equal((score, currency, special), (run.getLevelScore(), run.getCurrencyCount(), run.getSpecialCoinCount()));
        Assert.Equal(timed, host.Powerups().isPowerupActive(kind));
        // A coin reports as Currency. The three timed kinds share the one Powerups counter,
        // whichever of them was taken.
        var counted = timed ? MissionTypes.Powerups : MissionTypes.Currency;
        Assert.Equal(1, missions.missionsProgress[(int)counted]);
        // The mission kind also serves as the index into the achievements, so Powerups and
        // Currency must keep the same positions in both arrays.
        Assert.Equal(1, achievements.achievementsProgress[(int)counted]);
        Assert.Equal(1, host.Runtime.System<InputSystem>().VibrationCount);
        Assert.True(SceneObject.Find("SoundManager")!.GetRequired<SoundManagerCS>().isPlaying(PowerupSounds.CurrencyCollection));
    }

    [Fact]
    public void A_coin_shows_the_pickup_effect_for_three_tenths_while_lamps_two_and_three_flash()
    {
        using var host = ProgressFixtures.Scene();
        var race = check.instance!;
        // the race controller's idle blink loop shares lamp 2: stop it first, as a tap on the car does
        race.on = true;
        // Gives the blink loop time to come to rest, so that the lamps seen below are lit by the
        // coin alone.
        host.StepSeconds(0.35f);
        host.PlacePickup(EPowerUps.Currency, Ahead(host));
        host.StepFrame();
        Assert.True(race.pickupEffect!.ActiveSelf);

        // Counted from the frame that took the coin, the checks fall at 0.15 s with lamp 2 lit, at
        // 0.25 s with lamp 3 lit, and at 0.35 s with both lamps and the effect off.
        host.StepSeconds(0.15f);
        Assert.True(IndicatorLight.IsLit(race.o2!));
        Assert.False(IndicatorLight.IsLit(race.o3!));
        host.StepSeconds(0.1f);
        Assert.False(IndicatorLight.IsLit(race.o2!));
        Assert.True(IndicatorLight.IsLit(race.o3!));
        Assert.True(race.pickupEffect.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.False(race.pickupEffect.ActiveSelf);
        Assert.False(IndicatorLight.IsLit(race.o3!));
    }

    /// <summary>
    /// A can holds 25: a tank at 10 rises to 35, while 90 would come to 115 and is held at 100.
    /// </summary>
    [Theory]
    [InlineData(90f, 100f)]
    [InlineData(10f, 35f)]
    public void A_fuel_can_tops_the_tank_up_to_at_most_a_hundred(float before, float after)
    {
        using var host = ProgressFixtures.Scene();
        var car = host.Car();
        car.m_FuelTankVolume = before;
        host.PlacePickup(EPowerUps.Fuel, Ahead(host));
        host.StepFrame();
        Assert.Equal(after, car.m_FuelTankVolume, 0.001f);
    }

    /// <summary>
    /// The base time is 10 seconds, and each upgrade adds 3, so two upgrades give 16.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 13f)]
    [InlineData(2, 16f)]
    public void A_powerup_runs_for_its_duration_with_the_shops_upgrades(int upgrades, float seconds)
    {
        using var host = ProgressFixtures.Scene().Launch();
        host.FrameTime = Time.PhysicsStepTime;
        var powerups = host.Powerups();
        for (var i = 0; i < upgrades; i++) powerups.upgradePowerup(EPowerUps.Fuel);
        host.PlacePickup(EPowerUps.Fuel, Ahead(host));
        host.StepFrame();
        // Read after the frame that took the can, when the power-up is already running, so the
        // measured time can fall slightly short of the full duration.
        var start = host.Runtime.GameTime;
        Assert.True(powerups.isPowerupActive(EPowerUps.Fuel));

        // The extra second bounds the wait: a power-up that never ended would fail here instead of
        // stepping on forever.
        Assert.True(host.StepUntil(() => !powerups.isPowerupActive(EPowerUps.Fuel), seconds + 1f));
        Assert.InRange(host.Runtime.GameTime - start, seconds - 0.03f, seconds + 0.05f);
    }

    [Fact]
    public void Upgrades_last_only_until_the_scene_is_loaded_again()
    {
        using var host = ProgressFixtures.Scene();
        host.Powerups().upgradePowerup(EPowerUps.Kiosk);
        Assert.Equal(13f, host.Powerups().fPowerupTotalDuration[(int)EPowerUps.Kiosk]);
        // Loading the scene again brings a controller with the base durations, so the upgraded 13
        // seconds fall back to 10. The controller is therefore fetched anew below and not kept in
        // a variable.
        host.LoadScene("race");
        host.StepFrame();
        Assert.Equal(10f, host.Powerups().fPowerupTotalDuration[(int)EPowerUps.Kiosk]);
    }

    [Fact]
    public void A_pause_does_not_use_up_a_powerups_time()
    {
        using var host = ProgressFixtures.Scene().Launch();
        host.FrameTime = Time.PhysicsStepTime;
        var powerups = host.Powerups();
        host.PlacePickup(EPowerUps.Kiosk, Ahead(host));
        host.StepFrame();
        var start = host.Runtime.GameTime;
        host.StepSeconds(2f);
        host.Run().pauseGame();
        host.StepSeconds(5f);
        host.Run().processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
        Assert.True(host.StepUntil(() => !powerups.isPowerupActive(EPowerUps.Kiosk), 20f));
        // Game time runs on during the pause, but the power-up's own time does not: 2 seconds
        // before the pause, 5 in it and the remaining 8 after it make 15.
        Assert.InRange(host.Runtime.GameTime - start, 14.95f, 15.1f);
    }

    [Fact]
    public void The_meter_shows_the_time_left_and_hides_at_the_end()
    {
        using var host = ProgressFixtures.Scene();
        Assert.True(Meter.LocalPosition.Y < -100f, "hidden below the screen before any pick-up");
        host.Launch();
        host.FrameTime = Time.PhysicsStepTime;
        host.PlacePickup(EPowerUps.SpecialCoin, Ahead(host));
        host.StepFrame();
        Assert.Equal(PowerupsMainControllerCS.MeterShownY, Meter.LocalPosition.Y);

        host.StepSeconds(2.5f);
        var bar = SceneObject.Find("HUDMainGroup/HUDPUMeter/HUD_PU_Meter_Bar_Parent")!.Transform;
        // After 2.5 of the 10 seconds, three quarters of the time is left, and the bar's X scale
        // shows that share as 0.75.
        Assert.InRange(bar.LocalScale.X, 0.73f, 0.77f);
        Assert.Equal(bar.LocalScale.X, host.Powerups().iBarLength);

        // This brings the total to 10.5 seconds, just past the end of the power-up.
        host.StepSeconds(8f);
        Assert.Equal(PowerupsMainControllerCS.MeterHiddenY, Meter.LocalPosition.Y);
    }

    [Fact]
    public void A_death_ends_fuel_but_leaves_a_kiosk_running_with_its_meter()
    {
        using var host = ProgressFixtures.Scene().Launch();
        var powerups = host.Powerups();
        host.PlacePickup(EPowerUps.Fuel, Ahead(host));
        host.PlacePickup(EPowerUps.Kiosk, Ahead(host, 6f));
        host.StepFrame();
        Assert.True(powerups.isPowerupActive(EPowerUps.Fuel) && powerups.isPowerupActive(EPowerUps.Kiosk));

        // Despite its name, the call ends the fuel power-up but leaves the kiosk running.
        powerups.deactivateAllPowerups();
        Assert.False(powerups.isPowerupActive(EPowerUps.Fuel));
        Assert.True(powerups.isPowerupActive(EPowerUps.Kiosk));
        // the fuel's end hid the meter; the kiosk's next step only changes the bar
        Assert.Equal(PowerupsMainControllerCS.MeterHiddenY, Meter.LocalPosition.Y);
        // Activating a kind that is already running brings the shared meter back into view.
        host.Powerups().activatePowerUp(EPowerUps.Kiosk);
        Assert.Equal(PowerupsMainControllerCS.MeterShownY, Meter.LocalPosition.Y);
    }

    [Fact]
    public void A_collectible_is_hidden_only_once_the_car_has_come_near_and_gone_by()
    {
        using var host = ProgressFixtures.Scene().Launch();
        var far = host.PlacePickup(EPowerUps.Kiosk, Ahead(host, 40000f));
        // At 60 units to the side, this one is near enough to be marked as approached but too far
        // off to be taken. The other, 40000 units down the road, is never approached during the
        // test.
        var beside = host.PlacePickup(EPowerUps.Kiosk, Ahead(host, 150f) + new Vector3(0f, 0f, 60f));
        host.StepFrame();
        Assert.True(beside.bDestroyWhenFarFlag);
        Assert.True(host.StepUntil(() => !beside.SceneObject.ActiveSelf, 5f));
        // It was hidden without being taken, so its state is still 0 and nothing was credited for
        // it.
        Assert.Equal(0, beside.PUState);
        // Distances are compared as squares, so the limit is a squared length too.
        Assert.True(beside.v3DistanceVector.LengthSquared() > PowerupScriptCS.FarSquared);
        Assert.True(far.SceneObject.ActiveSelf);
        Assert.False(far.bDestroyWhenFarFlag);
    }

    [Fact]
    public void A_reset_collectible_waits_on_the_road_again_with_its_coin_showing()
    {
        using var host = ProgressFixtures.Scene();
        var coin = host.PlacePickup(EPowerUps.Currency, Ahead(host, 1000f));
        // The coin is put by hand into a used state, with its mesh off, state 1 and double size,
        // and initPowerupScript has to undo all three. No frame is stepped, so nothing else can
        // change the coin in between.
        coin.toggleMeshRenderer(false);
        coin.PUState = 1;
        coin.Transform.LocalScale = new Vector3(2f);
        coin.initPowerupScript();
        Assert.Equal(0, coin.PUState);
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
        Assert.True(coin.SceneObject.GetRequired<MeshRenderer>().Enabled);
    }
}
