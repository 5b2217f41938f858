using System.Globalization;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The menu's status: the best local score when the menu opens, and the main panel a registration reveals.</summary>
public class checkstatus : Behaviour
{
    [ThreadStatic] public static checkstatus? instance;

    public Label? Result;
    public SceneObject? main;
    public Label? highscoreText;

    public static string BestText(int score) => score.ToString("000000", CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        App.SleepTimeout = game.NeverSleep;
        highscoreText!.Text = BestText(HighscoreTable.GetHighscore());
        instance = this;
    }
}
