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

    /// <summary>Coins and special coins counted to the run.</summary>
    public int Currency { get; set; }
    public int SpecialCoins { get; set; }
    /// <summary>Missiles fired and traffic cars blown up.</summary>
    public int MissilesFired { get; set; }
    public int CarsDestroyed { get; set; }
    /// <summary>Contacts of the car's collision sensors.</summary>
    public int Crashes { get; set; }
    /// <summary>The run's energy (100 at the start; a crash costs 100).</summary>
    public int Energy { get; set; } = 100;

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

    public void Reset()
    {
        Score = 0;
        Distance = 0;
        End = RunEnd.None;
        MissionsCompleted = AchievementsCompleted = 0;
        Currency = SpecialCoins = MissilesFired = CarsDestroyed = Crashes = 0;
        Energy = 100;
    }
}
