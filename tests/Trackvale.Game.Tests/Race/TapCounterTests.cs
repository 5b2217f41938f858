/*
 * Checks the check1 behaviour, which counts frames in two static counters while the pointer is
 * over a start button. The first test uses a tiny scene with only a camera and one button; the
 * second builds the real race scene with each menu system and looks for the counter there. The
 * object's name decides which counter goes up, so the name is the test's main input.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Menus;

namespace Trackvale.Game.Tests.Race;

/// <summary>The start buttons' tap counter: frames the pointer rests on a button the main camera sees.</summary>
public class TapCounterTests
{
    /// <summary>A main camera looking along +z at a boxed button of that name 20 ahead, with the counter on it.</summary>
    private static HeadlessHost ButtonAhead(string name)
    {
        // The camera stays at the origin and the button lies straight ahead, so a pointer at the
        // screen's centre hits the box, while one near a corner passes it by.
        var host = new HeadlessHost(scenes => scenes.Register("buttons", () =>
        {
            var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
            eye.AddBehaviour<Camera>().FieldOfView = 60f;
            var button = new SceneObject(name);
            button.Transform.Position = new Vector3(0f, 0f, 20f);
            button.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f) });
            button.AddBehaviour<check1>();
        }));
        host.LoadScene("buttons");
        host.StepFrame();
        return host;
    }

    public static TheoryData<string, int, int> Buttons => new()
    {
        { check1.FirstButton, 5, 0 },
        { check1.SecondButton, 0, 5 },
        { "Button_Shop", 0, 0 }, // another name counts nothing
    };

    [Theory, MemberData(nameof(Buttons))]
    public void A_pointer_resting_on_a_start_button_counts_once_a_frame_and_both_counts_clear_half_a_second_later(string name, int count, int count1)
    {
        using var host = ButtonAhead(name);
        host.Input.MovePointer(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        host.StepFrames(5);
        Assert.Equal((count, count1), (check1.count, check1.count1));

        host.Input.MovePointer(new Vector2(5f, 5f)); // off the button: nothing more is counted
        // Three frames are only 0.05 s, so the counts must still stand; the 0.5 s that follows
        // carries them past the clearing time.
        host.StepFrames(3);
        Assert.Equal((count, count1), (check1.count, check1.count1));
        host.StepSeconds(0.5f);
        Assert.Equal((0, 0), (check1.count, check1.count1));
        Assert.Same(SceneObject.FindFirst<check1>(), check1.instance);
    }

    public static TheoryData<MenuSystem> Menus => new() { MenuSystem.Plain, MenuSystem.Toolkit };

    [Theory, MemberData(nameof(Menus))]
    public void The_start_button_of_either_menu_system_carries_the_counter(MenuSystem menus)
    {
        GameContent.Initialize();
        using var host = new HeadlessHost(scenes => scenes.Register("race", RaceSceneBuilder.For(StraightRoad.Solid, menus: menus)));
        host.LoadScene("race");
        host.StepFrame();
        var counters = SceneObject.FindAll<check1>(includeInactive: true);
        // Inactive objects are searched too, so this demands exactly one counter in the scene, on
        // the first start button.
        Assert.Equal([check1.FirstButton], counters.Select(c => c.SceneObject.Name));
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }
}
