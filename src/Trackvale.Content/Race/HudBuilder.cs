using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The in-run HUD in both forms: score and coin counters, the distance-milestone notice, the mission notice
/// and the power-up meter; the plain one in 3D text under "HUDMainGroup", the toolkit one in labels under
/// "UI Root (2D)/Camera/Anchor/HUDGroup". Gold on dark plates with dark outlines, so it reads over the road.
/// </summary>
public static class HudBuilder
{
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color Plate = new(0.04f, 0.05f, 0.08f, 0.72f);
    public static readonly Color Outline = new(0.02f, 0.02f, 0.04f, 0.9f);
    public static readonly Color Caption = new(0.78f, 0.84f, 0.94f);

    /// <summary>Width of a counter's background per unit of its z scale (HUD units).</summary>
    public const float BackgroundUnitWidth = 9f;
    public const float RowHeight = 7f;
    /// <summary>The counters' distance from the screen's side (HUD units); the race layer keeps the same margin.</summary>
    public const float CounterMargin = 3f;

    // ---- the plain HUD (3D text) ----

    /// <summary>
    /// Fills the plain HUD's group (in HUD space: y from 0 at the top of the screen to −100 at the bottom). The
    /// counters stand on the left below the top corners, which the pause button and the race controller's
    /// score lines take.
    /// </summary>
    public static void BuildPlain(Transform main, Transform group)
    {
        main.SceneObject.AddBehaviour<HUDControllerCS>();
        Counter(group, "HUDScoreGroup", "HUD_Score", "SCORE", wideY: -31f, tallY: -32f, coin: false);
        Counter(group, "HUDCurrencyGroup", "HUD_Currency", "COINS", wideY: -43f, tallY: -44f, coin: true);
        DistanceNotifier(group);
        MissionNotifier(group);
        PowerupMeter(main);
    }

    private static void Counter(Transform group, string groupName, string prefix, string caption, float wideY, float tallY, bool coin)
    {
        var o = new SceneObject(groupName, group);
        var pin = o.AddBehaviour<HudPin>();
        pin.side = -1f;
        pin.margin = CounterMargin;
        pin.wideY = wideY;
        pin.tallY = tallY;
        o.Transform.LocalPosition = new Vector3(-80f, wideY, 0f);

        var left = coin ? 5.5f : 0f;
        if (coin)
        {
            Sprite(o.Transform, "Coin", new Vector3(2.4f, 0f, -0.2f), new Vector2(4.6f, 4.6f), RaceTextures.IndicatorLamp, Gold);
            Sprite(o.Transform, "Coin rim", new Vector3(2.4f, 0f, 0f), new Vector2(5.4f, 5.4f), RaceTextures.IndicatorLamp, new Color(0.55f, 0.36f, 0.05f));
        }

        // the background grows to the right along its own z as the number gains digits
        var bg = new SceneObject(prefix + "_BG", o.Transform);
        bg.Transform.LocalPosition = new Vector3(left, 0f, 0.5f);
        bg.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var h = RowHeight * 0.5f;
        var mesh = new MeshBuilder()
            .Quad(new Vector3(0f, -h, 0f), new Vector3(0f, -h, BackgroundUnitWidth), new Vector3(0f, h, BackgroundUnitWidth), new Vector3(0f, h, 0f), Color.White)
            .Build(prefix + " background");
        var plate = new Material(Plate, RaceTextures.HudPlate(BackgroundUnitWidth, RowHeight), lit: false, name: "hud plate")
        { Transparent = true, DoubleSided = true, Fogged = false };
        bg.AddComponent(new MeshRenderer(mesh, plate));

        var text = HudMenu.Text(o.Transform, prefix + "_Text", "0", new Vector3(left + 0.7f, 0.2f, 0f), 5f, Color.White, TextAnchor.MiddleLeft);
        text.OutlineColor = Outline;
        var cap = HudMenu.Text(o.Transform, "Caption", caption, new Vector3(left + 0.6f, h + 1.9f, 0f), 2.4f, Gold, TextAnchor.MiddleLeft);
        cap.OutlineColor = Outline;
    }

    private static void DistanceNotifier(Transform group)
    {
        var o = new SceneObject("DistanceNotifier", group);
        o.Transform.LocalPosition = new Vector3(0f, -34f, -1f);
        var caption = HudMenu.Text(o.Transform, "Caption", "DISTANCE", new Vector3(0f, 4.6f, 0f), 2.2f, Caption);
        caption.OutlineColor = Outline;
        var number = HudMenu.Text(o.Transform, "Text_Distance", "", Vector3.Zero, 6f, Gold);
        number.OutlineColor = Outline;
        number.OutlineWidth = 0.08f;
    }

