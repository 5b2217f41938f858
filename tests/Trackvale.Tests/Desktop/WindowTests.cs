/*
 * Runs the built program as a separate process and judges it from outside, by exit code, stderr,
 * screenshot pixels and the JSON report. Tests that need a picture go through xvfb-run and are
 * skipped where it is missing; the no-display tests start dotnet directly with a changed
 * environment. Pictures arrive as RGBA bytes with the bottom row first, so a pixel's offset is (y
 * * width + x) * 4 with y counted from the bottom.
 */
using Trackvale.CameraFeed;

namespace Trackvale.Tests.Desktop;

/// <summary>The real program in a window on a virtual screen.</summary>
public class WindowTests
{
    [WindowFact]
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
        // Samples one pixel in seven, at four bytes each. 640 is not a multiple of 7, so the
        // sampled columns shift from row to row instead of forming fixed stripes.
        for (var i = 0; i < rgba.Length; i += 4 * 7)
        {
            // Packs the top five bits of each channel into one 15-bit key. Shades that differ only
            // in the low three bits count as one colour, so slight noise does not push the count
            // past 200.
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
        // Row h - 5 is near the top because rows start at the bottom: here row 355 of 360, at
        // column 320.
        Assert.True(rgba[top + 2] > rgba[top] + 40, "the top of the picture is not sky blue");
        var json = File.ReadAllText(report);
        Assert.Contains("\"render_ms_median\": ", json);
        // A null median would still satisfy the check for the name above, so it is ruled out
        // separately.
        Assert.DoesNotContain("\"render_ms_median\": null", json);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var r = doc.RootElement;
        Assert.True(r.GetProperty("present_ms_median").GetDouble() >= 0);
        Assert.True(r.GetProperty("fps").GetDouble() > 0);
        Assert.True(r.GetProperty("frame_ms_median").GetDouble() > 0);
    }

