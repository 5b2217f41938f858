using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The plain menus' shop on "MenuGroup/Shop": five pages of 3D text and buttons, one shown at height 0 and the
/// rest at height 1000. It turns taps into button presses with rays from the HUD camera, handles the back key,
/// scrolls the open page's item list with vertical drags, keeps the page's currency header up to date and
/// switches the items of the open page on.
/// </summary>
public class ShopScriptCS : Behaviour
{
    public enum ShopMenus { ShopHome = 0, Costumes = 1, Powerups = 2, Utilities = 3, IAPs = 4 }

    /// <summary>Page objects under the shop, by <see cref="ShopMenus"/>.</summary>
    public static readonly string[] PageNames = Array.ConvertAll(ShopTables.All, t => t.Path);
    /// <summary>The back button of pages 1 to 4.</summary>
    public static readonly string PageBackButtonPath = ShopTables.Costumes.Rows[0].Path;
    /// <summary>Item groups and item name parts of pages 1 to 4 (index 0, the home page, has none).</summary>
    public static readonly string[] ItemGroupNames = ["", "CostumeItemGroup", "PowerupsItemGroup", "UtilitiesItemGroup", "IAPItemGroup"];
    public static readonly string[] ItemNameParts = ["", "CostumeItem", "PowerupItem", "UtilityItem", "IAPItem"];
    public const string CurrencyHeaderPath = "CurrencyGroup/Text_Currency";
    /// <summary>Item list height per item: the scrolling range of a page.</summary>
    public const float ItemSpacing = 15f;

    public RaycastHit hit;
    public Camera HUDCamera = null!;
    public MenuScriptCS hMenuScriptCS = null!;
    public InGameScriptCS hInGameScriptCS = null!;
    public SoundManagerCS hSoundManagerCS = null!;
    public int iAndroidBackTapState;
    public int iTapState;
    public Transform? tTappedButtonTransform;
    public int CurrentMenu = -1;
    public Transform[] tShopMenuTransforms = [];
    public Transform[] tShopHomeButtons = [];
    public int iShopHomeButtonCount = 5;
    public Transform[] tShopCostumesButtons = [];
    public int iShopCostumesButtonCount = 1;
    public Transform[] tShopPowerupsButtons = [];
    public int iShopPowerupsButtonsCount = 1;
    public Transform[] tShopUtilitiesButtons = [];
    public int iShopUtilitiesButtonCount = 1;
    public Transform[] tShopIAPButtons = [];
    public int iShopIAPButtonsCount = 1;
    public float scrollSensitivity = 0.2f;
    public int iScrollState;

    /// <summary>Values of <see cref="iScrollState"/>.</summary>
    public static class ScrollState
    {
        public const int Idle = 0;
        /// <summary>The pointer went down on an open page: its moves scroll the item list.</summary>
        public const int Dragging = 1;
    }
    public float previousTapLocation, currentTapLocation;
    public Transform? currentTab;
    public float scrollUpperLimit, scrollLowerLimit;

    protected override void OnStart()
    {
        HUDCamera = SceneLookup.Required("HUDCamera").GetRequired<Camera>();
        hMenuScriptCS = SceneLookup.Required("MenuGroup").GetRequired<MenuScriptCS>();
        hInGameScriptCS = SceneLookup.Required("Player").GetRequired<InGameScriptCS>();
        hSoundManagerCS = SceneLookup.Required("SoundManager").GetRequired<SoundManagerCS>();

        tShopMenuTransforms = new Transform[PageNames.Length];
        for (var i = 0; i < PageNames.Length; i++) tShopMenuTransforms[i] = Child(Transform, PageNames[i]);
        tShopHomeButtons = Buttons(ShopMenus.ShopHome, iShopHomeButtonCount);
        tShopCostumesButtons = Buttons(ShopMenus.Costumes, iShopCostumesButtonCount);
        tShopPowerupsButtons = Buttons(ShopMenus.Powerups, iShopPowerupsButtonsCount);
        tShopUtilitiesButtons = Buttons(ShopMenus.Utilities, iShopUtilitiesButtonCount);
        tShopIAPButtons = Buttons(ShopMenus.IAPs, iShopIAPButtonsCount);
        _handlers = Array.ConvertAll(ShopTables.All, t => Array.ConvertAll(t.Rows, r => MenuTable.Operation(this, r.Handler)));
        iScrollState = ScrollState.Idle;
        setShopScriptEnabled(false);
    }

