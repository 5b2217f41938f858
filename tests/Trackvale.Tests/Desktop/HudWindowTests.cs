using Trackvale.CameraFeed;

namespace Trackvale.Tests.Desktop;

/// <summary>The race HUD as the window draws it, wide and tall.</summary>
public class HudWindowTests
{
    /// <summary>HUD units from the top of the screen to the bottom (the plain HUD's own space).</summary>
    private const double HudHeight = 100;

    [WindowFact]
    public void The_plain_HUDs_gold_coin_and_caption_show_against_the_left_edge_in_a_wide_and_a_tall_window()
    {
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
        {
            var dir = WindowRun.TempDir();
            var shot = Path.Combine(dir, "hud.png");
            var (code, _, err) = WindowRun.UnderXvfb("--scene", "Euro City", "--autopilot", "--seconds", "2", "--size", $"{w}x{h}",
                "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.True(PictureDecoder.TryLoadFile(shot, out var pw, out var ph, out var rgba, out var error), error);
            Assert.Equal((w, h), (pw, ph));

            // HUD space to pixels: x from the left edge, y down from the top
            var pixelsPerUnit = h / HudHeight;
            int Gold(double x0, double y0, double x1, double y1)
            {
                var n = 0;
                for (var y = (int)(y0 * pixelsPerUnit); y < (int)(y1 * pixelsPerUnit); y++)
                    for (var x = (int)(x0 * pixelsPerUnit); x < (int)(x1 * pixelsPerUnit); x++)
                    {
                        var i = ((h - 1 - y) * w + x) * 4; // rows bottom first
                        if (rgba[i] > 190 && rgba[i + 1] is > 130 and < 225 && rgba[i + 2] < 110) n++;
                    }
                return n;
            }

            var tall = h > w;
            // the coin beside the coin counter: a gold disc about 4.6 units across, 5.4 units in from the edge
            var coinY = tall ? 44 : 43;
            var coin = Gold(4.4, coinY - 1, 6.4, coinY + 1);
            Assert.True(coin > 0.8 * 4 * pixelsPerUnit * pixelsPerUnit, $"{w}x{h}: {coin} gold pixels in the coin");
            // the gold "SCORE" caption above the score
            var captionY = (tall ? 32 : 31) - 5.4;
            Assert.True(Gold(3, captionY - 1.2, 12, captionY + 1.2) > 10, $"{w}x{h}: no gold caption");
            // and none where the HUD has nothing (the middle of the road, low down)
            Assert.True(Gold(HudHeight * w / h / 2 - 2, 70, HudHeight * w / h / 2 + 2, 72) < 4 * pixelsPerUnit, $"{w}x{h}: gold on the road");
        }
    }
}
