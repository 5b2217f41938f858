/*
 * Exercises MusicCache against real folders to pin down when a stored loop is reused, made again
 * or deleted. Each test hands LoadOrMake a maker, often one that counts its calls, so the count
 * tells whether the clip came from the file or from the maker. The build string ends up in the
 * file name, and changing it makes an entry stale. Several tests count or list the files, so they
 * rely on TestFolder.Create giving an empty folder.
 */
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Testing;

namespace Trackvale.Tests.Audio;

public class MusicCacheTests
{
    /// <summary>
    /// The samples depend only on their index, so two separate calls give equal arrays and a clip
    /// read from disk can be compared with a fresh Tune().
    /// </summary>
    private static AudioClip Tune() => AudioClip.Generate("music Menu", 5000, s => { for (var i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.01f) * 0.5f; }, 1, 22050);

    [Fact]
    public void A_loop_written_once_is_read_back_sample_for_sample_by_the_next_start()
    {
        var dir = TestFolder.Create("music");
        var made = 0;
        var first = MusicCache.LoadOrMake("Menu", () => { made++; return Tune(); }, dir, "build1");
        var again = MusicCache.LoadOrMake("Menu", () => { made++; return Tune(); }, dir, "build1");
        Assert.Equal(1, made);
        // Exact float equality with no tolerance: the stored form has to keep every bit of a
        // sample.
        Assert.Equal(first.Samples, again.Samples);
        Assert.Equal((first.Channels, first.Frequency, first.Name), (again.Channels, again.Frequency, again.Name));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_loop_a_killed_run_was_writing_is_cleared_at_the_next_start_and_one_still_being_written_is_not()
    {
        var dir = TestFolder.Create("music");
        var dead = Path.Combine(dir, $"music-Menu-build1.f32.{int.MaxValue}.tmp"); // no process has that id
        var mine = Path.Combine(dir, $"music-Menu-build1.f32.{Environment.ProcessId}.tmp");
        var kept = Path.Combine(dir, "music-Menu-build1.f32");
        foreach (var f in new[] { dead, mine, kept }) File.WriteAllText(f, "half a loop");
        MusicCache.RemoveLeftovers(dir);
        // All three paths share a prefix and the shorter string sorts first in ordinal order, so
        // the finished file comes before the .tmp one.
        Assert.Equal([kept, mine], Directory.GetFiles(dir).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each entry spoils the stored file in place. The changed sample flips one bit of byte 100 and
    /// leaves the length as it was, so checking the length alone would not catch it.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "cut short", f => { var b = File.ReadAllBytes(f); File.WriteAllBytes(f, b[..(b.Length / 2)]); } },
        { "a sample changed", f => { var b = File.ReadAllBytes(f); b[100] ^= 0x40; File.WriteAllBytes(f, b); } },
        { "not ours", f => File.WriteAllText(f, "hello") },
        { "empty", f => File.WriteAllBytes(f, []) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_passed_over_and_the_loop_written_again(string what, Action<string> damage)
    {
        var dir = TestFolder.Create("music");
        MusicCache.LoadOrMake("Menu", Tune, dir, "build1");
        damage(Assert.Single(Directory.GetFiles(dir)));
        var made = 0;
        var clip = MusicCache.LoadOrMake("Menu", () => { made++; return Tune(); }, dir, "build1");
        Assert.True(made == 1, $"{what}: the loop was not written again");
        Assert.Equal(Tune().Samples, clip.Samples);
        // The maker throws here, so this passes only if the call before it left a good file
        // behind.
        Assert.Equal(Tune().Samples, MusicCache.LoadOrMake("Menu", () => throw new InvalidOperationException("kept"), dir, "build1").Samples);
    }

    [Fact]
    public void Another_build_writes_its_own_and_the_old_file_goes()
    {
        var dir = TestFolder.Create("music");
        MusicCache.LoadOrMake("Menu", Tune, dir, "build1");
        MusicCache.LoadOrMake("Euro City", Tune, dir, "build1");
        var made = 0;
        MusicCache.LoadOrMake("Menu", () => { made++; return Tune(); }, dir, "build2");
        Assert.Equal(1, made);
        var names = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray();
        // Only the Menu file of build1 is gone. The Euro City one stays although its build is old
        // too, so the clearing goes by tune.
        Assert.Equal(["music-EuroCity-build1.f32", "music-Menu-build2.f32"], names);
    }

    [Fact]
    public void Without_a_folder_nothing_is_kept_and_a_folder_that_cannot_be_made_only_costs_the_keeping()
    {
        var made = 0;
        MusicCache.LoadOrMake("Menu", () => { made++; return Tune(); }, null, "build1");
        MusicCache.LoadOrMake("Menu", () => { made++; return Tune(); }, null, "build1");
        Assert.Equal(2, made);

        // A plain file stands where a parent folder is needed, so the cache folder cannot be
        // created whatever rights the user has.
        var file = Path.Combine(TestFolder.Create("music"), "a file");
        File.WriteAllText(file, "");
        var clip = MusicCache.LoadOrMake("Menu", Tune, Path.Combine(file, "cache"), "build1");
        Assert.Equal(Tune().Samples, clip.Samples);
    }
}
