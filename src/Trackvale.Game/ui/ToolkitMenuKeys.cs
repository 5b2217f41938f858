using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The keyboard and gamepad on the toolkit menus, the same keys as on the plain ones: Enter (or Space) presses the
/// button of the showing screen's row that has Enter (play, resume, retry), P (a gamepad's Start) the HUD's pause
/// button, or pauses again during the resume countdown, and the back key (Escape, a gamepad's Back) presses the
/// screen's back row when it is let go, or quits from the main menu. Each press goes through the button itself, as
/// a click does. While a dialog is open over the main menu (the pace chooser), and on the frame it closes, Enter and the
/// back key are the dialog's.
/// </summary>
public sealed class ToolkitMenuKeys : Behaviour
{
    /// <summary>The hint panel shown as a run starts (it hides itself).</summary>
    public SceneObject? runHint;
    private NGUIMenuScript? _menus;
    private InGameScriptCS? _run;
    private Button?[][] _buttons = [];
    private Button? _pause;
    private bool _launched, _dialogLastFrame;
    private int _backState;

    protected override void OnStart()
    {
        _menus = SceneLookup.Required("UI Root (2D)").GetRequired<NGUIMenuScript>();
        _run = SceneLookup.Required("Player").GetRequired<InGameScriptCS>();
        var root = _menus.Transform;
        _buttons = Array.ConvertAll(ToolkitMenuTables.All, t => Buttons(root, t));
        _pause = Buttons(root, ToolkitMenuTables.Hud)[0];
    }

    private static Button?[] Buttons(Transform root, MenuTable table)
    {
        var menu = root.Find(table.Path);
        return Array.ConvertAll(table.Rows, r => menu?.Find(r.Path)?.SceneObject.GetBehaviour<Button>());
    }

    protected override void OnFrameStep()
    {
        var run = _run!;
        var menus = _menus!;
        ShowHintOnLaunch(run);
        // the pace chooser over the main menu takes Enter and the back key, also on the frame it closes
        var held = (run.IsAnyDialogOpen() || _dialogLastFrame) && menus.ShownMenu == NGUIMenuScript.NGUIMenus.MainMenu;
        _dialogLastFrame = run.IsAnyDialogOpen();
        var back = MenuTaps.BackKeyReleased(ref _backState);

        if (back) { if (!held) Back(menus); }
        else if (Input.GetKeyDown(Key.P))
        {
            if (menus.iResumeGameState != MenuScriptCS.ResumeGameState.Idle) run.pauseGame();
            else _pause?.Tap();
        }
        else if (!held && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))) Press(menus, Key.Enter);
        ShowHintOnLaunch(run);
    }

    /// <summary>The button Enter presses now, if the showing screen has one.</summary>
    public Button? DefaultButton => _menus?.ShownMenu is { } shown ? RowButton(shown, ToolkitMenuTables.All[(int)shown].IndexOfKey(Key.Enter)) : null;

    private Button? RowButton(NGUIMenuScript.NGUIMenus menu, int row) =>
        row >= 0 && row < _buttons[(int)menu].Length ? _buttons[(int)menu][row] : null;

    private void Press(NGUIMenuScript menus, Key key)
    {
        if (menus.ShownMenu is not { } shown) return;
        RowButton(shown, ToolkitMenuTables.All[(int)shown].IndexOfKey(key))?.Tap();
    }

    private void Back(NGUIMenuScript menus)
    {
        if (menus.ShownMenu is not { } shown) return;
        if (shown == NGUIMenuScript.NGUIMenus.MainMenu) App.Quit();
        else RowButton(shown, ToolkitMenuTables.All[(int)shown].BackIndex)?.Tap();
    }

    private void ShowHintOnLaunch(InGameScriptCS run)
    {
        // a panel coming up (a pause in the first seconds) puts the start hint away for good
        if (runHint is { ActiveSelf: true } && _menus!.ShownMenu != null) MenuKeys.PutAway(runHint);
        if (_launched || run.iMenuStatus != InGameScriptCS.MenuStatus.Launched) return;
        _launched = true;
        runHint?.SetActive(true);
    }
}
