using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// "QRScanScene", the car scan: the live camera filling the screen behind a viewfinder with a moving scan line, the
/// code read last, the notice popup, SCAN AGAIN and BACK (Escape), a note while no camera picture comes, and the
/// driver's name entry first. A car's code unlocks and selects that car and leads back to the main menu.
/// </summary>
public static class QrScanScene
{
    public const string Name = menu.ScanScene;
    public const string CanvasName = "ScanCanvas";
    public const string HintText = "Hold a car's code up to the camera, or drop a photo of one on this window";

    /// <summary>The viewfinder's side, in canvas units, and where its middle sits above the screen's.</summary>
    public const float Finder = 360f;
    public static readonly Vector2 FinderCentre = new(0f, 10f);

    public static void Build()
    {
        var (feed, decoder) = BuildCamera();
        MenuScene.BuildMusic(); // the front end's tune goes on under the scan
        var canvas = Canvas.Create(CanvasName);
        var root = canvas.Transform;
        var o = canvas.SceneObject;
        var scan = o.AddBehaviour<QRDecodeTest>();
        scan.e_qrController = decoder;
        var keys = o.AddBehaviour<ScanKeys>();
        keys.scan = scan;
        keys.feed = feed;

        BuildFinder(root, scan, keys);
        BuildTop(root);
        BuildCodeLine(root, scan);
        BuildButtons(root, scan, keys);
        var name = MenuDialogs.NamePopup(root, "SKIP");
        scan.m_RegisterNamePopup = name.Shade;
        keys.namePopup = name.Shade;
        keys.nameField = name.Field;
        BuildNotice(root, scan); // on top: a car read while the name is asked is seen
    }

    /// <summary>The camera's picture on a plane filling an orthographic view, and the decoder reading it.</summary>
    private static (DeviceCameraController feed, QrCodeDecoder decoder) BuildCamera()
    {
        var view = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = view.AddBehaviour<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.NearClip = 0.1f;
        cam.FarClip = 50f;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.02f, 0.03f, 0.05f);
        cam.CullingMask = ~(1 << Canvas.UiLayer);
        view.Transform.Position = new Vector3(0f, 0f, -10f);

