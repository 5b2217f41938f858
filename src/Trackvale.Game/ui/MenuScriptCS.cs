using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The plain menu controller on "MenuGroup". For now only what the run controller and the car call
/// exists: switching its steps on and off, the resume-countdown state, and menu and HUD requests,
/// which show nothing yet.
/// </summary>
public class MenuScriptCS : Behaviour
{
    /// <summary>Events of the pause menu.</summary>
    public enum PauseMenuEvents { Resume = 0, MainMenu = 1 }

    /// <summary>Events of the game-over menu.</summary>
    public enum GameOverMenuEvents { Back = 0, Play = 1 }

    public static MenuScriptCS? instance;

    /// <summary>Resume countdown: 0 idle.</summary>
    public int iResumeGameState;

    protected override void OnWake() => instance = this;

    /// <summary>Switches this controller's own steps on or off.</summary>
    public void setMenuScriptStatus(bool flag) => Enabled = flag;

    /// <summary>Shows a menu (1 pause, 2 game over). No menu is drawn yet.</summary>
    public void ShowMenu(int index) { }

    /// <summary>Shows the HUD. No HUD is drawn yet.</summary>
    public void showHUDElements() { }

    /// <summary>Hides the HUD. No HUD is drawn yet.</summary>
    public void hideHUDElements() { }
}
