using Trackvale.CameraFeed;

namespace Trackvale.Tests.Desktop;

/// <summary>The real program in a window on a virtual screen.</summary>
public class WindowTests
{
    [Fact]
    public void The_showroom_is_drawn_and_saved_as_a_screenshot_with_real_contrast()
    {
        var dir = WindowRun.TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var report = Path.Combine(dir, "report.json");
        var (code, _, err) = WindowRun.UnderXvfb("--scene", "showroom", "--frames", "20", "--size", "640x360",
            "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(PictureDecoder.TryLoadFile(shot, out var w, out var h, out var rgba, out var error), error);
        Assert.Equal((640, 360), (w, h));

        // many colours and a wide range of brightness: not a blank or single-colour frame
        var colours = new HashSet<int>();
        double minL = 255, maxL = 0;
        for (var i = 0; i < rgba.Length; i += 4 * 7)
        {
            colours.Add((rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | rgba[i + 2] >> 3);
            var l = 0.3 * rgba[i] + 0.59 * rgba[i + 1] + 0.11 * rgba[i + 2];
            minL = Math.Min(minL, l);
            maxL = Math.Max(maxL, l);
            Assert.Equal(255, rgba[i + 3]);
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        Assert.True(maxL - minL > 150, $"brightness only spans {minL:0}..{maxL:0}");

        // the sky is at the top and is blue; the report measured the drawing
        var top = (h - 5) * w * 4 + (w / 2) * 4;
        Assert.True(rgba[top + 2] > rgba[top] + 40, "the top of the picture is not sky blue");
        var json = File.ReadAllText(report);
        Assert.Contains("\"render_ms_median\": ", json);
        Assert.DoesNotContain("\"render_ms_median\": null", json);
    }

    [Fact]
    public void The_left_handed_world_is_not_mirrored_on_screen()
    {
        // camera looking along +x: +z is on its left, -z on its right, +y up
        var dir = WindowRun.TempDir();
        var shot = Path.Combine(dir, "orientation.png");
        var (code, _, err) = WindowRun.UnderXvfb("--scene", "render-orientation", "--frames", "3", "--size", "400x300",
            "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.True(PictureDecoder.TryLoadFile(shot, out var w, out var h, out var rgba, out var error), error);
        (int r, int g, int b) At(double fx, double fy)
        {
            var i = ((int)(fy * h) * w + (int)(fx * w)) * 4; // fy from the bottom
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        var left = Enumerable.Range(1, 9).Select(k => At(k / 20.0, 0.5)).ToList();
        var right = Enumerable.Range(11, 9).Select(k => At(k / 20.0, 0.5)).ToList();
        var above = Enumerable.Range(11, 9).Select(k => At(0.5, k / 20.0)).ToList();
        Assert.Contains(left, c => c.r > 200 && c.b < 60);
        Assert.Contains(right, c => c.b > 200 && c.r < 60);
        Assert.Contains(above, c => c.g > 200 && c.r < 60);
        Assert.DoesNotContain(left, c => c.b > 200 && c.r < 60);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_code_2()
    {
        var (code, _, err) = WindowRun.Run("dotnet", [WindowRun.Exe, "--frames", "1", "--data-dir", WindowRun.TempDir()], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, code);
        Assert.Equal("trackvale: no display: run under a virtual screen or pass --headless", err.Trim());
    }

    [Fact]
    public void An_unreadable_camera_picture_is_logged_and_the_program_goes_on()
    {
        var dir = WindowRun.TempDir();
        var bad = Path.Combine(dir, "broken.png");
        File.WriteAllBytes(bad, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6]);
        var (code, _, err) = WindowRun.UnderXvfb("--frames", "5", "--size", "320x240", "--camera-image", bad, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(0, code);
        Assert.Contains("broken.png' could not be read", err);
    }
}
