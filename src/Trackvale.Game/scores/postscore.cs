using System.Collections;
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The race scene's score poster, which the game-over menu calls when it comes up: it records the run's score
/// (the one stored under "score") in the high-score table under the race scene's name, and tells the player for
/// 2.0 s whether it is the new best.
/// </summary>
public class postscore : Behaviour
{
    public const string NewBestText = "NEW HIGHSCORE!! Score Updated Successfully";
    public const string SavedText = "Score Updated Successfully";
    /// <summary>How long the notice shows.</summary>
    public const float NoticeSeconds = 2.0f;

    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static postscore? instance;

    public SceneObject? Result_Pnl;
    public Label? Result;
    public SceneObject? img;

    /// <summary>The name and score of the last posting, whether it became the best, and how many there were in this scene.</summary>
    public string lastName = "";
    public int lastScore;
    public bool lastWasBest;
    public int iPostCount;

    private static readonly WaitSeconds Notice = new(NoticeSeconds);

    protected override void OnWake() => instance = this;

    /// <summary>Posts the score of the run just ended.</summary>
    public void _call()
    {
        lastName = Scenes.ActiveName;
        lastScore = Prefs.GetInt("score", 0);
        iPostCount++;
        lastWasBest = HighscoreTable.SaveScore(new HighscoreTable.ScoreEntry { name = lastName, score = lastScore });
        // after the local table has it: the score service gets it with the run's recording, through the outbox
        ScoreService.Of(SceneObject.Runtime)?.PostScore(lastScore, lastName);
        if (Result != null) Result.Text = lastWasBest ? NewBestText : SavedText;
        Result_Pnl?.SetActive(true);
        StartRoutine(_wait());
    }

    private IEnumerator _wait()
    {
        yield return Notice;
        Result_Pnl?.SetActive(false);
        if (Result != null) Result.Text = "";
    }

    protected override void OnFrameStep()
    {
        if (img != null) img.Transform.Rotate(Vector3.UnitZ, -360f * Time.FrameTime);
    }
}
