using System.Globalization;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The menu's status: the best local score when the menu opens, and the main panel a registration reveals. With a score
/// service it also asks for this device's standing there as the menu opens, and shows it in <see cref="Result"/>.
/// </summary>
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
        ScoreService.Of(SceneObject.Runtime)?.CheckStatus();
    }

    protected override void OnFrameStep()
    {
        if (Result != null && ScoreService.Of(SceneObject.Runtime) is { } service && Result.Text != service.StatusText) Result.Text = service.StatusText;
    }
}
