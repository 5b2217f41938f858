/*
 * Steps a headless race and checks the check behaviour through check.instance: its score texts,
 * its reaction to a tagged object and its idle blink loop, then where the race buttons and plates
 * sit on screen. The host has to exist first, because check.instance and SceneObject.Find are
 * looked up in the race it has started. Time passes only through the Step calls, so flashes and
 * blinks are counted frame by frame at 60 frames a second.
 */
using System.Numerics;
using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Game;
using Trackvale.Game.Tests.Run;

namespace Trackvale.Game.Tests.Race;

public class RaceControllerTests
{
    [Theory]
    [InlineData(0, "Hi: 000000", "Sc: 000000")]
    [InlineData(42, "Hi: 000042", "Sc: 000042")]
    [InlineData(1234567, "Hi: 1234567", "Sc: 1234567")]
    public void The_score_lines_show_six_digits_or_more(int score, string high, string current)
    {
        // Six digits is a minimum width, not a limit: 42 is padded to 000042, while 1234567 keeps
        // its seven digits.
        Assert.Equal(high, check.HighText(score));
        Assert.Equal(current, check.ScoreText(score));
    }

    [Fact]
    public void The_best_line_shows_the_stored_best_when_the_race_starts()
    {
        using var host = RunFixtures.Race(before: _ => Prefs.SetString(HighscoreTable.HIGHSCORES, "Euro City^1234567|^0"));
        host.LoadScene("race");
        host.StepFrame();
        Assert.Equal("Hi: 1234567", check.instance!.Highest_Scores!.Text);
    }

    [Fact]
    public void The_score_line_is_left_alone_until_the_first_press_and_follows_the_run_from_then_on()
    {
        using var host = RunFixtures.Race();
        var race = check.instance!;
        var run = host.Run();
        // The run already holds 77 and 5 here, yet two frames later the texts still read zero. The
        // same values show up after the tap, so it is the press that starts the copying.
        run.incrementLevelScore(77);
        run.alterCurrencyCount(5);
        host.StepFrames(2);
        Assert.Equal("Sc: 000000", race.Current_Score!.Text);
        Assert.Equal("0", race.Coins_Collected!.Text);
        host.Input.Tap(new Vector2(5f, 5f));
        host.StepFrames(3);
        Assert.Equal("Sc: 000077", race.Current_Score.Text);
        Assert.Equal("5", race.Coins_Collected.Text);
        Assert.Equal("0", race.Special_Collected!.Text);
    }

    [Theory]
    [InlineData("breaker", 4, 1)]
    [InlineData("Untagged", 0, 0)]
    public void Something_tagged_breaker_in_the_trigger_vibrates_once_and_flashes_light_1_four_times(string tag, int flashes, int vibrations)
    {
        using var host = RunFixtures.Race();
        var race = check.instance!;
        race.on = true; // the idle blink loop would share light 1
        // 0.4 s is longer than the 0.3 s the idle loop may need to go dark, so light 1 is off
        // before counting starts and was can begin as false.
        host.StepSeconds(0.4f);
        var o = new SceneObject("breaker thing", null, 0) { Tag = tag };
        o.Transform.Position = race.Transform.Position + new Vector3(0f, 2.5f, 0f);
        o.AddComponent(new BoxCollider { Size = Vector3.One });
        // Counts only the steps from dark to lit, so a flash that lasts several frames is one
        // flash. The 60 frames give all four flashes about a second to finish, and the last assert
        // checks that the light ends dark.
        var lit = 0;
        var was = false;
        for (var f = 0; f < 60; f++)
        {
            host.StepFrame();
            var now = IndicatorLight.IsLit(race.o1!);
            if (now && !was) lit++;
            was = now;
        }
        Assert.Equal(flashes, lit);
        Assert.Equal(vibrations, host.Runtime.System<InputSystem>().VibrationCount);
        Assert.False(IndicatorLight.IsLit(race.o1!));
    }

    [Fact]
    public void One_blink_loop_alternates_lights_1_and_2_until_on_turns_true_and_then_both_are_dark_within_0_3_s()
    {
        using var host = RunFixtures.Race();
        var race = check.instance!;
        var changes = 0;
        var last = IndicatorLight.IsLit(race.o1!);
        for (var f = 0; f < 180; f++)
        {
            host.StepFrame();
            var o1 = IndicatorLight.IsLit(race.o1!);
            // Both lights may be dark in the same frame, but they may not be lit together.
            Assert.False(o1 && IndicatorLight.IsLit(race.o2!));
            if (o1 != last) changes++;
            last = o1;
        }
        // light 1 goes on and off once per 0.3 s: 20 changes in 3 s for one loop, more for two
        Assert.InRange(changes, 18, 21);
        race.on = true;
        host.StepSeconds(0.3f);
        Assert.False(IndicatorLight.IsLit(race.o1!));
        Assert.False(IndicatorLight.IsLit(race.o2!));
    }

    [Fact]
    public void The_blink_loop_goes_round_on_one_routine_and_starts_one_again_only_after_on_turned_true_and_back()
    {
        using var host = RunFixtures.Race();
        var race = check.instance!;
        host.StepFrame();
        // The routine object is kept to tell one long loop from a chain of short ones: after three
        // seconds it must be the same object and still running.
        var loop = race.BlinkRoutine;
        Assert.NotNull(loop);
        host.StepSeconds(3f);
        Assert.Same(loop, race.BlinkRoutine);
        Assert.False(loop!.IsDone);

        race.on = true;
        host.StepSeconds(0.3f);
        Assert.True(loop.IsDone);
        // Turning the flag back starts a fresh routine; the finished one is not revived, hence
        // NotSame.
        race.on = false;
        host.StepFrames(2);
        Assert.NotSame(loop, race.BlinkRoutine);
        Assert.False(race.BlinkRoutine!.IsDone);
    }
}

public class RaceLayerLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void The_race_buttons_and_plates_stay_on_screen_apart_from_each_other_and_big_enough_to_click(int width, int height)
    {
        using var host = RunFixtures.Race();
        Screen.Width = width;
        Screen.Height = height;
        host.StepFrames(2);
        // The order matters: rects follows these names index by index, and the size check below
        // takes the first two, the missile and nitro buttons.
        var names = new[] { "Button_Missile", "Button_Nitro", "Button_Retry", "Button_Home", "ScorePlate", "CountersPlate", "PauseButton" };
        var rects = names.Select(n => SceneObject.Find(n)!.GetRequired<Trackvale.Engine.UI.Widget>().PixelRect).ToArray();
        foreach (var r in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} is off a {width}x{height} screen");
        }
        // Starting at i + 1 compares each pair once and no rectangle with itself: 21 pairs for
        // seven names.
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{names[i]} and {names[j]} overlap at {width}x{height}");
        // a thumb or a mouse finds them: at least 90 by 60 pixels
        Assert.All(rects.Take(2), r => Assert.True(r.Width >= 90f && r.Height >= 60f, $"{r} is too small"));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with one
    /// spanning 0 to 10 and the next starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Trackvale.Engine.UI.Rect a, Trackvale.Engine.UI.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
