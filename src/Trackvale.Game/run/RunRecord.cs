namespace Trackvale.Game;

/// <summary>One run of a session as the report lists it: where it was raced, how and why it ended, what it made.</summary>
public sealed class RunRecord
{
    /// <summary>The race scene's name.</summary>
    public string Scene { get; init; } = "";
    public RunEnd End { get; set; }
    /// <summary>For a crash what was hit and where, for a pit which patch; empty while the run goes on or when it was left.</summary>
    public string Cause { get; set; } = "";
    public int Score { get; set; }
    public float Distance { get; set; }
    public int Coins { get; set; }
    public int Missiles { get; set; }
    /// <summary>Game time (seconds since the program started) when the run was launched and when it ended.</summary>
    public double StartSeconds { get; init; }
    public double EndSeconds { get; set; }
    /// <summary>The run has ended (or its scene was left); an open run is the one going on.</summary>
    public bool Closed { get; set; }
}
