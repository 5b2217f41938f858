using static Trackvale.Game.NGUIMenuScript;

namespace Trackvale.Game;

/// <summary>Resume: starts the menu controller's countdown and closes the pause panel; a run that has ended never resumes.</summary>
public class ResumeButtonHandler : NGUIButtonHandler
{
    public NGUIMenuScript? hNGUIMenuScript;

    protected override void LookUp() => hNGUIMenuScript = FindMenus();

    protected override void Tapped()
    {
        var menus = Partner(hNGUIMenuScript);
        if (menus.hInGameScriptCS is { } run && HasRunEnded(run)) return;
        menus.iResumeGameState = MenuScriptCS.ResumeGameState.Requested;
        menus.CloseMenu(NGUIMenus.PauseMenu);
    }
}
