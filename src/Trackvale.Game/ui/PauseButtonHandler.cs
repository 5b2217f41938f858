namespace Trackvale.Game;

/// <summary>The HUD's pause button: pauses the run (not once the car is wrecked or the race is over).</summary>
public class PauseButtonHandler : NGUIButtonHandler
{
    public InGameScriptCS? hInGameScriptCS;

    protected override void LookUp() => hInGameScriptCS = FindRun();

    protected override void Tapped()
    {
        var run = Partner(hInGameScriptCS);
        // a pause during the death scene or after the finish would put the pause panel over the game-over one
        if (NGUIMenuScript.HasRunEnded(run)) return;
        run.pauseGame();
    }
}
