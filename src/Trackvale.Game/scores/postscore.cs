using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The race scene's score poster, which the game-over menu calls when it comes up: it reads the run's
/// score as it posts it (the scene's name and the score stored under "score") and counts the postings.
/// </summary>
public class postscore : Behaviour
{
    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static postscore? instance;

    /// <summary>The name and score of the last posting, and how many there were in this scene.</summary>
    public string lastName = "";
    public int lastScore;
    public int iPostCount;

    protected override void OnWake() => instance = this;

    /// <summary>Posts the score of the run just ended.</summary>
    public void _call()
    {
        lastName = Scenes.ActiveName;
        lastScore = Prefs.GetInt("score", 0);
        iPostCount++;
    }
}
