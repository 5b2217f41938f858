using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// Stands in for the main menu's play button until the menus exist: Enter or a click (a tap) starts
/// the run, and a hint says so (with the driving keys) while the menus are up.
/// </summary>
public sealed class RunLauncher : Behaviour
{
    public const string HintText = "Press Enter or click to start";
    public const string ControlsText = "Left/Right or A/D  steer     Up or Space  jump     Down  duck";

    /// <summary>The hint's object (text and plate), shown only while the run waits to start.</summary>
    public SceneObject? hint;
    private InGameScriptCS? _run;

    protected override void OnStart()
    {
        _run = SceneLookup.Required("Player").GetRequired<InGameScriptCS>();
    }

    protected override void OnFrameStep()
    {
        var run = _run!;
        var waiting = run.iMenuStatus == 2 && !run.IsAnyDialogOpen();
        if (hint != null && hint.ActiveSelf != waiting) hint.SetActive(waiting);
        if (!waiting) return;
        if (Input.GetKeyDown(Key.Enter) || Input.GetMouseButtonDown(0))
        {
            run.launchGame();
            hint?.SetActive(false);
        }
    }
}
