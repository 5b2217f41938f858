using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game.Tests.Menus;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The garage's four cars, and the car chosen there (or scanned) being the car that races.</summary>
public class GarageTests
{
    /// <summary>The body of the player's car in the race now showing (its mesh is the car's shape, its material the paint).</summary>
    private static MeshRenderer RacingBody() =>
        SceneObject.Find("Player/PlayerRotation/PlayerMesh")!.GetBehavioursInChildren<MeshRenderer>(includeInactive: true)
            .Single(r => r.Material.Name == "car paint");

    private static Material RacingPaint() => RacingBody().Material;

    [Fact]
    public void The_garage_shows_the_four_cars_in_flag_order_with_their_names()
    {
        using var host = Menu();
        var names = Enumerable.Range(1, 4).Select(k => Widget<Label>($"MenuCanvas/MainPanel/Garage/Car{k}/Name").Text);
        Assert.Equal(["Blue Bazooka", "Red Rage", "Green Glitz", "Yellow Yantra"], names);
        Assert.Equal(["car1", "car2", "car3", "car4"], Garage.Cars.Select(c => c.FlagKey));
        Assert.Equal(["blue", "red", "green", "yellow"], Garage.Cars.Select(c => c.ColorValue));
        Assert.Equal(4, GarageCars.Shapes.Select(sh => sh.Body).Distinct().Count()); // four models, not one repainted
        // each paint leans to its own colour
        Assert.True(GarageCars.Paint(0).B > GarageCars.Paint(0).R && GarageCars.Paint(1).R > GarageCars.Paint(1).G
            && GarageCars.Paint(2).G > GarageCars.Paint(2).R && GarageCars.Paint(3).R > 0.8f && GarageCars.Paint(3).G > 0.6f && GarageCars.Paint(3).B < 0.3f);
    }

    /// <summary>The car pressed in the garage races on the track chosen next, and again after a retry.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_car_chosen_in_the_garage_is_the_car_in_the_race_and_after_a_retry(int k)
    {
        using var host = Menu();
        host.Press($"MenuCanvas/MainPanel/Garage/Car{k}");
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Play");
        host.Press("MenuCanvas/SelectionPanel/Tracks/Levels/Level1");
        host.StepFrames(2);
        Assert.Equal("Euro City", Scenes.ActiveName);
        Assert.Same(GarageCars.PaintTexture(k - 1), RacingPaint().MainTexture);
        Assert.Equal(Color.White, RacingPaint().Color);
        Assert.Same(GarageCars.Shape(k - 1).Body, RacingBody().Mesh);

        host.Press("DifficultyCanvas/LevelChooser/Plate/Pace1");
        check.instance!._retry();
        host.StepFrames(2);
        Assert.Null(SceneObject.FindFirst<PaceKeys>()); // a retry goes straight to the start
        Assert.Same(GarageCars.PaintTexture(k - 1), RacingPaint().MainTexture);
        Assert.Same(GarageCars.Shape(k - 1).Body, RacingBody().Mesh);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>The stored colour of the last car scanned selects the car, until the player picks another.</summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("blue", 0)]
    [InlineData("red", 1)]
    [InlineData("green", 2)]
    [InlineData("yellow", 3)]
    [InlineData("Yellow", 0)]
    [InlineData("purple", 0)]
    public void The_stored_colour_selects_its_car_on_the_menu_and_in_the_race(string? color, int car)
    {
        using var host = Menu(h => { if (color != null) Prefs.SetString(Garage.ColorKey, color); });
        Assert.Equal(car, host.Runtime.System<NextRun>().Car);
        Assert.Equal(FrontEndStyle.Gold, Widget<Button>($"MenuCanvas/MainPanel/Garage/Car{car + 1}").BorderColor);
        var menuCar = SceneObject.Find("Backdrop/Rig/MenuCar")!.Transform.Find("Body")!.SceneObject.GetRequired<MeshRenderer>();
        Assert.Equal(GarageCars.Paint(car), menuCar.Material.Color);
        Assert.Same(GarageCars.Shape(car).Body, menuCar.Mesh);

        // a car picked in the garage holds over the stored colour when the menu comes back
        var other = (car + 1) % 4;
        host.Press($"MenuCanvas/MainPanel/Garage/Car{other + 1}");
        Scenes.Load("Euro City");
        host.StepFrames(2);
        Assert.Same(GarageCars.PaintTexture(other), RacingPaint().MainTexture);
        Scenes.Load("menu");
        host.StepFrames(2);
        Assert.Equal(other, host.Runtime.System<NextRun>().Car);
    }

    [Fact]
    public void A_test_sets_the_next_run_directly_and_the_autopilot_drives_that_car()
    {
        using var host = WholeGame(before: h => h.Runtime.System<NextRun>().ChooseCar(3), scene: "Euro City");
        var pilot = Autopilot.Attach(host.Runtime);
        host.StepFrames(2);
        Assert.Same(GarageCars.PaintTexture(3), RacingPaint().MainTexture);
        Assert.True(host.StepUntil(() => InGameScriptCS.instance!.m_IsGameRunning, maxSeconds: 10f));
        host.StepSeconds(3f);
        Assert.True(SceneObject.FindFirst<ControllerScriptCS>()!.getCurrentMileage() > 0);
        GC.KeepAlive(pilot);
    }

    [Fact]
    public void The_next_run_is_the_runtimes_own_and_a_pace_question_goes_to_its_track_once()
    {
        using var a = new HeadlessHost(_ => { });
        using var b = new HeadlessHost(_ => { });
        var next = a.Runtime.System<NextRun>();
        next.ChooseCar(2);
        next.ChooseTrack("Euro City");
        Assert.Null(b.Runtime.System<NextRun>().ChosenCar);
        Assert.False(next.TakePaceQuestion("Beach Race"));
        Assert.True(next.TakePaceQuestion("Euro City"));
        Assert.False(next.TakePaceQuestion("Euro City"));
        next.ChooseCar(9);
        Assert.Equal(3, next.Car);
    }
}
