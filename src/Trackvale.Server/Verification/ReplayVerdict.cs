namespace Trackvale.Server;

/// <summary>What the replay of an uploaded recording showed.</summary>
public enum ReplayOutcome
{
    /// <summary>The replay ends its run with the claimed score.</summary>
    Reached,
    /// <summary>The replay reaches the claimed score, but the run was driven by the autopilot.</summary>
    ReachedByAutopilot,
    /// <summary>The recording plays, but does not show the claimed score (another build, another device, another score...).</summary>
    NotShown,
    /// <summary>The recording cannot be read: cut short, damaged, not a recording.</summary>
    Damaged,
    /// <summary>Every replay slot stayed taken: try again later.</summary>
    Busy,
}

/// <summary>The verdict on one recording: the outcome, the score the replay reached, the track it ended on and why.</summary>
public sealed record ReplayVerdict(ReplayOutcome Outcome, int? Replayed, string Track, string Reason, long Frames = 0, double Milliseconds = 0)
{
    public string Status => Outcome switch
    {
        ReplayOutcome.Reached => ScoreStore.Verified,
        ReplayOutcome.ReachedByAutopilot => ScoreStore.Autopilot,
        _ => ScoreStore.Unverified,
    };
}
