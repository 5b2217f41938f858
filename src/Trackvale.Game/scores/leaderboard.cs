using System.Collections;
using System.Globalization;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The leaderboard: one row per stored score, best first, under a header naming the player; entries of 0 are left out.</summary>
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

    public void ShowLeaderboard()
    {
        HederText!.Text = string.Format(CultureInfo.InvariantCulture, HeaderFormat, Prefs.GetString(PlayerName.Key, PlayerName.Anonymous));
        var grid = Grid_Pnl!;
        for (var i = grid.ChildCount - 1; i >= 0; i--)
        {
            var child = grid.GetChild(i).SceneObject;
            // out of the grid at once, so the new rows lay out from the top on this frame
            child.Transform.SetParent(null);
            SceneObject.Destroy(child);
        }
        var count = 0;
        foreach (var entry in HighscoreTable.LoadHighscores())
        {
            if (entry.score == 0) continue;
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
                    case "name": label.Text = entry.name ?? ""; break;
                    case "score": label.Text = entry.score.ToString(CultureInfo.InvariantCulture); break;
                }
            }
            count = r;
        }
        StartRoutine(_wait());
    }

    private IEnumerator _wait()
    {
        yield return TwoSeconds;
        Result_Pnl?.SetActive(false);
    }
}
