using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Rendering;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Rendering;

/// <summary>
/// Each race drawn into a real window (under a virtual screen) twice in the same frame: with solid surfaces lit at
/// their corners and their fog taken from the pixel's depth, and with every pixel lit and fogged from its own
/// position. The pictures must be the same to the last step of rounding.
/// </summary>
public class CornerLightingPictureTests
{
    public static TheoryData<string> Tracks
    {
        get
        {
            var table = new TheoryData<string>();
            foreach (var t in TrackThemes.All.Where(t => t.HasRoad)) table.Add(t.Name);
            return table;
        }
    }

    [DisplayTheory]
    [MemberData(nameof(Tracks))]
    public void Lighting_at_the_corners_draws_each_race_as_lighting_every_pixel_does(string track)
    {
        const int w = 640, h = 360;
        WindowPictures.InWindow(w, h, "trackvale corner lighting", () =>
        {
            using var host = new HeadlessHost(GameContent.RegisterScenes);
            Screen.Width = w;
            Screen.Height = h;
            host.LoadScene(track);
            host.StepFrames(150); // the patches laid, traffic on the road
            using var renderer = new SceneRenderer();
            var corners = Picture(renderer, host.Runtime, true);
            var pixels = Picture(renderer, host.Runtime, false);

            int differ = 0, worst = 0;
            for (var i = 0; i < corners.Length; i += 4)
            {
                var d = 0;
                for (var k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(corners[i + k] - pixels[i + k]));
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
            Assert.True(worst <= 1 && differ <= w * h / 1000,
                $"{track}: {differ} of {w * h} pixels differ, by up to {worst} steps of 255");
        });
    }

    private static byte[] Picture(SceneRenderer renderer, Runtime runtime, bool atCorners)
    {
        renderer.LightAtCorners = atCorners;
        return WindowPictures.Picture(renderer, runtime);
    }
}
