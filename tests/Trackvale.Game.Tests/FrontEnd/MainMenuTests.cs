/*
 * Checks the main menu by driving a headless game: a host is started on the menu, then presses,
 * keys, direct calls or scripted touches act on it, and the scene objects, saved flags or active
 * scene are read back. Time moves only when the host steps, so each check depends on how far it
 * has stepped. FingerScript stands in as the input source for the touch test and gives out one
 * word of its script per fill. The car flags live in Prefs as car1 to car4, and the menu's first
 * step writes 1 to all four.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.FrontEnd;

/// <summary>The main menu: the car flags and buttons, play, the car scan, the touch effects and the desktop keys.</summary>
public class MainMenuTests
{
    [Fact]
    public void The_menu_unlocks_every_car_and_on_its_first_step_the_four_buttons_turn_white_and_usable()
    {
        // The buttons are read before any step is made here; unless they start unusable, the check
        // after the step would not prove that the step switched them on.
        using var host = WholeGame("menu");
        var main = host.MainMenu();
        Assert.All(main.cars, c => Assert.False(c.GetRequired<Button>().Interactable));
        host.StepFrame();
        Assert.All(Enumerable.Range(1, 4), k => Assert.Equal(1, Prefs.GetInt("car" + k)));
        Assert.All(main.cars, c =>
        {
            Assert.True(c.GetRequired<Button>().Interactable);
            Assert.Equal(Color.White, c.GetBehaviourInChildren<Image>()!.Color);
        });
        host.StepFrame();
        Assert.All(main.cars, c => Assert.False(c.Transform.Find("Lock")!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Play_with_a_car_unlocked_opens_the_track_choice()
    {
        using var host = Menu();
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Play");
        Assert.True(host.MainMenu().selection_panel!.ActiveSelf);
        Assert.False(host.MainMenu().menu_panel!.ActiveSelf);
    }

    /// <summary>The car flags after the menu started (as a scan might leave them), and whether play opens the track choice.</summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, false)]
    [InlineData(new[] { 2, -1, 0, 0 }, false)]
    [InlineData(new[] { 0, 0, 0, 1 }, true)]
    [InlineData(new[] { 1, 0, 0, 0 }, true)]
    public void Play_without_an_unlocked_car_asks_for_a_scan_for_two_seconds(int[] flags, bool opens)
    {
        using var host = Menu();
        // The flags go in after the menu has started, because its first step would overwrite them
        // with 1. The row 2, -1, 0, 0 adds up to 1 and still must not open the track choice, so
        // one flag has to equal 1 itself; a sum or a non-zero test would fail here.
        for (var k = 1; k <= 4; k++) Prefs.SetInt("car" + k, flags[k - 1]);
        var main = host.MainMenu();
        var popup = formshowdata.instance!;
        main._paly();
        Assert.Equal(opens, main.selection_panel!.ActiveSelf);
        Assert.Equal(!opens, main.menu_panel!.ActiveSelf);
        Assert.Equal(!opens, popup.ResponsePop!.ActiveSelf);
        Assert.Equal(opens ? "" : menu.ScanFirstText, popup.Result!.Text);
        // Steps just past the two seconds, when the popup must have closed and emptied its text.
        // In the rows that open the track choice it never came up, so the same two checks hold.
        host.StepSeconds(2.05f);
        Assert.False(popup.ResponsePop.ActiveSelf);
        Assert.Equal("", popup.Result.Text);
    }

    [Fact]
    public void The_scan_button_without_a_scanner_scene_says_so_in_the_popup_and_stays_on_the_menu()
    {
        // a build list with the menu but no scanner
        menu.lastCount = 0;
        // With only the menu registered, the scan has no other scene to go to. The failure count
        // read at the end must stay 0, so the message has to come from a handled case.
        using var host = new HeadlessHost(scenes => { GameContent.Initialize(); scenes.Register(MenuScene.Name, MenuScene.Build); });
        host.Runtime.MakeCurrent();
        host.LoadScene(MenuScene.Name);
        host.StepFrame();
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Scan");
        Assert.Equal("menu", Scenes.ActiveName);
        Assert.Equal(menu.NoScannerText, formshowdata.instance!.Result!.Text);
        Assert.True(formshowdata.instance.ResponsePop!.ActiveSelf);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    /// <summary>
    /// Fingers frame by frame ('B' began, 'M' moved, 'S' resting, 'E' ended, 'C' cancelled on the car; lower case off it)
    /// and how often the touch effects come up.
    /// </summary>
    [Theory]
    [InlineData("BB", 1)]
    [InlineData("BB SS SS SS", 1)]
    [InlineData("BB SSB", 2)]
    [InlineData("BBB SSE", 2)]
    [InlineData("BB SE", 1)]
    [InlineData("BB EE BB", 2)]
    [InlineData("BC", 0)]
    [InlineData("BE", 0)]
    [InlineData("B MB", 1)]
    [InlineData("bb", 0)]
    [InlineData("Bb", 0)]
    public void Two_fingers_on_the_car_show_the_touch_effects_each_time_the_count_changes_to_two_or_more(string frames, int shows)
    {
        using var host = Menu();
        var main = host.MainMenu();
        // The touch point is the screen position of a spot 0.7 units above the tap target's own
        // position, so it follows the car if the backdrop is moved.
        var onCar = OnScreen(SceneObject.Find("Backdrop/Rig/MenuCar/CarTapTarget")!.Transform.Position + new Vector3(0f, 0.7f, 0f));
        var fingers = new FingerScript(onCar, frames.Split(' '));
        host.Runtime.System<InputSystem>().Source = fingers;
        // One step per word of the script, so each scripted frame is played once.
        host.StepFrames(fingers.Frames.Length);
        // "BBB SSE" gives 2: three fingers land (first show), then one ends and leaves two, which
        // is a change to a count still at two or more (second show). "BB SE" gives 1, as the count
        // falls to one, and "BB SS SS SS" gives 1, as it never changes.
        Assert.Equal(shows, main.iPartCount);
        Assert.Equal(shows > 0, main.part1!.ActiveSelf && main.part2!.ActiveSelf);
    }

    /// <summary>Scripted fingers, one frame of phases after another.</summary>
    private sealed class FingerScript(Vector2 onCar, string[] frames) : IInputSource
    {
        private int _frame;
        public string[] Frames => frames;

        public void Fill(InputState next, float deltaTime)
        {
            // Once the script has run out no touches are added, so further steps see no fingers.
            if (_frame >= frames.Length) return;
            var f = frames[_frame++];
            for (var i = 0; i < f.Length; i++)
            {
                var at = char.IsUpper(f[i]) ? onCar : new Vector2(20f, 20f);
                var phase = char.ToUpperInvariant(f[i]) switch
                {
                    'B' => TouchPhase.Began, 'M' => TouchPhase.Moved, 'E' => TouchPhase.Ended, 'C' => TouchPhase.Canceled, _ => TouchPhase.Stationary,
                };
                // The finger's id is its place in the word, so the same column is the same finger
                // from frame to frame. Fingers stand 3 pixels apart, close enough for those in
                // upper case to stay around the car point.
                next.AddTouch(i, at + new Vector2(i * 3f, 0f), phase);
            }
        }
    }

    /// <summary>Keys pressed on the main menu, and what is showing after them.</summary>
    [Theory]
    [InlineData("Escape", "QuitDialog", false)]
    [InlineData("Escape Escape", "MainPanel", false)]
    [InlineData("Escape Enter", "QuitDialog", true)]
    [InlineData("Enter", "SelectionPanel", false)]
    [InlineData("Enter Escape", "MainPanel", false)]
    [InlineData("Enter Enter", "LoadingBackground", false)]
    public void Escape_asks_before_quitting_and_Enter_presses_the_default_button(string keys, string showing, bool quits)
    {
        using var host = Menu();
        foreach (var key in keys.Split(' ')) host.Key(Enum.Parse<Key>(key));
        // A panel that is not showing is not found, so an empty list means the plain main menu.
        // The loading picture cannot be looked for after "Enter Enter": the track has loaded by
        // then and replaced the menu, so that row checks the active scene.
        var shown = new[] { "QuitDialog", "SelectionPanel", "LoadingBackground" }.Where(n => SceneObject.Find("MenuCanvas/" + n) != null).ToList();
        if (showing == "MainPanel") Assert.Empty(shown);
        else if (showing != "LoadingBackground") Assert.Equal([showing], shown);
        else Assert.Equal("Euro City", Scenes.ActiveName);
        Assert.Equal(quits, host.Runtime.QuitRequested);
    }

    [Fact]
    public void Choosing_a_car_rims_its_button_and_paints_the_car_on_the_road()
    {
        using var host = Menu();
        host.Press("MenuCanvas/MainPanel/Garage/Car3");
        // The stored car counts from 0 while the button names count from 1, so Car3 is stored as
        // 2, and the same 2 picks the expected paint.
        Assert.Equal(2, host.Runtime.System<NextRun>().Car);
        Assert.Equal(FrontEndStyle.Gold, Widget<Button>("MenuCanvas/MainPanel/Garage/Car3").BorderColor);
        var body = SceneObject.Find("Backdrop/Rig/MenuCar")!.Transform.Find("Body")!.SceneObject.GetRequired<MeshRenderer>();
        Assert.Equal(GarageCars.Paint(2), body.Material.Color);
    }
}
