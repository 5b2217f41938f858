using Trackvale.Engine;
using static Trackvale.Game.NGUIMenuScript;

namespace Trackvale.Game;

/// <summary>
/// Home: from the pause or game-over panel, or from any screen once a run has been launched (settings or the shop
/// opened out of those panels), it leaves the race for the first scene of the game; before a run, from a shop page it
/// goes back to the shop's home page and from any other screen to the main menu, closing the panel it sits on.
/// </summary>
public class HomeButtonHandler : NGUIButtonHandler
{
    public NGUIMenuScript? hNGUIMenuScript;
    public InGameScriptCS? hInGameScriptCS;

    protected override void LookUp()
    {
        hNGUIMenuScript = FindMenus();
        hInGameScriptCS = FindRun();
    }

    protected override void Tapped()
    {
        var menus = Partner(hNGUIMenuScript);
        var run = Partner(hInGameScriptCS);
        var current = menus.getCurrentMenu();
        // a run launched (going, paused or ended) is left as the pause and game-over panels leave it: the main menu
        // of this scene would start the run a second time
        if (current is NGUIMenus.GameOverMenu or NGUIMenus.PauseMenu || run.iMenuStatus == InGameScriptCS.MenuStatus.Launched)
        {
            Scenes.Load(0);
            return;
        }
        // by the panel the button sits on, which is the one showing
        menus.ShowMenu(IsShopPage(menus.MenuOf(Transform.Parent?.SceneObject) ?? current) ? NGUIMenus.ShopHome : NGUIMenus.MainMenu);
        CloseParentPanel();
    }

    private static bool IsShopPage(NGUIMenus menu) => menu is NGUIMenus.ShopCostumes or NGUIMenus.ShopIAPs or NGUIMenus.ShopPowerups or NGUIMenus.ShopUtilities;
}
