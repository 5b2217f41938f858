using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;
using Color = Trackvale.Engine.Color;
using static Trackvale.Game.NGUIMenuScript;

namespace Trackvale.Content;

/// <summary>
/// The toolkit menus of a race scene under "UI Root (2D)/Camera/Anchor": main, pause, game over, instructions,
/// settings, missions, achievements and the five shop pages, each a column in the plain menus' look (the same dark
/// rounded panel, gold titles, blue and green button plates and outlined text), laid out from the screen's table:
/// every row's button with its handler bound by operation name, the settings' checkboxes in pairs, the resume
/// countdown, and the shop pages' coin headers and items. Units are canvas units of a column 460 wide and 660 tall,
/// which <see cref="MenuColumnFit"/> scales to the window
/// and stands on its bottom edge, below the race's lamps.
/// </summary>
public static class ToolkitMenus
{
    public static readonly Vector2 ColumnSize = new(460f, 700f);
    public const float ButtonHeight = 64f, PrimaryHeight = 84f, ButtonGap = 11f, ColumnBottom = -290f;
    public const float HintY = -334f;
    /// <summary>Where a screen with a key hint stands its column: high enough to leave the hint clear space above its line.</summary>
    public const float HintedColumnBottom = -276f;
    public const float TitleSize = 60f, CaptionSize = 30f, PrimaryCaptionSize = 42f, ButtonWidth = 380f;
    public const float TitleY = 300f;
    public const float ItemHeight = 96f, ItemSpacing = 106f, ItemTop = 160f;
    /// <summary>Radio groups of the settings' three pairs.</summary>
    public const int ControlsGroup = 501, MusicGroup = 502, SoundGroup = 503;

    /// <summary>Builds every screen and the countdown under the root's anchor (the HUD's builder made it), then checks them against their tables.</summary>
    public static NGUIMenuScript Build(UiRoot root, string trackName)
    {
        var anchor = root.Transform.Find("Camera/Anchor") ?? WidgetFactory.Panel(root.CameraObject.Transform, "Anchor").Transform;

        MainMenu(anchor, trackName);
        PauseMenu(anchor);
        GameOverMenu(anchor);
        InstructionsMenu(anchor);
        SettingsMenu(anchor);
        ListMenu(anchor, ToolkitMenuTables.Missions, "MISSIONS", "Text_Missions", 24f);
        ListMenu(anchor, ToolkitMenuTables.Achievements, "ACHIEVEMENTS", "Text_Achievements", 19f);
        var shop = WidgetFactory.Panel(anchor, "Shop").Transform;
        ShopHome(shop);
        ShopPage(shop, ToolkitMenuTables.ShopCostumes, "COSTUMES", (page, i) => CostumeItem(page, i, ShopPages.Costumes[i]), ShopPages.Costumes.Length);
        ShopPage(shop, ToolkitMenuTables.ShopIAPs, "MORE COINS", (page, i) => CoinPackItem(page, i, ShopPages.CoinPacks[i]), ShopPages.CoinPacks.Length);
        ShopPage(shop, ToolkitMenuTables.ShopPowerups, "POWER-UPS", (page, i) => UpgradeItem(page, i, ShopPages.Upgrades[i]), ShopPages.Upgrades.Length);
        ShopPage(shop, ToolkitMenuTables.ShopUtilities, "UTILITIES", (page, i) => UtilityItem(page, i, ShopPages.Utilities[i]), ShopPages.Utilities.Length);
        PauseCounter(anchor);
        HudPauseButton(root.Transform);

        foreach (var table in ToolkitMenuTables.All) ToolkitMenuTables.Check(root.Transform, table);
        ToolkitMenuTables.Check(root.Transform, ToolkitMenuTables.Hud);
        return root.SceneObject.AddBehaviour<NGUIMenuScript>();
    }

    /// <summary>The keys on the toolkit menus, on their own object built after the car (as the plain menus' keys are).</summary>
    public static ToolkitMenuKeys Keys(SceneObject runHint)
    {
        var keys = new SceneObject("MenuKeys").AddBehaviour<ToolkitMenuKeys>();
        keys.runHint = runHint;
        return keys;
    }

