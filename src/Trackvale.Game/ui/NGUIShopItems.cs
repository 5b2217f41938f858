/*
 * Runs the toolkit shop's items: each shows its price at start and, when tapped, changes the coin
 * count held by the run controller. The base class fixes the start order (partners, labels,
 * configuration check, price) and the subclasses fill in those steps. A tap on a costume, power-up
 * or utility first compares the coin count with the cost and leaves everything as it was when
 * there are too few; a coin pack adds its reward instead. After a change the menu controller
 * redraws the coin header, except for costumes, which go back to the main menu.
 */
using System.Globalization;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// What the four shop items of the toolkit menus share: their partners, their labels, the configuration message
/// logged at start and the prices shown then. Each is a toolkit button whose tap runs <see cref="OnClick"/>.
/// </summary>
public abstract class NGUIShopItem : Behaviour
{
    public InGameScriptCS hInGameScriptCS = null!;
    public NGUIMenuScript hNGUIMenuScript = null!;

    /// <summary>
    /// The order matters: LookUp fills the label fields that ShowPrice writes to, and the partners
    /// are set before either. A configuration problem is only logged, so the item still starts and
    /// shows its price; a missing partner or label throws instead.
    /// </summary>
    protected override void OnStart()
    {
        hInGameScriptCS = SceneLookup.Required("Player").GetRequired<InGameScriptCS>();
        hNGUIMenuScript = SceneLookup.Required("UI Root (2D)").GetRequired<NGUIMenuScript>();
        LookUp();
        if (FirstProblem() is { } problem) Log.Warning(problem);
        ShowPrice();
    }

    protected abstract void LookUp();
    /// <summary>
    /// Returns the first configuration message that applies, or null when the values are usable;
    /// later problems stay hidden until the first is cured.
    /// </summary>
    protected abstract string? FirstProblem();
    protected abstract void ShowPrice();

    /// <summary>The item's button was tapped.</summary>
    public abstract void OnClick();

    protected Label LabelAt(string path) =>
        (Transform.Find(path) ?? throw new MissingComponentException($"the shop item '{SceneObject.Name}' has no child '{path}'")).SceneObject.GetRequired<Label>();

    /// <summary>
    /// Call it after the coin count has changed, since the header is read from the run controller
    /// at that moment. It relies on CurrentMenu being a page with a currency label; any other menu
    /// makes the lookup throw.
    /// </summary>
    protected void RefreshHeader() => hNGUIMenuScript.updateCurrencyOnHeader(hNGUIMenuScript.CurrentMenu);

    protected static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

public class NGUICostumeItemScript : NGUIShopItem
{
    public Material? characterMaterial;
    public Texture2D? characterCostume;
    public int costumeCost;
    public bool costumeOwned;
    public Label uilBuyEquip = null!, uilCost = null!;

    protected override void LookUp()
    {
        uilBuyEquip = LabelAt("Button_BuyEquip/Label");
        uilCost = LabelAt("Text_Cost");
    }

    protected override string? FirstProblem() =>
        characterMaterial == null ? ShopCostumeScriptCS.NoMaterial : characterCostume == null ? ShopCostumeScriptCS.NoTexture
        : costumeCost <= 0 ? ShopCostumeScriptCS.NoCost : null;

    /// <summary>
    /// Ownership is read from the material: the costume counts as owned at start only if the
    /// material's main texture is this very texture object. Either one being null gives not owned,
    /// so a misconfigured item still shows its price.
    /// </summary>
    protected override void ShowPrice()
    {
        uilCost.Text = Number(costumeCost);
        costumeOwned = characterMaterial != null && characterCostume != null
            && ReferenceEquals(characterMaterial.GetTexture(Material.MainTextureName), characterCostume);
        uilBuyEquip.Text = costumeOwned ? "EQUIP" : "BUY";
    }

