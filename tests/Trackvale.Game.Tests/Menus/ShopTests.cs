/*
 * Plays the plain shop through a headless host and checks pages, coins, items and the car's paint
 * after taps, drags and keys. Shop builds a race, adds coins and taps from the main menu to the
 * wanted page; Header, Item and Coins then read back the state that a test compares. A page's enum
 * value doubles as the index into the home buttons, the page transforms and the item group names,
 * so these must keep the same order. The theory tables give the inputs and expected results, and
 * Spoil breaks an item's settings while the scene is being built.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Testing;
using static Trackvale.Game.ShopScriptCS;
using static Trackvale.Game.Tests.Menus.MenuFixtures;

namespace Trackvale.Game.Tests.Menus;

/// <summary>The plain shop: its pages, the coin header, scrolling, and every kind of item bought with enough and too few coins.</summary>
public class ShopTests
{
    /// <summary>The race on its main menu with the shop open on a page and <paramref name="coins"/> to spend.</summary>
    private static HeadlessHost Shop(ShopMenus page, int coins = 0, Action? built = null)
    {
        // The callback goes in with the build, so it can change scene objects before they start.
        // The balances the tests expect hold because a new race has no coins: adding 1234 makes
        // the header read exactly 1234.
        var host = PlainRace(built: built);
        host.Run().alterCurrencyCount(coins);
        host.TapOn(host.Menu().tMainMenuButtons[3]);
        // The main menu's button already leads to the shop's home page, so a second tap is made
        // just for the other pages. The assert that follows stops a test early when navigation
        // fails, before its own checks could mislead.
        if (page != ShopMenus.ShopHome) host.TapOn(host.Shop().tShopHomeButtons[(int)page]);
        Assert.Equal((int)page, host.Shop().CurrentMenu);
        return host;
    }

    /// <summary>
    /// Reads the header of whichever page is current, so the shop must be open: once it closes,
    /// CurrentMenu is -1 and the index would throw.
    /// </summary>
    private static string Header(HeadlessHost host) =>
        host.Shop().tShopMenuTransforms[host.Shop().CurrentMenu].Find(CurrencyHeaderPath)!.SceneObject.GetRequired<TextMesh>().Text;

    /// <summary>
    /// The index counts from 0 in the child order of the page's item group, and ElementAt throws
    /// when it is past the end.
    /// </summary>
    private static Transform Item(HeadlessHost host, ShopMenus page, int index) =>
        host.Shop().tShopMenuTransforms[(int)page].Find(ItemGroupNames[(int)page])!.Children.ElementAt(index);

    private static int Coins(HeadlessHost host) => host.Run().getCurrencyCount();

    /// <summary>
    /// The four item pages run through the same round trip: in by the home button, back by the
    /// page's button, in again, then out by the back key.
    /// </summary>
    [Theory]
    [InlineData(ShopMenus.Costumes)]
    [InlineData(ShopMenus.Powerups)]
    [InlineData(ShopMenus.Utilities)]
    [InlineData(ShopMenus.IAPs)]
    public void Each_page_opens_from_the_home_page_with_the_coins_on_its_header_and_its_back_button_and_the_back_key_return(ShopMenus page)
    {
        using var host = Shop(ShopMenus.ShopHome, coins: 1234);
        var shop = host.Shop();
        // The main menu's controller is off while the shop has the screen; the end of the test
        // checks that it comes on again.
        Assert.False(host.Menu().Enabled);
        Assert.Equal("1234", Header(host));
        host.TapOn(shop.tShopHomeButtons[(int)page]);
        Assert.Equal(((int)page, "1234"), (shop.CurrentMenu, Header(host)));
        // Pages are shown and hidden by their height, so the opened page must be at the shown
        // height and the home page at the hidden one.
        Assert.Equal(MenuScriptCS.ShownHeight, Height(shop.tShopMenuTransforms[(int)page]));
        Assert.Equal(MenuScriptCS.HiddenHeight, Height(shop.tShopMenuTransforms[0]));
        Assert.NotNull(shop.currentTab);

        host.TapOn(shop.tShopMenuTransforms[(int)page].Find(PageBackButtonPath)!);
        Assert.Equal(((int)ShopMenus.ShopHome, MenuScriptCS.HiddenHeight), (shop.CurrentMenu, Height(shop.tShopMenuTransforms[(int)page])));
        Assert.Null(shop.currentTab);

        host.TapOn(shop.tShopHomeButtons[(int)page]);
        host.Input.PressKey(Key.Escape);
        host.StepFrames(4);
        Assert.Equal((int)ShopMenus.ShopHome, shop.CurrentMenu);
        // The back key climbs one level a press: the first left the page for the shop's home, this
        // one closes the shop, which sets its current menu to -1 and switches it off.
        host.Input.PressKey(Key.Escape);
        host.StepFrames(4);
        Assert.Equal((-1, false), (shop.CurrentMenu, shop.Enabled));
        Assert.Equal((int)MenuScriptCS.MenuIDs.MainMenu, host.Menu().CurrentMenu);
        Assert.True(host.Menu().Enabled);
        Assert.Equal(MenuScriptCS.ShownHeight, Height(host.Menu().tMenuTransforms[0]));
    }

    /// <summary>
    /// Expected heights are the pixels divided by five and then held between 0 and the upper limit:
    /// 100 / 5 = 20, while 1000 / 5 = 200 is cut to 4 * 15 = 60.
    /// </summary>
    public static TheoryData<float, float> Drags => new()
    {
        // pointer moved up by (pixels), list height after
        { 10f, 2f },
        { 1f, 0f },     // a drag of a pixel or less moves nothing
        { -10f, 0f },   // down from the top: held at the lower limit
        { 100f, 20f },
        { 1000f, 60f }, // held at 15 units an item (four costumes)
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_vertical_drag_moves_the_open_list_by_a_fifth_of_its_pixels_within_its_limits(float up, float height)
    {
        using var host = Shop(ShopMenus.Costumes);
        var shop = host.Shop();
        // The upper limit follows the number of costumes, so adding one moves the limit and makes
        // the 60 in the drag table wrong.
        Assert.Equal(ItemSpacing * ShopPages.Costumes.Length, shop.scrollUpperLimit);
        var from = new Vector2(40f, 200f);
        host.Input.Stroke(from, from + new Vector2(0f, up), 1);
        host.StepFrames(4);
        // Compared to three decimals, since the height comes out of float arithmetic.
        Assert.Equal(height, shop.currentTab!.LocalPosition.Y, 3);
    }

    [Fact]
    public void Items_scrolled_out_of_the_page_window_are_hidden_and_come_back()
    {
        using var host = Shop(ShopMenus.Powerups);
        var first = Item(host, ShopMenus.Powerups, 0);
        Assert.True(first.SceneObject.ActiveSelf);
        // By the same fifth, 200 pixels ask for 40 units, more than two rows of 15, which carries
        // the first row out of the window. The opposite stroke below takes the list back to the
        // top.
        host.Input.Stroke(new Vector2(40f, 100f), new Vector2(40f, 300f), 1);
        host.StepFrames(4);
        Assert.False(first.SceneObject.ActiveSelf);
        host.Input.Stroke(new Vector2(40f, 300f), new Vector2(40f, 100f), 1);
        host.StepFrames(4);
        Assert.True(first.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Prices follow from the rows with enough coins: 250 - 0 = 250 for the costume, 500 - 300 =
    /// 200 for the power-up and 300 for the utility. The coin packs add instead, so 5 coins become
    /// 5 + 15000 = 15005.
    /// </summary>
    public static TheoryData<ShopMenus, int, int, int> Purchases => new()
    {
        // page, item, coins, coins after
        { ShopMenus.Costumes, 1, 250, 0 },       // exactly the price
        { ShopMenus.Costumes, 1, 249, 249 },     // too few: nothing changes
        { ShopMenus.Powerups, 0, 500, 300 },
        { ShopMenus.Powerups, 0, 199, 199 },
        { ShopMenus.Utilities, 2, 300, 0 },
        { ShopMenus.Utilities, 2, 10, 10 },
        { ShopMenus.IAPs, 0, 0, 1000 },          // a coin pack only gives
        { ShopMenus.IAPs, 3, 5, 15005 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_buy_tap_takes_the_price_when_there_are_enough_coins_and_changes_nothing_otherwise(ShopMenus page, int index, int coins, int after)
    {
        using var host = Shop(page, coins);
        host.TapOn(Item(host, page, index).Find("Buttons/Button_Buy")!);
        Assert.Equal(after, Coins(host));
        // Buying a costume closes the shop, and then there is no current page whose header could
        // be read. The header is therefore compared just when the page is still open, which
        // includes the refused costume.
        if (host.Shop().CurrentMenu == (int)page) Assert.Equal(after.ToString(), Header(host));
    }

    [Fact]
    public void A_power_up_with_three_levels_can_be_bought_twice_and_each_level_lasts_3_seconds_longer()
    {
        using var host = Shop(ShopMenus.Powerups, 10_000);
        var row = Item(host, ShopMenus.Powerups, 3); // the special coin: three levels
        var item = row.SceneObject.GetRequired<ShopPowerupScriptCS>();
        var powerups = SceneObject.Find("Player")!.GetRequired<PowerupsMainControllerCS>();
        // Taken before the taps, because the upgrades are checked as a gain over this duration and
        // not as a fixed total.
        var before = powerups.fPowerupTotalDuration[(int)EPowerUps.SpecialCoin];
        Assert.Equal("Level 1", item.tmLevel.Text);
        // Three taps for two possible upgrades: the item starts at level 1 of 3, so the last tap
        // must change neither the level nor the coins.
        for (var i = 0; i < 3; i++) host.TapOn(item.tBuyButton);
        Assert.Equal((3, "Level 3", 10_000 - 2 * item.upgradeCost), (item.currentPowerupLevel, item.tmLevel.Text, Coins(host)));
        Assert.Equal(before + 2 * PowerupsMainControllerCS.UpgradeSeconds, powerups.fPowerupTotalDuration[(int)EPowerUps.SpecialCoin]);
    }

    [Fact]
    public void The_coin_packs_show_their_price_in_dollars_and_their_reward()
    {
        using var host = Shop(ShopMenus.IAPs);
        // The reward shown for this first pack, 1000, is the amount the purchase table expects a
        // tap on it to give.
        var item = Item(host, ShopMenus.IAPs, 0).SceneObject.GetRequired<ShopIAPScriptCS>();
        Assert.Equal(("$ 0.99", "1000"), (item.tmCost.Text, item.tmReward.Text));
    }

    [Fact]
    public void Buying_a_costume_dresses_the_car_shows_equip_and_returns_to_the_main_menu_and_equip_costs_nothing()
    {
        using var host = Shop(ShopMenus.Costumes, 300);
        // The material is found by its name and kept, so the later checks see a new costume
        // because the texture changes on this same material. Renaming the material or replacing it
        // per costume would break them.
        var paint = SceneObject.Find("Player")!.GetBehavioursInChildren<MeshRenderer>().First(r => r.Material.Name == "car paint").Material;
        // Both items are kept for the whole test, across the shop's closing and reopening, so
        // ownership is followed on the same objects.
        var street = Item(host, ShopMenus.Costumes, 0).SceneObject.GetRequired<ShopCostumeScriptCS>();
        var stripes = Item(host, ShopMenus.Costumes, 1).SceneObject.GetRequired<ShopCostumeScriptCS>();
        // the car's own paint is the first costume: owned from the start
        Assert.Same(GarageCars.PaintTexture(0), paint.MainTexture);
        Assert.True(street.costumeOwned && street.tEquipButton.SceneObject.ActiveSelf && !street.tBuyButton.SceneObject.ActiveSelf);
        Assert.False(stripes.costumeOwned || stripes.tEquipButton.SceneObject.ActiveSelf);

        host.TapOn(stripes.tBuyButton);
        Assert.Same(CostumeTextures.RacingStripes, paint.MainTexture);
        // 300 coins less the price of 250 leaves 50, and equipping later must leave that 50 alone.
        Assert.Equal(50, Coins(host));
        Assert.True(stripes.costumeOwned);
        // displayEquippedCostume: the shop is left for the main menu
        Assert.Equal((-1, false), (host.Shop().CurrentMenu, host.Shop().Enabled));
        Assert.Equal((int)MenuScriptCS.MenuIDs.MainMenu, host.Menu().CurrentMenu);
        Assert.True(host.Menu().Enabled);

        // The shop is reopened by hand in the same host, since calling Shop again would build a
        // new race without the purchase.
        host.TapOn(host.Menu().tMainMenuButtons[3]);
        host.TapOn(host.Shop().tShopHomeButtons[(int)ShopMenus.Costumes]);
        Assert.True(stripes.tEquipButton.SceneObject.ActiveSelf);
        // the press that bought the stripes left the shop mid-drag: the list opens unscrolled all the same
        Assert.Equal(0f, host.Shop().currentTab!.LocalPosition.Y);
        host.TapOn(street.tEquipButton);
        Assert.Same(GarageCars.PaintTexture(0), paint.MainTexture);
        Assert.Equal(50, Coins(host));
        Assert.Equal((int)MenuScriptCS.MenuIDs.MainMenu, host.Menu().CurrentMenu);
    }

    /// <summary>
    /// The text is a key used twice: its first word picks the page in the test, and the whole of it
    /// picks the setting in Spoil. A text that Spoil does not list falls to its default case and
    /// spoils a coin pack's reward.
    /// </summary>
    public static TheoryData<string, string> BadItems => new()
    {
        { "costume without material", ShopCostumeScriptCS.NoMaterial },
        { "costume without texture", ShopCostumeScriptCS.NoTexture },
        { "costume without cost", ShopCostumeScriptCS.NoCost },
        { "power-up without cost", ShopPowerupScriptCS.NoCost },
        { "power-up without levels", ShopPowerupScriptCS.NoLevels },
        { "utility without cost", ShopUtilityScriptCS.NoCost },
        { "coin pack without price", ShopIAPScriptCS.NoCost },
        { "coin pack without reward", ShopIAPScriptCS.NoReward },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public void An_item_missing_its_settings_says_so_once_at_start_and_its_page_still_opens(string bad, string message)
    {
        // Capture starts before the host is built, because the message is logged while the scene
        // starts.
        using var log = Log.Capture();
        var page = bad.Split(' ')[0] switch
        {
            "costume" => ShopMenus.Costumes,
            "power-up" => ShopMenus.Powerups,
            "utility" => ShopMenus.Utilities,
            _ => ShopMenus.IAPs,
        };
        // Inactive objects are included in the search, as the shop's pages are not open while the
        // scene is built.
        using var host = Shop(ShopMenus.ShopHome, built: () => Spoil(bad, SceneObject.FindAll<ShopItem>(includeInactive: true)));
        Assert.Single(log.Lines, l => l.text == message);
        // Assert.Single fails on none as well as on two, so the fault must be reported exactly
        // once. The same check after the page opens shows that opening it raised no further
        // exception.
        Assert.Single(log.Lines, l => l.text.StartsWith("EXCEPTION: ", StringComparison.Ordinal));
        host.TapOn(host.Shop().tShopHomeButtons[(int)page]);
        Assert.Equal((int)page, host.Shop().CurrentMenu);
        Assert.Single(log.Lines, l => l.text.StartsWith("EXCEPTION: ", StringComparison.Ordinal));
    }

    /// <summary>Takes one setting off the first item of its kind (and the settings checked before it stay good).</summary>
    private static void Spoil(string bad, List<ShopItem> items)
    {
        // A null reference or a zero number counts as a missing setting. First takes the earliest
        // item of that kind, and the other items keep their values.
        switch (bad)
        {
            case "costume without material": items.OfType<ShopCostumeScriptCS>().First().characterMaterial = null; break;
            case "costume without texture": items.OfType<ShopCostumeScriptCS>().First().characterCostume = null; break;
            case "costume without cost": items.OfType<ShopCostumeScriptCS>().First().costumeCost = 0; break;
            case "power-up without cost": items.OfType<ShopPowerupScriptCS>().First().upgradeCost = 0; break;
            case "power-up without levels": items.OfType<ShopPowerupScriptCS>().First().powerupUpgradeLevelMAX = 0; break;
            case "utility without cost": items.OfType<ShopUtilityScriptCS>().First().itemCost = 0; break;
            case "coin pack without price": items.OfType<ShopIAPScriptCS>().First().itemCost = 0f; break;
            default: items.OfType<ShopIAPScriptCS>().First().itemReward = 0; break;
        }
    }
}