    /// <summary>The column's plate: drawn a few times larger than its pixels, so it is made finer than the HUD's small plates.</summary>
    private static readonly Lazy<Texture2D> ColumnPlate = new(() => RaceTextures.RoundedPanel(230, 350, 0.06f, 0.012f, "menu column"));

    /// <summary>A screen: the dark rounded column in the middle of the window, scaled to it, with its title.</summary>
    private static Image Screen(Transform parent, MenuTable table, string title)
    {
        var name = table.Path[(table.Path.LastIndexOf('/') + 1)..];
        var s = WidgetFactory.Image(parent, name, MenuParts.Backdrop, ColumnSize, Vector2.Zero, AnchorPreset.Center, ColumnPlate.Value);
        s.RaycastTarget = true; // the column takes the presses that miss its buttons, so nothing under it is hit
        s.SceneObject.AddBehaviour<MenuColumnFit>();
        Text(s.Transform, "Title", title, TitleSize, new Vector2(0f, TitleY), HudBuilder.Gold, new Vector2(440f, 80f));
        return s;
    }

    private static Label Text(Transform parent, string name, string text, float size, Vector2 at, Color colour, Vector2? box = null)
    {
        var l = WidgetFactory.Label(parent, name, text, size, box ?? new Vector2(ColumnSize.X - 30f, size * 1.6f), at);
        l.Color = colour;
        l.Effect = TextEffect.Outline;
        l.EffectColor = HudBuilder.Outline;
        l.EffectDistance = 2f;
        return l;
    }

    /// <summary>A button in the plain menus' look: a rounded plate, no rim, an outlined white caption.</summary>
    private static Button PlateButton(Transform parent, string name, string caption, Vector2 size, Vector2 at, Color colour, float captionSize)
    {
        var b = WidgetFactory.Button(parent, name, caption, size, at, AnchorPreset.Center, captionSize);
        b.Sprite = RaceTextures.HudPlate(size.X, size.Y);
        b.Color = colour;
        b.BorderWidth = 0f;
        var label = b.Transform.Find("Label")!.SceneObject.GetRequired<Label>();
        label.Effect = TextEffect.Outline;
        label.EffectColor = HudBuilder.Outline;
        label.EffectDistance = 2f;
        return b;
    }

    /// <summary>
    /// The table's buttons as one column standing on <paramref name="bottom"/>: the row Enter presses on top (big and
    /// green), the others below in their order, each with its handler. Checkbox rows are laid out by their screen.
    /// </summary>
    private static void Column(Transform screen, MenuTable table, float bottom = ColumnBottom)
    {
        var rows = table.Rows.Where(r => IsButton(r)).OrderBy(r => r.Key == Key.Enter ? 0 : 1).ToArray();
        var y = bottom;
        for (var i = rows.Length - 1; i >= 0; i--)
        {
            var primary = rows[i].Key == Key.Enter;
            var height = primary ? PrimaryHeight : ButtonHeight;
            if (i < rows.Length - 1) y += height * 0.5f + ButtonGap;
            var colour = primary ? MenuParts.PlayColour : rows[i].Handler == nameof(IAPButtonHandler) ? MenuParts.BuyColour : MenuParts.ButtonColour;
            var b = PlateButton(screen, rows[i].Path, rows[i].Caption, new Vector2(ButtonWidth, height), new Vector2(0f, y), colour,
                primary ? PrimaryCaptionSize : CaptionSize);
            Bind(b.SceneObject, rows[i]);
            y += height * 0.5f;
        }
    }

    private static bool IsButton(MenuRow row) => ToolkitMenuTables.HandlerType(row.Handler) is { } t && typeof(NGUIButtonHandler).IsAssignableFrom(t);

    /// <summary>Puts the row's handler on its object and binds the tap (or the checked change) to it by operation name.</summary>
    private static void Bind(SceneObject o, MenuRow row)
    {
        var type = ToolkitMenuTables.HandlerType(row.Handler) ?? throw new MenuContentException($"no handler '{row.Handler}' for '{row.Path}'");
        var handler = (Behaviour)o.AddComponent((Component)Activator.CreateInstance(type)!);
        if (o.GetBehaviour<Button>() is { } button) button.OnClick.Add(handler, ToolkitMenuTables.TapOperation);
        else if (o.GetBehaviour<CheckBox>() is { } box) box.OnCheckedChanged.Add(handler, ToolkitMenuTables.CheckedOperation);
    }

