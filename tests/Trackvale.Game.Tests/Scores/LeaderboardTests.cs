using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game.Tests.Menus;
using static Trackvale.Game.Tests.FrontEnd.FrontEndFixtures;

namespace Trackvale.Game.Tests.Scores;

/// <summary>The posting of a run's score from the race scene and the leaderboard of the main menu.</summary>
public class LeaderboardTests
{
    private static List<(string no, string name, string score, bool marker)> Rows(leaderboard board) =>
        [.. Enumerable.Range(0, board.Grid_Pnl!.ChildCount).Select(i => board.Grid_Pnl.GetChild(i)).Select(r => (
            r.Find("no")!.SceneObject.GetRequired<Label>().Text,
            r.Find("name")!.SceneObject.GetRequired<Label>().Text,
            r.Find("score")!.SceneObject.GetRequired<Label>().Text,
            r.GetChild(3).SceneObject.ActiveSelf))];

    /// <summary>The stored table and the rows shown (rank, name, score; the top row has no rank and its marker).</summary>
    public static TheoryData<string?, string> Tables => new()
    {
        { null, "" },
        { "Euro City^1520|^0", "/Euro City/1520*" },
        { "Euro City^1520|Desert Run^980|Beach Race^980|^0", "/Euro City/1520* 2/Desert Run/980 3/Beach Race/980" },
        { "A^50|^0|B^0|C^-4", "/A/50* 2/C/-4" },
        { "Euro City^1520|Des", "/Euro City/1520*" },
        { "broken", "" },
        // stored by hand: unsorted, and more than ten
        { "Slow^5|Fast^90000|Mid^700", "/Fast/90000* 2/Mid/700 3/Slow/5" },
        { string.Join("|", Enumerable.Range(1, 50).Select(i => $"R{i}^{i}")), string.Join(" ", Enumerable.Range(41, 10).Reverse().Select((s, r) => $"{(r == 0 ? "" : r + 1)}/R{s}/{s}{(r == 0 ? "*" : "")}")) },
    };

    [Theory, MemberData(nameof(Tables))]
    public void The_leaderboard_lists_the_stored_scores_best_first_leaving_out_scores_of_0(string? table, string rows)
    {
        using var host = Menu(_ =>
        {
            if (table != null) Prefs.SetString(HighscoreTable.HIGHSCORES, table);
            Prefs.SetString(PlayerName.Key, "Ada");
        });
        host.Press("MenuCanvas/MainPanel/Buttons/Button_Leaderboard");
        var board = host.Keys().leaderboard!;
        Assert.Equal("Leaderboard for Ada", board.HederText!.Text);
        var shown = string.Join(" ", Rows(board).Select(r => $"{r.no}/{r.name}/{r.score}{(r.marker ? "*" : "")}"));
        Assert.Equal(rows, shown);
        Assert.Equal(rows.Length == 0, SceneObject.Find("MenuCanvas/LeaderboardPanel/Plate/ScrollPnl/NoScores") != null);
        board.ShowLeaderboard(); // again: the old rows go
        host.StepFrame();
        Assert.Equal(rows, string.Join(" ", Rows(board).Select(r => $"{r.no}/{r.name}/{r.score}{(r.marker ? "*" : "")}")));
        Assert.True(board.Result_Pnl!.ActiveSelf);
        host.StepSeconds(2.05f);
        Assert.False(board.Result_Pnl.ActiveSelf);
        Assert.Equal(0, host.Runtime.GuardedFailures);
    }

    [Fact]
    public void Six_rows_fill_the_panel_and_the_wheel_and_keys_scroll_the_rest_into_view()
    {
        var ten = string.Join("|", Enumerable.Range(0, 10).Select(i => $"T{i}^{1000 - i}"));
        using var host = Menu(_ => Prefs.SetString(HighscoreTable.HIGHSCORES, ten));
        host.Keys().OpenLeaderboard();
        host.StepFrame();
        var view = Widget<Widget>("MenuCanvas/LeaderboardPanel/Plate/ScrollPnl");
        var grid = Widget<GridLayout>("MenuCanvas/LeaderboardPanel/Plate/ScrollPnl/Grid_Pnl");
        Assert.Equal(view.Rect.Width, grid.CellSize.X, 3);
        Assert.Equal(view.Rect.Height / 6f, grid.CellSize.Y, 3);
        var scroll = Widget<LeaderboardScroll>("MenuCanvas/LeaderboardPanel/Plate/ScrollPnl");
        var row = grid.CellSize.Y;
        Assert.Equal(4 * row, scroll.MaxScroll, 2);

        (Action act, float rows)[] steps =
        [
            (() => host.Input.Scroll(-1f), 1f),
            (() => host.Input.Scroll(-2f), 3f),
            (() => host.Input.Scroll(-5f), 4f),
            (() => host.Input.PressKey(Key.PageUp), 0f),
            (() => host.Input.Scroll(3f), 0f),
            (() => host.Input.PressKey(Key.Down), 1f),
            (() => host.Input.PressKey(Key.PageDown), 4f),
            (() => host.Input.PressKey(Key.Up), 3f),
        ];
        foreach (var (act, rows) in steps)
        {
            act();
            host.StepFrames(2);
            Assert.Equal(rows * row, scroll.scroll, 2);
        }
        // the last row then shows at the bottom of the panel
        host.Input.Scroll(-9f);
        host.StepFrames(2);
        var last = host.Keys().leaderboard!.Grid_Pnl!.GetChild(9).SceneObject.GetRequired<Widget>().Rect;
        Assert.Equal(view.Rect.Y, last.Y, 1);
    }

    [Fact]
    public void Posting_records_the_run_under_its_scene_and_says_for_two_seconds_whether_it_is_the_best()
    {
        using var host = MenuFixtures.PlainRace();
        var poster = postscore.instance!;
        Assert.False(poster.Result_Pnl!.ActiveSelf);
        (int score, string text, string table)[] posts =
        [
            (500, postscore.NewBestText, "race^500|^0"),
            (100, postscore.SavedText, "race^500|race^100|^0"),
            (0, postscore.SavedText, "race^500|race^100|^0"),
            (900, postscore.NewBestText, "race^900|race^500|race^100|^0"),
        ];
        foreach (var (score, text, table) in posts)
        {
            Prefs.SetInt("score", score);
            poster._call();
            Assert.Equal((text, table), (poster.Result!.Text, Prefs.GetString(HighscoreTable.HIGHSCORES)));
            Assert.True(poster.Result_Pnl.ActiveSelf);
            host.StepSeconds(postscore.NoticeSeconds + 0.05f);
            Assert.False(poster.Result_Pnl.ActiveSelf);
            Assert.Equal("", poster.Result.Text);
        }
    }

    [Fact]
    public void A_malformed_table_does_not_break_the_race_scene_or_its_best_score_line()
    {
        using var host = MenuFixtures.PlainRace(_ => Prefs.SetString(HighscoreTable.HIGHSCORES, "race^70|garbage|^x"));
        host.StepFrames(3);
        Assert.Equal(0, host.Runtime.GuardedFailures);
        Prefs.SetInt("score", 80);
        postscore.instance!._call();
        Assert.Equal("race^80|race^70|^0", Prefs.GetString(HighscoreTable.HIGHSCORES));
    }
}
