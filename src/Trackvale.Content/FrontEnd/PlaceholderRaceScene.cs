/*
 * Builds a simple scene for a track from its level entry: a slow backdrop without a car, then a
 * canvas with the track's picture, a notice and two buttons. For wraps Build in an action, so
 * nothing is created until the scene is opened. Pageflow on the canvas object handles both
 * buttons, and EscapeGoesHome sits beside it.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The stand-in race scene of a track still being built: its postcard, a line saying the track is not open yet,
/// and the way back to the menu or to try again (the page flow's home and retry).
/// </summary>
public static class PlaceholderRaceScene
{
    public static string NoticeText(string track) => $"{track} is still being built - its road opens in a coming version.";

    /// <summary>
    /// Captures the level and defers the work, giving the parameterless action that a scene's build
    /// step needs.
    /// </summary>
    public static Action For(FrontEndLevels.Level level) => () => Build(level);

    public static void Build(FrontEndLevels.Level level)
    {
        FrontEndBackdrop.Build(withCar: false, speed: 6f);
        var canvas = Canvas.Create("PlaceholderCanvas");
        var t = canvas.Transform;
        var flow = canvas.SceneObject.AddBehaviour<Pageflow>();
        canvas.SceneObject.AddBehaviour<EscapeGoesHome>();
        // The shade must not take pointer hits, as it is there only to darken the road.
        FrontEndStyle.Shade(t, "Shade", 0.35f).RaycastTarget = false;
        // Invariant casing gives the same capitals under any system language; Turkish rules would
        // turn "i" into a dotted capital.
        FrontEndStyle.Title(t, "Title", level.Name.ToUpperInvariant(), 64, new Vector2(1000, 90), new Vector2(0, -30), AnchorPreset.Top).Pivot = new Vector2(0.5f, 1);
        var picture = WidgetFactory.Image(t, "Picture", Color.White, new Vector2(576, 324), new Vector2(0, 40), AnchorPreset.Center, FrontEndLevels.Picture(level.Index));
        picture.BorderWidth = 3f;
        picture.BorderColor = FrontEndStyle.Gold;
        // A child of the picture and equally wide (576), so it moves with it; change both widths
        // together.
        var ribbon = WidgetFactory.Image(picture.Transform, "Ribbon", new Color(0.85f, 0.2f, 0.12f, 0.92f), new Vector2(576, 56));
        WidgetFactory.Label(ribbon.Transform, "Text", "COMING SOON", 36, new Vector2(560, 56)).Effect = TextEffect.Shadow;
        var notice = WidgetFactory.Label(t, "Notice", NoticeText(level.Name), 28, new Vector2(1100, 40), new Vector2(0, 150), AnchorPreset.Bottom);
        notice.Effect = TextEffect.Shadow;
        // The buttons' centres lie 125 units either side of the middle; at 220 wide they leave a
        // gap of 30.
        var home = FrontEndStyle.Button(t, "Button_Home", "MENU", FrontEndStyle.Play, new Vector2(220, 60), new Vector2(-125, 50), AnchorPreset.Bottom);
        home.Pivot = new Vector2(0.5f, 0);
        home.OnClick.Add(flow, nameof(Pageflow.Home));
        var retry = FrontEndStyle.Button(t, "Button_Retry", "TRY AGAIN", FrontEndStyle.Quiet, new Vector2(220, 60), new Vector2(125, 50), AnchorPreset.Bottom);
        retry.Pivot = new Vector2(0.5f, 0);
        retry.OnClick.Add(flow, nameof(Pageflow.Retry));
    }
}