    private static void KeyHint(Transform screen, string text, float y = HintY) => Text(screen, "KeyHint", text, 17f, new Vector2(0f, y), MenuParts.Hint);

    private static void MainMenu(Transform anchor, string trackName)
    {
        var s = Screen(anchor, ToolkitMenuTables.Main, "TRACKVALE").Transform;
        Text(s, "Track", trackName.ToUpperInvariant(), 26f, new Vector2(0f, 250f), HudBuilder.Caption);
        Column(s, ToolkitMenuTables.Main, HintedColumnBottom);
        KeyHint(s, "Enter  play      Esc  quit");
    }

    private static void PauseMenu(Transform anchor)
    {
        var s = Screen(anchor, ToolkitMenuTables.Pause, "PAUSED").Transform;
        Text(s, "Caption", "MISSIONS", 24f, new Vector2(0f, 235f), HudBuilder.Caption);
        var list = Text(s, "Text_Missions", "", 21f, new Vector2(0f, 100f), MenuParts.Body, new Vector2(430f, 240f));
        list.LineSpacing = 1.05f;
        Column(s, ToolkitMenuTables.Pause, HintedColumnBottom);
        KeyHint(s, "Enter or Esc  resume      P  pause");
    }

    private static void GameOverMenu(Transform anchor)
    {
        var s = Screen(anchor, ToolkitMenuTables.GameOver, "GAME OVER").Transform;
        Text(s, "Caption", "SCORE", 24f, new Vector2(0f, 210f), HudBuilder.Caption);
        var score = Text(s, "Text_Score", "0", 64f, new Vector2(0f, 150f), Color.White, new Vector2(430f, 80f));
        score.SceneObject.AddBehaviour<RunScoreLabel>().label = score;
        Column(s, ToolkitMenuTables.GameOver, HintedColumnBottom);
        KeyHint(s, "Enter  race again      Esc  home");
    }

    private static void InstructionsMenu(Transform anchor)
    {
        var s = Screen(anchor, ToolkitMenuTables.Instructions, "HOW TO PLAY").Transform;
        Text(s, "Text_Goal", "Drive as far as you can. Dodge the traffic,\njump the gaps, grab the coins.", 21f, new Vector2(0f, 225f), MenuParts.Body,
            new Vector2(440f, 60f));
        var keys = Text(s, "Text_Controls", PlainMenus.ControlsText, 22f, new Vector2(0f, 50f), Color.White, new Vector2(440f, 260f));
        keys.LineSpacing = 1.15f;
        Column(s, ToolkitMenuTables.Instructions);
    }

    /// <summary>Captions and heights of the settings' three checkbox pairs, by the pair's group object, with their radio groups.</summary>
    private static readonly (string group, string caption, float y, int radio)[] Pairs =
        [("Controls", "CONTROLS", 175f, ControlsGroup), ("Music", "MUSIC", 45f, MusicGroup), ("Sound", "SOUND", -85f, SoundGroup)];

    private static void SettingsMenu(Transform anchor)
    {
        var s = Screen(anchor, ToolkitMenuTables.Settings, "SETTINGS").Transform;
        foreach (var (name, caption, y, radio) in Pairs)
        {
            var group = WidgetFactory.Add<Panel>(s, name, AnchorPreset.Center, new Vector2(440f, 110f), new Vector2(0f, y));
            Text(group.Transform, "Caption", caption, 24f, new Vector2(0f, 34f), HudBuilder.Caption);
            var pair = ToolkitMenuTables.Settings.Rows.Where(r => r.Path.StartsWith(name + "/", StringComparison.Ordinal)).ToArray();
            for (var i = 0; i < pair.Length; i++)
            {
                var box = WidgetFactory.CheckBox(group.Transform, pair[i].Path[(name.Length + 1)..], pair[i].Caption,
                    new Vector2((i - (pair.Length - 1) * 0.5f) * 190f - 50f, -16f), radio, boxSize: 44f, fontSize: 28f);
                box.Color = MenuParts.RadioColour;
                box.CheckColor = MenuParts.RadioSelected;
                box.BorderColor = new Color(1f, 1f, 1f, 0.55f);
                var label = box.Transform.Find("Label")!.SceneObject.GetRequired<Label>();
                label.Size = new Vector2(120f, 44f);
                label.Effect = TextEffect.Outline;
                label.EffectColor = HudBuilder.Outline;
                Bind(box.SceneObject, pair[i]);
            }
        }
        Column(s, ToolkitMenuTables.Settings);
    }

