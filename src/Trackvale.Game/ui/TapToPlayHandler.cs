namespace Trackvale.Game;

/// <summary>
/// Play: launches the run, switches the menu controller's steps off and closes the main menu; while a dialog is
/// open (the pace chooser) it waits, as the plain menus' play button does.
/// </summary>
public class TapToPlayHandler : NGUIButtonHandler
{
    public InGameScriptCS? hInGameScriptCS;
    public NGUIMenuScript? hNGUIMenuScript;

    protected override void LookUp()
    {
        hInGameScriptCS = FindRun();
        hNGUIMenuScript = FindMenus();
    }

    protected override void Tapped()
    {
        var run = Partner(hInGameScriptCS);
        var menus = Partner(hNGUIMenuScript);
        if (run.IsAnyDialogOpen()) return;
        run.launchGame();
        menus.NGUIMenuScriptEnabled(false);
        CloseParentPanel();
    }
}
