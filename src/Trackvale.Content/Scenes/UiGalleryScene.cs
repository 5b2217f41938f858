/*
 * Builds the gallery scene once, then keeps it laid out while it runs. Build makes the scene
 * object with its camera and GalleryScreen, and hands that screen to three builders, which create
 * the widgets and store in its fields the ones it must reach later. Controls call back into the
 * screen by method name or through lambdas, and several of them write to one shared status label.
 * From then on the frame step places both columns and the 3D menu for the current window shape and
 * polls for taps, while the GUI pass draws its corner afresh. The builders have to finish before
 * the first frame step, which uses their fields without null checks.
 */
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Color = Trackvale.Engine.Color;

namespace Trackvale.Content;

/// <summary>
/// Every kind of widget the game's menus are made of, each with a label naming it: the toolkit menus
/// (top left), the engine widgets (top right), the immediate-mode GUI (bottom left) and a plain 3D text
/// menu in front of a HUD camera (bottom right). For screenshots and for trying the controls by hand.
/// </summary>
public static class UiGalleryScene
{
    private static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.92f);
    private static readonly Color Accent = new(1f, 0.78f, 0.25f);

    public static void Build()
    {
        var scene = new SceneObject("Gallery");
        var cam = scene.AddBehaviour<Camera>();
        cam.BackgroundColor = new Color(0.18f, 0.27f, 0.38f);
        cam.CullingMask = ~(1 << HudMenu.HudLayer); // the 3D menu is drawn by its own HUD camera only
        scene.Tag = "MainCamera";
        // Added before any widget, because the builders register its methods as handlers and fill
        // its fields.
        var state = scene.AddBehaviour<GalleryScreen>();

        var root = UiRoot.Create("UI Root (2D)");
        var top = WidgetFactory.Anchor(root.CameraObject.Transform, "Anchor", AnchorSide.Top);
        var title = WidgetFactory.Label(top.Transform, "Title", "Trackvale widget gallery", 34, new Vector2(900, 50), new Vector2(0, -32));
        title.Effect = TextEffect.Outline;
        title.Color = Accent;
        BuildToolkit(root, state);
        BuildWidgets(state);
        BuildPlainMenu(state);
    }

    /// <summary>
    /// The corner and x given here last only until the first frame step, when ArrangeColumns places
    /// both columns again. A lasting change of position has to be made there too.
    /// </summary>
    private static Panel Column(Transform parent, string name, AnchorPreset corner, float x, string heading)
    {
        var p = WidgetFactory.Add<Panel>(parent, name, corner, new Vector2(610, 470), new Vector2(x, -62));
        p.Color = PanelColor;
        p.BorderWidth = 2;
        p.BorderColor = new Color(1, 1, 1, 0.25f);
        var h = WidgetFactory.Label(p.Transform, "Heading", heading, 24, new Vector2(580, 34), new Vector2(15, -8), AnchorPreset.TopLeft, TextAlign.Left);
        h.Color = Accent;
        return p;
    }

    /// <summary>
    /// The 180 width is chosen against the controls: a caption at x 15 ends at 195, just short of
    /// the controls that start at x 200. A longer text needs a wider row, not just a new string.
    /// </summary>
    private static Label Caption(Transform parent, string text, float x, float y) =>
        WidgetFactory.Label(parent, "Caption " + text, text, 17, new Vector2(180, 24), new Vector2(x, y), AnchorPreset.TopLeft, TextAlign.Left);

    private static void BuildToolkit(UiRoot root, GalleryScreen state)
    {
        var left = WidgetFactory.Anchor(root.CameraObject.Transform, "AnchorTopLeft", AnchorSide.TopLeft);
        var p = Column(left.Transform, "ToolkitMenu", AnchorPreset.TopLeft, 20, "UI toolkit: root, anchor, panel");
        state.Root = root;
        state.Left = p;
        var t = p.Transform;

        Caption(t, "Label", 15, -52);
        var label = WidgetFactory.Label(t, "Text_Label", "Score 12,480 - with a shadow", 22, new Vector2(400, 30), new Vector2(200, -50), AnchorPreset.TopLeft, TextAlign.Left);
        label.Effect = TextEffect.Shadow;

        Caption(t, "Sprite", 15, -96);
        // Dividing by 3f rather than 3 keeps the fraction: the four blends are 0, 1/3, 2/3 and 1,
        // so the last sprite has exactly the end colour. The x positions are 200, 244, 288 and
        // 332, a 10 unit gap between sprites 34 wide.
        for (var i = 0; i < 4; i++)
            WidgetFactory.Image(t, $"Sprite{i}", Color.Lerp(new Color(0.9f, 0.25f, 0.2f), new Color(0.2f, 0.8f, 0.4f), i / 3f),
                new Vector2(34, 34), new Vector2(200 + i * 44, -92), AnchorPreset.TopLeft).Pivot = new Vector2(0, 1);

        Caption(t, "Button (tap)", 15, -146);
        var tap = WidgetFactory.Button(t, "Button_Tap", "Tap me", new Vector2(170, 46), new Vector2(200, -138), AnchorPreset.TopLeft, 22);
        tap.Pivot = new Vector2(0, 1);
        // The handler is passed as a string. nameof makes the compiler catch a renamed method, but
        // not a changed parameter list, so OnTap must keep taking no arguments.
        tap.OnClick.Add(state, nameof(GalleryScreen.OnTap));
        state.TapCount = WidgetFactory.Label(t, "Text_Taps", "taps: 0", 20, new Vector2(200, 30), new Vector2(390, -146), AnchorPreset.TopLeft, TextAlign.Left);

        Caption(t, "CheckBox (radio)", 15, -204);
        var on = WidgetFactory.CheckBox(t, "On", "Music on", new Vector2(220, -212), group: 1, anchors: AnchorPreset.TopLeft, boxSize: 32, fontSize: 20);
        var off = WidgetFactory.CheckBox(t, "Off", "Music off", new Vector2(400, -212), group: 1, anchors: AnchorPreset.TopLeft, boxSize: 32, fontSize: 20);
        // Ticked before the handler below is attached to the other box, so setting up the first
        // choice does not replace the starting "taps: 0" text.
        on.Checked = true;
        // Only the "off" box reports. Both boxes share group 1, so choosing "on" clears this one,
        // and its change to false is what brings back "music on".
        off.OnCheckedChanged.Add(state, nameof(GalleryScreen.OnMusicOff));

        Caption(t, "CheckBox", 15, -252);
        WidgetFactory.CheckBox(t, "Vibration", "Vibration", new Vector2(220, -260), anchors: AnchorPreset.TopLeft, boxSize: 32, fontSize: 20).Checked = true;

        Caption(t, "Slider", 15, -300);
        var slider = WidgetFactory.Slider(t, "Progress Bar", 0.6f, new Vector2(300, 22), new Vector2(200, -302), AnchorPreset.TopLeft);
        slider.Pivot = new Vector2(0, 1);
        // The starting text is typed by hand because the listener is attached after the slider has
        // its value. Change it together with the 0.6f above.
        state.SliderValue = WidgetFactory.Label(t, "Text_Slider", "0.60", 20, new Vector2(80, 30), new Vector2(520, -298), AnchorPreset.TopLeft, TextAlign.Left);
        // The invariant culture keeps the decimal point, so 0.6 reads "0.60" even where the system
        // writes a comma.
        slider.OnValueChanged.Add(v => state.SliderValue.Text = v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

        Caption(t, "Activation helper", 15, -352);
        var toggle = WidgetFactory.Button(t, "Button_Toggle", "Switch group", new Vector2(170, 46), new Vector2(200, -344), AnchorPreset.TopLeft, 20);
        toggle.Pivot = new Vector2(0, 1);
        toggle.OnClick.Add(state, nameof(GalleryScreen.OnToggleGroup));
        // A sibling of the toggle button, not its parent, so switching the group off leaves the
        // button there to switch it on again.
        var group = WidgetFactory.Add<Panel>(t, "SwitchedGroup", AnchorPreset.TopLeft, new Vector2(210, 100), new Vector2(390, -344));
        group.Pivot = new Vector2(0, 1);
        group.Color = new Color(0.2f, 0.35f, 0.25f, 0.9f);
        WidgetFactory.Label(group.Transform, "Child A", "child A", 18, new Vector2(200, 26), new Vector2(0, 18));
        // One level deeper on purpose: it shows that the switch reaches grandchildren as well as
        // direct children.
        var nested = WidgetFactory.Panel(group.Transform, "Nested");
        WidgetFactory.Label(nested.Transform, "Child B", "nested child B", 18, new Vector2(200, 26), new Vector2(0, -18));
        state.Group = group.SceneObject;
    }

    private static void BuildWidgets(GalleryScreen state)
    {
        var canvas = Canvas.Create("Canvas", 1);
        var p = Column(canvas.Transform, "EngineWidgets", AnchorPreset.TopRight, -20, "Engine widgets: canvas");
        state.Canvas = canvas;
        state.Right = p;
        var t = p.Transform;

        Caption(t, "Image (sprite)", 15, -52);
        var checker = Texture2D.Checker(64, 8, new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.15f, 0.2f));
        WidgetFactory.Image(t, "Image_Sprite", Color.White, new Vector2(60, 60), new Vector2(200, -46), AnchorPreset.TopLeft, checker).Pivot = new Vector2(0, 1);
        Caption(t, "Image (colour)", 300, -52);
        WidgetFactory.Image(t, "Image_Colour", new Color(0.25f, 0.6f, 1f), new Vector2(60, 60), new Vector2(470, -46), AnchorPreset.TopLeft).Pivot = new Vector2(0, 1);

        Caption(t, "Button", 15, -130);
        var play = WidgetFactory.Button(t, "Button_Play", "Play", new Vector2(150, 46), new Vector2(200, -122), AnchorPreset.TopLeft, 22);
        play.Pivot = new Vector2(0, 1);
        // Shares OnTap with the "Tap me" button, so both add to one count, which appears in the
        // left column.
        play.OnClick.Add(state, nameof(GalleryScreen.OnTap));
        var locked = WidgetFactory.Button(t, "Button_Locked", "Locked", new Vector2(150, 46), new Vector2(370, -122), AnchorPreset.TopLeft, 22);
        locked.Pivot = new Vector2(0, 1);
        locked.Interactable = false;
        Caption(t, "(not interactable)", 370, -172);

        Caption(t, "Text label", 15, -210);
        var text = WidgetFactory.Label(t, "Text_Wrapped", "A text label wraps to its width and keeps its alignment at every window size.",
            18, new Vector2(390, 50), new Vector2(200, -204), AnchorPreset.TopLeft, TextAlign.TopLeft);
        text.Pivot = new Vector2(0, 1);

        Caption(t, "Input field", 15, -278);
        // The limit stands twice, in the placeholder text and as the last argument. Keep the two
        // equal.
        var field = WidgetFactory.InputField(t, "InputField_Name", "Player name (max 12)", new Vector2(300, 44), new Vector2(200, -270), AnchorPreset.TopLeft, 12);
        field.Pivot = new Vector2(0, 1);
        field.FontSize = 20;
        // The label is looked up when a name is submitted, not here, and the name replaces
        // whatever the status label showed.
        field.OnSubmit.Add(s => state.TapCount.Text = "name: " + s);

        Caption(t, "Grid layout", 15, -338);
        var grid = WidgetFactory.Add<Panel>(t, "Grid", AnchorPreset.TopLeft, new Vector2(390, 110), new Vector2(200, -332));
        grid.Pivot = new Vector2(0, 1);
        grid.Color = new Color(1, 1, 1, 0.06f);
        var layout = grid.SceneObject.AddBehaviour<GridLayout>();
        // Four cells and three gaps fill the panel's width exactly: 4 * 90 + 3 * 10 = 390. Two
        // rows take 2 * 50 + 8 = 108 of its 110 height, so the seven cells fall as four and three,
        // with room for one more.
        layout.CellSize = new Vector2(90, 50);
        layout.Spacing = new Vector2(10, 8);
        for (var i = 0; i < 7; i++)
        {
            // The layout sets the cell's size, so the 1 by 1 given here is not what shows.
            var cell = WidgetFactory.Image(grid.Transform, $"Row{i}", new Color(0.2f + i * 0.08f, 0.3f, 0.55f), new Vector2(1, 1));
            WidgetFactory.Label(cell.Transform, "no", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20, Vector2.Zero).Fill();
        }
    }

    private static void BuildPlainMenu(GalleryScreen state)
    {
        var group = new SceneObject("HUDMainGroup", null, HudMenu.HudLayer);
        state.Hud = HudMenu.CreateHudCamera(group.Transform, "HUDCamera", orthographicSize: 10f);
        var menu = new SceneObject("MenuGroup", group.Transform);
        // The frame step overwrites x and y and repeats this depth of 10, so change the depth in
        // both places.
        menu.Transform.LocalPosition = new Vector3(0, 0, 10);
        state.PlainMenu = menu.Transform;
        HudMenu.Text(menu.Transform, "Text_Heading", "3D text menu (ray from HUD camera)", new Vector3(0, 2.3f, 0), 0.5f, Accent);
        // Neither 3D button has a handler. The frame step asks the HUD camera what was tapped and
        // prints its name, so these object names end up on screen.
        HudMenu.TextButton(menu.Transform, "Button_TapToPlay", "PLAY", new Vector3(-2.6f, 0.6f, 0), new Vector2(4.4f, 1.6f), new Color(0.15f, 0.4f, 0.8f), characterSize: 0.7f);
        HudMenu.TextButton(menu.Transform, "Button_Shop", "SHOP", new Vector3(2.6f, 0.6f, 0), new Vector2(4.4f, 1.6f), new Color(0.75f, 0.35f, 0.15f), characterSize: 0.7f);
        state.PlainTapped = HudMenu.Text(menu.Transform, "Text_Tapped", "tap a 3D button", new Vector3(0, -1.3f, 0), 0.45f);
    }
}