    private static void ListMenu(Transform anchor, MenuTable table, string title, string textName, float textSize)
    {
        var s = Screen(anchor, table, title).Transform;
        var list = Text(s, textName, "", textSize, new Vector2(0f, 40f), MenuParts.Body, new Vector2(440f, 440f));
        list.LineSpacing = 1.05f;
        Column(s, table);
    }

    // ---- the shop ----

    /// <summary>A shop page's title and its coin count ("Text_Currency", a child of the page) with a coin beside it.</summary>
    private static Transform ShopScreen(Transform shop, MenuTable table, string title)
    {
        var s = Screen(shop, table, title).Transform;
        var coin = WidgetFactory.Image(s, "Coin", HudBuilder.Gold, new Vector2(34f, 34f), new Vector2(-30f, 244f), AnchorPreset.Center, RaceTextures.IndicatorLamp);
        coin.RaycastTarget = false;
        var coins = Text(s, NGUIMenuScript.CurrencyLabelName, "0", 32f, new Vector2(70f, 244f), HudBuilder.Gold, new Vector2(160f, 44f));
        coins.Alignment = TextAlign.Left;
        return s;
    }

    private static void ShopHome(Transform shop)
    {
        var s = ShopScreen(shop, ToolkitMenuTables.ShopHome, "SHOP");
        Column(s, ToolkitMenuTables.ShopHome);
    }

    private static void ShopPage(Transform shop, MenuTable table, string title, Action<Transform, int> item, int count)
    {
        var s = ShopScreen(shop, table, title);
        for (var i = 0; i < count; i++) item(s, i);
        Column(s, table);
    }

    /// <summary>An item's row: its plate, its name and a second line, its price with a coin, and the buy button that taps it.</summary>
    private static Transform Item(Transform page, string name, int index, string title, string note, float left = -200f)
    {
        var plate = WidgetFactory.Image(page, name + "_" + index, new Color(0.1f, 0.13f, 0.2f, 0.9f), new Vector2(430f, ItemHeight),
            new Vector2(0f, ItemTop - ItemSpacing * index), AnchorPreset.Center, RaceTextures.HudPlate(430f, ItemHeight));
        plate.RaycastTarget = false;
        var t = plate.Transform;
        Line(t, "Text_Name", title, 23f, new Vector2(left, 20f), Color.White);
        Line(t, "Text_Note", note, 16f, new Vector2(left, -20f), MenuParts.Hint);
        return t;
    }

    private static Label Line(Transform item, string name, string text, float size, Vector2 leftAt, Color colour, float width = 230f)
    {
        var l = Text(item, name, text, size, leftAt, colour, new Vector2(width, size * 1.5f));
        l.Alignment = TextAlign.Left;
        l.Pivot = new Vector2(0f, 0.5f);
        l.Wrap = false;
        return l;
    }

    private static Label Price(Transform item, string text = "0")
    {
        var coin = WidgetFactory.Image(item, "Coin", HudBuilder.Gold, new Vector2(22f, 22f), new Vector2(92f, 22f), AnchorPreset.Center, RaceTextures.IndicatorLamp);
        coin.RaycastTarget = false;
        return Line(item, "Text_Cost", text, 23f, new Vector2(108f, 22f), HudBuilder.Gold, 100f);
    }

    private static Button BuyButton(Transform item, string name, string caption, Color colour, NGUIShopItem shopItem)
    {
        var b = PlateButton(item, name, caption, new Vector2(132f, 42f), new Vector2(136f, -22f), colour, 20f);
        b.OnClick.Add(shopItem, nameof(NGUIShopItem.OnClick));
        return b;
    }

