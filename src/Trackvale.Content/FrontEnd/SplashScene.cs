using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>The first scene: the game's title over the country road rushing by, for three seconds, then the main menu.</summary>
public static class SplashScene
{
    public const string Name = "splash";
    public const string TitleText = "TRACKVALE";
    public const string TagLine = "endless road racing";
    /// <summary>The sizes its text is set in (canvas units): the title, the tag line and the hint. The window rasterises them while it opens.</summary>
    public static readonly float[] TextSizes = [TitleSize, TagSize, HintSize];
    private const float TitleSize = 120, TagSize = 34, HintSize = 22;

    public static void Build()
    {
        FrontEndBackdrop.Build(withCar: false, speed: 38f);
        var canvas = Canvas.Create("SplashCanvas");
        var t = canvas.Transform;
        var band = FrontEndStyle.Band(t, "TitleBand", 220f, 60f);
        band.RaycastTarget = false;
        FrontEndStyle.Title(t, "Title", TitleText, TitleSize, new Vector2(1100, 150), new Vector2(0, 90));
        var tag = WidgetFactory.Label(t, "TagLine", TagLine, TagSize, new Vector2(900, 50), new Vector2(0, -5));
        tag.Color = new Color(0.92f, 0.95f, 1f);
        tag.Effect = TextEffect.Shadow;
        var hint = WidgetFactory.Label(t, "Loading", "starting the engine...", HintSize, new Vector2(600, 36), new Vector2(0, 40), AnchorPreset.Bottom);
        hint.Color = new Color(1f, 1f, 1f, 0.8f);
        hint.Effect = TextEffect.Shadow;
        canvas.SceneObject.AddBehaviour<splash>();
    }
}
