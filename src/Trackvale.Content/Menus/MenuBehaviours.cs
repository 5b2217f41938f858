using System.Globalization;
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The keyboard and gamepad on the plain menus: Enter (or Space) presses the open menu's play, resume or retry
/// button, and P (the gamepad's Start) presses the HUD's pause button while the run is going or counting down
/// to go on. The back key is the menu controller's own.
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
        if (_launched || run.iMenuStatus != InGameScriptCS.MenuStatus.Launched) return;
        _launched = true;
        runHint?.SetActive(true);
    }

    private static bool Driving(InGameScriptCS run) => run.m_IsGameRunning && run.CurrentEnergy > 0;

    /// <summary>The button Enter presses on the open menu, if it has one.</summary>
    public static Transform? PlayButton(MenuScriptCS menu) => (MenuScriptCS.MenuIDs)menu.CurrentMenu switch
    {
        MenuScriptCS.MenuIDs.MainMenu => menu.tMainMenuButtons[0],
        MenuScriptCS.MenuIDs.PauseMenu => menu.tPauseButtons[1],
        MenuScriptCS.MenuIDs.GameOverMenu => menu.tGameOverButtons[1],
        _ => null,
    };
}

/// <summary>
/// Pressed states for the menus' buttons: while the pointer is held on a button its plate darkens and shrinks a
/// little, and it comes back as the pointer lifts or leaves it.
/// </summary>
public sealed class PressedButtons : Behaviour
{
    public const float PressedScale = 0.94f;
    public const float PressedShade = 0.62f;

    private Camera? _camera;
    private SpriteRenderer? _pressed;
    private Color _colour;

    protected override void OnStart() => _camera = SceneLookup.Required("HUDCamera").GetRequired<Camera>();

    /// <summary>The plate shown pressed now, if any.</summary>
    public SpriteRenderer? Pressed => _pressed;

    protected override void OnLateStep()
    {
        SpriteRenderer? under = null;
        if (Input.GetMouseButton(0) && _camera!.ContainsScreenPoint(Input.MousePosition)
            && Physics.Raycast(_camera.ScreenPointToRay(Input.MousePosition), out var hit, float.PositiveInfinity, 1 << RaceLayers.Hud))
            under = hit.SceneObject.GetBehaviour<SpriteRenderer>();
        if (ReferenceEquals(under, _pressed)) return;
        Release();
        if (under == null) return;
        _pressed = under;
        _colour = under.Color;
        under.Color = new Color(_colour.R * PressedShade, _colour.G * PressedShade, _colour.B * PressedShade, _colour.A);
        under.Transform.LocalScale *= PressedScale;
    }

    private void Release()
    {
        if (_pressed == null) return;
        if (!_pressed.SceneObject.IsDestroyed)
        {
            _pressed.Color = _colour;
            _pressed.Transform.LocalScale /= PressedScale;
        }
        _pressed = null;
    }
}

/// <summary>Shows the run's score on the game-over menu.</summary>
public sealed class RunScoreText : Behaviour
{
    public TextMesh? text;
    private int _shown = int.MinValue;

    protected override void OnFrameStep()
    {
        if (text == null || InGameScriptCS.instance is not { } run) return;
        var score = run.getLevelScore();
        if (score == _shown) return;
        _shown = score;
        text.Text = score.ToString(CultureInfo.InvariantCulture);
    }
}
