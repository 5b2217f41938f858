using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The score poster of a race scene and its notice: a dark plate across the top of the screen with the result
/// line and a turning wheel beside it, shown for two seconds when the game-over menu posts the run's score.
/// </summary>
public static class ScoreNotice
{
    public const string CanvasName = "ScoreCanvas";

    public static postscore Build()
    {
        var poster = new SceneObject("postscore").AddBehaviour<postscore>();
        var canvas = Canvas.Create(CanvasName, 2);
        var panel = WidgetFactory.Image(canvas.Transform, "Result_Pnl", new Color(0.03f, 0.04f, 0.07f, 0.82f), new Vector2(700, 64), new Vector2(0, -118), AnchorPreset.Top);
        panel.BorderWidth = 2f;
        panel.BorderColor = new Color(1f, 0.78f, 0.25f, 0.9f);
        panel.RaycastTarget = false;
        var result = WidgetFactory.Label(panel.Transform, "Result", "", 28, new Vector2(620, 56), new Vector2(30, 0));
        result.Color = new Color(1f, 0.9f, 0.45f);
        result.Effect = TextEffect.Shadow;
        var wheel = WidgetFactory.Image(panel.Transform, "img", Color.White, new Vector2(36, 36), new Vector2(30, 0), AnchorPreset.Left, FrontEndPictures.Spinner);
        wheel.RaycastTarget = false;
        poster.Result_Pnl = panel.SceneObject;
        poster.Result = result;
        poster.img = wheel.SceneObject;
        panel.SceneObject.SetActive(false);
        return poster;
    }
}
