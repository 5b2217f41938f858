using Trackvale.Content;
using Trackvale.Engine;
using Trackvale.Rendering;
using Trackvale.Tests.Desktop;

namespace Trackvale.Tests.Rendering;

/// <summary>
/// Each race drawn into a real window (under a virtual screen) twice in the same frame: with the road's long meshes
/// drawn only in the runs that reach into the view, and drawn whole. A run left out holds no triangle that could
/// make a pixel, and the runs kept are drawn in the mesh's own order, so the pictures must be the same to the bit;
/// taken at the start line and again well down the road, where most of the patch under the car lies behind it.
/// </summary>
public class RunCullingPictureTests
{
    public static TheoryData<string, int> Moments
    {
        get
        {
            var table = new TheoryData<string, int>();
            foreach (var t in TrackThemes.All.Where(t => t.HasRoad))
                foreach (var frames in (int[])[150, 1500])
                    table.Add(t.Name, frames);
            return table;
        }
    }

    [DisplayTheory]
    [MemberData(nameof(Moments))]
    public void Leaving_out_the_runs_outside_the_view_draws_each_race_as_drawing_every_mesh_whole(string track, int frames)
    {
        const int w = 640, h = 360;
        WindowPictures.InWindow(w, h, "trackvale run culling", () =>
        {
            using var host = new HeadlessHost(GameContent.RegisterScenes, seed: 7);
            Autopilot.Attach(host.Runtime);
            Screen.Width = w;
            Screen.Height = h;
            host.LoadScene(track);
            host.StepFrames(frames);
            using var renderer = new SceneRenderer();
            var whole = Picture(renderer, host.Runtime, cullRuns: false);
            Assert.Equal(0, renderer.DrawnInPart);
            var inRuns = Picture(renderer, host.Runtime, cullRuns: true);
            Assert.True(renderer.DrawnInPart > 0, $"{track}: no mesh was drawn in part after {frames} frames");

            var differ = 0;
            for (var i = 0; i < whole.Length; i += 4)
                if (whole[i] != inRuns[i] || whole[i + 1] != inRuns[i + 1] || whole[i + 2] != inRuns[i + 2]) differ++;
            Assert.True(differ == 0, $"{track} after {frames} frames: {differ} of {w * h} pixels differ");
        });
    }

    private static byte[] Picture(SceneRenderer renderer, Runtime runtime, bool cullRuns)
    {
        renderer.CullRuns = cullRuns;
        return WindowPictures.Picture(renderer, runtime);
    }
}
