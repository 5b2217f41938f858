using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// What the four plain shop items share: their partners, the switch the shop controller flips as their page opens
/// and closes, and the tap watching (a press, then on the next pass a ray from the HUD camera through the pointer,
/// then waiting for the release) that hands a hit to the item's handler.
/// </summary>
public abstract class ShopItem : Behaviour
{
    public InGameScriptCS hInGameScriptCS = null!;
    public Camera HUDCamera = null!;
    public ShopScriptCS hShopScriptCS = null!;
    public int iTapState;
    public RaycastHit hit;

    /// <summary>Values of <see cref="iTapState"/>: an item hit-tests a press on the pass after it and then waits for the release.</summary>
    public static class TapState
    {
        public const int Up = 0;
        /// <summary>Pressed: the next pass looks what lies under the pointer.</summary>
        public const int Down = 1;
        /// <summary>Looked at; waiting for the pointer to come up.</summary>
        public const int Handled = 2;
    }

    protected override void OnStart()
    {
        hInGameScriptCS = SceneLookup.Required("Player").GetRequired<InGameScriptCS>();
        HUDCamera = SceneLookup.Required("HUDCamera").GetRequired<Camera>();
        hShopScriptCS = SceneLookup.Required("MenuGroup/Shop").GetRequired<ShopScriptCS>();
        LookUp();
        if (FirstProblem() is { } problem) Log.Warning(problem);
        ShowPrice();
        Enabled = false;
    }

    /// <summary>Looks up the item's own child objects.</summary>
    protected abstract void LookUp();
    /// <summary>The first configuration message that applies, or null.</summary>
    protected abstract string? FirstProblem();
    protected abstract void ShowPrice();
    /// <summary>Reacts to a hit object; objects other than the item's own buttons are ignored.</summary>
    protected abstract void Handle(Transform tapped);

    /// <summary>The shop controller's switch for this item (each kind names it its own way).</summary>
    public virtual void SetItemEnabled(bool state)
    {
        iTapState = TapState.Up;
        Enabled = state;
    }

    protected Transform Child(string path) =>
        Transform.Find(path) ?? throw new MissingComponentException($"the shop item '{SceneObject.Name}' has no child '{path}'");

    protected TextMesh TextAt(string path) => Child(path).SceneObject.GetRequired<TextMesh>();

    protected override void OnFrameStep() => listenerClicks();

    public void listenerClicks()
    {
        switch (iTapState)
        {
            case TapState.Up:
                if (Input.GetMouseButtonDown(0)) iTapState = TapState.Down;
                break;
            case TapState.Down:
                if (MenuTaps.CastFromPointer(HUDCamera, out hit)) Handle(hit.Transform);
                iTapState = TapState.Handled;
                break;
            default:
                if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) iTapState = TapState.Up;
                break;
        }
    }

    protected static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A costume: a texture for the car's paint material, bought once and then put on for free.</summary>
public class ShopCostumeScriptCS : ShopItem
{
    public const string NoMaterial = "EXCEPTION: Character material not assigned to costume shop element. Check the user documentation.";
    public const string NoTexture = "EXCEPTION: Character texture not assigned to costume shop element. Check the user documentation.";
    public const string NoCost = "EXCEPTION: No cost assigned to the costume shop element. Check the user documentation.";

    public Material? characterMaterial;
    public Texture2D? characterCostume;
    public int costumeCost;
    public bool costumeOwned;
    public Transform tBuyButton = null!, tEquipButton = null!;
    public TextMesh tmCost = null!;

    protected override void LookUp()
    {
        tBuyButton = Child("Buttons/Button_Buy");
        tEquipButton = Child("Buttons/Button_Equip");
        tmCost = TextAt("CostGroup/Text_Currency");
    }

    protected override string? FirstProblem() =>
        characterMaterial == null ? NoMaterial : characterCostume == null ? NoTexture : costumeCost <= 0 ? NoCost : null;

    protected override void ShowPrice()
    {
        tmCost.Text = Number(costumeCost);
        costumeOwned = characterMaterial != null && characterCostume != null
            && ReferenceEquals(characterMaterial.GetTexture(Material.MainTextureName), characterCostume);
        ShowButtons();
    }

    private void ShowButtons()
    {
        tEquipButton.SceneObject.SetActive(costumeOwned);
        tBuyButton.SceneObject.SetActive(!costumeOwned);
    }

    public void setShopCostumeScriptEnabled(bool state) => SetItemEnabled(state);

    public override void SetItemEnabled(bool state)
    {
        base.SetItemEnabled(state);
        if (state) ShowButtons();
    }

    /// <summary>Whether this costume is on the car now.</summary>
    public bool isWorn() => characterMaterial != null && ReferenceEquals(characterMaterial.MainTexture, characterCostume);

    protected override void Handle(Transform tapped) => handlerCostumeItem(tapped);

    public void handlerCostumeItem(Transform tapped)
    {
        var buy = ReferenceEquals(tapped, tBuyButton);
        var equip = ReferenceEquals(tapped, tEquipButton);
        if (!buy && !equip) return;
        if (characterMaterial == null || characterCostume == null)
        {
            Log.Warning(characterMaterial == null ? NoMaterial : NoTexture);
            return;
        }
        if (buy)
        {
            if (hInGameScriptCS.getCurrencyCount() < costumeCost) return;
            hInGameScriptCS.alterCurrencyCount(-costumeCost);
            characterMaterial.MainTexture = characterCostume;
            costumeOwned = true;
            ShowButtons();
        }
        else characterMaterial.MainTexture = characterCostume;
        hShopScriptCS.displayEquippedCostume();
    }
}

