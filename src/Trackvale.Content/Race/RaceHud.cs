using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Color = Trackvale.Engine.Color;

namespace Trackvale.Content;

/// <summary>
/// The race controller's on-screen layer, on a canvas of its own: the score and best-score lines at the
/// top left, the coin and special-coin counters and the retry and home buttons at the top right, and the
/// missile and nitro buttons at the bottom right within reach of the thumb. The keys F and N (and the
/// gamepad's X and RB) press the two buttons.
/// </summary>
public static class RaceHud
{
    public const string CanvasName = "RaceCanvas";
    public const string NitroButtonName = "Button_Nitro";

    // the plain HUD's plates, a little lighter: these are the secondary read-outs
    private static readonly Color PlateColour = HudBuilder.Plate with { A = 0.6f };
    public static readonly Vector2 ScorePlateSize = new(220, 66), CountersPlateSize = new(220, 92);
    private static readonly Color MissileColour = new(0.82f, 0.2f, 0.14f, 0.92f);
    private static readonly Color NitroColour = new(0.12f, 0.45f, 0.9f, 0.92f);
    private static readonly Color SmallButtonColour = new(0.16f, 0.18f, 0.24f, 0.85f);

    public static void Build(check race)
    {
        var canvas = Canvas.Create(CanvasName, 1);
        var root = canvas.Transform;

        // the run's score is the plain HUD's big counter; these lines are its compact companion above it
        var scores = WidgetFactory.Image(root, "ScorePlate", PlateColour, ScorePlateSize, new Vector2(16, -80), AnchorPreset.TopLeft,
            RaceTextures.HudPlate(ScorePlateSize.X, ScorePlateSize.Y));
        scores.Pivot = new Vector2(0, 1);
        scores.RaycastTarget = false;
        race.Current_Score = Line(scores.Transform, "Current_Score", check.ScoreText(0), 26, -6);
        race.Highest_Scores = Line(scores.Transform, "Highest_Scores", check.HighText(0), 19, -38);
        race.Highest_Scores.Color = HudBuilder.Caption;

        var counters = WidgetFactory.Image(root, "CountersPlate", PlateColour, CountersPlateSize, new Vector2(-16, -78), AnchorPreset.TopRight,
            RaceTextures.HudPlate(CountersPlateSize.X, CountersPlateSize.Y));
        counters.Pivot = new Vector2(1, 1);
        counters.RaycastTarget = false;
        race.Coins_Collected = Counter(counters.Transform, "Coins_Collected", Pickups.Gold, -8);
        race.Special_Collected = Counter(counters.Transform, "Special_Collected", Pickups.SpecialBlue, -50);

        var retry = SmallButton(root, "Button_Retry", "Retry", new Vector2(-146, -16));
        retry.OnClick.Add(race, nameof(check._retry));
        var home = SmallButton(root, "Button_Home", "Home", new Vector2(-16, -16));
        home.OnClick.Add(race, nameof(check._home));

        var fire = BigButton(root, "Button_Missile", "MISSILE", "F", MissileColour, new Vector2(-212, 24));
        fire.OnPress.Add(race, nameof(check._missiledown));
        fire.OnRelease.Add(race, nameof(check._missileup));

        var nitro = BigButton(root, NitroButtonName, "NITRO", "N", NitroColour, new Vector2(-24, 24));
        nitro.OnPress.Add(race, nameof(check._boosterDown));
        nitro.OnRelease.Add(race, nameof(check._boosterUp));
        var burn = nitro.SceneObject.AddBehaviour<nos>();
        nitro.OnClick.Add(burn, nameof(nos.nosOn));
        burn.m_nosText = nitro.Transform.Find("Label")!.SceneObject.GetRequired<Label>();
        var boost = WidgetFactory.Label(nitro.Transform, "Boost", "BOOST!", 30, new Vector2(170, 40), new Vector2(0, 8));
        boost.Color = new Color(1f, 0.92f, 0.3f);
        boost.Effect = TextEffect.Outline;
        boost.SceneObject.SetActive(false);
        burn.m_boostText = boost;

        var layout = canvas.SceneObject.AddBehaviour<RaceHudLayout>();
        layout.canvas = canvas;
        layout.plates = [scores, counters];
        layout.buttons = [retry, home];
        layout.columns = [(scores, 0f), (counters, 0f), (home, 0f), (retry, 130f), (nitro, 0f), (fire, 188f)];

        canvas.SceneObject.AddBehaviour<InRunControlsVeil>().canvas = canvas;

        var keys = canvas.SceneObject.AddBehaviour<RaceButtonKeys>();
        keys.race = race;
        keys.missileButton = fire;
        keys.nitroButton = nitro;
        keys.nitro = burn;
    }

    private static Label Line(Transform parent, string name, string text, float size, float y)
    {
        var l = WidgetFactory.Label(parent, name, text, size, new Vector2(ScorePlateSize.X - 24, size + 8), new Vector2(14, y), AnchorPreset.TopLeft, TextAlign.Left);
        l.Pivot = new Vector2(0, 1);
        l.Wrap = false;
        l.Effect = TextEffect.Shadow;
        return l;
    }

    private static Label Counter(Transform parent, string name, Color icon, float y)
    {
        var i = WidgetFactory.Image(parent, name + " icon", icon, new Vector2(30, 30), new Vector2(16, y - 4), AnchorPreset.TopLeft, RaceTextures.IndicatorLamp);
        i.Pivot = new Vector2(0, 1);
        i.RaycastTarget = false;
        var l = WidgetFactory.Label(parent, name, "0", 30, new Vector2(CountersPlateSize.X - 70, 38), new Vector2(58, y), AnchorPreset.TopLeft, TextAlign.Left);
        l.Pivot = new Vector2(0, 1);
        l.Wrap = false;
        l.Effect = TextEffect.Shadow;
        return l;
    }

