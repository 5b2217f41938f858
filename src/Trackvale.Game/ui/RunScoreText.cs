/*
 * Polls the run's level score on the frame step and rewrites the text mesh only when the number
 * has changed.
 */
using System.Globalization;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Shows the run's score on the plain game-over menu.</summary>
public sealed class RunScoreText : Behaviour
{
    public TextMesh? text;
    /// <summary>
    /// Starts at int.MinValue so that a first score of 0 still gets written.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void OnFrameStep()
    {
        if (text == null || InGameScriptCS.instance is not { } run) return;
        var score = run.getLevelScore();
        if (score == _shown) return;
        _shown = score;
        text.Text = score.ToString(CultureInfo.InvariantCulture);
    }
}
