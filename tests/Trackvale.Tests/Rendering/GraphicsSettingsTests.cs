/*
 * Checks that graphics settings survive a save and reload, fall back when a stored value is out of
 * range, and give way to the command line. GraphicsSettings reads from and writes to a
 * PreferenceStore, so most tests save or plant values in a store and load a new settings object
 * from it. The sample count is tested apart from storage, from a setting and a renderer name
 * alone.
 */
using Trackvale.Engine;
using Trackvale.Rendering;
using Trackvale.Testing;

namespace Trackvale.Tests.Rendering;

public class GraphicsSettingsTests
{
    /// <summary>
    /// Null and 0 are separate rows because they mean different things: null leaves multisampling
    /// to the machine, 0 turns it off.
    /// </summary>
    public static TheoryData<int?, float> Stored => new()
    {
        { null, 1f },
        { 0, 1f },
        { 4, 0.5f },
        { 0, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Settings_survive_the_preferences_file_and_a_new_start(int? msaa, float scale)
    {
        var path = Path.Combine(TestFolder.Create("graphics"), "prefs.json");
        var first = new PreferenceStore(path);
        new GraphicsSettings { Msaa = msaa, RenderScale = scale, LastRenderer = "llvmpipe (LLVM 19, 256 bits)" }.Save(first);
        // The second store sees only what reached the file, so the flush has to succeed before the
        // reload.
        Assert.True(first.Flush());

        var back = GraphicsSettings.Load(new PreferenceStore(path));
        Assert.Equal(msaa, back.Msaa);
        Assert.Equal(scale, back.RenderScale, 3);
        Assert.Equal("llvmpipe (LLVM 19, 256 bits)", back.LastRenderer);
        Assert.Equal(GraphicsSettings.DefaultFpsCap, back.FpsCap);
    }

    /// <summary>
    /// Each row plants one bad key and leaves the other unset, so both assertions hold for all the
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(GraphicsSettings.MsaaKey, 2)]
    [InlineData(GraphicsSettings.RenderScaleKey, 10)]
    [InlineData(GraphicsSettings.RenderScaleKey, 400)]
    public void A_stored_value_out_of_range_falls_back_to_a_usable_one(string key, int stored)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt(key, stored);
        var s = GraphicsSettings.Load(prefs);
        Assert.Null(s.Msaa);
        Assert.InRange(s.RenderScale, GraphicsSettings.MinRenderScale, 1f);
    }

    /// <summary>
    /// An explicit setting wins over the renderer name, even 4 on a software renderer. One graphics
    /// card's name also contains "LLVM", so that word alone can't mark software rendering, and an
    /// empty name counts as no card.
    /// </summary>
    [Theory]
    [InlineData(null, "llvmpipe (LLVM 19.1.7, 256 bits)", 0)]
    [InlineData(null, "softpipe", 0)]
    [InlineData(null, "Google SwiftShader", 0)]
    [InlineData(null, "Microsoft Basic Render Driver", 0)]
    [InlineData(null, "", 0)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 4)]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 17.0.6, DRM 3.54)", 4)]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 4)]
    [InlineData(4, "llvmpipe (LLVM 19.1.7, 256 bits)", 4)]
    [InlineData(0, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 0)]
    public void Multisampling_left_to_the_machine_is_on_for_a_graphics_card_and_off_for_a_software_renderer(int? setting, string renderer, int samples) =>
        Assert.Equal(samples, new GraphicsSettings { Msaa = setting }.SamplesFor(renderer));

    [Fact]
    public void The_command_line_overrides_the_stored_settings_without_storing_them()
    {
        var prefs = new PreferenceStore();
        new GraphicsSettings { Msaa = 4 }.Save(prefs);
        var s = GraphicsSettings.Load(prefs);
        s.Override(Options.Parse(["--msaa", "0", "--render-scale", "0.6", "--fps-cap", "0"]));
        Assert.Equal((0, 0.6f, 0), (s.Msaa, s.RenderScale, s.FpsCap));
        // Loading again from the same store still gives 4, so the override changed only the
        // object.
        Assert.Equal(4, GraphicsSettings.Load(prefs).Msaa);

        var kept = GraphicsSettings.Load(prefs);
        kept.Override(Options.Parse([]));
        Assert.Equal((4, 1f, GraphicsSettings.DefaultFpsCap), (kept.Msaa, kept.RenderScale, kept.FpsCap));
    }
}
