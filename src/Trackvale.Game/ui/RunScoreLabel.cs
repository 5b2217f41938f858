using System.Globalization;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>Shows the run's score on the toolkit game-over panel (written only when it changes).</summary>
public sealed class RunScoreLabel : Behaviour
{
    public Label? label;
    private int _shown = int.MinValue;

    protected override void OnFrameStep()
    {
        if (label == null || InGameScriptCS.instance is not { } run) return;
        var score = run.getLevelScore();
        if (score == _shown) return;
        _shown = score;
        label.Text = score.ToString(CultureInfo.InvariantCulture);
    }
}
