/*
 * Checks the plain menus by geometry and by touch: the colliders of a menu are projected through
 * the HUD camera and compared with the window, and the play button is held by a simulated finger
 * to see its plate change and recover. Both tests build their own scene through the shared
 * fixtures.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Game.MenuScriptCS;
using static Trackvale.Game.Tests.Menus.MenuFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>How the plain menus look: every button on screen in a wide and a tall window, and pressed while held.</summary>
public class MenuLookTests
{
    public static TheoryData<int, int, MenuIDs> Windows()
    {
        var data = new TheoryData<int, int, MenuIDs>();
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
            foreach (var m in Enum.GetValues<MenuIDs>().Where(m => m != MenuIDs.Shop)) data.Add(w, h, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_button_of_a_menu_lies_wholly_on_screen(int width, int height, MenuIDs id)
    {
        // The window size is set before the scene loads, so whatever is placed by it while
        // building sees it.
        using var host = PlainRace(before: _ => { Screen.Width = width; Screen.Height = height; });
        var menu = host.Menu();
        menu.CloseMenu(0);
        menu.ShowMenu((int)id);
        var buttons = menu.tMenuTransforms[(int)id].SceneObject.GetBehavioursInChildren<BoxCollider>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var half = b.Size * 0.5f * PlainMenus.UnitScale;
            // Two opposite corners bound an upright rectangle, so the other two need no check.
            foreach (var corner in new[] { -half, half })
            {
                // The half size is in world units, and height / 10 turns it into pixels: 72 a unit
                // at 720 high, 128 at 1280.
                var p = OnScreen(b.Transform) + new System.Numerics.Vector2(corner.X, corner.Y) * (height / 10f);
                Assert.InRange(p.X, 0f, width);
                Assert.InRange(p.Y, 0f, height);
            }
        }
    }

    [Fact]
    public void A_button_held_down_darkens_and_shrinks_and_comes_back_when_let_go()
    {
        using var host = PlainRace();
        var play = host.Menu().tMainMenuButtons[0];
        var plate = play.SceneObject.GetRequired<SpriteRenderer>();
        var (colour, scale) = (plate.Color, play.LocalScale);
        // Held for three frames: two steps on it is still down, and three more take it past the
        // release.
        host.Input.Hold(OnScreen(play), 3);
        host.StepFrames(2);
        Assert.Same(plate, host.Menu().SceneObject.GetRequired<PressedButtons>().Pressed);
        Assert.True(plate.Color.G < colour.G && play.LocalScale.X < scale.X);
        host.StepFrames(3);
        Assert.Equal((colour, scale), (plate.Color, play.LocalScale));
    }
}