    private static Transform Child(Transform parent, string path) => MenuTaps.Child(parent, path);

    private Transform[] Buttons(ShopMenus page, int count) => MenuTaps.Lookup(tShopMenuTransforms[(int)page], ShopTables.All[(int)page].Paths, count);

    private Action[][] _handlers = [];

    public void setShopScriptEnabled(bool state) => Enabled = state;

    // ---- pages ----

    public void ShowMenu(int index)
    {
        CurrentMenu = index;
        hSoundManagerCS.playSound(MenuSounds.ButtonTap);
        updateCurrencyOnHeader();
        var page = tShopMenuTransforms[index];
        if (index > 0)
        {
            var group = Child(page, ItemGroupNames[index]);
            currentTab = group;
            var items = SetItemsEnabled(group, ItemNameParts[index], true);
            group.LocalPosition = group.LocalPosition with { Y = 0f, Z = 0f };
            scrollUpperLimit = group.LocalPosition.Y + ItemSpacing * items;
            // a drag cut short by the last page closing (a costume bought mid-press) does not scroll this one
            iScrollState = ScrollState.Idle;
        }
        page.LocalPosition = page.LocalPosition with { Y = MenuScriptCS.ShownHeight, Z = 0f };
    }

    public void CloseMenu(int index)
    {
        var page = tShopMenuTransforms[index];
        if (index > 0) SetItemsEnabled(Child(page, ItemGroupNames[index]), ItemNameParts[index], false);
        page.LocalPosition = page.LocalPosition with { Y = MenuScriptCS.HiddenHeight, Z = 0f };
        CurrentMenu = -1;
        currentTab = null;
    }

    /// <summary>Switches the item behaviour of every matching child of the group; returns how many there are.</summary>
    private static int SetItemsEnabled(Transform group, string namePart, bool on)
    {
        var count = 0;
        foreach (var child in group.Children)
        {
            if (!child.SceneObject.Name.Contains(namePart, StringComparison.Ordinal)) continue;
            count++;
            if (child.SceneObject.GetBehaviour<ShopItem>() is { } item) item.SetItemEnabled(on);
        }
        return count;
    }

