using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Rendering;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Rendering;

/// <summary>
/// Each race drawn into a real window (under a virtual screen) twice in the same frame, with one of the renderer's
/// savings on and off: the road's long meshes drawn only in the runs that reach into the view (a run left out holds
/// no triangle that could make a pixel, and the runs kept are drawn in the mesh's own order), and the lean programs
/// (the sky's gradient, never-lit quads and quads short of the fog drawn without the light and fog they would not
/// take). The pictures must be the same to the bit; taken at the start line and again well down the road, where most
/// of the patch under the car lies behind it.
/// </summary>
public class SamePictureTests
{
    public static TheoryData<string, string, int> Moments
    {
        get
        {
            var table = new TheoryData<string, string, int>();
            foreach (var saving in (string[])["runs", "lean programs"])
                foreach (var t in TrackThemes.All.Where(t => t.HasRoad))
                    foreach (var frames in (int[])[150, 1500])
                        table.Add(saving, t.Name, frames);
            return table;
        }
    }

    private static void Saving(SceneRenderer renderer, string saving, bool on)
    {
        if (saving == "runs") renderer.CullRuns = on;
        else renderer.LeanPrograms = on;
    }

    [DisplayTheory]
    [MemberData(nameof(Moments))]
    public void Each_saving_draws_each_race_as_it_is_drawn_without_it(string saving, string track, int frames)
    {
        const int w = 640, h = 360;
        WindowPictures.InWindow(w, h, "trackvale same picture", () =>
        {
            using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 7);
            Autopilot.Attach(host.Runtime);
            Screen.Width = w;
            Screen.Height = h;
            host.LoadScene(track);
            host.StepFrames(frames);
            using var renderer = new SceneRenderer();
            Saving(renderer, saving, false);
            var without = WindowPictures.Picture(renderer, host.Runtime);
            if (saving == "runs") Assert.Equal(0, renderer.DrawnInPart);
            Saving(renderer, saving, true);
            var with = WindowPictures.Picture(renderer, host.Runtime);
            if (saving == "runs") Assert.True(renderer.DrawnInPart > 0, $"{track}: no mesh was drawn in part after {frames} frames");

            var differ = 0;
            for (var i = 0; i < without.Length; i += 4)
                if (without[i] != with[i] || without[i + 1] != with[i + 1] || without[i + 2] != with[i + 2]) differ++;
            Assert.True(differ == 0, $"{track} after {frames} frames, {saving}: {differ} of {w * h} pixels differ");
        });
    }
}
