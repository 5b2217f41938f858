namespace Trackvale.Game;

/// <summary>How the latest run went, for the program's end-of-run report.</summary>
public static class RunOutcome
{
    /// <summary>The run's score.</summary>
    public static int Score { get; set; }
    /// <summary>The run's mileage as the HUD shows it.</summary>
    public static float Distance { get; set; }
    /// <summary>Why the run ended: "crash", "pit", "finish" or "none".</summary>
    public static string End { get; set; } = "none";

    /// <summary>Missions and achievements completed during the run.</summary>
    public static int MissionsCompleted { get; set; }
    public static int AchievementsCompleted { get; set; }

    public static void Reset() { Score = 0; Distance = 0; End = "none"; MissionsCompleted = 0; AchievementsCompleted = 0; }
}
