using Trackvale.Engine;
using static Trackvale.Game.NGUIMenuScript;

namespace Trackvale.Game;

/// <summary>
/// The toolkit menus, one table each, in <see cref="NGUIMenus"/> order, with paths under "UI Root (2D)". Rows are
/// the screens' buttons and checkboxes; each names the handler behaviour the builder puts on its object, whose tap
/// (or checked change) the builder binds by operation name. A button is a direct child of its screen: the
/// handlers close the panel a button sits on as its parent. Enter (or Space) presses the row with
/// <see cref="Key.Enter"/>, the back key the row marked back.
/// </summary>
public static class ToolkitMenuTables
{
    /// <summary>The operation a tap runs on a button's handler, and the one a checked change runs on a checkbox's.</summary>
    public const string TapOperation = nameof(NGUIButtonHandler.OnClick);
    public const string CheckedOperation = nameof(NGUIToggleHandler.OnCheckedChanged);

    public const string Anchor = "Camera/Anchor/";

    public static readonly MenuTable Main = new("main menu", Anchor + "MainMenu",
        new("Button_TapToPlay", "PLAY", nameof(TapToPlayHandler), Key.Enter),
        new("Button_Instructions", "HOW TO PLAY", nameof(InstructionButtonHandler)),
        new("Button_Settings", "SETTINGS", nameof(SettingsButtonHandler)),
        new("Button_Shop", "SHOP", nameof(ShopButtonHandler)),
        new("Button_Missions", "MISSIONS", nameof(MissionsButtonHandler)),
        new("Button_Achievements", "ACHIEVEMENTS", nameof(AchievementsButtonHandler)));

    public static readonly MenuTable Pause = new("pause menu", Anchor + "PauseMenu",
        new("Button_Resume", "RESUME", nameof(ResumeButtonHandler), Key.Enter, Back: true),
        new("Button_Settings", "SETTINGS", nameof(SettingsButtonHandler)),
        new("Button_Home", "HOME", nameof(HomeButtonHandler)));

    public static readonly MenuTable GameOver = new("game-over menu", Anchor + "GameOverMenu",
        new("Button_Retry", "RETRY", nameof(RetryButtonHandler), Key.Enter),
        new("Button_Shop", "SHOP", nameof(ShopButtonHandler)),
        new("Button_Home", "HOME", nameof(HomeButtonHandler), Back: true));

    public static readonly MenuTable Instructions = BackOnly("instructions", "InstructionsMenu");

    public static readonly MenuTable Settings = new("settings", Anchor + "SettingsMenu",
        new("Controls/Swipe", "SWIPE", nameof(ControlsButtonHandler)),
        new("Controls/Tilt", "TILT", nameof(ControlsButtonHandler)),
        new("Music/On", "ON", nameof(MusicButtonHandler)),
        new("Music/Off", "OFF", nameof(MusicButtonHandler)),
        new("Sound/On", "ON", nameof(SoundButtonHandler)),
        new("Sound/Off", "OFF", nameof(SoundButtonHandler)),
        new("Button_Home", "BACK", nameof(HomeButtonHandler), Back: true));

    public static readonly MenuTable Missions = BackOnly("missions", "MissionsMenu");
    public static readonly MenuTable Achievements = BackOnly("achievements", "AchievementsMenu");

    public static readonly MenuTable ShopHome = new("shop", Anchor + "Shop/ShopHome",
        new("Button_Costumes", "COSTUMES", nameof(CostumesButtonHandler)),
        new("Button_Powerups", "POWER-UPS", nameof(PowerupButtonHandler)),
        new("Button_Utilities", "UTILITIES", nameof(UtilitiiesButtonHandler)),
        new("Button_IAPs", "MORE COINS", nameof(IAPButtonHandler)),
        new("Button_Home", "BACK", nameof(HomeButtonHandler), Back: true));

    public static readonly MenuTable ShopCostumes = BackOnly("costumes", "Shop/ShopCostumes");
    public static readonly MenuTable ShopIAPs = BackOnly("more coins", "Shop/ShopIAPs");
    public static readonly MenuTable ShopPowerups = BackOnly("power-ups", "Shop/ShopPowerups");
    public static readonly MenuTable ShopUtilities = BackOnly("utilities", "Shop/ShopUtilities");

    /// <summary>Every screen, by <see cref="NGUIMenus"/>.</summary>
    public static readonly MenuTable[] All =
    [
        Main, Pause, GameOver, Instructions, Settings, Missions, Achievements,
        ShopHome, ShopCostumes, ShopIAPs, ShopPowerups, ShopUtilities,
    ];

    /// <summary>The HUD's own button: pause, pressed by P (a gamepad's Start) while the HUD shows.</summary>
    public static readonly MenuTable Hud = new("HUD", Anchor + "HUDGroup",
        new MenuRow("Button_Pause", "II", nameof(PauseButtonHandler), Key.P));

    private static MenuTable BackOnly(string name, string path) =>
        new(name, Anchor + path, new MenuRow("Button_Home", "BACK", nameof(HomeButtonHandler), Back: true));

    /// <summary>The handler behaviour a row names, or null when there is none by that name.</summary>
    public static Type? HandlerType(string name) =>
        typeof(NGUIMenuScript).Assembly.GetType(typeof(NGUIMenuScript).Namespace + "." + name) is { } t
        && (typeof(NGUIButtonHandler).IsAssignableFrom(t) || typeof(NGUIToggleHandler).IsAssignableFrom(t)) && !t.IsAbstract
            ? t : null;

    /// <summary>Checks a built "UI Root (2D)" against a table: objects, and handlers that exist as button or toggle handlers.</summary>
    public static void Check(Transform root, MenuTable table) => table.Check(root, h => HandlerType(h) != null, "handler");
}