    private static void CostumeItem(Transform page, int index, ShopPages.Costume c)
    {
        var o = Item(page, "CostumeItem", index, c.Name, "paint for your car", left: -130f);
        var swatch = WidgetFactory.Image(o, "Preview", Color.White, new Vector2(70f, 70f), new Vector2(-170f, 0f), AnchorPreset.Center, c.Texture());
        swatch.RaycastTarget = false;
        Price(o);
        var item = o.SceneObject.AddBehaviour<NGUICostumeItemScript>();
        item.characterCostume = c.Texture();
        item.costumeCost = c.Cost;
        BuyButton(o, "Button_BuyEquip", "BUY", MenuParts.BuyColour, item);
    }

    private static void UpgradeItem(Transform page, int index, ShopPages.Upgrade u)
    {
        var o = Item(page, "PowerupItem", index, u.Name, $"+{PowerupsMainControllerCS.UpgradeSeconds:0} s a level, up to {u.MaxLevel}");
        o.Find("Text_Note")!.LocalPosition = new Vector3(-100f, -20f, 0f);
        Line(o, "Text_ItemLevel", ShopPowerupScriptCS.LevelText(1), 16f, new Vector2(-200f, -20f), HudBuilder.Caption, 100f);
        Price(o);
        var item = o.SceneObject.AddBehaviour<NGUIPowerupItemScript>();
        item.powerup = u.Powerup;
        item.upgradeCost = u.Cost;
        item.powerupUpgradeLevelMAX = u.MaxLevel;
        BuyButton(o, "Button_Buy", "UPGRADE", MenuParts.BuyColour, item);
    }

    private static void UtilityItem(Transform page, int index, ShopPages.Utility u)
    {
        var o = Item(page, "UtilityItem", index, u.Name, u.Note);
        Price(o);
        var item = o.SceneObject.AddBehaviour<NGUIUtilityItemScript>();
        item.itemCost = u.Cost;
        BuyButton(o, "Button_Buy", "BUY", MenuParts.BuyColour, item);
    }

    private static void CoinPackItem(Transform page, int index, ShopPages.CoinPack p)
    {
        var o = Item(page, "IAPItem", index, p.Name, "");
        var coin = WidgetFactory.Image(o, "Coin", HudBuilder.Gold, new Vector2(20f, 20f), new Vector2(-190f, -20f), AnchorPreset.Center, RaceTextures.IndicatorLamp);
        coin.RaycastTarget = false;
        Line(o, "Text_Reward", "0", 18f, new Vector2(-174f, -20f), HudBuilder.Gold, 150f);
        Line(o, "Text_Cost", "", 23f, new Vector2(92f, 22f), Color.White, 120f);
        var item = o.SceneObject.AddBehaviour<NGUIShopIAPItemScript>();
        item.itemCost = p.Price;
        item.itemReward = p.Reward;
        BuyButton(o, "Button_Buy", "GET", MenuParts.PlayColour, item);
    }

    // ---- the countdown and the HUD's pause ----

    private static void PauseCounter(Transform anchor)
    {
        var l = WidgetFactory.Label(anchor, "Text_PauseCounter", "", 220f, new Vector2(400f, 260f));
        l.Color = HudBuilder.Gold;
        l.Effect = TextEffect.Outline;
        l.EffectColor = HudBuilder.Outline;
        l.EffectDistance = 5f;
        l.Wrap = false;
    }

    /// <summary>The HUD's pause button, top left above the race's score lines.</summary>
    private static void HudPauseButton(Transform root)
    {
        var hud = root.Find(ToolkitMenuTables.Hud.Path)!;
        var row = ToolkitMenuTables.Hud.Rows[0];
        var b = PlateButton(hud, row.Path, row.Caption, new Vector2(70f, 56f), new Vector2(16f, -14f), new Color(0.16f, 0.18f, 0.24f, 0.9f), 30f);
        b.SetAnchors(AnchorPreset.TopLeft);
        b.Pivot = new Vector2(0f, 1f);
        b.Offset = new Vector2(16f, -14f);
        Bind(b.SceneObject, row);
        var key = WidgetFactory.Label(b.Transform, "Key", "P", 15f, new Vector2(20f, 18f), new Vector2(-4f, 4f), AnchorPreset.BottomRight);
        key.Pivot = new Vector2(1f, 0f);
        key.Color = new Color(1f, 1f, 1f, 0.7f);
    }
}
