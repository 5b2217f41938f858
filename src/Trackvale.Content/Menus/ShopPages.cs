using System.Numerics;
using Trackvale.Engine;
using Trackvale.Game;
using static Trackvale.Content.MenuParts;

namespace Trackvale.Content;

/// <summary>
/// The shop under "MenuGroup/Shop": a home page with the four departments and a page each for costumes,
/// power-up upgrades, utilities and coin packs, every page with its coin count at the top. The catalogue is
/// the data below; a new item is one more line in its list.
/// </summary>
public static class ShopPages
{
    public sealed record Costume(string Name, int Cost, Func<Texture2D> Texture);
    public sealed record Upgrade(string Name, EPowerUps Powerup, int Cost, int MaxLevel);
    public sealed record Utility(string Name, string Note, int Cost);
    public sealed record CoinPack(string Name, float Price, int Reward);

    /// <summary>The first costume is the racing car's own paint, so it starts owned.</summary>
    public static readonly Costume[] Costumes =
    [
        new("FACTORY PAINT", 100, () => GarageCars.PaintTexture(GarageCars.Racing)),
        new("RACING STRIPES", 250, () => CostumeTextures.RacingStripes),
        new("CHEQUERED", 400, () => CostumeTextures.Chequered),
        new("SUNSET", 600, () => CostumeTextures.Sunset),
    ];

    public static readonly Upgrade[] Upgrades =
    [
        new("FUEL CAN", EPowerUps.Fuel, 200, 5),
        new("COIN SHOWER", EPowerUps.Currency, 150, 5),
        new("KIOSK", EPowerUps.Kiosk, 250, 4),
        new("SPECIAL COIN", EPowerUps.SpecialCoin, 300, 3),
    ];

    public static readonly Utility[] Utilities =
    [
        new("AIR FRESHENER", "smells of victory", 50),
        new("SPARE TYRE", "just in case", 150),
        new("FLUFFY DICE", "for the mirror", 300),
    ];

    public static readonly CoinPack[] CoinPacks =
    [
        new("HANDFUL OF COINS", 0.99f, 1000),
        new("BAG OF COINS", 2.99f, 3500),
        new("CHEST OF COINS", 4.99f, 6500),
        new("VAULT OF COINS", 9.99f, 15000),
    ];

    /// <summary>Where the first item of a list sits on its page, and the window items show in.</summary>
    public const float ListTop = 12f, WindowTop = 19f, WindowBottom = -34f;
    public static readonly Vector2 ItemSize = new(ColumnWidth, 13.4f);

    public static ShopScriptCS Build(Transform menuGroup)
    {
        var shop = new SceneObject("Shop", menuGroup);
        var s = shop.Transform;

        var home = Page(s, ShopTables.Home, "SHOP");
        // the departments from the top, the coin packs last in the buy colour, and the back button at the foot
        var departments = ShopTables.Home.Rows.Where(r => !r.Back).ToArray();
        for (var i = 0; i < departments.Length; i++)
        {
            var (parent, name) = PlainMenus.ParentOf(home, departments[i].Path);
            Button(parent, name, departments[i].Caption, new Vector2(0f, 11f - 11f * i), new Vector2(ColumnWidth, ButtonHeight),
                i == departments.Length - 1 ? BuyColour : ButtonColour);
        }

        var costumes = ItemGroup(Page(s, ShopTables.Costumes, "COSTUMES"), "CostumeItemGroup");
        for (var i = 0; i < Costumes.Length; i++) CostumeItem(costumes, i, Costumes[i]);
        var upgrades = ItemGroup(Page(s, ShopTables.Powerups, "POWER-UPS"), "PowerupsItemGroup");
        for (var i = 0; i < Upgrades.Length; i++) UpgradeItem(upgrades, i, Upgrades[i]);
        var utilities = ItemGroup(Page(s, ShopTables.Utilities, "UTILITIES"), "UtilitiesItemGroup");
        for (var i = 0; i < Utilities.Length; i++) UtilityItem(utilities, i, Utilities[i]);
        var packs = ItemGroup(Page(s, ShopTables.CoinPacks, "MORE COINS"), "IAPItemGroup");
        for (var i = 0; i < CoinPacks.Length; i++) CoinPackItem(packs, i, CoinPacks[i]);

        return shop.AddBehaviour<ShopScriptCS>();
    }

