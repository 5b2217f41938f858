/*
 * Reads single pixels back from the textures RaceTextures makes for the lamp, the soft shadow and
 * the HUD plates. Shapes feeds one theory with what they share, a solid middle and clear corners;
 * the two facts then check the lamp's shading and how plates are shared and sized.
 */
using Trackvale.Content;
using Trackvale.Engine;

namespace Trackvale.Content.Tests.Race;

public class RaceTextureTests
{
    public static TheoryData<string, Texture2D> Shapes() => new()
    {
        { "lamp", RaceTextures.IndicatorLamp },
        { "shadow", RaceTextures.SoftShadow },
        { "wide plate", RaceTextures.HudPlate(8.2f, 1.75f) },
        { "small plate", RaceTextures.HudPlate(2f, 0.66f) },
        { "tall plate", RaceTextures.HudPlate(1f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_solid_in_the_middle_and_clear_at_the_corners(string shape, Texture2D t)
    {
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A, 2);
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.True(t.GetPixel(x, y).A < 0.05f, $"{shape}: corner ({x}, {y}) is not clear");
        Assert.Equal(TextureWrap.Clamp, t.Wrap);
    }

    [Fact]
    public void The_lamp_is_a_disc_brightest_in_the_middle_with_a_soft_rim()
    {
        var t = RaceTextures.Lamp(64);
        var middle = t.GetPixel(32, 32);
        var nearRim = t.GetPixel(32, 60);
        // This pixel is 31 from the middle and the one above 28. The diagonal point below is about
        // 33.9 out (24 times the root of 2), so a square lamp would fail there.
        var rim = t.GetPixel(32, 63);
        Assert.True(nearRim.R < middle.R);
        Assert.True(rim.A < nearRim.A && nearRim.A > 0.5f);
        // round: a point on the diagonal as far out as the rim is clear
        Assert.True(t.GetPixel(56, 56).A < 0.05f);
    }

    [Fact]
    public void Plates_of_one_shape_share_a_picture_and_keep_round_corners_at_any_width()
    {
        Assert.Same(RaceTextures.HudPlate(8.2f, 1.75f), RaceTextures.HudPlate(8.2f, 1.75f));
        var wide = RaceTextures.HudPlate(8f, 1f);
        var narrow = RaceTextures.HudPlate(2f, 1f);
        Assert.Equal(wide.Height, narrow.Height);
        // At equal heights the widths go as 8 to 2. Half a pixel of rounding in the narrow width
        // counts fourfold, hence the slack of 2.
        Assert.InRange(wide.Width, 4 * narrow.Width - 2, 4 * narrow.Width + 2);
        // the corner rounding spans the same number of pixels on both
        Assert.Equal(narrow.GetPixel(3, 3).A, wide.GetPixel(3, 3).A, 3);
    }
}