        var rig = new SceneObject("DeviceCamera");
        var plane = new SceneObject("CameraPlane", rig.Transform);
        plane.AddComponent(new MeshRenderer(CameraPlane.Quad(), new Material(Color.White, NoPicture.Value, lit: false, name: "camera picture")));
        plane.AddBehaviour<CameraPlane>().halfHeight = cam.OrthographicSize;
        var feed = rig.AddBehaviour<DeviceCameraController>();
        var decoder = new SceneObject("QRCodeDecoder").AddBehaviour<QrCodeDecoder>();
        decoder.UseFeed(feed);
        return (feed, decoder);
    }

    /// <summary>What the plane shows until the camera's first picture: a dark wash.</summary>
    private static readonly Lazy<Texture2D> NoPicture = new(() => Texture2D.Gradient(4, 64, new Color(0.05f, 0.06f, 0.09f), new Color(0.13f, 0.16f, 0.24f)));

    private static void BuildTop(Transform root)
    {
        var band = WidgetFactory.Image(root, "TopBand", new Color(0.02f, 0.03f, 0.06f, 0.72f), Vector2.Zero);
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.Pivot = new Vector2(0.5f, 1f);
        band.Size = new Vector2(0f, 118f);
        band.RaycastTarget = false;
        FrontEndStyle.Title(band.Transform, "Title", "SCAN A CAR", 52, new Vector2(700, 64), new Vector2(0, -10), AnchorPreset.Top).Pivot = new Vector2(0.5f, 1);
        var hint = WidgetFactory.Label(band.Transform, "Hint", HintText, 22, new Vector2(1100, 30), new Vector2(0, -76), AnchorPreset.Top);
        hint.Pivot = new Vector2(0.5f, 1);
        hint.Color = new Color(0.88f, 0.92f, 1f);
        hint.Effect = TextEffect.Shadow;
    }

    /// <summary>The viewfinder: the picture outside it shaded, gold corners, the scan line and the no-picture note inside.</summary>
    private static void BuildFinder(Transform root, QRDecodeTest scan, ScanKeys keys)
    {
        var shadeColour = new Color(0f, 0f, 0f, 0.42f);
        var half = Finder / 2f;
        // four shades round the square: left and right full height, top and bottom between them
        Shade(root, "ShadeLeft", shadeColour, new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(-half + FinderCentre.X, 0f), new Vector2(1f, 0.5f));
        Shade(root, "ShadeRight", shadeColour, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(half + FinderCentre.X, 0f), new Vector2(0f, 0.5f));
        var top = Shade(root, "ShadeTop", shadeColour, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(FinderCentre.X, half + FinderCentre.Y), new Vector2(0.5f, 0f));
        top.Size = new Vector2(Finder, 0f);
        var bottom = Shade(root, "ShadeBottom", shadeColour, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(FinderCentre.X, -half + FinderCentre.Y), new Vector2(0.5f, 1f));
        bottom.Size = new Vector2(Finder, 0f);

        var finder = WidgetFactory.Add<Panel>(root, "Finder", AnchorPreset.Center, new Vector2(Finder, Finder), FinderCentre);
        var f = finder.Transform;
        const float arm = 64f, thick = 6f;
        foreach (var (sx, sy) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
        {
            var corner = new Vector2(sx * (half - arm / 2f), sy * (half - thick / 2f));
            WidgetFactory.Image(f, $"Corner{sx}{sy}H", FrontEndStyle.Gold, new Vector2(arm, thick), corner).RaycastTarget = false;
            WidgetFactory.Image(f, $"Corner{sx}{sy}V", FrontEndStyle.Gold, new Vector2(thick, arm), new Vector2(sx * (half - thick / 2f), sy * (half - arm / 2f))).RaycastTarget = false;
        }
        var line = WidgetFactory.Image(f, "ScanLine", new Color(0.35f, 1f, 0.55f, 0.9f), new Vector2(Finder - 24f, 4f));
        line.RaycastTarget = false;
        line.SceneObject.AddBehaviour<ScanLine>().travel = half - 16f;
        scan.scanLineObj = line.SceneObject;

        var note = WidgetFactory.Label(f, "NoPicture", "", 24, new Vector2(Finder - 30f, 200f));
        note.Color = new Color(0.95f, 0.97f, 1f);
        note.Effect = TextEffect.Shadow;
        keys.noPictureNote = note;
    }

    private static Image Shade(Transform root, string name, Color colour, Vector2 anchorMin, Vector2 anchorMax, Vector2 offset, Vector2 pivot)
    {
        var s = WidgetFactory.Image(root, name, colour, Vector2.Zero);
        s.AnchorMin = anchorMin;
        s.AnchorMax = anchorMax;
        s.Pivot = pivot;
        s.Offset = offset;
        s.RaycastTarget = false;
        return s;
    }

    /// <summary>The text of the code read last, on a plate under the viewfinder.</summary>
    private static void BuildCodeLine(Transform root, QRDecodeTest scan)
    {
        var plate = FrontEndStyle.Panel(root, "CodePlate", new Vector2(560, 52), new Vector2(0, 112), AnchorPreset.Bottom);
        plate.RaycastTarget = false;
        var caption = WidgetFactory.Label(plate.Transform, "Caption", "CODE", 18, new Vector2(80, 40), new Vector2(14, 0), AnchorPreset.Left, TextAlign.Left);
        caption.Pivot = new Vector2(0, 0.5f);
        caption.Color = FrontEndStyle.Gold;
        var text = WidgetFactory.Label(plate.Transform, "DecodedText", "", 26, new Vector2(440, 44), new Vector2(90, 0), AnchorPreset.Left, TextAlign.Left);
        text.Pivot = new Vector2(0, 0.5f);
        text.Color = Color.White;
        scan.UiText = text;
    }

    /// <summary>The notice popup over the viewfinder's lower part, holding the result's notice text.</summary>
    private static void BuildNotice(Transform root, QRDecodeTest scan)
    {
        var popup = FrontEndStyle.Panel(root, "NoticePopup", new Vector2(760, 92), new Vector2(0, -120));
        popup.BorderWidth = 3f;
        popup.RaycastTarget = false;
        var text = WidgetFactory.Label(popup.Transform, "NoticeText", "", 32, new Vector2(720, 80));
        text.Color = Color.White;
        text.Effect = TextEffect.Shadow;
        scan.not_popup = popup.SceneObject;
        scan.not_text = text;
        popup.SceneObject.SetActive(false);
    }

    private static void BuildButtons(Transform root, QRDecodeTest scan, ScanKeys keys)
    {
        var back = FrontEndStyle.Button(root, "Button_Back", "BACK", FrontEndStyle.Quiet, new Vector2(200, 60), new Vector2(36, 36), AnchorPreset.BottomLeft);
        back.Pivot = Vector2.Zero;
        back.OnClick.Add(scan, nameof(QRDecodeTest._menu));
        var reset = FrontEndStyle.Button(root, "Button_Reset", "SCAN AGAIN", FrontEndStyle.Blue, new Vector2(250, 60), new Vector2(-36, 36), AnchorPreset.BottomRight);
        reset.Pivot = new Vector2(1, 0);
        reset.OnClick.Add(scan, nameof(QRDecodeTest.Reset));
        scan.resetBtn = reset.SceneObject;
        reset.SceneObject.SetActive(false);
        var keysHint = WidgetFactory.Label(root, "Keys", "Esc back    R scan again", 18, new Vector2(400, 26), new Vector2(0, 70), AnchorPreset.Bottom);
        keysHint.Color = new Color(0.8f, 0.85f, 0.95f);
        keysHint.Effect = TextEffect.Shadow;
        keys.resetButton = reset;
    }
}
