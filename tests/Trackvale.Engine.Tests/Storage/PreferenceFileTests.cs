/*
 * Puts a prepared file, or something that is not a file, at the store's path, opens a
 * PreferenceStore on it and checks the keys it holds, the errors it logged and the files left
 * beside it. Reading, logging and setting aside all happen in the constructor, so the log capture
 * has to begin before the store is made. Opening a second store on the same path shows what a
 * later start would find. Tests that need known set-aside names pin the static
 * PreferenceStore.Clock, which Dispose puts back.
 */
using System.Text;
using Trackvale.Engine;
using Trackvale.Testing;

namespace Trackvale.Engine.Tests.Storage;

/// <summary>Preferences files the store did not write: whatever is in them, the game starts, and nothing the person had is lost.</summary>
public class PreferenceFileTests() : FolderTest("prefs")
{
    private string PrefsPath => Path.Combine(Folder, "preferences.json");

    public override void Dispose()
    {
        // The clock is static, so a pinned time would otherwise carry over into tests that run
        // later.
        PreferenceStore.Clock = () => DateTime.UtcNow;
        base.Dispose();
    }

    /// <summary>
    /// Sorted because the order in which a directory lists its files is not guaranteed.
    /// </summary>
    private string[] SetAsideFiles() => Directory.GetFiles(Folder, "preferences.json.corrupt-*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Shows the whole store as one comparable line. A key is printed as text if GetString gives
    /// any and through GetInt otherwise, so an empty string would look like a number; the sort is
    /// ordinal, which puts "GlobalAchievement_0" before "name".
    /// </summary>
    private static string Describe(PreferenceStore s) =>
        string.Join(",", s.Keys.Order(StringComparer.Ordinal).Select(k => s.GetString(k, "") is { Length: > 0 } t ? $"{k}={t}" : $"{k}={s.GetInt(k)}"));

    /// <summary>
    /// In the row that names byte 9, the first object fills bytes 0 to 7 and a space is byte 8, so
    /// the second object begins at 9. The row with "line?break" has a real line break in its key,
    /// which must reach the log as a question mark.
    /// </summary>
    public static TheoryData<string, string, string> FilesWithProblems => new()
    {
        // content, the keys kept, a word of the logged line
        { """{"score": 1, "name": "Ada", "score": 7}""", "name=Ada,score=7", "'score' is written more than once" },
        { """{"score": 5, "volume": 0.5, "name": "x"}""", "name=x,score=5", "'volume' is not a whole number" },
        { """{"a": {"nested": 1}, "b": 2, "c": [1, [2]], "d": true, "e": null}""", "b=2", "'a' is not" },
        { """{"big": 3000000000, "small": -3}""", "small=-3", "'big' is not" },
        { "{\"line\\nbreak\": 1.5, \"" + new string('k', 60) + "\": [], \"ok\": 1}", "ok=1", "'line?break' is not" },
        { """{"a": 1, "b": "two", "c""", "a=1,b=two", "not valid JSON" },
        { """{"a": 1 /* fast */, "b": 2}""", "a=1,b=2", "comment" },
        { """{"a": 1} {"b": 2}""", "a=1", "not valid JSON after byte 9" },
        { "[1, 2]", "", "not an object" },
        { "", "", "not valid JSON after byte 0" },
        { "{ not json", "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(FilesWithProblems))]
    public void Keys_that_read_well_are_kept_the_rest_logged_and_the_file_set_aside(string content, string kept, string logged)
    {
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));
        using var log = Log.Capture();
        var s = new PreferenceStore(PrefsPath);
        Assert.Equal(kept, Describe(s));
        // One error stands for the whole file, however many keys were dropped; the row with nested
        // values drops four: a, c, d and e.
        Assert.Equal(1, log.ErrorCount);
        Assert.True(log.Contains(logged, LogLevel.Error), string.Join("\n", log.Lines.Select(l => l.text)));
        // Text from the file ends up in the log, so a line break or a very long key in it must not
        // split or swell the line.
        Assert.All(log.Lines, l => Assert.True(!l.text.Contains('\n') && l.text.Length < 1000, l.text));
        Assert.Equal(content, File.ReadAllText(Assert.Single(SetAsideFiles())));
        Assert.Equal(s.SetAsidePath, SetAsideFiles()[0]);
        Assert.Equal(kept, Describe(new PreferenceStore(PrefsPath))); // the kept keys are in place at once
    }

    [Fact]
    public void A_counter_written_again_and_again_allocates_nothing_and_is_saved_as_its_last_value()
    {
        var s = new PreferenceStore(PrefsPath);
        // Both keys exist before the measurement starts, so the cost of adding a key is not
        // counted, only that of overwriting one.
        s.SetInt("GlobalAchievement_0", 0);
        s.SetString("name", "Ada");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 1000; i++) s.SetInt("GlobalAchievement_0", i);
        // The count covers this thread alone, so tests running in parallel do not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        s.SetInt("name", 7); // a string key written as an int becomes an int
        Assert.True(s.Flush());
        Assert.Equal("GlobalAchievement_0=1000,name=7", Describe(new PreferenceStore(PrefsPath)));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past_and_is_no_problem()
    {
        // This encoding makes WriteAllText put the bytes EF BB BF in front of the text.
        File.WriteAllText(PrefsPath, """{"score": 3, "name": "Zoë"}""", new UTF8Encoding(true));
        using var log = Log.Capture();
        var s = new PreferenceStore(PrefsPath);
        Assert.Equal("name=Zoë,score=3", Describe(s));
        Assert.Equal(0, log.ErrorCount);
        Assert.Null(s.SetAsidePath);
        Assert.Empty(SetAsideFiles());
    }

    [Fact]
    public void Files_set_aside_within_one_second_keep_names_of_their_own_and_survive_the_flushes()
    {
        // With the clock standing still, all three starts build the same time stamp, so the names
        // can differ only by what the store adds to it.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        PreferenceStore.Clock = () => now;
        for (var start = 0; start < 3; start++)
        {
            File.WriteAllText(PrefsPath, $"{{\"start\": {start}, \"bad\": 1.5}}");
            var s = new PreferenceStore(PrefsPath);
            // The flush writes a new preferences.json after the bad one was moved away, which must
            // not touch the files set aside by earlier rounds.
            s.SetInt("played", start);
            Assert.True(s.Flush());
        }
        var aside = SetAsideFiles();
        Assert.Equal(3, aside.Length);
        for (var start = 0; start < 3; start++)
            Assert.Single(aside, f => File.ReadAllText(f) == $"{{\"start\": {start}, \"bad\": 1.5}}");
    }

    [Fact]
    public void A_file_that_cannot_be_set_aside_is_never_written_over()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        PreferenceStore.Clock = () => now;
        // This is the name the store would pick first at the pinned time. The loop below takes the
        // numbered ones too, from 2 up to SetAsideNames, so no free name is left.
        var stamp = $"{PrefsPath}.corrupt-20260501T120000";
        File.WriteAllText(stamp, "taken");
        for (var n = 2; n <= PreferenceStore.SetAsideNames; n++) File.WriteAllText($"{stamp}-{n}", "taken");
        const string content = """{"keep": 1, "bad": [], "keep": 2}""";
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        var s = new PreferenceStore(PrefsPath);
        Assert.Equal(2, s.GetInt("keep"));
        Assert.True(log.Contains("could not be set aside", LogLevel.Error));
        // Reading still works and the last "keep" wins, but a save would destroy the only copy of
        // what could not be kept, so Flush returns false and the file stays as it was.
        s.SetInt("keep", 3);
        Assert.False(s.Flush());
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        Assert.All(SetAsideFiles(), f => Assert.Equal("taken", File.ReadAllText(f)));
    }