    /// <summary>Mission notice plate: it hangs below its object, which drops from above the screen.</summary>
    public static readonly Vector2 NoticeSize = new(54f, 13f);
    /// <summary>How far below its object the plate hangs: clear of the lamps and the buttons beside them at the top.</summary>
    public const float NoticeDrop = 9f;

    private static void MissionNotifier(Transform group)
    {
        var o = new SceneObject("MissionNotifier", group);
        // in front of everything else on the HUD, the lamps included
        o.Transform.LocalPosition = new Vector3(0f, HUDControllerCS.NoticeHiddenY, -8f);
        var centre = new Vector3(0f, -NoticeSize.Y * 0.5f - NoticeDrop, 0f);
        Sprite(o.Transform, "Plate", centre + new Vector3(0f, 0f, 0.5f), NoticeSize, RaceTextures.HudPlate(NoticeSize.X, NoticeSize.Y),
            new Color(0.06f, 0.08f, 0.14f, 0.88f));
        Sprite(o.Transform, "Rim", centre + new Vector3(0f, 0f, 0.6f), NoticeSize + new Vector2(1f, 1f),
            RaceTextures.HudPlate(NoticeSize.X + 1f, NoticeSize.Y + 1f), Gold);
        var text = HudMenu.Text(o.Transform, "Text_MissionDescription", "", centre, 3.4f, Color.White);
        text.OutlineColor = Outline;
        text.LineSpacing = 1.15f;
        // clear of the score plate, the Pause button and the plates under Retry and Home, all the way down
        var place = o.AddBehaviour<HudNoticePlace>();
        place.width = NoticeSize.X + 1f;
        place.rightOf = RaceHud.CanvasName + "/ScorePlate";
        place.leftOf = RaceEffects.PauseButtonPath;
    }

    /// <summary>Width of the power-up meter's bar at full length.</summary>
    public const float MeterWidth = 38f;

    private static void PowerupMeter(Transform main)
    {
        var o = new SceneObject("HUDPUMeter", main);
        // hidden below the screen at start-up (the controller moves it down by 100 from here)
        o.Transform.LocalPosition = new Vector3(0f, -10f, -1f);
        Sprite(o.Transform, "Frame", new Vector3(0f, 0f, 0.5f), new Vector2(MeterWidth + 2f, 4.2f), RaceTextures.HudPlate(MeterWidth + 2f, 4.2f), Plate);
        var caption = HudMenu.Text(o.Transform, "Caption", "POWER-UP", new Vector3(-MeterWidth * 0.5f, 4.2f, 0f), 2.4f, Gold, TextAnchor.MiddleLeft);
        caption.OutlineColor = Outline;

        var bar = new SceneObject("HUD_PU_Meter_Bar_Parent", o.Transform);
        bar.Transform.LocalPosition = new Vector3(-MeterWidth * 0.5f, 0f, 0f);
        var fill = new SceneObject("Bar", bar.Transform);
        var mesh = new MeshBuilder()
            .Quad(new Vector3(0f, -1.3f, 0f), new Vector3(0f, 1.3f, 0f), new Vector3(MeterWidth, 1.3f, 0f), new Vector3(MeterWidth, -1.3f, 0f), Color.White)
            .Build("power-up bar");
        fill.AddComponent(new MeshRenderer(mesh, new Material(Gold, lit: false, name: "power-up bar") { DoubleSided = true, Fogged = false }));
    }

    private static SpriteRenderer Sprite(Transform parent, string name, Vector3 local, Vector2 size, Texture2D texture, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var s = o.AddBehaviour<SpriteRenderer>();
        s.Sprite = texture;
        s.Color = color;
        s.Size = size;
        return s;
    }

    // ---- the toolkit HUD (labels) ----

    /// <summary>The toolkit mission notice's plate and where its middle stands from the middle of the screen.</summary>
    /// <summary>Not taller than the notice's hidden height above the top edge, so none of it peeks in while it waits.</summary>
    public static readonly Vector2 ToolkitNoticeSize = new(400f, 84f);
    public const float ToolkitNoticeX = -110f;

