using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The keyboard and gamepad on the plain menus: Enter (or Space) presses the button of the open menu's row that
/// has Enter for its key (play, resume, retry), as a tap on it would, and P (the gamepad's Start) presses the
/// HUD's pause button while the run is going or counting down to go on. The back key is the menu controller's own.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    /// <summary>The hint panel shown as a run starts (it hides itself).</summary>
    public SceneObject? runHint;
    private MenuScriptCS? _menu;
    private InGameScriptCS? _run;
    private bool _launched;

    protected override void OnStart()
    {
        _menu = SceneLookup.Required("MenuGroup").GetRequired<MenuScriptCS>();
        _run = SceneLookup.Required("Player").GetRequired<InGameScriptCS>();
    }

    protected override void OnFrameStep()
    {
        var menu = _menu!;
        var run = _run!;
        ShowHintOnLaunch(run);
        if (Input.GetKeyDown(Key.P) && (Driving(run) || menu.iResumeGameState != MenuScriptCS.ResumeGameState.Idle))
        {
            run.pauseGame();
            return;
        }
        if (!menu.Enabled || !(Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))) return;
        if (PlayButton(menu) is { } button) menu.Dispatch(button);
        ShowHintOnLaunch(run);
    }

    private void ShowHintOnLaunch(InGameScriptCS run)
    {
        // a menu coming up (a pause in the first seconds) puts the start hint away for good
        if (runHint is { ActiveSelf: true } && _menu!.CurrentMenu >= 0) PutAway(runHint);
        if (_launched || run.iMenuStatus != InGameScriptCS.MenuStatus.Launched) return;
        _launched = true;
        runHint?.SetActive(true);
    }

    /// <summary>Lets the start hint hide itself on its next step (it counts as a dialog until then).</summary>
    public static void PutAway(SceneObject hint)
    {
        if (hint.GetBehaviour<HideObject>() is { } timer) timer.m_HideAfterSeconds = 0f;
        else hint.SetActive(false);
    }

    private static bool Driving(InGameScriptCS run) => run.m_IsGameRunning && run.CurrentEnergy > 0;

    /// <summary>The button Enter presses on the open menu, if it has one.</summary>
    public static Transform? PlayButton(MenuScriptCS menu) => menu.ButtonForKey(Key.Enter);
}