    [Fact]
    public void A_file_over_the_size_cap_is_set_aside_unread()
    {
        // The padding alone is as many bytes as the cap, so the braces, the keys and the score
        // push the file over it.
        var pad = new string('x', (int)PreferenceStore.SizeCap);
        File.WriteAllText(PrefsPath, $"{{\"score\": 9, \"pad\": \"{pad}\"}}");
        var length = new FileInfo(PrefsPath).Length;
        using var log = Log.Capture();
        var s = new PreferenceStore(PrefsPath);
        // Even "score", which stands at the front of the file and is well formed, is not taken
        // over.
        Assert.Empty(s.Keys);
        Assert.True(log.Contains("larger than 4 MB", LogLevel.Error));
        Assert.Equal(length, new FileInfo(Assert.Single(SetAsideFiles())).Length);
    }

    public static TheoryData<string, string> NotRegularFiles => new()
    {
        { "fifo", "a FIFO" },
        { "link to /dev/zero", "a character device" },
        { "folder", "a folder" },
    };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_path_that_is_not_a_regular_file_is_neither_read_nor_replaced(string kind, string described)
    {
        // Opening a FIFO for reading waits for a writer, and /dev/zero has no end, so a store that
        // simply read the path could hang here instead of failing.
        switch (kind)
        {
            case "fifo": TestFolder.MakeFifo(PrefsPath); break;
            case "folder": Directory.CreateDirectory(PrefsPath); break;
            default: File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
        }
        // KindOf does not follow links here, so a symbolic link that was replaced by a regular
        // file would show as a change.
        var before = RegularFile.KindOf(PrefsPath);
        using var log = Log.Capture();
        var s = new PreferenceStore(PrefsPath);
        Assert.Empty(s.Keys);
        Assert.Equal(1, log.ErrorCount);
        Assert.True(log.Contains($"are {described}, not a regular file", LogLevel.Error), string.Join("\n", log.Lines.Select(l => l.text)));
        s.SetInt("score", 1);
        Assert.False(s.Flush());
        Assert.Equal(1, log.ErrorCount); // said once, at the start
        Assert.Equal(before, RegularFile.KindOf(PrefsPath));
        Assert.Empty(SetAsideFiles());
    }
}
