/*
 * Times a preference save in two ways on one PreferenceStore in a throwaway temp folder, first
 * with FlushInBackground and then with Flush. The store is filled with 60 entries and warmed up,
 * and WaitForWrites comes before each timed part so that writes still queued don't run into the
 * next figure. The budget is printed beside the medians but not compared with them.
 */
using System.Diagnostics;
using Trackvale.Engine;

namespace Trackvale.Bench;

/// <summary>
/// What a save of the preferences costs the game's thread: the game's own saves (a mission done, a run started) go to
/// the background writer; the exit's save writes at once and waits for the disk.
/// </summary>
public sealed class PreferenceSaveBench : IBenchmark
{
    private const double BudgetUs = 20;

    public string Name => "preference-save";
    public string Description => $"a save of 60 preferences as the game thread sees it, in the background and at once (budget {BudgetUs} us on the game thread)";

    public void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trackvale-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
            for (var i = 0; i < 50; i++) store.SetInt("GlobalAchievement_" + i, i * 17);
            for (var i = 0; i < 10; i++) store.SetString("text" + i, "Euro City^1520|Desert Run^980|^0");
            var warmUp = Stopwatch.StartNew();
            while (warmUp.Elapsed.TotalSeconds < 1.5) { store.SetInt("counter", (int)warmUp.ElapsedTicks); store.FlushInBackground(); }
            store.WaitForWrites();

            var background = Rounds.Measure(7, 200, i => { store.SetInt("counter", i); store.FlushInBackground(); });
            store.WaitForWrites();
            // 5 rounds of 20 make 100 saves against 1400 in the background, since each of these
            // waits for the disk.
            var now = Rounds.Measure(5, 20, i => { store.SetInt("counter", i); store.Flush(); });
            Console.WriteLine($"at once (rounds, us): {now.List("0")}");
            Console.WriteLine($"in the background (rounds, us): {background.List("0.00")}");
            Console.WriteLine($"preference-save: {background.MedianMicroseconds:0.00} us and {background.BytesPerRepeat} bytes on the game thread in the background, " +
                              $"{now.MedianMicroseconds:0} us at once (budget {BudgetUs} us in the background)");
        }
        finally
        {
            // A folder that doesn't exist raises DirectoryNotFoundException, which is an
            // IOException, so it is ignored here too.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