    public void updateCurrencyOnHeader()
    {
        if (CurrentMenu == -1) return;
        var header = Child(tShopMenuTransforms[CurrentMenu], CurrencyHeaderPath).SceneObject.GetRequired<TextMesh>();
        header.Text = hInGameScriptCS.getCurrencyCount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Leaves the shop for the main menu after a costume was bought or put on.</summary>
    public void displayEquippedCostume()
    {
        CloseMenu((int)ShopMenus.Costumes);
        LeaveShop();
    }

    /// <summary>The home page's back button: the shop closes and the main menu comes back.</summary>
    public void LeaveShop()
    {
        hMenuScriptCS.setMenuScriptStatus(true);
        setShopScriptEnabled(false);
        CloseMenu((int)ShopMenus.ShopHome);
        var main = hMenuScriptCS.tMenuTransforms[(int)MenuScriptCS.MenuIDs.MainMenu];
        main.LocalPosition = main.LocalPosition with { Y = MenuScriptCS.ShownHeight, Z = 0f };
        hMenuScriptCS.CurrentMenu = (int)MenuScriptCS.MenuIDs.MainMenu;
        hMenuScriptCS.hideHUDElements();
        hSoundManagerCS.playSound(MenuSounds.ButtonTap);
    }

    // ---- per pass: taps, scrolling, the back key ----

    protected override void OnFrameStep()
    {
        WatchTaps();
        if (currentTab != null) Scroll();
        handlerAndroidBackButton();
    }

    private void WatchTaps()
    {
        if (!MenuTaps.TapReleased(ref iTapState) || !MenuTaps.CastFromPointer(HUDCamera, out hit)) return;
        tTappedButtonTransform = hit.Transform;
        Dispatch(hit.Transform);
    }

    /// <summary>Hands a tapped object to the open page's handler.</summary>
    public void Dispatch(Transform tapped)
    {
        switch ((ShopMenus)CurrentMenu)
        {
            case ShopMenus.ShopHome: handlerShopMenu(tapped); break;
            case ShopMenus.Costumes: handlerCostumesShop(tapped); break;
            case ShopMenus.Powerups: handlerPowerupShop(tapped); break;
            case ShopMenus.Utilities: handlerUtilitiesShop(tapped); break;
            case ShopMenus.IAPs: handlerIAPShop(tapped); break;
        }
    }

    public void handlerShopMenu(Transform tapped) => Press(ShopMenus.ShopHome, tShopHomeButtons, tapped);
    public void handlerCostumesShop(Transform tapped) => Press(ShopMenus.Costumes, tShopCostumesButtons, tapped);
    public void handlerPowerupShop(Transform tapped) => Press(ShopMenus.Powerups, tShopPowerupsButtons, tapped);
    public void handlerUtilitiesShop(Transform tapped) => Press(ShopMenus.Utilities, tShopUtilitiesButtons, tapped);
    public void handlerIAPShop(Transform tapped) => Press(ShopMenus.IAPs, tShopIAPButtons, tapped);

    private void Press(ShopMenus page, Transform[] buttons, Transform tapped) => MenuTaps.Press(_handlers[(int)page], buttons, tapped);

    public void OpenCostumes() => OpenPage(ShopMenus.Costumes);
    public void OpenPowerups() => OpenPage(ShopMenus.Powerups);
    public void OpenUtilities() => OpenPage(ShopMenus.Utilities);
    public void OpenCoinPacks() => OpenPage(ShopMenus.IAPs);

    private void OpenPage(ShopMenus page)
    {
        CloseMenu((int)ShopMenus.ShopHome);
        ShowMenu((int)page);
    }

    /// <summary>A page's back button: the shop's home page comes back.</summary>
    public void BackToShopHome()
    {
        if (CurrentMenu <= 0) return;
        CloseMenu(CurrentMenu);
        CurrentMenu = (int)ShopMenus.ShopHome;
        hSoundManagerCS.playSound(MenuSounds.ButtonTap);
        updateCurrencyOnHeader();
        var home = tShopMenuTransforms[(int)ShopMenus.ShopHome];
        home.LocalPosition = home.LocalPosition with { Y = MenuScriptCS.ShownHeight, Z = 0f };
    }

    /// <summary>Vertical drags move the open page's item list, within its limits.</summary>
    private void Scroll()
    {
        if (iScrollState == ScrollState.Idle)
        {
            if (!Input.GetMouseButtonDown(0)) return;
            previousTapLocation = currentTapLocation = Input.MousePosition.Y;
            iScrollState = ScrollState.Dragging;
            return;
        }
        if (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)) iScrollState = ScrollState.Idle;
        previousTapLocation = currentTapLocation;
        currentTapLocation = Input.MousePosition.Y;
        var d = previousTapLocation - currentTapLocation;
        if (MathF.Abs(d) <= 1f) return;
        var step = MathF.Abs(d) * scrollSensitivity;
        var tab = currentTab!;
        var y = tab.LocalPosition.Y + (d > 0 ? -step : step);
        tab.LocalPosition = tab.LocalPosition with { Y = Math.Clamp(y, scrollLowerLimit, MathF.Max(scrollLowerLimit, scrollUpperLimit)), Z = 0f };
    }

    public void handlerAndroidBackButton()
    {
        if (!MenuTaps.BackKeyReleased(ref iAndroidBackTapState)) return;
        if (CurrentMenu < 0) return;
        var buttons = (ShopMenus)CurrentMenu switch
        {
            ShopMenus.ShopHome => tShopHomeButtons,
            ShopMenus.Costumes => tShopCostumesButtons,
            ShopMenus.Powerups => tShopPowerupsButtons,
            ShopMenus.Utilities => tShopUtilitiesButtons,
            _ => tShopIAPButtons,
        };
        var back = ShopTables.All[CurrentMenu].BackIndex;
        if (back >= 0 && back < buttons.Length) Dispatch(buttons[back]);
    }
}
