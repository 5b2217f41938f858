using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The race scene's pause and play buttons: pause stops game time (time scale 0), the music and the run; play
/// brings all three back (the music only if it was on). The nitro button is left as the nitro has it.
/// </summary>
public class playNpause : Behaviour
{
    /// <summary>Index 0 the pause button, index 1 the play button.</summary>
    public SceneObject[] Buttons = [];
    public SceneObject? PausePanel;
    /// <summary>The nitro button (none in a scene without nitro).</summary>
    public Button? m_NosButton;
    private bool _musicWasOn = true;

    protected override void OnStart()
    {
        Buttons[1].SetActive(false);
        Buttons[0].SetActive(true);
        PausePanel?.SetActive(false);
        if (m_NosButton != null) m_NosButton.Interactable = true;
    }

    /// <summary>The pause button's tap.</summary>
    public void Pause()
    {
        Time.TimeScale = 0f;
        Buttons[0].SetActive(false);
        Buttons[1].SetActive(true);
        PausePanel?.SetActive(true);
        _musicWasOn = SoundManagerCS.get!.bMusicEnabled;
        SoundManagerCS.get.toggleMusicEnabled(false);
        RunController.SetPauseGame();
    }

    /// <summary>The play button's tap.</summary>
    public void Play()
    {
        Time.TimeScale = 1f;
        Buttons[0].SetActive(true);
        Buttons[1].SetActive(false);
        PausePanel?.SetActive(false);
        // the music comes back only if it was playing: switched off in the settings, it stays off
        if (_musicWasOn) SoundManagerCS.get!.toggleMusicEnabled(true);
        RunController.SetContinueGame();
    }

    private static InGameScriptCS RunController =>
        InGameScriptCS.instance ?? throw new MissingComponentException("the scene has no run controller");
}
