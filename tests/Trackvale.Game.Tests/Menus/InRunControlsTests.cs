/*
 * Drives one race scene into each of six states and checks that the in-run buttons and the coin
 * counter are drawn only where the car is driving. The states build on one another: a tap on play
 * starts the run, P opens the pause menu, Escape starts the countdown and a further 3.2 seconds
 * end it, so the order of the ifs is the order of the journey. The crash branches off the running
 * state.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;
using static Trackvale.Game.MenuScriptCS;
using static Trackvale.Game.Tests.Menus.MenuFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>The in-run buttons and counters give way to the menus: out of sight and out of reach while one is up.</summary>
public class InRunControlsTests
{
    private static readonly string[] Controls =
        [RaceHud.CanvasName + "/Button_Retry", RaceHud.CanvasName + "/Button_Home", RaceHud.CanvasName + "/Button_Missile",
         RaceHud.CanvasName + "/" + RaceHud.NitroButtonName, "PlayPauseCanvas/PauseButton"];

    // the resume countdown runs over the bare road; the buttons come back with the HUD when the car drives on
    public static TheoryData<string, bool> States() => new()
    {
        { "main menu", false }, { "running", true }, { "pause menu", false },
        { "countdown", false }, { "resumed", true }, { "game over", false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_race_buttons_show_and_take_taps_only_while_the_HUD_is_up(string state, bool shown)
    {
        using var host = PlainRace();
        var menu = host.Menu();
        if (state != "main menu") host.Play();
        if (state is "pause menu" or "countdown" or "resumed")
        {
            host.Input.PressKey(Key.P);
            host.StepFrames(3);
            Assert.Equal((int)MenuIDs.PauseMenu, menu.CurrentMenu);
        }
        if (state is "countdown" or "resumed")
        {
            host.Input.PressKey(Key.Escape);
            host.StepFrames(4);
            // The countdown takes up to 3 seconds, so 3.2 more put the car back on the road, while
            // the four frames above leave it still counting.
            if (state == "resumed") host.StepSeconds(3.2f);
        }
        if (state == "game over")
        {
            host.Run().collidedWithObstacle();
            Assert.True(host.StepUntil(() => menu.CurrentMenu == (int)MenuIDs.GameOverMenu, maxSeconds: 3f));
        }
        host.StepFrame();

        var ui = host.Runtime.System<UiSystem>();
        var drawn = ui.WidgetsInDrawOrder();
        foreach (var path in Controls)
        {
            var button = SceneObject.Find(path)!.GetRequired<Button>();
            Assert.Equal(shown, drawn.Contains(button));
            // Compared with the button itself, so one that is drawn but covered by another control
            // at its centre fails as well.
            Assert.Equal(shown, ui.ControlAt(button.ScreenCenter) == button);
        }
        Assert.Equal(shown, drawn.Contains(SceneObject.Find(RaceHud.CanvasName + "/CountersPlate/Coins_Collected")!.GetRequired<Label>()));
    }
}
