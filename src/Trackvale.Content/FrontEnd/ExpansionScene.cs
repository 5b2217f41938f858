/*
 * Sets up the scene as two objects: one with the DownloadObb behaviour, which is given its
 * background and skin here, and a camera that clears to a dark colour. No canvas is made; the look
 * reaches the screen only through those two fields.
 */
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>"expansion": the expansion-file screen over the front end's dusk, in the front end's type.</summary>
public static class ExpansionScene
{
    public const string Name = "expansion";

    public static void Build()
    {
        var o = new SceneObject("DownloadObb");
        var screen = o.AddBehaviour<DownloadObb>();
        screen.m_BackgroundTexture = Background.Value;
        screen.m_MySkin = new GuiSkin
        {
            FontSize = 30f,
            TextColor = new Color(0.95f, 0.96f, 1f),
            LabelAlignment = TextAlign.Center,
            ButtonColor = FrontEndStyle.Play,
            ButtonHoverColor = new Color(1f, 0.5f, 0.2f),
            ButtonActiveColor = new Color(0.7f, 0.28f, 0.08f),
        };
        var view = new SceneObject("Main Camera") { Tag = "MainCamera" };
        view.AddComponent(new Camera { ClearFlags = CameraClear.SolidColor, BackgroundColor = new Color(0.05f, 0.06f, 0.1f) });
    }

    /// <summary>
    /// Made at the first read of Value and then shared by later builds, so it must outlive any
    /// single scene.
    /// </summary>
    private static readonly Lazy<Texture2D> Background = new(() =>
        Texture2D.Gradient(4, 128, new Color(0.05f, 0.06f, 0.12f), new Color(0.22f, 0.18f, 0.35f)));
}