    private static Button SmallButton(Transform parent, string name, string text, Vector2 offset)
    {
        var b = WidgetFactory.Button(parent, name, text, new Vector2(120, 50), offset, AnchorPreset.TopRight, 24);
        b.Pivot = new Vector2(1, 1);
        b.Color = SmallButtonColour;
        return b;
    }

    private static Button BigButton(Transform parent, string name, string text, string key, Color colour, Vector2 offset)
    {
        var b = WidgetFactory.Button(parent, name, text, new Vector2(170, 110), offset, AnchorPreset.BottomRight, 30);
        b.Pivot = new Vector2(1, 0);
        b.Color = colour;
        b.BorderWidth = 3f;
        var hint = WidgetFactory.Label(b.Transform, "Key", key, 20, new Vector2(40, 26), new Vector2(-8, -6), AnchorPreset.TopRight);
        hint.Pivot = new Vector2(1, 1);
        hint.Color = new Color(1f, 1f, 1f, 0.75f);
        return b;
    }
}

/// <summary>
/// Keeps the race layer readable in any window: a tall window gets a narrow reference size (so the buttons
/// keep their size instead of shrinking to the width's share of 1280) and the plates move down clear of
/// the lamps, which take more of a narrow screen's top. Both sides keep the plain HUD's margin from the edge
/// (a share of the screen's height), so the plates, the buttons and the HUD's counters line up in columns.
/// </summary>
public sealed class RaceHudLayout : Behaviour
{
    public static readonly Vector2 TallReference = new(760f, 1350f);
    /// <summary>How far the plates sit below the top in a wide and in a tall window.</summary>
    public const float WideDrop = 80f, TallDrop = 192f;
    /// <summary>In a tall window the pause button reaches the top right corner: retry and home go one row down.</summary>
    public const float TallButtonsDrop = 126f;

    public Canvas? canvas;
    public Widget[] plates = [];
    public Widget[] buttons = [];
    /// <summary>Widgets kept at the edge margin, each with its extra distance inwards (its pivot's side is its edge).</summary>
    public (Widget widget, float inset)[] columns = [];
    private (int, int) _screen;

    protected override void OnFrameStep() => Apply();

    protected override void OnStart() => Apply();

    /// <summary>The edge margin in canvas units: the plain HUD counters' margin, which is a share of the screen height.</summary>
    public static float EdgeMargin(int screenHeight, float canvasScale) => HudBuilder.CounterMargin * screenHeight / HudPin.HudHeight / canvasScale;

    private void Apply()
    {
        var screen = (Screen.Width, Screen.Height);
        if (_screen == screen || canvas == null) return;
        _screen = screen;
        var tall = Screen.Height > Screen.Width;
        canvas.ReferenceResolution = tall ? TallReference : Canvas.DefaultReference;
        foreach (var plate in plates)
        {
            var o = plate.Offset;
            // the score plate lies below the pause button, the counters below retry and home
            plate.Offset = new Vector2(o.X, -(tall ? TallDrop : WideDrop) + (plate.Pivot.X > 0.5f ? 2f : 0f));
        }
        foreach (var button in buttons) button.Offset = new Vector2(button.Offset.X, tall ? -TallButtonsDrop : -16f);
        var m = EdgeMargin(Screen.Height, canvas.Scale);
        foreach (var (w, inset) in columns)
            w.Offset = new Vector2((w.Pivot.X < 0.5f ? 1f : -1f) * (m + inset), w.Offset.Y);
    }
}

/// <summary>The keyboard and gamepad reach the race buttons: F (X) holds the missile button, N (RB) presses nitro.</summary>
public sealed class RaceButtonKeys : Behaviour
{
    public check? race;
    public Button? missileButton, nitroButton;
    public nos? nitro;

    protected override void OnFrameStep()
    {
        if (race == null) return;
        if (Input.GetKeyDown(Key.F) && Usable(missileButton)) race._missiledown();
        if (Input.GetKeyUp(Key.F)) race._missileup();
        if (Input.GetKeyDown(Key.N) && Usable(nitroButton))
        {
            race._boosterDown();
            nitro?.nosOn();
        }
        if (Input.GetKeyUp(Key.N)) race._boosterUp();
    }

    private static bool Usable(Button? b) => b != null && b.Visible && b.Interactable && b.Canvas?.Shown != false;
}

/// <summary>
/// Puts a layer of in-run buttons and counters away while the menu controller has its HUD group out of view (any
/// of its menus up; with the plain menus also the car crashed), so a menu never draws over buttons that look
/// clickable.
/// </summary>
public sealed class InRunControlsVeil : Behaviour
{
    public Canvas? canvas;
    private MenuScriptCS? _menus;
    private NGUIMenuScript? _toolkit;

    protected override void OnStart()
    {
        _menus = SceneObject.Find("MenuGroup")?.GetBehaviour<MenuScriptCS>();
        _toolkit = SceneObject.Find("UI Root (2D)")?.GetBehaviour<NGUIMenuScript>();
        Apply();
    }

    protected override void OnLateStep() => Apply();

    private void Apply()
    {
        if (canvas == null) return;
        canvas.Shown = _menus != null ? _menus.IsHUDShown : _toolkit?.goHUDGroup is not { } hud || hud.ActiveSelf;
    }
}
