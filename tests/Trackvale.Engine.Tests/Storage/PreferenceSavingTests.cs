/*
 * Checks how PreferenceStore writes its file: by Flush on the calling thread, by FlushInBackground
 * on another, or not at all when made with saves set to false. The results are read from the
 * folder and from a second store opened on the same path, as a next start would do. WriteHook lets
 * a test fail or pause a save part-way, and WaitForWrites must come before any look at what a
 * background save did. RemoveLeftovers clears temporary files of dead runs, and the last two tests
 * cover DataFolderLock, which keeps two programs off one folder.
 */
using Trackvale.Testing;

namespace Trackvale.Engine.Tests.Storage;

/// <summary>
/// How the store saves: a file the next start reads whole, whatever else saves beside it, whatever a killed run left,
/// and off the game thread when the game asks.
/// </summary>
public sealed class PreferenceSavingTests() : FolderTest("saving")
{
    private string PrefsPath => Path.Combine(Folder, PreferenceStore.FileName);

    /// <summary>
    /// Lists folders as well as files, so a temporary, set-aside or lock entry left behind makes
    /// the comparison fail.
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Two_stores_saving_one_file_side_by_side_never_fail_and_never_leave_a_temporary_file()
    {
        using var log = Log.Capture();
        var results = new bool[2][];
        Parallel.For(0, 2, who =>
        {
            var s = new PreferenceStore(PrefsPath);
            // ToArray runs the query element by element, so each value is set and flushed before
            // the next one.
            results[who] = Enumerable.Range(0, 150).Select(n => { s.SetInt("saver" + who, n); return s.Flush(); }).ToArray();
        });
        Assert.All(results.SelectMany(r => r), Assert.True);
        Assert.Equal([PreferenceStore.FileName], Entries());
        var last = new PreferenceStore(PrefsPath);
        // The two stores do not merge their keys. Whichever save lands last is the final one of
        // its store and holds that store's 149, while the other key may be older or absent.
        Assert.True(last.GetInt("saver0") == 149 || last.GetInt("saver1") == 149);
    }

    [Fact]
    public void A_store_just_under_the_cap_is_saved_compact_and_the_next_start_reads_it_whole()
    {
        var s = new PreferenceStore(PrefsPath);
        // about 3.9 MiB written compact; indented it came to 4.3 MiB, more than the 4 MiB a start reads
        for (var i = 0; i < 115_000; i++) s.SetString($"key{i:000000}", new string('v', 20));
        Assert.True(s.Flush());
        // An entry takes 35 bytes: 11 for the quoted key, 1 for the colon, 22 for the quoted value
        // and 1 for the comma. 115,000 of them come to 4,025,001 bytes with the braces.
        Assert.InRange(new FileInfo(PrefsPath).Length, 3_900_000, PreferenceStore.SizeCap);
        using var log = Log.Capture();
        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(115_000, again.Keys.Count());
        Assert.Null(again.SetAsidePath);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_store_the_next_start_would_refuse_is_not_saved_and_the_last_save_stays()
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetInt("score", 5);
        Assert.True(s.Flush());
        var before = File.ReadAllBytes(PrefsPath);
        // The value alone is as long as the cap, so with its key and quotes the file would be too
        // large for the next start to read.
        s.SetString("huge", new string('x', (int)PreferenceStore.SizeCap));
        using var log = Log.Capture();
        Assert.False(s.Flush());
        Assert.True(log.Contains("over the 4 MB a start reads", LogLevel.Error), string.Join("\n", log.Lines.Select(l => l.text)));
        // The refusal must come before the good file is touched, and no temporary file may remain
        // either.
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal([PreferenceStore.FileName], Entries());
    }

    /// <summary>
    /// Only a file whose name begins with the store's file name and ends in .tmp goes. A folder of
    /// that name, a set-aside file, a longer ending and another program's .tmp all stay.
    /// </summary>
    public static TheoryData<string, bool, bool> Leftovers => new()
    {
        // name beside the store's file, a folder?, removed at start?
        { "preferences.json.tmp", false, true },
        { "preferences.json.4242-0badf00d.tmp", false, true },
        { "preferences.json.tmp", true, false },
        { "preferences.json.corrupt-20260501T120000", false, false },
        { "preferences.json.tmp.mine", false, false },
        { "other.json.tmp", false, false },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void What_a_killed_save_left_is_removed_at_start_and_anything_else_is_left_alone(string name, bool folder, bool removed)
    {
        var path = Path.Combine(Folder, name);
        if (folder) Directory.CreateDirectory(path);
        else File.WriteAllText(path, "{\"half\": ");
        using var log = Log.Capture();
        PreferenceStore.RemoveLeftovers(Folder);
        Assert.Equal(!removed, Path.Exists(path));
        if (folder) Assert.True(log.Contains($"{path} is a folder where a save leaves its temporary file", LogLevel.Info));

        var s = new PreferenceStore(PrefsPath); // whatever stays in the way, saving works
        s.SetInt("score", 1);
        Assert.True(s.Flush());
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("score"));
    }

