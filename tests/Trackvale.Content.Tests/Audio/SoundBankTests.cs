/*
 * Checks the clips SoundBank hands out for every GameSound and every named tune: level, length,
 * loop joins, contrast between sections, and lookup by name. The theory data come from the enum
 * and from SoundBank.MusicNames, so a new sound or tune is tested without editing a list here.
 * Both audibility theories go through AssertAudible, whose one-channel check also lets the other
 * tests treat neighbouring samples as neighbouring moments.
 */
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Content.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<GameSound> Sounds() => new(Enum.GetValues<GameSound>());
    /// <summary>Every tune by name: the menus' and each track's.</summary>
    public static TheoryData<string> Tunes() => new(SoundBank.MusicNames);

    /// <summary>
    /// Root mean square over the whole clip. A clip without samples gives 0/0, which is NaN, and
    /// NaN &gt; 0.05 is false, so AssertAudible fails on it.
    /// </summary>
    private static float Rms(AudioClip c) => MathF.Sqrt(c.Samples.Sum(v => v * v) / c.Samples.Length);

    private static void AssertAudible(AudioClip c)
    {
        Assert.Equal(1, c.Channels);
        Assert.Equal(SoundBank.Frequency, c.Frequency);
        Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
        Assert.True(Rms(c) > 0.05f, $"{c.Name} is too quiet");
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_audible_within_full_scale_and_starts_and_ends_quietly(GameSound sound)
    {
        var c = SoundBank.Get(sound);
        AssertAudible(c);
        Assert.InRange(c.Length, 0.03f, 2.5f);
        // The two loops leave before the near-zero check because they may start and end at any
        // level; Loops_join_without_a_jump compares their ends instead.
        if (sound is GameSound.EngineHum or GameSound.Siren) return; // loops: their ends meet
        Assert.True(MathF.Abs(c.Samples[0]) < 0.01f && MathF.Abs(c.Samples[^1]) < 0.01f, "no click at either end");
    }

    [Theory]
    [MemberData(nameof(Tunes))]
    public void Every_tune_is_audible_and_loops_without_a_jump(string name)
    {
        var c = SoundBank.Music(name);
        AssertAudible(c);
        // the loop point is seamless: the step across it is no bigger than the steps inside the music
        var seam = MathF.Abs(c.Samples[0] - c.Samples[^1]);
        var typical = 0f;
        // Despite its name this ends as the largest step, not an average: steps of 0.02, 0.3 and
        // 0.1 give 0.3, so a seam of 0.25 passes.
        for (var i = 1; i < c.Samples.Length; i++) typical = MathF.Max(typical, MathF.Abs(c.Samples[i] - c.Samples[i - 1]));
        Assert.True(seam <= typical);
    }

    /// <summary>Each track's tune plays at least a minute, in sections, before it repeats; the menus' stays a short loop.</summary>
    [Theory]
    [MemberData(nameof(Tunes))]
    public void A_track_tune_plays_a_minute_of_sections_before_it_repeats(string name)
    {
        var tune = SoundBank.TuneOf(name)!;
        var c = SoundBank.Music(tune);
        Assert.Equal(tune.Seconds, c.Length, 0.05f);
        // Qualified with Content because the plain name Tunes means this class's theory data
        // method here.
        if (tune == Content.Tunes.Menu)
        {
            Assert.InRange(c.Length, 16f, 32f);
            return;
        }
        Assert.True(c.Length >= 60f, $"{name} repeats after {c.Length:0.0} s");
        // Counts distinct names, so sections named A, B, A, B are two kinds and fail.
        Assert.True(tune.Sections.Select(s => s.Name).Distinct().Count() >= 3, $"{name} has fewer than three kinds of section");
        // a section without drums or melody is quieter than the tune as a whole: the sections are heard
        Assert.True(SectionLevels(tune, c).Max() / SectionLevels(tune, c).Min() > 1.1f, $"{name}'s sections all sound alike in level");
    }

    [Fact]
    public void Euro_City_plays_longer_than_a_minute_and_a_half_before_it_repeats()
    {
        Assert.True(SoundBank.Music("Euro City").Length >= 90f);
    }

    /// <summary>The loudness of each section of a written tune.</summary>
    private static float[] SectionLevels(Tune tune, AudioClip c)
    {
        var levels = new List<float>();
        var bar = 0;
        // Kept fractional, and each boundary is cut from the running bar count, so rounding does
        // not add up and a section starts where the last ended. With 1005 frames in 10 bars (100.5
        // each), sections of 3 and 4 bars cover frames 0 to 301 and 301 to 703.
        var framesPerBar = c.SampleFrames / (float)tune.Bars;
        foreach (var s in tune.Sections)
        {
            var from = (int)(bar * framesPerBar);
            bar += s.Bars;
            var to = (int)(bar * framesPerBar);
            var sum = 0.0;
            for (var i = from; i < to; i++) sum += c.Samples[i] * c.Samples[i];
            // The floor of 1 gives a section without frames level 0 instead of dividing by zero.
            levels.Add((float)Math.Sqrt(sum / Math.Max(1, to - from)));
        }
        return [.. levels];
    }

    [Fact]
    public void Loops_join_without_a_jump()
    {
        foreach (var c in new[] { SoundBank.Get(GameSound.EngineHum), SoundBank.Get(GameSound.Siren) })
        {
            var s = c.Samples;
            var steps = new float[s.Length - 1];
            for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
            Assert.True(MathF.Abs(s[0] - s[^1]) <= steps.Max(), c.Name);
        }
    }

    [Theory]
    [InlineData("coin", GameSound.Coin)]
    [InlineData("ENGINE", GameSound.EngineHum)]
    [InlineData("crash", GameSound.Crash)]
    public void Sounds_are_found_by_name_and_kept(string name, GameSound sound)
    {
        // Compares references, so the lookups by enum and by name must return one shared clip, not
        // equal copies.
        Assert.Same(SoundBank.Get(sound), SoundBank.Get(name));
        Assert.Same(SoundBank.Get(name), SoundBank.Get(name));
    }

    [Theory]
    [InlineData("Euro City", "Euro City")]
    [InlineData("beach race", "Beach Race")]
    [InlineData("DesertRun", "Desert Run")]
    [InlineData("Lollipop Town", "Lollipop Town")]
    [InlineData("quatar_champion", "Quatar Champion")]
    [InlineData("MENU", "Menu")]
    public void Each_track_has_its_own_music_found_by_name(string asked, string tune)
    {
        Assert.Equal(tune, SoundBank.TuneOf(asked)!.Name);
        Assert.Same(SoundBank.Music(SoundBank.TuneOf(asked)!), SoundBank.Music(tune));
    }

    [Fact]
    public void The_themes_differ_and_unknown_names_are_refused()
    {
        // Frame counts stand in for the music: two tunes of equal length leave fewer distinct
        // counts than tunes and fail.
        var lengths = SoundBank.AllTunes.Select(t => SoundBank.Music(t).SampleFrames).Distinct().Count();
        Assert.Equal(SoundBank.AllTunes.Count(), lengths);
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("kazoo"));
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Music("Moon Base"));
        Assert.False(SoundBank.TryGet("kazoo", out _));
    }
}
