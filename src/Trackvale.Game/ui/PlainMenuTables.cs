using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The plain menus, one table each, in <see cref="MenuScriptCS.MenuIDs"/> order (the shop's pages have their own,
/// <see cref="ShopTables"/>). Rows are the menus' buttons in index order; their handlers are operations of
/// <see cref="MenuScriptCS"/>. Enter presses the row with <see cref="Key.Enter"/>, the back key the row marked back.
/// </summary>
public static class PlainMenuTables
{
    /// <summary>The settings' radio buttons take taps on their backgrounds.</summary>
    public const string RadioBackground = "/RadioButton_Background";

    public static readonly MenuTable Main = new("main menu", "MainMenu",
        new("Buttons/Button_TapToPlay", "PLAY", nameof(MenuScriptCS.PlayPressed), Key.Enter),
        new("Buttons/Button_Instructions", "INSTRUCTIONS", nameof(MenuScriptCS.OpenInstructions)),
        new("Buttons/Button_Settings", "SETTINGS", nameof(MenuScriptCS.OpenSettings)),
        new("Buttons/Button_Shop", "SHOP", nameof(MenuScriptCS.OpenShop)),
        new("Buttons/Button_Missions", "MISSIONS", nameof(MenuScriptCS.OpenMissions)),
        new("Buttons/Button_Achievements", "ACHIEVEMENTS", nameof(MenuScriptCS.OpenAchievements)));

    public static readonly MenuTable Pause = new("pause menu", "PauseMenu",
        new("Buttons/Button_Back", "MAIN MENU", nameof(MenuScriptCS.PauseMenuBack)),
        new("Buttons/Button_Resume", "RESUME", nameof(MenuScriptCS.PauseMenuResume), Key.Enter, Back: true));

    public static readonly MenuTable GameOver = new("game-over menu", "GameOver",
        new("Buttons/Button_Back", "MAIN MENU", nameof(MenuScriptCS.GameOverMenuBack), Back: true),
        new("Buttons/Button_Play", "RETRY", nameof(MenuScriptCS.GameOverMenuPlay), Key.Enter));

    public static readonly MenuTable Instructions = BackOnly("instructions", "Instructions");

    public static readonly MenuTable Settings = new("settings", "Settings",
        new("Buttons/Button_Back", "BACK", nameof(MenuScriptCS.BackToMainMenu), Back: true),
        new("ControlType/Button_Swipe" + RadioBackground, "SWIPE", nameof(MenuScriptCS.ChooseSwipe)),
        new("ControlType/Button_Gyro" + RadioBackground, "TILT", nameof(MenuScriptCS.ChooseTilt)),
        new("Music/Button_ON" + RadioBackground, "ON", nameof(MenuScriptCS.MusicOn)),
        new("Music/Button_OFF" + RadioBackground, "OFF", nameof(MenuScriptCS.MusicOff)),
        new("Sound/Button_ON" + RadioBackground, "ON", nameof(MenuScriptCS.SoundOn)),
        new("Sound/Button_OFF" + RadioBackground, "OFF", nameof(MenuScriptCS.SoundOff)));

    /// <summary>The shop menu's buttons are its pages' (<see cref="ShopTables"/>).</summary>
    public static readonly MenuTable Shop = new("shop", "Shop");

    public static readonly MenuTable Missions = BackOnly("missions", "MissionsMenu");
    public static readonly MenuTable Achievements = BackOnly("achievements", "AchievementsMenu");

    /// <summary>Every menu, by <see cref="MenuScriptCS.MenuIDs"/>.</summary>
    public static readonly MenuTable[] All = [Main, Pause, GameOver, Instructions, Settings, Shop, Missions, Achievements];

    private static MenuTable BackOnly(string name, string path) =>
        new(name, path, new MenuRow("Buttons/Button_Back", "BACK", nameof(MenuScriptCS.BackToMainMenu), Back: true));

    /// <summary>Checks the built "MenuGroup" against every table (the shop's pages included).</summary>
    public static void Check(Transform menuGroup)
    {
        foreach (var table in All) table.Check(menuGroup, h => MenuTable.HasOperation(typeof(MenuScriptCS), h), "menu operation");
        var shop = menuGroup.Find(Shop.Path) ?? throw new MenuContentException($"menu 'shop': 'MenuGroup' has no object '{Shop.Path}'");
        foreach (var page in ShopTables.All) page.Check(shop, h => MenuTable.HasOperation(typeof(ShopScriptCS), h), "shop operation");
    }
}

/// <summary>The plain shop's pages, one table each, in <see cref="ShopScriptCS.ShopMenus"/> order; handlers are operations of <see cref="ShopScriptCS"/>.</summary>
public static class ShopTables
{
    public static readonly MenuTable Home = new("shop", "ShopHome",
        new("Buttons/Button_Back", "BACK", nameof(ShopScriptCS.LeaveShop), Back: true),
        new("Buttons/Button_Costumes", "COSTUMES", nameof(ShopScriptCS.OpenCostumes)),
        new("Buttons/Button_Powerups", "POWER-UPS", nameof(ShopScriptCS.OpenPowerups)),
        new("Buttons/Button_Utilities", "UTILITIES", nameof(ShopScriptCS.OpenUtilities)),
        new("Buttons/Button_MoreCoins", "MORE COINS", nameof(ShopScriptCS.OpenCoinPacks)));

    public static readonly MenuTable Costumes = Page("costumes", "CostumesShop");
    public static readonly MenuTable Powerups = Page("power-ups", "PowerupsShop");
    public static readonly MenuTable Utilities = Page("utilities", "UtilitiesShop");
    public static readonly MenuTable CoinPacks = Page("more coins", "MoreCoinsShop");

    /// <summary>Every page, by <see cref="ShopScriptCS.ShopMenus"/>.</summary>
    public static readonly MenuTable[] All = [Home, Costumes, Powerups, Utilities, CoinPacks];

    private static MenuTable Page(string name, string path) =>
        new(name, path, new MenuRow("Button_Back", "BACK", nameof(ShopScriptCS.BackToShopHome), Back: true));
}
