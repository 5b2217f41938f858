using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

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

    protected override void OnFrameStep()
    {
        if (driverLabel != null) driverLabel.Text = "Driver: " + Prefs.GetString(PlayerName.Key, PlayerName.Anonymous);
        if (loadingPanel is { ActiveSelf: true }) return;
        if (Input.GetKeyDown(Key.Escape)) Back();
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

/// <summary>The look of a car button: a "LOCKED" badge over a dark picture until the button can be pressed.</summary>
public sealed class CarLockLook : Behaviour
{
    public SceneObject? badge;
    private Button? _button;

    protected override void OnWake() => _button = SceneObject.GetBehaviour<Button>();

    protected override void OnLateStep()
    {
        var locked = _button is { Interactable: false };
        if (badge != null && badge.ActiveSelf != locked) badge.SetActive(locked);
    }
}

/// <summary>
/// The car chosen in the garage: its button gets a gold rim, the car on the road takes its paint, and it is the car
/// that races next. Until one is chosen, the car scanned last (its stored "color") is taken.
/// </summary>
public sealed class CarChoice : Behaviour
{
    public SceneObject? car;
    public readonly Button?[] buttons = new Button?[4];

    protected override void OnStart() => Choose(SceneObject.Runtime.System<NextRun>().Car);

    public void Choose(int index)
    {
        SceneObject.Runtime.System<NextRun>().ChooseCar(index);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b) continue;
            b.BorderWidth = i == index ? 4f : 2f;
            b.BorderColor = i == index ? FrontEndStyle.Gold : new Color(1f, 1f, 1f, 0.45f);
        }
        if (car == null) return;
        CarModel.SetShape(car, GarageCars.Shape(index));
        CarModel.SetBodyColor(car, GarageCars.Paint(index));
    }
}

/// <summary>
/// Scrolls the leaderboard's rows inside their panel with the mouse wheel, the arrow keys and Page Up / Page Down,
/// keeping the grid as tall as its rows; shows a note while there are none.
/// </summary>
public sealed class LeaderboardScroll : Behaviour
{
    /// <summary>Rows one wheel notch moves.</summary>
    public const float RowsPerNotch = 1f;

    public Widget? content;
    public SceneObject? emptyNote;
    public float scroll;

    public float MaxScroll { get; private set; }

    protected override void OnLateStep()
    {
        if (content == null) return;
        var grid = content.SceneObject.GetRequired<GridLayout>();
        var view = SceneObject.GetRequired<Widget>().Rect;
        var rows = grid.RowCount(view.Width);
        var rowHeight = grid.CellSize.Y;
        var height = rows * rowHeight;
        content.Size = new Vector2(0f, MathF.Max(height, view.Height));
        MaxScroll = MathF.Max(0f, height - view.Height);

        var step = -Input.MouseScrollDelta * RowsPerNotch;
        if (Input.GetKeyDown(Key.Down)) step += 1f;
        if (Input.GetKeyDown(Key.Up)) step -= 1f;
        if (Input.GetKeyDown(Key.PageDown)) step += MenuDialogs.VisibleRows;
        if (Input.GetKeyDown(Key.PageUp)) step -= MenuDialogs.VisibleRows;
        scroll = Math.Clamp(scroll + step * rowHeight, 0f, MaxScroll);
        content.Offset = new Vector2(0f, scroll);
        if (emptyNote != null && emptyNote.ActiveSelf != (rows == 0)) emptyNote.SetActive(rows == 0);
    }
}