    [WindowTheory]
    [InlineData("1", "0")]
    [InlineData("1", "4")]
    [InlineData("0.5", "0")]
    [InlineData("0.75", "4")]
    public void The_left_handed_world_is_not_mirrored_on_screen_at_any_render_scale_or_multisampling(string scale, string msaa)
    {
        // camera looking along +x: +z is on its left, -z on its right, +y up
        var (w, h, rgba) = WindowRun.CheckPicture("render-orientation", 3, "--render-scale", scale, "--msaa", msaa);
        Assert.Equal((400, 300), (w, h));
        (int r, int g, int b) At(double fx, double fy)
        {
            var i = ((int)(fy * h) * w + (int)(fx * w)) * 4; // fy from the bottom
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        // Nine points from 0.05 to 0.45 of the width at mid height; right and above run from 0.55
        // to 0.95. The centre is left out, and no fraction reaches 1, where At would step past the
        // end of the row or the picture.
        var left = Enumerable.Range(1, 9).Select(k => At(k / 20.0, 0.5)).ToList();
        var right = Enumerable.Range(11, 9).Select(k => At(k / 20.0, 0.5)).ToList();
        var above = Enumerable.Range(11, 9).Select(k => At(0.5, k / 20.0)).ToList();
        Assert.Contains(left, c => c.r > 200 && c.b < 60);
        Assert.Contains(right, c => c.b > 200 && c.r < 60);
        Assert.Contains(above, c => c.g > 200 && c.r < 60);
        Assert.DoesNotContain(left, c => c.b > 200 && c.r < 60);
    }

    [WindowFact]
    public void Particles_and_lines_are_drawn_blended_and_only_on_the_layers_the_camera_sees()
    {
        // black clear, camera along +x: white ball in the middle, red added over a blue box on the right,
        // a green line below, cyan particles above on a layer the camera leaves out
        var (w, h, rgba) = WindowRun.CheckPicture("render-effects", 5);
        IEnumerable<(int r, int g, int b)> Area(double fx0, double fx1, double fy0, double fy1) // fy from the bottom
        {
            // Both bounds are truncated and the upper one is left out, so 1 is a valid upper
            // bound. On 400x300 the middle area is x 180 to 219 and y 135 to 164, which is 1200
            // pixels.
            for (var y = (int)(fy0 * h); y < (int)(fy1 * h); y++)
                for (var x = (int)(fx0 * w); x < (int)(fx1 * w); x++)
                {
                    var i = (y * w + x) * 4;
                    yield return (rgba[i], rgba[i + 1], rgba[i + 2]);
                }
        }
        bool White((int r, int g, int b) c) => c.r > 230 && c.g > 230 && c.b > 230;

        var middle = Area(0.45, 0.55, 0.45, 0.55).ToList();
        Assert.True(middle.Count(White) > middle.Count / 2, $"only {middle.Count(White)} of {middle.Count} pixels in the middle are particle white");
        Assert.All(Area(0, 0.1, 0.85, 1).Concat(Area(0, 0.1, 0, 0.1)), c => Assert.True(c.r + c.g + c.b < 30, $"corner not black: {c}"));
        Assert.Contains(Area(0.6, 0.9, 0.4, 0.6), c => c.r > 180 && c.b > 180 && c.g < 60);   // red added to blue
        Assert.Contains(Area(0.45, 0.55, 0.1, 0.4), c => c.g > 200 && c.r < 60 && c.b < 60);  // the line
        Assert.DoesNotContain(Area(0.3, 0.7, 0.6, 1), c => c.g > 100 && c.b > 100 && c.r < 80); // hidden layer
    }

    [Theory]
    [InlineData(null, null, "trackvale: no display: run under a virtual screen or pass --headless")]
    [InlineData(":987", null, "trackvale: no display: cannot connect to the X display ':987'; run under a virtual screen or pass --headless")]
    [InlineData("not a display", null, "trackvale: no display: cannot connect to the X display 'not a display'; run under a virtual screen or pass --headless")]
    [InlineData(null, "wayland-987", "trackvale: no display: the window opens through X11 and DISPLAY is not set (start XWayland), or pass --headless")]
    public void Without_a_display_that_answers_the_program_says_so_and_exits_with_code_2(string? display, string? wayland, string line)
    {
        var (code, _, err) = WindowRun.Run("dotnet", [WindowRun.Exe, "--frames", "1", "--data-dir", WindowRun.TempDir()], env =>
        {
            // The child inherits both variables from the test process, so they are removed first;
            // otherwise a desktop running on the machine could answer in the null cases.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            if (display != null) env["DISPLAY"] = display;
            if (wayland != null) env["WAYLAND_DISPLAY"] = wayland;
        });
        Assert.Equal(2, code); // not a crash in the window library
        Assert.Equal(line, err.Trim());
    }

    [Fact]
    public void An_x_server_that_never_answers_gives_the_no_display_line_instead_of_a_hang()
    {
        // a "server" that takes the connection and says nothing, as a stopped or hung one does
        var (listener, number) = ListenOnAFreeDisplayPort();
        // Keeps the socket listening until the test ends. The system completes the connection even
        // though nothing accepts it, so the program connects and then waits for a reply.
        using var _ = listener;
        var (code, _, err) = WindowRun.Run("dotnet", [WindowRun.Exe, "--frames", "1", "--data-dir", WindowRun.TempDir()], env =>
        {
            // An X display n over TCP is port 6000 + n, which ties this name to the listener's
            // port.
            env["DISPLAY"] = $"127.0.0.1:{number}";
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, code);
        Assert.Equal($"trackvale: no display: the X display '127.0.0.1:{number}' did not answer within 5 seconds; run under a virtual screen or pass --headless", err.Trim());
    }

    /// <summary>
    /// Returns a listener that is already started, with its display number; the caller disposes it.
    /// Binding is itself the test for a free port, so nothing can take the port between a check and
    /// its use.
    /// </summary>
    private static (System.Net.Sockets.TcpListener, int) ListenOnAFreeDisplayPort()
    {
        for (var n = 150; n < 250; n++)
        {
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 6000 + n);
            try
            {
                listener.Start();
                return (listener, n);
            }
            catch (System.Net.Sockets.SocketException) { listener.Dispose(); }
        }
        throw new InvalidOperationException("no free X display port between 6150 and 6249");
    }

    [WindowFact]
    public void An_unreadable_camera_picture_is_logged_and_the_program_goes_on()
    {
        var dir = WindowRun.TempDir();
        var bad = Path.Combine(dir, "broken.png");
        // The first four bytes are those of a PNG signature and the rest do not continue it, so
        // the file exists but cannot be decoded.
        File.WriteAllBytes(bad, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6]);
        var (code, _, err) = WindowRun.UnderXvfb("--frames", "5", "--size", "320x240", "--camera-image", bad, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(0, code);
        Assert.Contains("broken.png' could not be read", err);
    }
}
