/*
 * Checks what a tap on a shop item does to the coins, the item's labels and, for a costume, the
 * car material. Race builds the scene, hangs one item with its labels under the UI root, lets it
 * start, then shows the shop's home page and grants the coins. The tests call OnClick on the item
 * directly and read the result through LabelText and the run's currency count. An item's fields
 * have to be set inside the callback given to Race, since its start-up has run by the time Race
 * returns.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Trackvale.Testing;

namespace Trackvale.Game.Tests.Menus;

/// <summary>The shop items of the toolkit menus, each a button whose tap buys: small items of their own on the toolkit race.</summary>
public class ToolkitShopItemTests
{
    /// <summary>
    /// One shared texture, compared by reference: a material wears the costume when its main
    /// texture is this very object.
    /// </summary>
    private static readonly Texture2D Costume = Texture2D.Solid(Color.White);

    /// <summary>The toolkit race with one item of the kind, its labels under it, and <paramref name="coins"/>.</summary>
    private static (HeadlessHost host, T item) Race<T>(int coins, Action<T> set, Material? material = null) where T : NGUIShopItem, new()
    {
        // The order matters from here on: content before the scene, labels before the item that
        // looks for them, fields before the first frame. The caller disposes the returned host.
        GameContent.Initialize();
        var host = new HeadlessHost(s => s.Register("race", RaceSceneBuilder.For(StraightRoad.Solid, menus: MenuSystem.Toolkit)));
        host.LoadScene("race");
        var root = SceneObject.Find("UI Root (2D)")!.Transform;
        var o = new SceneObject("Item", root);
        // A parent must come before its child, as Button_BuyEquip does before its Label, because
        // the parent is looked up while the list is being walked.
        foreach (var path in new[] { "Button_BuyEquip", "Button_BuyEquip/Label", "Text_Cost", "Text_ItemLevel", "Text_Reward" })
        {
            // Splits a path into parent and name. For "Button_BuyEquip/Label" the slash is at 15,
            // giving "Button_BuyEquip" and "Label". Without a slash the index is -1, so the name
            // starts at 0 and the parent is the item itself.
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? o.Transform : o.Transform.Find(path[..slash])!;
            WidgetFactory.Label(parent, path[(slash + 1)..], "level label", 20f, new Vector2(100f, 30f));
        }
        var item = o.AddBehaviour<T>();
        set(item);
        host.StepFrames(2);
        // on the shop's home page, whose header a purchase refreshes
        root.SceneObject.GetRequired<NGUIMenuScript>().ShowMenu(NGUIMenuScript.NGUIMenus.ShopHome);
        host.Run().alterCurrencyCount(coins);
        return (host, item);
    }

    private static string LabelText(NGUIShopItem item, string path) => item.Transform.Find(path)!.SceneObject.GetRequired<Label>().Text;

    /// <summary>
    /// The exact price buys; one coin less leaves the coins, the material and the label as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(300, 0)]
    [InlineData(299, 299)]
    public void A_costume_is_bought_for_its_price_and_then_reads_EQUIP_and_costs_nothing(int coins, int after)
    {
        var paint = new Material("car paint");
        var (host, item) = Race<NGUICostumeItemScript>(coins, c =>
        {
            c.characterMaterial = paint;
            c.characterCostume = Costume;
            c.costumeCost = 300;
        });
        // The host arrives in a tuple, which can't carry a using of its own, so a second variable
        // disposes it at the end of the test.
        using var _ = host;
        Assert.Equal(("BUY", "300"), (LabelText(item, "Button_BuyEquip/Label"), LabelText(item, "Text_Cost")));
        item.OnClick();
        Assert.Equal(after, host.Run().getCurrencyCount());
        // Works because the row that buys spends everything; a row that left change would need
        // another test for this.
        var bought = after == 0;
        Assert.Equal(bought, ReferenceEquals(paint.MainTexture, Costume));
        Assert.Equal(bought ? "EQUIP" : "BUY", LabelText(item, "Button_BuyEquip/Label"));
        if (!bought) return;
        Assert.Equal(NGUIMenuScript.NGUIMenus.MainMenu, item.hNGUIMenuScript.CurrentMenu);
        // Takes the costume off and adds 500 coins, enough to pay 300 again. The next tap must put
        // the texture back and leave the 500 untouched, so an owned costume is equipped without
        // charge.
        paint.MainTexture = null;
        host.Run().alterCurrencyCount(500);
        item.OnClick();
        Assert.Equal(500, host.Run().getCurrencyCount());
        Assert.Same(Costume, paint.MainTexture);
    }

    [Fact]
    public void A_costume_already_on_the_material_starts_owned()
    {
        // Ownership can come only from the texture already on the material, as there are no coins
        // and no tap.
        var paint = new Material("car paint") { MainTexture = Costume };
        var (host, item) = Race<NGUICostumeItemScript>(0, c =>
        {
            c.characterMaterial = paint;
            c.characterCostume = Costume;
            c.costumeCost = 300;
        });
        using var _ = host;
        Assert.True(item.costumeOwned);
        Assert.Equal("EQUIP", LabelText(item, "Button_BuyEquip/Label"));
    }

    [Fact]
    public void A_power_up_of_three_levels_is_bought_twice_and_its_level_label_waits_for_the_first_purchase()
    {
        var (host, item) = Race<NGUIPowerupItemScript>(1000, p =>
        {
            p.powerup = EPowerUps.Fuel;
            p.upgradeCost = 100;
            p.powerupUpgradeLevelMAX = 3;
        });
        using var _ = host;
        // Still the placeholder text Race gave the label: the start doesn't write the level.
        Assert.Equal("level label", LabelText(item, "Text_ItemLevel"));
        // Three taps but two purchases: the level goes from 1 to 2 to 3 for 100 each, leaving 800
        // of 1000, and the third tap at the maximum takes nothing.
        for (var i = 0; i < 3; i++) item.OnClick();
        Assert.Equal((3, "Level 3", 800), (item.currentPowerupLevel, LabelText(item, "Text_ItemLevel"), host.Run().getCurrencyCount()));
    }

    [Theory]
    [InlineData(50, 0)]
    [InlineData(49, 49)]
    public void A_utility_only_takes_its_price(int coins, int after)
    {
        var (host, item) = Race<NGUIUtilityItemScript>(coins, u => u.itemCost = 50);
        using var _ = host;
        item.OnClick();
        Assert.Equal(after, host.Run().getCurrencyCount());
    }

    [Fact]
    public void A_coin_pack_shows_its_price_in_dollars_and_each_tap_adds_its_reward()
    {
        // Starts with 0 coins, so the dollar price can't be checked against the coin count; two
        // taps add 1000 each.
        var (host, item) = Race<NGUIShopIAPItemScript>(0, p =>
        {
            p.itemCost = 0.99f;
            p.itemReward = 1000;
        });
        using var _ = host;
        Assert.Equal(("$ 0.99", "1000"), (LabelText(item, "Text_Cost"), LabelText(item, "Text_Reward")));
        item.OnClick();
        item.OnClick();
        Assert.Equal(2000, host.Run().getCurrencyCount());
    }

    [Fact]
    public void A_toolkit_item_missing_its_cost_says_so_once_at_start()
    {
        // Capturing starts before Race, because the message is logged while the item starts. Race
        // steps two frames, so a message repeated per frame would be counted twice.
        using var log = Log.Capture();
        var (host, _) = Race<NGUIUtilityItemScript>(0, _ => { });
        using var __ = host;
        Assert.Single(log.Lines, l => l.text == ShopUtilityScriptCS.NoCost);
    }
}
