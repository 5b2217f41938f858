using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The main menu at the keyboard, as on a desktop: Escape closes the open dialog or the track choice, and on the
/// main panel asks before quitting; Enter presses the default button of what is showing (play, Euro City, quit,
/// close). It also opens the leaderboard and the name entry, and keeps the driver's name at the top up to date.
/// </summary>
public sealed class FrontEndKeys : Behaviour
{
    public SceneObject? mainPanel, selectionPanel, loadingPanel, leaderboardPanel, namePopup, quitDialog;
    public Button? playButton, leaderboardButton, nameButton, quitButton, leaderboardClose, nameSave;
    public InputField? nameField;
    public leaderboard? leaderboard;
    public Label? driverLabel;
    public readonly List<Button> levelButtons = new();

    protected override void OnWake()
    {
        leaderboardButton?.OnClick.Add(OpenLeaderboard);
        nameButton?.OnClick.Add(OpenNameEntry);
    }

    public void OpenLeaderboard()
    {
        leaderboardPanel!.SetActive(true);
        leaderboard!.ShowLeaderboard();
    }

    public void OpenNameEntry()
    {
        namePopup!.SetActive(true);
        nameField!.Focus();
        nameField.SelectAll();
    }

    public void BackToMain()
    {
        selectionPanel!.SetActive(false);
        mainPanel!.SetActive(true);
    }

    /// <summary>A track was chosen: its loading picture shows (the menu sets it as the next run's track).</summary>
    public void ShowLoading() => loadingPanel!.SetActive(true);

    /// <summary>The dialog on top, or null when none is open.</summary>
    public SceneObject? OpenDialog =>
        quitDialog is { ActiveSelf: true } ? quitDialog
        : namePopup is { ActiveSelf: true } ? namePopup
        : leaderboardPanel is { ActiveSelf: true } ? leaderboardPanel
        : null;

    /// <summary>The button Enter presses now, or null (the name field takes Enter itself).</summary>
    public Button? DefaultButton =>
        loadingPanel is { ActiveSelf: true } ? null
        : quitDialog is { ActiveSelf: true } ? quitButton
        : namePopup is { ActiveSelf: true } ? (nameField is { IsFocused: true } ? null : nameSave)
        : leaderboardPanel is { ActiveSelf: true } ? leaderboardClose
        : selectionPanel is { ActiveSelf: true } ? levelButtons.FirstOrDefault()
        : playButton;

    private bool _typingLastFrame;
    private string? _driverStored;

    /// <summary>The driver's name under the best score, cleaned, and made again only when the stored one changes.</summary>
    private void ShowDriver()
    {
        var stored = Prefs.GetString(PlayerName.Key, PlayerName.Anonymous);
        if (driverLabel == null || ReferenceEquals(stored, _driverStored)) return;
        _driverStored = stored;
        driverLabel.Text = "Driver: " + PlayerName.Read();
    }

    protected override void OnFrameStep()
    {
        ShowDriver();
        if (loadingPanel is { ActiveSelf: true }) return;
        if (Input.GetKeyDown(Key.Escape)) Back();
        else if (Input.GetKeyDown(Key.W) && OpenDialog == leaderboardPanel && leaderboard?.worldButton?.SceneObject is { ActiveInHierarchy: true }) leaderboard.ToggleWorld();
        // the Enter that submits the name closes its popup before this step: it is not also a press of play
        else if (Input.GetKeyDown(Key.Enter) && !_typingLastFrame && DefaultButton is { } b) b.Tap();
    }

    protected override void OnLateStep() => _typingLastFrame = nameField is { IsFocused: true };

    private void Back()
    {
        if (OpenDialog is { } dialog) dialog.SetActive(false);
        else if (selectionPanel is { ActiveSelf: true }) BackToMain();
        else quitDialog!.SetActive(true);
    }
}
