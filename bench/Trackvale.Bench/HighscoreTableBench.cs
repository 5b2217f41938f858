/*
 * Stores an oversized high-score string in the preferences of a headless host, warms up the
 * reading code for 1.5 s through GetHighscore, then measures LoadHighscores in rounds and prints
 * the time and bytes of a read.
 */
using Trackvale.Engine;
using Trackvale.Game;

namespace Trackvale.Bench;

/// <summary>Reading a runaway high-score table of 200,000 entries (2.7 MB), as the leaderboard and the race's best line do.</summary>
public sealed class HighscoreTableBench : IBenchmark
{
    private const double BudgetMs = 20, BudgetBytes = 2048;

    public string Name => "highscore-table";
    public string Description => $"read a 200,000-entry high-score table as its ten best (budget {BudgetMs} ms and {BudgetBytes} bytes a read)";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(s => s.Register("empty", () => { })).LoadScene("empty");
        // 7919 shares no factor with 200,000, so each score from 0 to 199,999 occurs once, in
        // scattered order: 0, 7919, 15838 and so on. The largest product, about 1.58 billion,
        // still fits an int.
        var stored = string.Join("|", Enumerable.Range(0, 200_000).Select(i => $"Euro City^{(i * 7919) % 200_000}"));
        Prefs.SetString(HighscoreTable.HIGHSCORES, stored);
        var best = 0;
        var warmUp = System.Diagnostics.Stopwatch.StartNew();
        while (warmUp.Elapsed.TotalSeconds < 1.5) best = HighscoreTable.GetHighscore();

        var r = Rounds.Measure(7, 20, _ => best = HighscoreTable.LoadHighscores()[0].score);
        Console.WriteLine($"table: {stored.Length / 1e6:0.0} MB, best {best}");
        Console.WriteLine($"rounds (ms/read): {string.Join(", ", r.Sorted.Select(us => (us / 1000).ToString("0.000")))}");
        Console.WriteLine($"highscore-table: {r.MedianMicroseconds / 1000:0.00} ms and {r.BytesPerRepeat} bytes a read (budget {BudgetMs} ms, {BudgetBytes} bytes)");
    }
}