    /// <summary>Builds "Camera/Anchor/HUDGroup" under the toolkit root, with the HUD on it.</summary>
    public static void BuildToolkit(UiRoot root)
    {
        var anchor = WidgetFactory.Panel(root.CameraObject.Transform, "Anchor");
        var group = WidgetFactory.Panel(anchor.Transform, "HUDGroup");

        ToolkitCounter(group.Transform, "ScoreGroup", "Text_Score", "SCORE", new Vector2(24f, -190f), new Vector2(24f, -190f));
        ToolkitCounter(group.Transform, "CurrencyGroup", "Text_Currency", "COINS", new Vector2(24f, -282f), new Vector2(24f, -330f));

        var notifier = WidgetFactory.Add<Panel>(group.Transform, "DistanceNotifier", AnchorPreset.Center, new Vector2(360f, 160f), new Vector2(0f, 130f));
        var caption = WidgetFactory.Label(notifier.Transform, "Caption", "DISTANCE", 28f, new Vector2(360f, 40f), new Vector2(0f, 52f));
        Outlined(caption, Caption);
        var number = WidgetFactory.Label(notifier.Transform, "Text_Distance", "", 72f, new Vector2(360f, 90f), new Vector2(0f, -6f));
        Outlined(number, Gold);
        number.Wrap = false;

        // between the race's score lines (top left) and the pause button beside the lamps
        var drop = WidgetFactory.Add<Image>(group.Transform, "MissionNotifier", AnchorPreset.Top, Vector2.Zero);
        drop.Place(AnchorPreset.Top, ToolkitNoticeSize, new Vector2(ToolkitNoticeX, NGUIHUDScript.NoticeHiddenY), new Vector2(0.5f, 1f));
        drop.Sprite = RaceTextures.HudPlate(ToolkitNoticeSize.X, ToolkitNoticeSize.Y);
        drop.Color = new Color(0.05f, 0.07f, 0.12f, 1f);
        drop.BorderWidth = 0f;
        drop.RaycastTarget = false;
        var text = WidgetFactory.Label(drop.Transform, "Text_MissionDescription", "", 32f, ToolkitNoticeSize - new Vector2(16f, 10f));
        Outlined(text, Color.White);
        text.LineSpacing = 1.1f;

        var meter = WidgetFactory.Add<Panel>(group.Transform, "PowerupMeter", AnchorPreset.Bottom, Vector2.Zero);
        meter.Place(AnchorPreset.Bottom, new Vector2(480f, 60f), new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        TallLayout(meter, 1.6f, new Vector2(0f, 40f), new Vector2(0f, 160f));
        var bar = WidgetFactory.Slider(meter.Transform, "Progress Bar", 1f, new Vector2(480f, 22f), new Vector2(0f, -8f));
        // the caption goes with the bar when the meter is moved away
        var meterCaption = WidgetFactory.Label(bar.Transform, "Caption", "POWER-UP", 24f, new Vector2(480f, 30f), new Vector2(0f, 28f), align: TextAlign.Left);
        Outlined(meterCaption, Gold);
        bar.Interactable = false;
        bar.ShowThumb = false;
        bar.RaycastTarget = false;
        bar.FillColor = Gold;
        bar.Color = Plate;

        group.SceneObject.AddBehaviour<NGUIHUDScript>();
    }

    private static void ToolkitCounter(Transform group, string name, string textName, string caption, Vector2 offset, Vector2 tallOffset)
    {
        var g = WidgetFactory.Add<Image>(group, name, AnchorPreset.TopLeft, Vector2.Zero);
        g.Place(AnchorPreset.TopLeft, new Vector2(230f, 76f), offset, new Vector2(0f, 1f));
        g.Sprite = RaceTextures.HudPlate(230f, 76f);
        g.Color = Plate with { A = 0.9f };
        g.RaycastTarget = false;
        TallLayout(g, 1.6f, offset, tallOffset);
        var cap = WidgetFactory.Label(g.Transform, "Caption", caption, 20f, new Vector2(210f, 24f), new Vector2(12f, -4f), AnchorPreset.TopLeft, TextAlign.Left);
        cap.Pivot = new Vector2(0f, 1f);
        Outlined(cap, Gold);
        var text = WidgetFactory.Label(g.Transform, textName, "0", 44f, new Vector2(210f, 50f), new Vector2(12f, 4f), AnchorPreset.BottomLeft, TextAlign.Left);
        text.Pivot = new Vector2(0f, 0f);
        text.Wrap = false;
        Outlined(text, Color.White);
    }

    /// <summary>The widget grows by <paramref name="scale"/> in a tall window and stands at <paramref name="tallOffset"/> there.</summary>
    private static void TallLayout(Widget w, float scale, Vector2 offset, Vector2? tallOffset = null)
    {
        var t = w.SceneObject.AddBehaviour<HudTallLayout>();
        t.tallScale = scale;
        t.wideOffset = offset;
        t.tallOffset = tallOffset ?? offset;
    }

    private static void Outlined(Label l, Color color)
    {
        l.Color = color;
        l.Effect = TextEffect.Outline;
        l.EffectColor = Outline;
        l.EffectDistance = 2f;
    }
}
