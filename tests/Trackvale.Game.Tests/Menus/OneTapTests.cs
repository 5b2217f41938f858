using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.Tests.Menus.MenuFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>One tap does one thing: the HUD's pause square, the Pause button, Retry and Home each own their part of the screen.</summary>
public class OneTapTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 } };

    /// <summary>Euro City on the plain menus in a window of that size, the run going.</summary>
    private static HeadlessHost Racing(int width, int height)
    {
        var host = new HeadlessHost(GameContent.RegisterScenes);
        Screen.Width = width;
        Screen.Height = height;
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        host.Play();
        host.StepSeconds(0.5f);
        return host;
    }

    /// <summary>The car controller's pause square on screen: a side of a sixth of the width about the pause point, as the HUD camera sees it.</summary>
    private static Rect PauseSquare(ControllerScriptCS car)
    {
        var side = Screen.Width / 6;
        var centre = car.HUDCamera!.WorldToScreenPoint(car.tPauseButton!.Position);
        return new Rect(centre.X - side / 2f, centre.Y - side / 2f, side, side);
    }

    private static Button Widget(string path) => SceneObject.Find(path)!.GetRequired<Button>();

    private static readonly string[] Buttons = ["PlayPauseCanvas/PauseButton", RaceHud.CanvasName + "/Button_Retry", RaceHud.CanvasName + "/Button_Home"];

    [Theory, MemberData(nameof(Sizes))]
    public void No_point_of_the_screen_belongs_to_two_of_the_pause_square_the_Pause_button_Retry_and_Home(int width, int height)
    {
        using var host = Racing(width, height);
        var areas = new List<(string name, Rect rect)> { ("pause square", PauseSquare(host.Car())) };
        areas.AddRange(Buttons.Select(path => (path, Widget(path).PixelRect)));
        foreach (var (name, rect) in areas)
            Assert.True(rect.X + rect.Width > 0 && rect.X < width && rect.Y + rect.Height > 0 && rect.Y < height, $"{name} is off the screen: {rect}");
        for (var i = 0; i < areas.Count; i++)
            for (var j = i + 1; j < areas.Count; j++)
            {
                var both = areas[i].rect.Intersect(areas[j].rect);
                Assert.True(both.Width <= 0 || both.Height <= 0, $"{areas[i].name} {areas[i].rect} and {areas[j].name} {areas[j].rect} share {both}");
            }
    }

    public static TheoryData<int, int, string> Taps()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var target in new[] { "pause square", "Pause", "Retry", "Home" })
                data.Add(w, h, target);
        return data;
    }

    /// <summary>A tap at the middle of each does what it says and nothing else in the same press.</summary>
    [Theory, MemberData(nameof(Taps))]
    public void A_tap_on_each_does_its_own_thing_only(int width, int height, string target)
    {
        using var host = Racing(width, height);
        var run = host.Run();
        var car = host.Car();
        // the square takes a press while the pointer has not been let go since a stroke, as its rule says
        car.bMouseReleased = false;
        var at = target switch
        {
            "pause square" => PauseSquare(car).Center,
            "Pause" => Widget(Buttons[0]).ScreenCenter,
            "Retry" => Widget(Buttons[1]).ScreenCenter,
            _ => Widget(Buttons[2]).ScreenCenter,
        };
        host.Input.Tap(at);
        host.StepFrames(4);

        var pausedByMenu = run.iPauseStatus != InGameScriptCS.PauseStatus.NotPaused;
        var frozen = host.Runtime.TimeScale == 0f;
        var reloaded = !ReferenceEquals(run, SceneObject.Find("Player")?.GetBehaviour<InGameScriptCS>());
        var home = Scenes.ActiveName == "menu";
        Assert.Equal(
            (target == "pause square", target == "Pause", target == "Retry", target == "Home"),
            (pausedByMenu, frozen, reloaded && !home, home));
    }
}

/// <summary>The mission notice drops in and slides out clear of every button and plate drawn over the HUD.</summary>
public class MissionNoticePlaceTests
{
    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1920, 1080 }, { 720, 1280 } };

    private static readonly string[] OverTheHud =
    [
        RaceEffects.PauseButtonPath, RaceHud.CanvasName + "/Button_Retry", RaceHud.CanvasName + "/Button_Home",
        RaceHud.CanvasName + "/ScorePlate", RaceHud.CanvasName + "/CountersPlate",
    ];

    [Theory, MemberData(nameof(Shapes))]
    public void The_mission_notice_never_passes_under_the_Pause_button_Retry_Home_or_the_plates(int width, int height)
    {
        using var host = new HeadlessHost(GameContent.RegisterScenes);
        Screen.Width = width;
        Screen.Height = height;
        host.LoadScene(TrackThemes.EuroCity.Name);
        host.StepFrames(2);
        host.Play();
        host.FrameTime = Time.PhysicsStepTime;
        var hud = SceneObject.Find("HUDMainGroup")!.GetRequired<HUDControllerCS>();
        var camera = SceneObject.Find("HUDCamera")!.GetRequired<Camera>();
        var plate = hud.tMissionDropDown.Find("Plate")!;
        var perUnit = height / HudPin.HudHeight;
        var blocks = OverTheHud.Select(p => (p, SceneObject.Find(p)!.GetRequired<Engine.UI.Widget>().PixelRect)).ToList();

        SceneObject.Find("Player")!.GetRequired<MissionsControllerCS>().markMissionComplete(0);
        var steps = 0;
        var lowest = float.MaxValue;
        do
        {
            host.StepFrame();
            steps++;
            var c = camera.WorldToScreenPoint(plate.Position);
            var scale = hud.tMissionDropDown.LocalScale.X;
            var size = HudBuilder.NoticeSize * scale * perUnit;
            var rect = new Rect(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
            lowest = MathF.Min(lowest, rect.Y + rect.Height); // its top edge
            if (rect.Y >= height) continue; // still above the screen
            Assert.True(rect.X >= 0f && rect.X + rect.Width <= width, $"the notice {rect} runs off the screen");
            foreach (var (name, block) in blocks)
            {
                var both = rect.Intersect(block);
                Assert.True(both.Width <= 0f || both.Height <= 0f, $"after {steps} steps the notice {rect} passes under {name} {block}");
            }
        } while (hud.missionDropDownState != HudMotion.DropState.Idle && steps < 600);
        Assert.True(lowest <= height, "the notice never came wholly into sight");
        Assert.Equal(HudMotion.DropState.Idle, hud.missionDropDownState);
    }
}