/// <summary>The gallery's own behaviour: what the controls do, the immediate-mode GUI corner and the 3D menu taps.</summary>
public sealed class GalleryScreen : Behaviour
{
    /// <summary>
    /// Also the status line for the music boxes and the name field, so the last control used
    /// decides its text.
    /// </summary>
    public Label TapCount = null!;
    public Label SliderValue = null!;
    public SceneObject Group = null!;
    public Camera Hud = null!;
    public Transform PlainMenu = null!;
    public TextMesh PlainTapped = null!;
    /// <summary>
    /// The Canvas field has the same name as its type. C# picks the meaning by the member used:
    /// Canvas.DefaultReference can come from the type while Canvas.Scale comes from this instance.
    /// </summary>
    public Canvas Root = null!, Canvas = null!;
    public Panel Left = null!, Right = null!;
    private int _taps;
    private int _guiPresses;
    private Texture2D? _guiTexture;

    /// <summary>
    /// The count lives in the field, not the text, so it survives other messages: two taps, "music
    /// off", then a tap gives "taps: 3".
    /// </summary>
    public void OnTap() => TapCount.Text = $"taps: {++_taps}";

    public void OnMusicOff(bool state) => TapCount.Text = state ? "music off" : "music on";

    public void OnToggleGroup() => Group.SetActiveWithChildren(!Group.ActiveSelf);

