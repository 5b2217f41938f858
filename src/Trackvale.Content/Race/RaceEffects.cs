using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The race scene's small effects: the blinking car sprite on the HUD (beside a fourth, dark lamp), the hint panel
/// that shows for the first seconds of a run and hides itself, and the pause and play buttons.
/// </summary>
public static class RaceEffects
{
    /// <summary>Where the blinking car sits on the HUD: at the top, left of the race controller's lamps (its dark lamp between).</summary>
    public static readonly Vector3 CarIconPlace = new(-2.4f, 4.4f, 0f);
    public static readonly Vector2 CarIconSize = new(1.1f, 0.55f);
    /// <summary>The hint panel's place on the HUD and its seconds on screen.</summary>
    public static readonly Vector3 TapHintPlace = new(0f, 2.6f, 0f);
    /// <summary>In a tall window the hint stands lower, over the road between the counters and the car.</summary>
    public static readonly Vector3 TallTapHintPlace = new(0f, -0.6f, 0f);
    public static readonly Vector2 TapHintPlateSize = new(7.6f, 0.8f);
    public const float TapHintSeconds = 4f;
    public const string TapHintText = "Tap the car to jump - the police are on your tail!";
    /// <summary>
    /// The pause and play buttons, in canvas units of the 1280 x 720 reference: at the top, right of the lamps (the
    /// corners belong to the score and to the plain HUD's own pause).
    /// </summary>
    public static readonly Vector2 ButtonSize = new(120f, 44f);
    public static readonly Vector2 ButtonOffset = new(165f, -19f);

    public delegate SceneObject HudSprite(string name, Transform parent, Vector3 local, Vector2 size, Texture2D texture, Color color);

    /// <summary>The blinking car and, beside it, the lamp it darkens.</summary>
    public static game BuildBlinkingCar(HudSprite sprite)
    {
        var o = new SceneObject("BlinkingCar", null, RaceLayers.Hud);
        var car = sprite("CarIcon", o.Transform, CarIconPlace, CarIconSize, RaceTextures.CarIcon, Color.White);
        var lamp = new Vector2(RaceSceneBuilder.LampSize, RaceSceneBuilder.LampSize);
        var four = sprite("Light4", o.Transform, CarIconPlace + new Vector3(0.85f, 0f, 0f), lamp, RaceTextures.IndicatorLamp, Color.White);
        var blink = o.AddBehaviour<game>();
        blink.player = car;
        blink.four = four;
        return blink;
    }

    /// <summary>The hint panel, hidden until the run starts; the launcher shows it.</summary>
    public static SceneObject BuildTapHint(HudSprite sprite, Vector3 hudOrigin)
    {
        var panel = new SceneObject("TapHint", null, RaceLayers.Hud);
        panel.Transform.Position = hudOrigin + TapHintPlace;
        HudMenu.Text(panel.Transform, "Text", TapHintText, Vector3.Zero, 0.32f, Color.White);
        var plate = TapHintPlateSize;
        sprite("Plate", panel.Transform, TapHintPlace + new Vector3(0f, 0f, 1f), plate, RaceTextures.HudPlate(plate.X, plate.Y), new Color(0.04f, 0.05f, 0.08f, 0.62f));
        var fit = panel.AddBehaviour<HudFitWidth>();
        fit.width = plate.X;
        fit.widePosition = hudOrigin + TapHintPlace;
        fit.tallPosition = hudOrigin + TallTapHintPlace;
        panel.AddBehaviour<HideObject>().m_HideAfterSeconds = TapHintSeconds;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The pause and play buttons on their own canvas, with the pause panel behind them; <paramref name="nitro"/> is the nitro button.</summary>
    /// <summary>Where the Pause button is found.</summary>
    public const string PauseButtonPath = "PlayPauseCanvas/PauseButton";

    public static playNpause BuildPlayPause(Button? nitro)
    {
        var canvas = Canvas.Create("PlayPauseCanvas", sortOrder: 10);
        var panel = WidgetFactory.Panel(canvas.Transform, "PausePanel", new Color(0.02f, 0.03f, 0.06f, 0.55f));
        var title = WidgetFactory.Label(panel.Transform, "Title", "Paused", 56f, new Vector2(600f, 90f));
        title.Effect = TextEffect.Shadow;

        var pause = WidgetFactory.Button(canvas.Transform, "PauseButton", "Pause", ButtonSize, ButtonOffset, AnchorPreset.Top, 22f);
        var play = WidgetFactory.Button(canvas.Transform, "PlayButton", "Play", ButtonSize, ButtonOffset, AnchorPreset.Top, 22f);
        play.Color = new Color(0.18f, 0.62f, 0.3f);
        canvas.SceneObject.AddBehaviour<InRunControlsVeil>().canvas = canvas;
        var control = canvas.SceneObject.AddBehaviour<playNpause>();
        control.Buttons = [pause.SceneObject, play.SceneObject];
        control.PausePanel = panel.SceneObject;
        control.m_NosButton = nitro;
        pause.OnClick.Add(control, nameof(playNpause.Pause));
        play.OnClick.Add(control, nameof(playNpause.Play));
        return control;
    }
}
