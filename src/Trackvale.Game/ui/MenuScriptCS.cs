using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The plain menu controller on "MenuGroup". For now only what the run controller and the car call
/// exists: switching its steps on and off, the resume-countdown state, and menu and HUD requests,
/// which show nothing yet.
/// </summary>
public class MenuScriptCS : Behaviour
{
    /// <summary>The plain menus, by index into the menu table.</summary>
    public enum MenuIDs
    {
        MainMenu = 0,
        PauseMenu = 1,
        GameOverMenu = 2,
        InstructionsMenu = 3,
        SettingsMenu = 4,
        Shop = 5,
        MissionsMenu = 6,
        AchievementsMenu = 7,
    }

    /// <summary>Events of the pause menu.</summary>
    public enum PauseMenuEvents { Resume = 0, MainMenu = 1 }

    /// <summary>Events of the game-over menu.</summary>
    public enum GameOverMenuEvents { Back = 0, Play = 1 }

    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static MenuScriptCS? instance;

    /// <summary>Values of <see cref="iResumeGameState"/>: the countdown after the pause menu's resume.</summary>
    public static class ResumeGameState
    {
        public const int Idle = 0;
        public const int Requested = 1;
        public const int Counting = 2;
    }

    /// <summary>One of <see cref="ResumeGameState"/>.</summary>
    public int iResumeGameState;

    protected override void OnWake() => instance = this;

    /// <summary>Switches this controller's own steps on or off.</summary>
    public void setMenuScriptStatus(bool flag) => Enabled = flag;

    /// <summary>Shows a menu (one of <see cref="MenuIDs"/>). No menu is drawn yet.</summary>
    public void ShowMenu(int index) { }

    public void displayPauseMenu() => ShowMenu((int)MenuIDs.PauseMenu);

    /// <summary>Shows the game-over menu and stops the resume countdown.</summary>
    public void displayGameOverMenu()
    {
        ShowMenu((int)MenuIDs.GameOverMenu);
        iResumeGameState = ResumeGameState.Idle;
    }

    /// <summary>Shows the HUD. No HUD is drawn yet.</summary>
    public void showHUDElements() { }

    /// <summary>Hides the HUD. No HUD is drawn yet.</summary>
    public void hideHUDElements() { }

    /// <summary>The missions as the pause menu lists them (no menu shows them yet).</summary>
    public string pauseMenuMissions = "";
    /// <summary>The missions as the missions menu lists them (no menu shows them yet).</summary>
    public string missionsMenuMissions = "";
    /// <summary>The achievements as the achievements menu lists them (no menu shows them yet).</summary>
    public string achievementsMenuDescription = "";

    public void updatePauseMenuMissions(string description) => pauseMenuMissions = description;
    public void updateMissionsMenuMissions(string description) => missionsMenuMissions = description;
    public void updateAchievementsMenuDescription(string description) => achievementsMenuDescription = description;
}