/// <summary>A power-up upgrade: each level bought makes the power-up last longer, up to its highest level.</summary>
public class ShopPowerupScriptCS : ShopItem
{
    public const string NoCost = "EXCEPTION: No cost assigned to the Power-up shop element. Check the user documentation.";
    public const string NoLevels = "EXCEPTION: Power-up upgrade level cannot be zero. Check the user documentation.";

    public int powerupUpgradeLevelMAX;
    public int upgradeCost;
    public EPowerUps powerup;
    public int currentPowerupLevel = 1;
    public PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    public Transform tBuyButton = null!;
    public TextMesh tmCost = null!, tmLevel = null!;

    protected override void LookUp()
    {
        hPowerupsMainControllerCS = SceneLookup.Required("Player").GetRequired<PowerupsMainControllerCS>();
        tBuyButton = Child("Buttons/Button_Buy");
        tmCost = TextAt("CostGroup/Text_Currency");
        tmLevel = TextAt("Text_ItemLevel");
        currentPowerupLevel = 1;
    }

    protected override string? FirstProblem() => upgradeCost <= 0 ? NoCost : powerupUpgradeLevelMAX <= 0 ? NoLevels : null;

    protected override void ShowPrice()
    {
        tmCost.Text = Number(upgradeCost);
        tmLevel.Text = LevelText(currentPowerupLevel);
    }

    public static string LevelText(int level) => "Level " + Number(level);

    public void setShopPowerupScriptEnabled(bool state) => SetItemEnabled(state);

    protected override void Handle(Transform tapped) => handlerPowerupItem(tapped);

    public void handlerPowerupItem(Transform tapped)
    {
        if (!ReferenceEquals(tapped, tBuyButton)) return;
        if (currentPowerupLevel >= powerupUpgradeLevelMAX || hInGameScriptCS.getCurrencyCount() < upgradeCost) return;
        currentPowerupLevel++;
        hInGameScriptCS.alterCurrencyCount(-upgradeCost);
        hShopScriptCS.updateCurrencyOnHeader();
        hPowerupsMainControllerCS.upgradePowerup(powerup);
        tmLevel.Text = LevelText(currentPowerupLevel);
    }
}

/// <summary>A utility: the shop only charges for it.</summary>
public class ShopUtilityScriptCS : ShopItem
{
    public const string NoCost = "EXCEPTION: No cost assigned to the Utility shop element. Check the user documentation.";

    public int itemCost;
    public Transform tBuyButton = null!;
    public TextMesh tmCost = null!;

    protected override void LookUp()
    {
        tBuyButton = Child("Buttons/Button_Buy");
        tmCost = TextAt("CostGroup/Text_Currency");
    }

    protected override string? FirstProblem() => itemCost <= 0 ? NoCost : null;

    protected override void ShowPrice() => tmCost.Text = Number(itemCost);

    public void setShopUtilityScriptEnabled(bool state) => SetItemEnabled(state);

    protected override void Handle(Transform tapped) => handlerUtilityItem(tapped);

    public void handlerUtilityItem(Transform tapped)
    {
        if (!ReferenceEquals(tapped, tBuyButton) || hInGameScriptCS.getCurrencyCount() < itemCost) return;
        hInGameScriptCS.alterCurrencyCount(-itemCost);
        hShopScriptCS.updateCurrencyOnHeader();
    }
}

/// <summary>A coin pack: its price is shown as text only, and a tap grants its coins.</summary>
public class ShopIAPScriptCS : ShopItem
{
    public const string NoCost = "EXCEPTION: No cost assigned to the IAP shop element. Check the user documentation.";
    public const string NoReward = "EXCEPTION: No reward assigned to the IAP shop element. Check the user documentation.";

    public float itemCost;
    public int itemReward;
    public Transform tBuyButton = null!;
    public TextMesh tmCost = null!, tmReward = null!;

    protected override void LookUp()
    {
        tBuyButton = Child("Buttons/Button_Buy");
        tmCost = TextAt("Item_Cost");
        tmReward = TextAt("ItemGroup/Text_Reward");
    }

    protected override string? FirstProblem() => itemCost <= 0f ? NoCost : itemReward <= 0 ? NoReward : null;

    protected override void ShowPrice()
    {
        tmCost.Text = PriceText(itemCost);
        tmReward.Text = Number(itemReward);
    }

    /// <summary>"$ " and the price in its ordinary decimal form.</summary>
    public static string PriceText(float price) => "$ " + price.ToString(CultureInfo.InvariantCulture);

    public void setShopIAPScriptEnabled(bool state) => SetItemEnabled(state);

    protected override void Handle(Transform tapped) => handlerIAPItem(tapped);

    public void handlerIAPItem(Transform tapped)
    {
        if (!ReferenceEquals(tapped, tBuyButton)) return;
        hInGameScriptCS.alterCurrencyCount(itemReward);
        hShopScriptCS.updateCurrencyOnHeader();
    }
}