    /// <summary>Puts the car's paint material on every costume of the shop (of either menu system) and dresses the car in the first one.</summary>
    public static void DressCar(SceneObject menus, Material paint)
    {
        paint.Color = Color.White;
        paint.MainTexture = Costumes[0].Texture();
        foreach (var item in menus.GetBehavioursInChildren<ShopCostumeScriptCS>(includeInactive: true)) item.characterMaterial = paint;
        foreach (var item in menus.GetBehavioursInChildren<NGUICostumeItemScript>(includeInactive: true)) item.characterMaterial = paint;
    }

    /// <summary>A shop page with its title, its coin header and its back button (the table's back row) at the foot.</summary>
    private static Transform Page(Transform shop, MenuTable table, string title)
    {
        var o = new SceneObject(table.Path, shop);
        o.Transform.LocalPosition = new Vector3(0f, MenuScriptCS.HiddenHeight, 0f);
        var p = o.Transform;
        Panel(p, PlainMenus.Top, PlainMenus.Bottom);
        Title(p, title, PlainMenus.TitleY);
        var header = Group(p, "CurrencyGroup", new Vector2(0f, 23.5f));
        Coin(header, new Vector2(-3.5f, 0f), 4.4f);
        Text(header, "Text_Currency", "0", new Vector2(-0.5f, 0.2f), 4.4f, HudBuilder.Gold, TextAnchor.MiddleLeft);
        foreach (var row in table.Rows.Where(r => r.Back))
        {
            var (parent, name) = PlainMenus.ParentOf(p, row.Path);
            // the home page's list stops higher: its back button stands with the menus' columns
            var y = table == ShopTables.Home ? PlainMenus.ColumnBottom : -44.5f;
            Button(parent, name, row.Caption, new Vector2(0f, y), new Vector2(ColumnWidth, ButtonHeight), ButtonColour);
        }
        return p;
    }

    private static Transform ItemGroup(Transform page, string name)
    {
        var group = Group(page, name);
        group.SceneObject.AddBehaviour<ScrollWindow>();
        return group;
    }

    private static void Coin(Transform parent, Vector2 at, float size)
    {
        var o = new SceneObject("Coin", parent);
        o.Transform.LocalPosition = new Vector3(at, -0.1f);
        var s = o.AddBehaviour<SpriteRenderer>();
        s.Sprite = RaceTextures.IndicatorLamp;
        s.Color = HudBuilder.Gold;
        s.Size = new Vector2(size, size);
    }

    /// <summary>An item's row: its plate, its name (and a second line), its price with a coin, and its buy button.</summary>
    private static Transform Item(Transform group, string name, int index, string title, string note, float left = -24.5f)
    {
        var o = Group(group, name + "_" + index, new Vector2(0f, ListTop - ShopScriptCS.ItemSpacing * index));
        Plate(o, "Plate", Vector2.Zero, ItemSize, new Color(0.1f, 0.13f, 0.2f, 0.9f), 1.5f);
        Text(o, "Text_Name", title, new Vector2(left, 2.6f), 3.2f, Color.White, TextAnchor.MiddleLeft);
        Text(o, "Text_Note", note, new Vector2(left, -2.8f), 2.4f, Hint, TextAnchor.MiddleLeft);
        return o;
    }

    private static TextMesh Price(Transform item, string groupName, string textName)
    {
        var g = Group(item, groupName, new Vector2(13f, 3f));
        Coin(g, new Vector2(-2.4f, 0f), 3.2f);
        return Text(g, textName, "0", new Vector2(0f, 0.1f), 3.2f, HudBuilder.Gold, TextAnchor.MiddleLeft);
    }

