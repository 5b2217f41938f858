/*
 * Checks the size a window opens at. One theory calls DisplayCheck.Fit directly and needs no
 * display; the window tests run the program through WindowRun and compare its exit code, its
 * warning on stderr and the size of the screenshot it saved. The virtual screen there is
 * 1920x1080, the same size the theory passes in, so the numbers of both agree.
 */
using Trackvale.CameraFeed;

namespace Trackvale.Tests.Desktop;

/// <summary>The window's size: one that fits the screen, and a replay's own.</summary>
public sealed class WindowSizeTests() : Testing.FolderTest("window-size")
{
    /// <summary>
    /// Shrinking keeps the shape: 800x4000 is scaled by 1080 / 4000 = 0.27 to 216x1080. The short
    /// side stops at 120, at the cost of the shape: 16384x160 would scale to 1920x18.75 and
    /// 4000x200 to 1920x96, and both become 1920x120.
    /// </summary>
    public static TheoryData<int, int, int, int> Fits => new()
    {
        // asked for, and the window on a 1920x1080 screen
        { 1280, 720, 1280, 720 },
        { 1920, 1080, 1920, 1080 },
        { 16384, 16384, 1080, 1080 },
        { 3840, 2160, 1920, 1080 },
        { 800, 4000, 216, 1080 },
        { 16384, 160, 1920, 120 },
        { 720, 1280, 720, 1280 }, // a tall window on a wide screen stays as asked
        { 4000, 200, 1920, 120 }, // a side more than twice the screen's
    };

    [Theory, MemberData(nameof(Fits))]
    public void A_size_more_than_the_screen_shows_becomes_the_largest_of_its_shape_that_fits(int w, int h, int fitW, int fitH) =>
        Assert.Equal((fitW, fitH), DisplayCheck.Fit(w, h, (1920, 1080)));

    private (int width, int height) Picture(string shot)
    {
        Assert.True(PictureDecoder.TryLoadFile(shot, out var w, out var h, out _, out var error), error);
        return (w, h);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_opens_fitted_to_it_with_one_line_saying_so()
    {
        var shot = Path.Combine(Folder, "big.png");
        var (code, _, err) = WindowRun.UnderXvfb("--scene", "menu", "--frames", "5", "--size", "16384x16384", "--screenshot", shot,
            "--data-dir", Path.Combine(Folder, "data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        // Lines about a sound device depend on the machine, so they are set aside before exactly
        // one line is required.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains("sound device", StringComparison.Ordinal));
        Assert.Equal("trackvale: warning: --size 16384x16384 is more than the screen (1920x1080) shows: the window opens at 1080x1080", line);
        Assert.Equal((1080, 1080), Picture(shot));
    }

    [WindowFact]
    public void A_replay_in_a_window_of_another_size_plays_at_the_recordings_own_and_says_so()
    {
        var replay = Path.Combine(Folder, "small.replay");
        var (code, _, err) = WindowRun.UnderXvfb("--scene", "Euro City", "--autopilot", "--frames", "30", "--size", "480x270",
            "--record", replay, "--data-dir", Path.Combine(Folder, "rec"));
        Assert.True(code == 0, $"exit {code}: {err}");

        // This run gets no --frames: it has to end with the replay, or WindowRun's three-minute
        // limit fails the test.
        var shot = Path.Combine(Folder, "played.png");
        (code, _, err) = WindowRun.UnderXvfb("--replay", replay, "--size", "1280x720", "--screenshot", shot, "--data-dir", Path.Combine(Folder, "play"));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("trackvale: warning: --size 1280x720 is not the recording's size: the replay plays at its own, 480x270", err);
        Assert.Equal((480, 270), Picture(shot));
    }
}
