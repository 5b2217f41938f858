using Trackvale.Rendering;

namespace Trackvale.Tests.Rendering;

/// <summary>The smaller pictures of a texture, made on the CPU before it goes up.</summary>
public class MipChainTests
{
    public static TheoryData<int, int, int[]> Sizes => new()
    {
        { 1, 1, [1] },
        { 2, 2, [2, 1] },
        { 128, 128, [128, 64, 32, 16, 8, 4, 2, 1] },
        { 8, 2, [8, 4, 2, 1] },  // the short side stays at one pixel while the long one halves
        { 5, 3, [5, 2, 1] },     // odd sides round down
        { 1, 4, [1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_level_halves_the_one_above_down_to_one_pixel_and_they_lie_one_after_another(int w, int h, int[] widths)
    {
        var chain = MipChain.Make(new byte[w * h * 4], w, h, out var levels);
        Assert.Equal(widths.Length, levels);
        Assert.Equal(levels, MipChain.Levels(w, h));
        long expected = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            Assert.Equal(widths[l], lw);
            expected += lw * lh * 4;
        }
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void A_pixel_of_a_smaller_level_is_the_rounded_average_of_the_four_it_covers()
    {
        // 2x2, RGBA: red, green / blue, white (alpha 0, 255, 255, 1)
        byte[] picture = [255, 0, 0, 0, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 1];
        var chain = MipChain.Make(picture, 2, 2, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal(picture, chain[..16]); // the picture itself comes first, untouched
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[16..]); // (255+0+0+255+2)/4, ..., (0+255+255+1+2)/4
    }

    [Fact]
    public void A_side_of_odd_length_folds_its_last_row_into_the_pixels_beside_it()
    {
        // 3x1 grey ramp 0, 90, 200: the one pixel of the next level covers the first two (clamped to the row)
        byte[] picture = [0, 0, 0, 255, 90, 90, 90, 255, 200, 200, 200, 255];
        var chain = MipChain.Make(picture, 3, 1, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 45, 45, 45, 255 }, chain[12..]);
    }
}
