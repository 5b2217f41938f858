using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Why a run ended.</summary>
public enum RunEnd { None, Crash, Pit, Finish }

/// <summary>How the latest run of one runtime went, for the program's end-of-run report.</summary>
public sealed class RunOutcome : EngineSystem
{
    public override int Order => FrameOrder.Systems.Records;

    /// <summary>The run's score.</summary>
    public int Score { get; set; }
    /// <summary>The run's mileage as the HUD shows it.</summary>
    public float Distance { get; set; }
    /// <summary>Why the run ended; <see cref="RunEnd.None"/> while it goes on.</summary>
    public RunEnd End { get; set; }

    /// <summary>Missions and achievements completed during the run.</summary>
    public int MissionsCompleted { get; set; }
    public int AchievementsCompleted { get; set; }

    /// <summary>The end as the report writes it: "crash", "pit", "finish" or "none".</summary>
    public string EndName => NameOf(End);

    public static string NameOf(RunEnd end) => end switch
    {
        RunEnd.Crash => "crash",
        RunEnd.Pit => "pit",
        RunEnd.Finish => "finish",
        _ => "none",
    };

    public void Reset() { Score = 0; Distance = 0; End = RunEnd.None; MissionsCompleted = 0; AchievementsCompleted = 0; }
}
