using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The player-name popup: it shows the stored name when it opens, and keeps the entered one (written to disk at once).</summary>
public class RegisterPlayerName : Behaviour
{
    public InputField? m_PlayerNameText;
    public Label? m_PlaceholderText;

    /// <summary>The popup is open and its field holds something other than the stored name: a name is being typed.</summary>
    public bool Editing => SceneObject.ActiveInHierarchy && m_PlayerNameText != null && m_PlayerNameText.Text != PlayerName.Read();

    protected override void OnEnable()
    {
        if (m_PlayerNameText != null) m_PlayerNameText.Text = PlayerName.Read();
    }

    public void SaveName()
    {
        Prefs.SetString(PlayerName.Key, PlayerName.Clean(m_PlayerNameText!.Text));
        Prefs.Flush();
        SceneObject.SetActive(false);
        // with a score service the name is registered there too; the popup shows its answer
        ScoreService.Of(SceneObject.Runtime)?.Register();
    }
}
