using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Starts, pauses and restarts the run from the keyboard and the mouse: Enter or a click (a tap) starts
/// the run, P pauses it and Enter or a click resumes it, and when the run is over Enter or a click
/// races again (the scene is loaded afresh, as the game-over menu's retry does). A hint with the
/// driving keys says what to do while the car waits.
/// </summary>
public sealed class RunLauncher : Behaviour
{
    public const string HintText = "Press Enter or click to start";
    public const string PausedText = "Paused - press Enter or click to resume";
    public const string OverText = "Run over - press Enter or click to race again";
    public const string ControlsText = "Left/Right or A/D  steer     Up or Space  jump     Down  duck     P  pause";

    public enum Stage { Waiting, Running, Paused, Over }

    /// <summary>The hint's object (text and plate), shown whenever the run is not under way.</summary>
    public SceneObject? hint;
    /// <summary>The hint's first line, which says what Enter does now.</summary>
    public TextMesh? title;
    /// <summary>The panel shown as the run starts (it hides itself).</summary>
    public SceneObject? runHint;
    private InGameScriptCS? _run;
    private bool _launched;

    public Stage CurrentStage { get; private set; }

    protected override void OnStart()
    {
        _run = SceneLookup.Required("Player").GetRequired<InGameScriptCS>();
    }

    protected override void OnFrameStep()
    {
        var run = _run!;
        CurrentStage = StageOf(run);
        var showHint = CurrentStage != Stage.Running;
        if (hint != null && hint.ActiveSelf != showHint) hint.SetActive(showHint);
        if (title != null)
        {
            var text = CurrentStage switch { Stage.Paused => PausedText, Stage.Over => OverText, _ => HintText };
            if (!ReferenceEquals(title.Text, text)) title.Text = text;
        }

        var go = Input.GetKeyDown(Key.Enter) || Input.GetMouseButtonDown(0);
        switch (CurrentStage)
        {
            case Stage.Waiting when go:
                _launched = true;
                run.launchGame();
                hint?.SetActive(false);
                runHint?.SetActive(true);
                break;
            case Stage.Running when Input.GetKeyDown(Key.P):
                run.pauseGame();
                break;
            case Stage.Paused when go:
                run.processClicksPauseMenu(MenuScriptCS.PauseMenuEvents.Resume);
                break;
            case Stage.Over when go:
                Scenes.Load(Scenes.ActiveName);
                break;
        }
    }

    private Stage StageOf(InGameScriptCS run)
    {
        if (!_launched) return run.iMenuStatus == InGameScriptCS.MenuStatus.MenusUp && !run.IsAnyDialogOpen() ? Stage.Waiting : Stage.Running;
        if (SceneObject.Runtime.System<RunOutcome>().End != RunEnd.None) return Stage.Over;
        if (run.iPauseStatus == InGameScriptCS.PauseStatus.Paused) return Stage.Paused;
        return Stage.Running;
    }
}