    public override void OnClick()
    {
        var material = characterMaterial ?? throw new MissingComponentException("the costume has no material");
        if (costumeOwned) material.MainTexture = characterCostume;
        else
        {
            // Having exactly the cost is enough: with a cost of 500, 500 coins buy and 499 return
            // here with the shop page still open.
            if (hInGameScriptCS.getCurrencyCount() < costumeCost) return;
            hInGameScriptCS.alterCurrencyCount(-costumeCost);
            material.MainTexture = characterCostume;
            uilBuyEquip.Text = "EQUIP";
            costumeOwned = true;
        }
        // No header refresh is needed on this path, because ShowMenu rewrites the coin count
        // whenever a shop page is opened again.
        hNGUIMenuScript.ShowMenu(NGUIMenuScript.NGUIMenus.MainMenu);
        hNGUIMenuScript.CloseMenu(NGUIMenuScript.NGUIMenus.ShopCostumes);
    }
}

public class NGUIPowerupItemScript : NGUIShopItem
{
    public int powerupUpgradeLevelMAX;
    public int upgradeCost;
    public EPowerUps powerup;
    public int currentPowerupLevel = 1;
    public PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    public Label uilLevel = null!, uilCost = null!;

    protected override void LookUp()
    {
        hPowerupsMainControllerCS = SceneLookup.Required("Player").GetRequired<PowerupsMainControllerCS>();
        uilLevel = LabelAt("Text_ItemLevel");
        uilCost = LabelAt("Text_Cost");
        currentPowerupLevel = 1;
    }

    protected override string? FirstProblem() =>
        upgradeCost <= 0 ? ShopPowerupScriptCS.NoCost : powerupUpgradeLevelMAX <= 0 ? ShopPowerupScriptCS.NoLevels : null;

    // the level label is left as the scene has it until the first purchase
    protected override void ShowPrice() => uilCost.Text = Number(upgradeCost);

    public override void OnClick()
    {
        // Levels start at 1, so a maximum of 3 allows two purchases (1 to 2, 2 to 3) and the next
        // tap returns here without charging.
        if (currentPowerupLevel >= powerupUpgradeLevelMAX || hInGameScriptCS.getCurrencyCount() < upgradeCost) return;
        currentPowerupLevel++;
        hInGameScriptCS.alterCurrencyCount(-upgradeCost);
        RefreshHeader();
        hPowerupsMainControllerCS.upgradePowerup(powerup);
        uilLevel.Text = ShopPowerupScriptCS.LevelText(currentPowerupLevel);
    }
}

public class NGUIUtilityItemScript : NGUIShopItem
{
    public int itemCost;
    public Label uilCost = null!;

    protected override void LookUp() => uilCost = LabelAt("Text_Cost");
    protected override string? FirstProblem() => itemCost <= 0 ? ShopUtilityScriptCS.NoCost : null;
    protected override void ShowPrice() => uilCost.Text = Number(itemCost);

    public override void OnClick()
    {
        if (hInGameScriptCS.getCurrencyCount() < itemCost) return;
        hInGameScriptCS.alterCurrencyCount(-itemCost);
        RefreshHeader();
    }
}

public class NGUIShopIAPItemScript : NGUIShopItem
{
    public float itemCost;
    public int itemReward;
    public Label uilCost = null!, uilReward = null!;

    protected override void LookUp()
    {
        uilCost = LabelAt("Text_Cost");
        uilReward = LabelAt("Text_Reward");
    }

    /// <summary>
    /// Cost is checked before reward, so an item lacking both reports only the missing cost.
    /// </summary>
    protected override string? FirstProblem() =>
        itemCost <= 0f ? ShopIAPScriptCS.NoCost : itemReward <= 0 ? ShopIAPScriptCS.NoReward : null;

    protected override void ShowPrice()
    {
        uilCost.Text = ShopIAPScriptCS.PriceText(itemCost);
        uilReward.Text = Number(itemReward);
    }

    public override void OnClick()
    {
        hInGameScriptCS.alterCurrencyCount(itemReward);
        RefreshHeader();
    }
}
