using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Content.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<GameSound> Sounds() => new(Enum.GetValues<GameSound>());
    public static TheoryData<MusicTheme> Themes() => new(Enum.GetValues<MusicTheme>());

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
        if (sound is GameSound.EngineHum or GameSound.Siren) return; // loops: their ends meet
        Assert.True(MathF.Abs(c.Samples[0]) < 0.01f && MathF.Abs(c.Samples[^1]) < 0.01f, "no click at either end");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_music_loop_is_audible_and_between_sixteen_and_thirty_two_seconds(MusicTheme theme)
    {
        var c = SoundBank.Music(theme);
        AssertAudible(c);
        Assert.InRange(c.Length, 16f, 32f);
        // the loop point is seamless: the step across it is no bigger than the steps inside the music
        var seam = MathF.Abs(c.Samples[0] - c.Samples[^1]);
        var typical = 0f;
        for (var i = 1; i < c.Samples.Length; i++) typical = MathF.Max(typical, MathF.Abs(c.Samples[i] - c.Samples[i - 1]));
        Assert.True(seam <= typical);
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
        Assert.Same(SoundBank.Get(sound), SoundBank.Get(name));
        Assert.Same(SoundBank.Get(name), SoundBank.Get(name));
    }

    [Theory]
    [InlineData("Euro City", MusicTheme.EuroCity)]
    [InlineData("beach race", MusicTheme.BeachRace)]
    [InlineData("DesertRun", MusicTheme.DesertRun)]
    [InlineData("Lollipop Town", MusicTheme.LollipopTown)]
    [InlineData("Quatar Champion", MusicTheme.QuatarChampion)]
    [InlineData("menu", MusicTheme.Menu)]
    public void Each_track_has_its_own_music(string track, MusicTheme theme)
    {
        Assert.Same(SoundBank.Music(theme), SoundBank.Music(track));
    }

    [Fact]
    public void The_themes_differ_and_unknown_names_are_refused()
    {
        var lengths = Enum.GetValues<MusicTheme>().Select(t => SoundBank.Music(t).SampleFrames).Distinct().Count();
        Assert.Equal(6, lengths);
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("kazoo"));
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Music("Moon Base"));
        Assert.False(SoundBank.TryGet("kazoo", out _));
    }
}
