/*
 * Checks that taps on menu buttons standing in the scene are found by a ray from an orthographic
 * HUD camera. Build makes the menu inside the UiHost callback; the tests then turn a button's
 * world position into a screen point and either tap there or ask HudMenu.HitAt directly. A
 * scripted tap travels through the host's frames to PlainMenu, which records the name of the
 * object that was hit.
 */
using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

public class HudMenuTests
{
    /// <summary>A HUD camera with a play button in front of it, and a solid block on another layer in between.</summary>
    private sealed class PlainMenu : Behaviour
    {
        public Camera Hud = null!;
        public SceneObject Play = null!, Settings = null!;
        public readonly List<string> Taps = new();

        protected internal override void OnFrameStep()
        {
            // Asked again on each frame step, so a tap reported on two frames would put its name
            // in Taps twice.
            if (HudMenu.TappedThisFrame(Hud) is { } o) Taps.Add(o.Name);
        }
    }

    private static PlainMenu Build()
    {
        var group = new SceneObject("HUDMainGroup", null, HudMenu.HudLayer);
        var menu = group.AddBehaviour<PlainMenu>();
        menu.Hud = HudMenu.CreateHudCamera(group.Transform, orthographicSize: 10f);
        var buttons = new SceneObject("Buttons", group.Transform);
        // The buttons stand at depth 10 and the block below at depth 5, so a ray that ignored
        // layers would meet the block first.
        buttons.Transform.LocalPosition = new Vector3(0, 0, 10);
        menu.Play = HudMenu.TextButton(buttons.Transform, "Button_TapToPlay", "PLAY", new Vector3(-4, 0, 0), new Vector2(6, 2), Color.Blue);
        menu.Settings = HudMenu.TextButton(buttons.Transform, "Button_Settings", "SETTINGS", new Vector3(4, 0, 0), new Vector2(6, 2), Color.Blue);
        // a solid block of the race world (default layer) right in front of the camera: ignored by the mask
        var block = new SceneObject("Block");
        block.Transform.LocalPosition = new Vector3(-4, 0, 5);
        // Centred on x = -4 and 20 wide, the block spans -14 to 6 and so covers the centres of
        // both buttons.
        block.AddBehaviour<BoxCollider>().Size = new Vector3(20, 20, 1);
        return menu;
    }

    [Fact]
    public void A_tap_on_a_text_button_is_found_by_a_ray_from_the_hud_camera_on_its_layer()
    {
        PlainMenu m = null!;
        using var ui = new UiHost(() => m = Build());
        var at = m.Hud.WorldToScreenPoint(m.Play.Transform.Position);
        Assert.Equal(new Vector2(640 - 4 * 36, 360), new Vector2(at.X, at.Y));   // 36 pixels per unit at size 10 on 720
        ui.Host.Input.Tap(new Vector2(at.X, at.Y));
        ui.Host.StepFrames(3);
        Assert.Equal(new[] { "Button_TapToPlay" }, m.Taps);

        Assert.Equal("Text", m.Play.Transform.Find("Text")!.SceneObject.Name);
        Assert.Equal("PLAY", m.Play.Transform.Find("Text")!.SceneObject.GetRequired<TextMesh>().Text);
    }

    [Theory]
    [InlineData(640f, 360f, null)]          // between the buttons
    [InlineData(640f + 144f, 360f, "Button_Settings")]
    [InlineData(640f + 144f + 110f, 360f, null)] // past the right edge of the plate (3 units = 108 px)
    public void Only_points_over_a_button_hit_it(float x, float y, string? expected)
    {
        PlainMenu m = null!;
        using var ui = new UiHost(() => m = Build());
        Assert.Equal(expected, HudMenu.HitAt(m.Hud, new Vector2(x, y))?.Name);
    }

    [Fact]
    public void A_menu_moved_far_up_or_switched_off_is_not_hit()
    {
        PlainMenu m = null!;
        using var ui = new UiHost(() => m = Build());
        var at = m.Hud.WorldToScreenPoint(m.Settings.Transform.Position);
        var p = new Vector2(at.X, at.Y);
        // The screen point p stays where the button was, so the ray now passes through an empty
        // place.
        m.Settings.Transform.Position += new Vector3(0, 1000, 0);
        Assert.Null(HudMenu.HitAt(m.Hud, p));
        // Put back before the object is switched off, so the second miss can only come from
        // SetActive.
        m.Settings.Transform.Position -= new Vector3(0, 1000, 0);
        m.Settings.SetActive(false);
        Assert.Null(HudMenu.HitAt(m.Hud, p));
        m.Settings.SetActive(true);
        Assert.Equal(m.Settings, HudMenu.HitAt(m.Hud, p));
    }
}