    [Fact]
    public void A_store_that_does_not_save_reads_its_file_and_never_writes_moves_or_repairs_it()
    {
        const string content = """{"score": 4, "volume": 0.5}""";
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();
        var s = new PreferenceStore(PrefsPath, saves: false);
        Assert.Equal(4, s.GetInt("score"));
        Assert.True(log.Contains("left as they are (this run does not save)", LogLevel.Error));
        // The new value lives in memory only; both ways of saving are tried, and the wait gives a
        // background write time to show itself.
        s.SetInt("score", 9);
        Assert.False(s.Flush());
        s.FlushInBackground();
        s.WaitForWrites();
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        Assert.Equal([PreferenceStore.FileName], Entries());
    }

    [Fact]
    public void Background_saves_fold_into_the_latest_and_a_store_opened_next_finds_it()
    {
        var s = new PreferenceStore(PrefsPath);
        for (var n = 1; n <= 500; n++)
        {
            s.SetInt("counter", n);
            s.FlushInBackground();
        }
        // The flag is already down here without any wait, so it tells that the changes were handed
        // to a save, not that they have reached the disk.
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(500, new PreferenceStore(PrefsPath).GetInt("counter")); // waits for this process's saves to the file
        Assert.Equal([PreferenceStore.FileName], Entries());
    }

    [Fact]
    public void A_background_save_that_fails_is_logged_and_made_again_by_the_next_flush()
    {
        var s = new PreferenceStore(PrefsPath);
        // The exception strikes on the background thread, so the caller does not see it; the store
        // answers by raising HasUnsavedChanges again.
        s.WriteHook = (_, _) => throw new IOException("disk full");
        s.SetInt("score", 3);
        s.FlushInBackground();
        // Without this wait the asserts could run before the save had failed.
        s.WaitForWrites();
        Assert.True(s.HasUnsavedChanges);
        Assert.False(File.Exists(PrefsPath));
        // With the hook gone the next flush can write, and it does so without another SetInt
        // because the change is still marked as unsaved.
        s.WriteHook = null;
        Assert.True(s.Flush());
        Assert.Equal(3, new PreferenceStore(PrefsPath).GetInt("score"));
    }

    [Fact]
    public void A_run_killed_during_a_background_save_leaves_the_last_whole_file_and_the_next_start_clears_the_rest()
    {
        var s = new PreferenceStore(PrefsPath);
        s.SetInt("score", 1);
        Assert.True(s.Flush());
        using var halfWritten = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        // Set only after the first flush, because the hook blocks until goOn is signalled by this
        // thread; a Flush made here would wait for itself. It writes half the bytes, forces them
        // to disk and reports back, which holds the save at a known point.
        s.WriteHook = (fs, bytes) =>
        {
            fs.Write(bytes, 0, bytes.Length / 2);
            fs.Flush(true);
            halfWritten.Set();
            goOn.Wait();
            fs.Position = 0; // the save goes on and writes the whole
        };
        s.SetInt("score", 2);
        s.FlushInBackground();
        // The time limit turns a save that does not start into a failed test rather than a hang.
        Assert.True(halfWritten.Wait(TimeSpan.FromSeconds(30)), "the background save never began");

        // the folder as the run's death would leave it, at this instant
        var killed = TestFolder.Create("killed");
        foreach (var f in Directory.GetFiles(Folder)) File.Copy(f, Path.Combine(killed, Path.GetFileName(f)));
        // Must come before WaitForWrites, which would otherwise wait for a save that is itself
        // waiting.
        goOn.Set();
        s.WaitForWrites();

        Assert.Contains(Directory.GetFiles(killed), f => f.EndsWith(".tmp", StringComparison.Ordinal)); // it did die mid-write
        PreferenceStore.RemoveLeftovers(killed);
        using var log = Log.Capture();
        var next = new PreferenceStore(Path.Combine(killed, PreferenceStore.FileName));
        // The value is 1 because the half-written 2 was only in the temporary file;
        // preferences.json still held the earlier save.
        Assert.Equal(1, next.GetInt("score"));
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(killed).Select(Path.GetFileName));
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("score")); // and the run that lived saved its value
    }

    [Fact]
    public void One_program_at_a_time_holds_a_data_folder_and_lets_go_of_it_when_done()
    {
        using (var first = DataFolderLock.Take(Folder))
        {
            Assert.True(first.Held);
            using var second = DataFolderLock.Take(Folder);
            Assert.False(second.Held);
            // Both locks are taken by this process, so the holder reported is its own id.
            if (OperatingSystem.IsLinux()) Assert.Equal(Environment.ProcessId, second.Holder);
            Assert.Contains("is in use by another Trackvale", second.InUseLine(Folder));
        }
        // The first lock was released at the end of the block above, so the folder can be taken
        // again.
        using var after = DataFolderLock.Take(Folder);
        Assert.True(after.Held);
    }

    [Fact]
    public void A_folder_whose_lock_cannot_be_made_is_not_held_and_says_why_in_one_line()
    {
        Directory.CreateDirectory(Path.Combine(Folder, DataFolderLock.FileName)); // in the lock file's way
        using var taken = DataFolderLock.Take(Folder);
        Assert.False(taken.Held);
        // The line differs from the one for a folder in use, since here nobody holds the lock and
        // the cause is the lock file itself.
        var line = taken.InUseLine(Folder);
        Assert.Contains("cannot be held: its lock file cannot be made", line);
        Assert.EndsWith("this run does not save", line);
        Assert.DoesNotContain('\n', line);
    }
}
