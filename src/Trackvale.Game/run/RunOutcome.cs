using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Why a run ended.</summary>
public enum RunEnd { None, Crash, Pit, Finish }

/// <summary>
/// How the runs of one runtime went, for the program's end-of-run report: the latest run's figures, which the
/// game updates as it goes, and the list of every run of the session in order.
/// </summary>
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

    private readonly List<RunRecord> _runs = [];

    /// <summary>Every run launched in this runtime, in order; the last may still be going on.</summary>
    public IReadOnlyList<RunRecord> Runs => _runs;

    /// <summary>The run going on, if one is.</summary>
    public RunRecord? Current => _runs.Count > 0 && !_runs[^1].Closed ? _runs[^1] : null;

    /// <summary>What ended the run going on, as the run's cause: the first reason given wins.</summary>
    public string PendingCause { get; private set; } = "";

    /// <summary>A run is launched in <paramref name="scene"/> at <paramref name="now"/> (game seconds).</summary>
    public void BeginRun(string scene, double now)
    {
        if (Current != null) CloseRun(RunEnd.None, now);
        PendingCause = "";
        _runs.Add(new RunRecord { Scene = scene, StartSeconds = now, EndSeconds = now });
    }

    /// <summary>Gives the reason the run going on is about to end for; a reason already given is kept.</summary>
    public void NoteCause(string cause)
    {
        if (Current != null && PendingCause.Length == 0) PendingCause = cause;
    }

    /// <summary>Adds to the reason already given (an autopilot's judgement of it, say).</summary>
    public void AddToCause(string more)
    {
        if (Current != null && PendingCause.Length > 0 && !PendingCause.Contains(more, StringComparison.Ordinal))
            PendingCause += "; " + more;
    }

    /// <summary>The run going on ends: its figures are taken as they stand now.</summary>
    public void CloseRun(RunEnd end, double now)
    {
        if (Current is not { } run) return;
        Snapshot(run, now);
        run.End = end;
        run.Cause = end is RunEnd.Crash or RunEnd.Pit ? PendingCause : "";
        run.Closed = true;
    }

    /// <summary>The figures of a run still going on at <paramref name="now"/>, without ending it.</summary>
    public void Snapshot(RunRecord run, double now)
    {
        if (run.Closed) return;
        run.Score = Score;
        run.Distance = Distance;
        run.Coins = Currency;
        run.Missiles = MissilesFired;
        run.EndSeconds = now;
    }

    /// <summary>The latest run's figures start again (a race scene starts); the list of runs is kept.</summary>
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