    private static SceneObject BuyButton(Transform item, string name, string caption, Color colour) =>
        Button(Group(item, "Buttons"), name, caption, new Vector2(17f, -2.6f), new Vector2(15f, 6.4f), colour, 3f);

    private static void CostumeItem(Transform group, int index, Costume c)
    {
        var o = Item(group, "CostumeItem", index, c.Name, "paint for your car", left: -16f);
        var swatch = Plate(o, "Preview", new Vector2(-21.5f, 0f), new Vector2(8.5f, 8.5f), Color.White, 1f);
        swatch.Sprite = c.Texture();
        Price(o, "CostGroup", "Text_Currency");
        BuyButton(o, "Button_Buy", "BUY", BuyColour);
        Button(o.Find("Buttons")!, "Button_Equip", "EQUIP", new Vector2(17f, -2.6f), new Vector2(15f, 6.4f), PlayColour, 3f);
        var item = o.SceneObject.AddBehaviour<ShopCostumeScriptCS>();
        item.characterCostume = c.Texture();
        item.costumeCost = c.Cost;
    }

    private static void UpgradeItem(Transform group, int index, Upgrade u)
    {
        var o = Item(group, "PowerupItem", index, u.Name, "", left: -24.5f);
        Text(o, "Text_ItemLevel", "", new Vector2(-24.5f, -2.8f), 2.4f, Hint, TextAnchor.MiddleLeft);
        o.Find("Text_Note")!.SceneObject.GetRequired<TextMesh>().Text = $"+{PowerupsMainControllerCS.UpgradeSeconds:0} s a level, up to {u.MaxLevel}";
        o.Find("Text_Note")!.LocalPosition = new Vector3(-12f, -2.8f, -0.2f);
        Price(o, "CostGroup", "Text_Currency");
        BuyButton(o, "Button_Buy", "UPGRADE", BuyColour);
        var item = o.SceneObject.AddBehaviour<ShopPowerupScriptCS>();
        item.powerup = u.Powerup;
        item.upgradeCost = u.Cost;
        item.powerupUpgradeLevelMAX = u.MaxLevel;
    }

    private static void UtilityItem(Transform group, int index, Utility u)
    {
        var o = Item(group, "UtilityItem", index, u.Name, u.Note);
        Price(o, "CostGroup", "Text_Currency");
        BuyButton(o, "Button_Buy", "BUY", BuyColour);
        o.SceneObject.AddBehaviour<ShopUtilityScriptCS>().itemCost = u.Cost;
    }

    private static void CoinPackItem(Transform group, int index, CoinPack p)
    {
        var o = Item(group, "IAPItem", index, p.Name, "");
        var reward = Group(o, "ItemGroup", new Vector2(-22f, -2.8f));
        Coin(reward, new Vector2(-0.3f, 0f), 2.6f);
        Text(reward, "Text_Reward", "0", new Vector2(1.6f, 0.1f), 2.6f, HudBuilder.Gold, TextAnchor.MiddleLeft);
        Text(o, "Item_Cost", "", new Vector2(11f, 3f), 3.2f, Color.White, TextAnchor.MiddleLeft);
        BuyButton(o, "Button_Buy", "GET", PlayColour);
        var item = o.SceneObject.AddBehaviour<ShopIAPScriptCS>();
        item.itemCost = p.Price;
        item.itemReward = p.Reward;
    }
}

/// <summary>
/// Shows only the items of a scrolling shop list that lie inside the page's window, so a list moved up or down
/// never covers the title or the back button (and hidden items take no taps).
/// </summary>
public sealed class ScrollWindow : Behaviour
{
    public float top = ShopPages.WindowTop, bottom = ShopPages.WindowBottom;

    protected override void OnLateStep()
    {
        var y = Transform.LocalPosition.Y;
        // by index: a foreach over the read-only list boxes its enumerator, every frame for every shop list
        var items = Transform.Children;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var at = y + item.LocalPosition.Y;
            var inside = at <= top && at >= bottom;
            if (item.SceneObject.ActiveSelf != inside) item.SceneObject.SetActive(inside);
        }
    }
}
