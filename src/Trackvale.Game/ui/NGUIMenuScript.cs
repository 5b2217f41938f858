using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The toolkit menu controller on "UI Root (2D)": what the run controller calls, switching its steps on
/// and off, and menu and HUD requests, which draw nothing.
/// </summary>
public class NGUIMenuScript : Behaviour
{
    /// <summary>The toolkit menus, by index into the menu table.</summary>
    public enum NGUIMenus
    {
        MainMenu = 0,
        PauseMenu = 1,
        GameOverMenu = 2,
        InstructionsMenu = 3,
        SettingsMenu = 4,
        MissionsMenu = 5,
        AchievementsMenu = 6,
        ShopHome = 7,
        ShopCostumes = 8,
        ShopIAPs = 9,
        ShopPowerups = 10,
        ShopUtilities = 11,
    }

    /// <summary>The HUD on the child "Camera/Anchor/HUDGroup".</summary>
    public NGUIHUDScript? hNGUIHUDScript;

    /// <summary>The missions as the pause menu lists them.</summary>
    public string pauseMenuMissions = "";
    /// <summary>The missions as the missions menu lists them.</summary>
    public string missionsMenuMissions = "";
    /// <summary>The achievements as the achievements menu lists them.</summary>
    public string achievementsMenuDescription = "";

    /// <summary>Resume countdown: one of <see cref="MenuScriptCS.ResumeGameState"/>, the same as the plain menus'.</summary>
    public int iResumeGameState;

    protected override void OnStart() =>
        hNGUIHUDScript = Transform.Find("Camera/Anchor/HUDGroup")?.SceneObject.GetBehaviour<NGUIHUDScript>();

    public void updatePauseMenuMissions(string description) => pauseMenuMissions = description;
    public void updateMissionsMenuMissions(string description) => missionsMenuMissions = description;
    public void updateAchievementsMenuDescription(string description) => achievementsMenuDescription = description;

    /// <summary>Switches this controller's own steps on or off.</summary>
    public void NGUIMenuScriptEnabled(bool state) => Enabled = state;

    /// <summary>The menu last asked for.</summary>
    public NGUIMenus CurrentMenu;

    /// <summary>Asks for a menu; the toolkit menus draw none.</summary>
    public void ShowMenu(NGUIMenus menu) => CurrentMenu = menu;

    /// <summary>Asks to close a menu; the toolkit menus draw none.</summary>
    public void CloseMenu(NGUIMenus menu) { }

    /// <summary>Asks for a shop page's coin header; the toolkit menus draw none.</summary>
    public void updateCurrencyOnHeader(NGUIMenus menu) { }

    /// <summary>Asks to show or hide the HUD group; the toolkit menus draw none.</summary>
    public void toggleHUDGroupState(bool state) { }
}