    protected override void OnFrameStep()
    {
        ArrangeColumns();
        // the 3D menu sits in the bottom-right quarter of the HUD camera's view whatever the window's shape
        // on a tall window the view widens so the menu's 13 units still fit across
        Hud.OrthographicSize = MathF.Max(10f, 6.8f / Hud.Aspect);
        // The size is half the view's height. At aspect 16:9 it stays 10 and halfW is about 17.8;
        // at 0.5 it grows to 13.6 and halfW is 6.8. The change comes at aspect 0.68.
        var halfH = Hud.OrthographicSize;
        var halfW = halfH * Hud.Aspect;
        var portrait = Screen.Orientation == ScreenOrientation.Portrait;
        // Half the menu's 13 units is 6.5, so its right edge meets the view's edge. At 16:9 the
        // centre is near (11.3, -7.4); at aspect 0.5 it is (0.3, -9.1).
        PlainMenu.LocalPosition = new Vector3(MathF.Max(0f, halfW - 6.5f), -halfH + (portrait ? 4.5f : 2.6f), 10f);
        if (HudMenu.TappedThisFrame(Hud) is { } hit) PlainTapped.Text = "tapped " + hit.Name;
    }

    /// <summary>Side by side on a wide window; on a tall one a portrait reference and the columns stacked.</summary>
    private void ArrangeColumns()
    {
        var portrait = Screen.Orientation == ScreenOrientation.Portrait;
        var reference = portrait ? new Vector2(760, 1560) : Canvas.DefaultReference; // tall: room below for the 3D menu
        // Both canvases take the same reference, so an x worked out from one scale also fits the
        // column on the other. It is set before Canvas.Scale is read below.
        Root.ReferenceResolution = Canvas.ReferenceResolution = reference;
        if (!portrait)
        {
            Left.Place(AnchorPreset.TopLeft, Left.Size, new Vector2(20, -62));
            Right.Place(AnchorPreset.TopRight, Right.Size, new Vector2(-20, -62));
            return;
        }
        // Dividing by the scale turns pixels into canvas units. A window 760 units across gives
        // (760 - 610) / 2 = 75; one narrower than the column gives 0, which keeps the left edge
        // visible.
        var x = MathF.Max(0f, (Screen.Width / Canvas.Scale - Left.Size.X) * 0.5f);
        Left.Place(AnchorPreset.TopLeft, Left.Size, new Vector2(x, -62));
        // Anchored top left here, unlike the wide layout, so the same x lines it up under the
        // other column. With a height of 470 its top is at -552, 20 below the first.
        Right.Place(AnchorPreset.TopLeft, Right.Size, new Vector2(x, -62 - Left.Size.Y - 20));
    }

