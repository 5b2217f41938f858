using System.Collections;
using System.Globalization;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The leaderboard: one row per stored score, best first, under a header naming the player; entries of 0 are left out.
/// With a score service it also shows the world board (verified runs of every player) in the same rows.
/// </summary>
public class leaderboard : Behaviour
{
    public const string HeaderFormat = "Leaderboard for {0}";

    public SceneObject? Result_Pnl;
    public Label? HederText;
    public Template? Player_Info;
    public Transform? Grid_Pnl;
    [ThreadStatic] public static leaderboard? instance;

    private static readonly WaitSeconds TwoSeconds = new(2.0f);

    protected override void OnWake() => instance = this;

    /// <summary>With a score service: the control that switches to the world board and back, and the caption of the name column.</summary>
    public Button? worldButton;
    public Label? nameCaption;

    /// <summary>The world board is showing rather than this computer's.</summary>
    public bool worldView;

    public const string WorldHeader = "World leaderboard", WorldWaiting = "asking the score service...";
    public const string WorldButtonText = "WORLD", LocalButtonText = "THIS COMPUTER";

    private string? _localNote, _localCaption;
    private int _worldShown = -1;

    private Label? NoteLabel => Result_Pnl?.GetBehaviour<Label>();

    public void ShowLeaderboard()
    {
        if (worldView)
        {
            // back from the world board: this computer's note and caption again
            worldView = false;
            if (NoteLabel is { } note) note.Text = _localNote ?? "";
            if (nameCaption != null) nameCaption.Text = _localCaption ?? "";
            Result_Pnl?.SetActive(true);
        }
        ShowWorldButton(WorldButtonText);
        HederText!.Text = string.Format(CultureInfo.InvariantCulture, HeaderFormat, PlayerName.Read());
        FillRows(HighscoreTable.LoadHighscores().Select(e => (e.name ?? "", e.score)));
        StartRoutine(_wait());
    }

    /// <summary>The world board from the score service: the last one fetched at once, and the fresh one when it comes.</summary>
    public void ShowWorld()
    {
        if (ScoreService.Of(SceneObject.Runtime) is not { } service) return;
        // this computer's note and caption, as they were before the first switch
        _localNote ??= NoteLabel?.Text;
        _localCaption ??= nameCaption?.Text;
        worldView = true;
        StopAllRoutines();
        HederText!.Text = WorldHeader;
        if (nameCaption != null) nameCaption.Text = "DRIVER";
        ShowWorldButton(LocalButtonText);
        if (NoteLabel is { } note) note.Text = WorldWaiting;
        Result_Pnl?.SetActive(true);
        FillRows(service.World.Select(e => (e.Name, e.Score)));
        _worldShown = service.WorldVersion;
        service.FetchWorld();
    }

    /// <summary>Switches between this computer's board and the world's.</summary>
    public void ToggleWorld()
    {
        if (worldView) ShowLeaderboard();
        else ShowWorld();
    }

    private void ShowWorldButton(string text)
    {
        if (worldButton == null) return;
        var on = ScoreService.Of(SceneObject.Runtime) != null;
        if (worldButton.SceneObject.ActiveSelf != on) worldButton.SceneObject.SetActive(on);
        if (worldButton.GetBehaviourInChildren<Label>() is { } label) label.Text = text;
    }

    protected override void OnFrameStep()
    {
        if (!worldView || ScoreService.Of(SceneObject.Runtime) is not { } service || service.WorldVersion == _worldShown) return;
        _worldShown = service.WorldVersion;
        FillRows(service.World.Select(e => (e.Name, e.Score)));
        if (NoteLabel is { } note) note.Text = service.WorldNote;
    }

    /// <summary>One row per entry in order, best first: the top one with its marker and no rank; entries of 0 are left out.</summary>
    private void FillRows(IEnumerable<(string name, int score)> entries)
    {
        var grid = Grid_Pnl!;
        for (var i = grid.ChildCount - 1; i >= 0; i--)
        {
            var child = grid.GetChild(i).SceneObject;
            // out of the grid at once, so the new rows lay out from the top on this frame
            child.Transform.SetParent(null);
            SceneObject.Destroy(child);
        }
        var count = 0;
        foreach (var (name, score) in entries)
        {
            if (score == 0) continue;
            var row = Player_Info!.Instantiate();
            row.Transform.SetParent(grid, false);
            var r = count + 1;
            foreach (var label in row.GetBehavioursInChildren<Label>())
            {
                switch (label.SceneObject.Name)
                {
                    case "no":
                        label.Text = r.ToString(CultureInfo.InvariantCulture);
                        if (count == 0)
                        {
                            label.Text = "";
                            row.Transform.GetChild(3).SceneObject.SetActive(true);
                        }
                        break;
                    case "name": label.Text = name; break;
                    case "score": label.Text = score.ToString(CultureInfo.InvariantCulture); break;
                }
            }
            count = r;
        }
    }

    private IEnumerator _wait()
    {
        yield return TwoSeconds;
        Result_Pnl?.SetActive(false);
    }
}