    protected override void OnGuiPass()
    {
        // Made on the first pass and kept, since this method runs again and again and would
        // otherwise create a texture each time.
        _guiTexture ??= Texture2D.Gradient(32, 32, new Color(0.9f, 0.3f, 0.2f), new Color(1f, 0.85f, 0.3f));
        var h = Screen.Height;
        // Measured up from the bottom because y grows downwards here: with a height of 720 the box
        // runs from 542 to 702, leaving 18 pixels below it.
        var box = new Rect(20, h - 178, 600, 160);
        ImmediateGui.Box(box);
        ImmediateGui.Label(new Rect(box.X + 12, box.Y + 8, 570, 28), "Immediate-mode GUI (pixels, top-left origin)");
        ImmediateGui.DrawTexture(new Rect(box.X + 12, box.Y + 40, 48, 48), _guiTexture);
        ImmediateGui.Label(new Rect(box.X + 74, box.Y + 40, 510, 56), "Label: the expansion screen draws a notice like this one, with a texture and a button.");
        // The press is counted before the label below is drawn, so the new number shows in the
        // same pass.
        if (ImmediateGui.Button(new Rect(box.X + 12, box.Y + 102, 240, 44), "GUI button")) _guiPresses++;
        ImmediateGui.Label(new Rect(box.X + 270, box.Y + 112, 300, 28), $"pressed {_guiPresses} times");
    }
}
